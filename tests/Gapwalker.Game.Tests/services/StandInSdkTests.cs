using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The world, the log, Prefs and the managers are reached through statics. xUnit runs the tests of
/// one collection one after another, so no other test of this collection changes them midway.
/// </summary>
[Collection(WorldCollection.Name)]
public class StandInSdkTests
{
    private static (HeadlessHost Host, StandInHostActivity Sdk) Desktop(string? config = null, string? leaderboardFile = null)
    {
        World w = TestWorld.Create(rethrow: true);
        StandInHostActivity sdk = StandInSdk.Install(config, leaderboardFile);
        w.Build(ServiceObjects.Build);
        var host = new HeadlessHost();
        host.Step();
        return (host, sdk);
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up, with one to spare so that a sum of
    /// float frame times falling just short still passes the mark: 0.5 s gives 31 frames, 1 s gives
    /// 61.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60f) + 1;

    [Fact]
    public void TheGameRunsItsAndroidPathAgainstTheStandIn()
    {
        Desktop();
        Assert.IsType<CorvaneSdkManager_Android>(CorvaneSdkManager.Instance);
        Assert.NotNull(GameObject.Find(StandInSdkDriver.ObjectName));
        // Exactly one line: the controller started, and did not start twice.
        Assert.Equal(1, Log.Count("CorvaneSdkController Start 000"));
    }

    [Theory]
    [InlineData(false, true, "SdkVideoAdCallBack success:True")]
    [InlineData(true, false, "SdkVideoAdCallBack success:False")]
    public void ARewardedVideoLoadsAfterASecondAndPaysOnlyWhenWatchedToTheEnd(bool closeEarly, bool expected, string line)
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        AdsManager.Instance.Init();
        // Init only begins the load, so the video is not ready until the load time has been
        // stepped through.
        Assert.False(AdsManager.Instance.IsRewardVideoReady(VideoAdType.RewardCoin));
        host.Step(Frames(StandInHostActivity.LoadSeconds));
        Assert.True(AdsManager.Instance.IsRewardVideoReady(VideoAdType.RewardCoin));

        // A list rather than a flag, so that a missing answer and a repeated one both show.
        var got = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, got.Add);
        Assert.Equal(StandInOverlay.RewardVideo, sdk.Overlay);
        Assert.Equal(StandInHostActivity.RewardSeconds, sdk.Countdown);
        host.Step(60);
        // Sixty frames take one second off a countdown that started at RewardSeconds; the range
        // leaves room for float rounding.
        Assert.InRange(sdk.Countdown, 3.9f, 4.1f);
        Assert.Empty(got);

        if (closeEarly) sdk.Close();
        // Both cases step through the full length. After an early close this would bring out a
        // second, late answer from a countdown still running.
        host.Step(Frames(StandInHostActivity.RewardSeconds));

        Assert.Equal(new[] { expected }, got);
        Assert.Equal(1, Log.Count(line));
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        // the next video is fetched at once
        Assert.True(AdsManager.Instance.IsRewardVideoReady(VideoAdType.RewardCoin));
    }

    [Fact]
    public void TheCountdownRunsOnRealTimeEvenWhenTheGameIsPaused()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // A zero time scale stops scaled game time, so both the load and the countdown below can
        // finish only if they count unscaled time.
        Time.TimeScale = 0f;
        AdsManager.Instance.Init();
        host.Step(Frames(1f));
        var got = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.ContinueLevel, got.Add);
        host.Step(Frames(StandInHostActivity.RewardSeconds) + 1);
        Assert.Equal(new[] { true }, got);
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
    }

    [Fact]
    public void AnInterstitialIsFetchedWhenMissingAndClosedByThePlayer()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // With nothing loaded, the first call shows no overlay and only starts the fetch; the
        // second call, a second later, shows the advertisement.
        AdsManager.Instance.ShowInterstitialAd();
        Assert.Equal(StandInAdState.Loading, sdk.InterstitialState);
        host.Step(Frames(1f));
        AdsManager.Instance.ShowInterstitialAd();
        Assert.Equal(StandInOverlay.Interstitial, sdk.Overlay);
        sdk.Close();
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        // Closing starts the next fetch at once, so the state is Loading again and not empty.
        Assert.Equal(StandInAdState.Loading, sdk.InterstitialState);
    }

    [Fact]
    public void TheRewardedInterstitialAnswersItsOwnMessage()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // Init is not called here: the first question is answered with no, and a second of frames
        // later the advertisement is ready.
        Assert.False(AdsManager.Instance.IsRewardInterstitialAdReady());
        host.Step(Frames(1f));
        Assert.True(AdsManager.Instance.IsRewardInterstitialAdReady());
        var got = new List<bool>();
        AdsManager.Instance.ShowRewardInterstitialAd(got.Add);
        Assert.Equal(StandInOverlay.RewardInterstitial, sdk.Overlay);
        host.Step(Frames(StandInHostActivity.RewardSeconds));
        Assert.Equal(new[] { true }, got);
    }

    [Fact]
    public void TheBannerIsShownAndHidden()
    {
        (_, StandInHostActivity sdk) = Desktop();
        AdsManager.Instance.ShowBanner();
        Assert.True(sdk.BannerVisible);
        AdsManager.Instance.HideBanner();
        Assert.False(sdk.BannerVisible);
    }

    [Fact]
    public void AcceptingTheSignInOpensTheLeaderboardTheGameAskedFor()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // Nobody is signed in yet, so the request for the leaderboard brings up the sign-in first.
        SocialManager.Instance.ShowLeaderboardsUI();
        Assert.Equal(StandInOverlay.SignIn, sdk.Overlay);

        sdk.Accept();
        // Gives the answer a frame to reach the game, which then stores the login and goes on to
        // the leaderboard it was asked for.
        host.Step();

        Assert.True(SocialManager.Instance.IsAuthenticated);
        Assert.Equal(1, Prefs.GetInt("hasLogin"));
        Assert.Equal(StandInOverlay.Leaderboard, sdk.Overlay);
        sdk.Close();
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
    }

    [Fact]
    public void CancellingTheSignInAnswersFailureAndOpensNothing()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // Starts from 1 so that the 0 read below must have been written by the cancelled sign-in.
        // The default of -1 there tells a stored zero from a missing key.
        Prefs.SetInt("hasLogin", 1);
        SocialManager.Instance.ShowLeaderboardsUI();
        sdk.Cancel();
        host.Step();
        Assert.False(SocialManager.Instance.IsAuthenticated);
        Assert.Equal(0, Prefs.GetInt("hasLogin", -1));
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        Assert.Contains(Log.Recent(), e => e.Message == "GoogleLoginEvent str:0");
    }

    [Fact]
    public void AReturningPlayerIsSignedInSilentlyAtStartAndTheWaitingScoreIsPosted()
    {
        // Desktop is not used because the stored login and the waiting score must be in Prefs
        // before the service objects start, which is when the silent sign-in happens.
        World w = TestWorld.Create();
        Prefs.SetInt("hasLogin", 1);
        Prefs.SetInt(GPGSIds.leaderboard_high_score, 17);
        StandInHostActivity sdk = StandInSdk.Install();
        w.Build(ServiceObjects.Build);
        new HeadlessHost().Step(3);
        Assert.True(SocialManager.Instance.IsAuthenticated);
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        Assert.Equal(17, Assert.Single(sdk.Leaderboard.Entries).Score);
        // The waiting score is set back to 0 once it has been posted.
        Assert.Equal(0, Prefs.GetInt(GPGSIds.leaderboard_high_score));
    }

    [Fact]
    public void TheLeaderboardHoldsOneEntryForThePlayerItsBestAndKeepsIt()
    {
        string folder = Directory.CreateTempSubdirectory("gapwalker-standin-").FullName;
        try
        {
            string file = Path.Combine(folder, StandInLeaderboard.FileName);
            (HeadlessHost host, StandInHostActivity sdk) = Desktop(leaderboardFile: file);
            SocialManager.Instance.Authenticate(false);
            sdk.Accept();
            host.Step();
            // The best goes 12, then 40, and stays there: 7 and 25 are lower, and the second 40
            // only equals it.
            foreach (int s in new[] { 12, 40, 7, 40, 25 }) SocialManager.Instance.PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, s);
            // The game posts the best after every game: the same 40 twice is still one entry.
            var entry = Assert.Single(sdk.Leaderboard.Entries);
            Assert.Equal(40, entry.Score);

            // Adds a line without a tab, a score with an unreadable date and an empty line. Had
            // the 99 been taken despite its date, it would beat 40, so the unchanged entry below
            // shows that the whole line is dropped.
            File.AppendAllText(file, "not a line\n99\tyesterday\n\n");
            var again = new StandInLeaderboard(file);
            Assert.Equal(new[] { entry }, again.Entries);

            // A file of an older build, one line per game: the best, first posted, is the entry.
            File.WriteAllText(file, "12\t2026-01-01T00:00:00.0000000Z\n40\t2026-01-02T00:00:00.0000000Z\n40\t2026-01-03T00:00:00.0000000Z\n7\t2026-01-04T00:00:00.0000000Z\n");
            var old = Assert.Single(new StandInLeaderboard(file).Entries);
            // DateTime equality compares ticks and ignores the kind, so the time read is turned to
            // UTC first; a local time would otherwise differ on a machine away from UTC.
            Assert.Equal((40, new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc)), (old.Score, old.When.ToUniversalTime()));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void AchievementsAreLogged()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // Signs in first: Authenticate brings up the sign-in, and Accept answers it.
        SocialManager.Instance.Authenticate(false);
        sdk.Accept();
        host.Step();
        SocialManager.Instance.UnlockAchievement("ach_first_bridge");
        Assert.Contains(Log.Recent(), e => e.Message == "Stand-in SDK: achievement unlocked: ach_first_bridge");
    }

    [Fact]
    public void TheConfigurationTextIsTheOneGiven()
    {
        Desktop("{\"rate\":true,\"channel\":\"TAPTAP\"}");
        Assert.Equal(DataConfigManager.ChannelType.TAPTAP, DataConfigManager.Instance.Channel);
        Assert.True(DataConfigManager.Instance.ShowRate);
        // A switch left out of the text reads as false, and an unknown key, below, as an empty
        // string and not null.
        Assert.False(DataConfigManager.Instance.ShowShare);
        Assert.Equal("TAPTAP", CorvaneSdkManager.Instance.GetDataConfig("channel"));
        Assert.Equal("", CorvaneSdkManager.Instance.GetDataConfig("missing"));
    }

    [Fact]
    public void AConfigurationFileIsReadOrRefusedWithAWarning()
    {
        TestWorld.Create();
        string folder = Directory.CreateTempSubdirectory("gapwalker-config-").FullName;
        try
        {
            string good = Path.Combine(folder, "config.json");
            File.WriteAllText(good, "{\"channel\":\"CN\"}");
            Assert.Equal("{\"channel\":\"CN\"}", StandInSdk.ReadConfigFile(good));

            string big = Path.Combine(folder, "big.json");
            // Far larger than a configuration may be, so it is refused for its size.
            File.WriteAllText(big, new string(' ', 100_000));
            Assert.Null(StandInSdk.ReadConfigFile(big));
            Assert.Null(StandInSdk.ReadConfigFile(Path.Combine(folder, "missing.json")));
            // The path of a folder gives null like a missing file, not an exception.
            Assert.Null(StandInSdk.ReadConfigFile(folder));
            // One warning for each of the three refusals and none for the good file. The count is
            // exact, so a warning logged by anything else would fail it.
            Assert.Equal(3, Log.Recent().Count(e => e.Level == LogLevel.Warning));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("50 MB file")]
    public async Task AConfigurationThatIsNotASmallFileIsRefusedAtOnce(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        TestWorld.Create();
        string folder = Directory.CreateTempSubdirectory("gapwalker-config-").FullName;
        try
        {
            string path = Path.Combine(folder, "config.json");
            switch (what)
            {
                // Waits for mkfifo to end, so that the pipe exists before the read begins.
                case "named pipe": await System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExitAsync(TestContext.Current.CancellationToken); break;
                // A device that never ends and reports no useful length: a check of the size alone
                // would let it through, and reading to the end would never finish.
                case "/dev/zero": path = "/dev/zero"; break;
                default:
                    // Sparse: a length the reported size shows, and zeros that no check sees.
                    using (var f = File.Create(path)) f.SetLength(50L << 20);
                    break;
            }
            // Read on another thread and raced against ten seconds, so that a blocked read fails
            // this case instead of hanging the run.
            var reading = Task.Run(() => StandInSdk.ReadConfigFile(path));
            Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == reading, what + ": the read hung");
            Assert.Null(await reading);
            Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("Configuration file " + path));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void CallsWithTheWrongJavaSignatureFailAsOnAPhone()
    {
        TestWorld.Create();
        var activity = new StandInHostActivity();
        var bridge = new StandInJavaBridge(activity);
        // Only the player class gives the activity; the same field asked of another class gives
        // null and does not throw.
        Assert.Null(bridge.GetStaticObjectField("some.Other", JavaRuntime.ActivityField));
        Assert.Same(activity, bridge.GetStaticObjectField(JavaRuntime.PlayerClass, JavaRuntime.ActivityField));
        // The arguments must match exactly, since the bridge converts nothing: a boxed Boolean, a
        // long for the score and calls without arguments all throw.
        Assert.Throws<InvalidOperationException>(() => bridge.Call(activity, "LoginGoogle", new JavaValue("java.lang.Boolean", true)));
        Assert.Throws<InvalidOperationException>(() => bridge.Call(activity, "PostScoreToLeaderboard", JavaValue.Of("b"), JavaValue.Of(3L)));
        Assert.Throws<InvalidOperationException>(() => bridge.CallBool(activity, "ShowVideoAd"));
        Assert.Throws<InvalidOperationException>(() => bridge.CallString(activity, "GetDataConfig"));
    }

    /// <summary>
    /// Surrounding spaces are ignored and lower case is accepted; null, empty and unknown names
    /// give None instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("video", StandInOverlay.RewardVideo)]
    [InlineData(" SignIn ", StandInOverlay.SignIn)]
    [InlineData("leaderboard", StandInOverlay.Leaderboard)]
    [InlineData("interstitial", StandInOverlay.Interstitial)]
    [InlineData("rewardinterstitial", StandInOverlay.RewardInterstitial)]
    [InlineData("", StandInOverlay.None)]
    [InlineData(null, StandInOverlay.None)]
    [InlineData("nonsense", StandInOverlay.None)]
    public void TheDemonstrationTriggerNamesAnOverlay(string? name, StandInOverlay overlay) =>
        Assert.Equal(overlay, StandInSdk.ParseOverlay(name));

    [Fact]
    public void TheDemonstrationTriggerOpensItsOverlayOnceShortlyAfterStart()
    {
        (HeadlessHost host, StandInHostActivity sdk) = Desktop();
        // Set after the first frame has run, so the driver has to look at it in a later frame and
        // not only at its start.
        GameObject.Find(StandInSdkDriver.ObjectName)!.GetComponent<StandInSdkDriver>()!.DemoOverlay = StandInOverlay.RewardVideo;
        host.Step(Frames(0.5f));
        Assert.Equal(StandInOverlay.RewardVideo, sdk.Overlay);
        host.Step(Frames(StandInHostActivity.RewardSeconds));
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        // Two more seconds, longer than the trigger took to open the first time, so a trigger that
        // repeated would show an overlay here.
        host.Step(Frames(2f));
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        // The video ran to its end, so its success is reported to the game although no manager had
        // asked for the video.
        Assert.Contains(Log.Recent(), e => e.Message == "OnVideoADCallBack str:1");
    }
}

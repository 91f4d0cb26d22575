/*
 * Loads the play scene, which opens on the home screen, and clicks through that screen's buttons,
 * checking the screens, stored values, log lines and SDK calls that follow. Tests that need
 * adverts or a store configuration go through OnPhone, which installs a FakeHostActivity before
 * the scene loads and counts the calls made to it. The others use Load alone and run without an
 * SDK. Page openings are caught by RecordOpenedPages. Most checks step the host after a change,
 * because labels and SDK answers reach the screen on a later frame.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

/// <summary>The home screen of the real play scene, its buttons clicked with the pointer.</summary>
[Collection(WorldCollection.Name)]
public class HomeScreenTests
{
    /// <summary>
    /// Looked up through the current UIManager at each use, so it is only valid after a scene has
    /// been loaded.
    /// </summary>
    private static HomeUI Home => UIManager.Instance.homeUI!.GetComponent<HomeUI>()!;

    /// <summary>The play scene on a phone whose SDK is the fake (with the built-in configuration unless given).</summary>
    private static (PlayFixture F, FakeHostActivity Sdk) OnPhone(Action<FakeHostActivity>? setUp = null, int playTimes = 0)
    {
        FakeHostActivity? sdk = null;
        // The SDK and the stored game count have to be in place before the scene loads, because
        // the home screen decides on its banner and more games button at launch. Load runs the
        // callback before it returns, which is why sdk is set by then.
        PlayFixture f = Load(beforeLoad: w =>
        {
            sdk = FakeHostActivity.InstallOnAndroid();
            sdk.Config = CorvaneSdkManager.DefaultConfig;
            // Runs after the default configuration is assigned, so a test can replace it.
            setUp?.Invoke(sdk);
            // Zero leaves the key unwritten, as on a fresh install.
            if (playTimes > 0) Prefs.SetInt("PlayTimes", playTimes);
        });
        return (f, sdk!);
    }

    /// <summary>
    /// Call this before the click under test. It swaps the static launcher for one that only notes
    /// the last argument, the address, and the returned list fills up as pages are opened.
    /// </summary>
    private static List<string> RecordOpenedPages()
    {
        var opened = new List<string>();
        WebOpener.Launcher = (_, args) => opened.Add(args[^1]);
        return opened;
    }

    [Fact]
    public void TheGameOpensOnTheHomeScreenAndStartBeginsAGameWithoutANewRecord()
    {
        PlayFixture f = Load();
        UIManager ui = UIManager.Instance;
        Assert.True(ui.homeUI!.ActiveSelf);
        Assert.Equal(PlayState.None, f.Up.currentPlayState);
        Assert.Empty(f.ActivePlatforms());
        Assert.Equal(60, Time.TargetFrameRate);
        // Set to true first, so that reading false after the click proves that starting a game
        // clears it.
        PlayerInfo.Instance.IsHighScore = true;

        f.Click(Home.startButton!);

        Assert.False(ui.homeUI.ActiveSelf);
        Assert.True(ui.gameUI!.ActiveSelf);
        Assert.False(PlayerInfo.Instance.IsHighScore);
        // Home shows no platforms. The start puts down exactly one, at the first ground position.
        Assert.Single(f.ActivePlatforms());
        Near(f.Up.fistGroundPos, f.Up.NextFloor!.Transform.Position);
        // The camera pans from home to the play position, and the stick then waits for the touch.
        f.StepUntil(PlayState.StickBeginStreth, 10);
        // The stick can be ready while the camera is still moving, so its arrival is awaited
        // separately, for at most a second.
        Assert.True(f.Host.StepUntil(() => f.Camera.Position.X >= f.Up.startVt.X, 60));
        Near(f.Up.startVt, f.Camera.Position, 1e-3f);
    }

    /// <summary>
    /// Two conditions must both hold: the configuration offers more games, and at least two games
    /// have been completed. One game is too few even when allowed, and two are not enough when the
    /// configuration lacks the entry.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(true, 9, true)]
    [InlineData(false, 2, false)]
    public void TheMoreGamesButtonShowsFromTheSecondCompletedGameWhenTheConfigurationAllowsIt(bool allowed, int playTimes, bool shown)
    {
        (PlayFixture f, _) = OnPhone(sdk => sdk.Config = allowed ? CorvaneSdkManager.DefaultConfig : "{\"channel\":\"GOOGLE\"}", playTimes);
        Assert.Equal(shown, Home.moreGamesButton!.GameObject.ActiveSelf);
        if (!shown) return;
        List<string> opened = RecordOpenedPages();
        f.Click(Home.moreGamesButton);
        // This line is written at error level, so the check filters on that level as well as on
        // the text.
        Assert.Contains("OnMoreGamesButtonClick click !!!!!!!!!!", Log.Recent().Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal([DataConfigManager.Instance.MoreGames], opened);
        Assert.StartsWith("https://play.google.com/store/apps/developer", opened[0]);
        Assert.True(UIManager.Instance.homeUI!.ActiveSelf);
    }

    [Fact]
    public void TheMoreGamesButtonIsDecidedOncePerLaunch()
    {
        (PlayFixture f, _) = OnPhone(playTimes: 1);
        // The count reaches the threshold of two only after launch. Hiding and showing the screen
        // again must keep the decision made with one game.
        Prefs.SetInt("PlayTimes", 2);
        UIManager.Instance.homeUI!.SetActive(false);
        f.Host.Step();
        UIManager.Instance.homeUI.SetActive(true);
        f.Host.Step();
        Assert.False(Home.moreGamesButton!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(30, 1)]
    public void TheBannerIsRequestedOncePerLaunchAndOnlyAfterTwoGames(int playTimes, int banners)
    {
        (PlayFixture f, FakeHostActivity sdk) = OnPhone(playTimes: playTimes);
        // The advert setup runs at every launch, even with no games played. Only the banner waits
        // for two.
        Assert.Equal(1, sdk.Count("AdInit"));
        Assert.Equal(banners, sdk.Count("ShowBanner"));
        Assert.Equal(banners == 1, Home.ShowAdBanner);
        // Coming home again, even after more games, asks for no second banner or init.
        for (int i = 0; i < 3; i++)
        {
            // For a start of 0 the counts become 2, 3 and 4, so the threshold is crossed during
            // the same launch and still brings no banner.
            Prefs.SetInt("PlayTimes", playTimes + 2 + i);
            f.Up.ReturnHome();
            f.Host.Step(2);
        }
        Assert.Equal(banners, sdk.Count("ShowBanner"));
        Assert.Equal(1, sdk.Count("AdInit"));
        // Asked again by hand, the screen requests it at most once in its life.
        Home.ShowBannerView();
        Home.ShowBannerView();
        Assert.Equal(1, sdk.Count("ShowBanner"));
    }

    [Fact]
    public void TheSoundButtonSwitchesTheStoredValueAndTheTwoImagesAndBackAgain()
    {
        PlayFixture f = Load();
        HomeUI home = Home;
        // The images are children of the sound button, so the button is reached through their
        // parent.
        Button sound = home.imageAudioEnable!.Transform.Parent!.GameObject.GetComponent<Button>()!;
        // A fresh install: sound on.
        Assert.Equal(1, DataConfigManager.Instance.EnableAudio);
        // The value 1 is a default that is not written to the preferences until the button is
        // first used.
        Assert.False(f.World.Preferences!.Ints.ContainsKey("EnableAudio"));
        (bool on, bool off) Images() => (home.imageAudioEnable!.GameObject.ActiveSelf, home.imageAudioDisable!.GameObject.ActiveSelf);
        Assert.Equal((true, false), Images());

        f.Click(sound);
        // Off is stored as -1 and not 0.
        Assert.Equal(-1, f.World.Preferences.Ints["EnableAudio"]);
        Assert.Equal((false, true), Images());

        f.Click(sound);
        Assert.Equal(1, f.World.Preferences.Ints["EnableAudio"]);
        Assert.Equal((true, false), Images());
    }

    [Fact]
    public void WithSoundOffTheHomeScreenShowsTheOffImageWhenShown()
    {
        // Stored before loading, so the images have to be right from the screen's first showing,
        // without a click.
        PlayFixture f = Load(beforeLoad: _ => Prefs.SetInt("EnableAudio", -1));
        Assert.False(Home.imageAudioEnable!.GameObject.ActiveSelf);
        Assert.True(Home.imageAudioDisable!.GameObject.ActiveSelf);
        _ = f;
    }

    [Fact]
    public void AVideosTwentyCoinsAreCreditedOnlyWhenTheRewardPopupIsClosed()
    {
        (PlayFixture f, FakeHostActivity sdk) = OnPhone(sdk => sdk.VideoAnswer = "1");
        // Written straight to the preferences, so a frame has to pass before the label shows 50.
        Prefs.SetInt("coin", 50);
        f.Host.Step();
        HomeUI home = Home;
        Assert.Equal("50", home.coin!.Value);

        f.Click(home.videoButton!);
        Assert.Equal(1, sdk.Count("ShowVideoAd"));
        f.Host.Step(2);
        GameObject reward = UIManager.Instance.dialogPopup2!;
        Assert.True(reward.ActiveSelf);
        Assert.Equal("20", reward.GetComponent<DialogPopup2>()!.NumText!.Value);
        // The popup already announces 20, but the balance and the label still hold 50 until it is
        // closed, and then both become 70.
        Assert.Equal(50, PlayerInfo.Instance.Coin);
        Assert.Equal("50", home.coin.Value);
        // Still ready for the next one: the button stays.
        Assert.True(home.videoButton!.GameObject.ActiveSelf);

        f.Click(reward.GetComponent<DialogPopup2>()!.closeButton!);
        Assert.False(reward.ActiveSelf);
        Assert.Equal(70, PlayerInfo.Instance.Coin);
        Assert.Equal("70", home.coin.Value);
    }

    /// <summary>
    /// Neither "0" nor "cancelled" earns a reward, whereas the rewarded test above answers "1".
    /// Whether the button stays depends on the SDK being ready for another video, not on the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("0", false)]
    [InlineData("cancelled", true)]
    public void AFailedVideoGivesNoPopupAndTheButtonFollowsReadiness(string answer, bool readyAfter)
    {
        (PlayFixture f, FakeHostActivity sdk) = OnPhone();
        HomeUI home = Home;
        f.Click(home.videoButton!);
        Assert.Equal(1, sdk.Count("ShowVideoAd"));
        // Readiness is changed before the answer is sent, because the button is judged again when
        // the answer is handled.
        sdk.VideoReady = readyAfter;
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", answer);
        // The answer is sent from another thread and takes effect when the host runs its next
        // frame.
        f.Host.Step();
        Assert.False(UIManager.Instance.dialogPopup2!.ActiveSelf);
        Assert.Equal(readyAfter, home.videoButton!.GameObject.ActiveSelf);
        Assert.Equal(0, PlayerInfo.Instance.Coin);
    }

    [Fact]
    public void WithoutAnSdkNeitherTheVideoNorTheLeaderboardButtonShows()
    {
        // No fake is installed, so the scene runs without an SDK.
        Load();
        Assert.False(Home.videoButton!.GameObject.ActiveSelf);
        // Nothing could sign in to open it, so neither it nor its "+100" badge is offered.
        Assert.False(Home.leaderboardButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void ThePrivacyButtonOpensTheChannelsPolicyPage()
    {
        PlayFixture f = Load();
        List<string> opened = RecordOpenedPages();
        Button privacy = GameObject.Find("PrivacyButton")!.GetComponent<Button>()!;
        f.Click(privacy);
        Assert.Equal([DataConfigManager.Instance.PrivacyUrl], opened);
        Assert.Contains("OnPrivacyButtonClick click !!!!!!!!!!", Log.Recent().Select(e => e.Message));
    }

    [Fact]
    public void TheShopButtonsSwapTheHomeScreenForTheirShop()
    {
        PlayFixture f = Load();
        UIManager ui = UIManager.Instance;
        f.Click(Home.heroesButton!);
        Assert.False(ui.homeUI!.ActiveSelf);
        Assert.True(ui.heroesUI!.ActiveSelf);
        Assert.Contains("OnHeroesButtonClick click `11111", Log.Recent().Select(e => e.Message));
        // Goes back by hand, without the shop's own back button, so that the second shop button
        // can be clicked in the same scene.
        ui.heroesUI.SetActive(false);
        ui.homeUI.SetActive(true);
        f.Click(Home.scenesButton!);
        Assert.False(ui.homeUI.ActiveSelf);
        Assert.True(ui.senceUI!.ActiveSelf);
        Assert.Contains("OnScenesButtonClick click `11111", Log.Recent().Select(e => e.Message));
    }

    [Fact]
    public void TheCoinLabelFollowsTheStoredBalanceAFrameLater()
    {
        PlayFixture f = Load();
        Assert.Equal("0", Home.coin!.Value);
        // Assigning the balance does not touch the label. The screen picks it up on the next
        // frame, hence the step.
        PlayerInfo.Instance.Coin = 1234;
        f.Host.Step();
        Assert.Equal("1234", Home.coin.Value);
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class StandInSdkViewTests
{
    /// <summary>
    /// The order matters: Create replaces the current world, so the SDK and the service objects
    /// have to come after it, and the view is looked up only once a first frame has run.
    /// </summary>
    private static (HeadlessHost Host, StandInHostActivity Sdk, StandInSdkView View) Desktop()
    {
        World w = TestWorld.Create(rethrow: true);
        StandInHostActivity sdk = StandInSdk.Install();
        w.Build(ServiceObjects.Build);
        var host = new HeadlessHost();
        host.Step();
        StandInSdkView view = GameObject.Find(StandInSdkDriver.ObjectName)!.GetComponent<StandInSdkView>()!;
        return (host, sdk, view);
    }

    /// <summary>
    /// Walks down from the canvas one name at a time, so "SignIn/Dialog/Accept" takes three
    /// lookups. Hidden parts are found too, which the checks for a false ActiveSelf depend on. A
    /// wrong name fails the test with a null reference.
    /// </summary>
    private static GameObject Part(string path)
    {
        Transform t = GameObject.Find(StandInSdkView.CanvasName)!.Transform;
        foreach (string name in path.Split('/')) t = t.Find(name)!;
        return t.GameObject;
    }

    /// <summary>
    /// Goes through the real pointer path instead of calling the button, so layout, scaling and hit
    /// testing are covered too. The control must already be shown or about to be shown by the next
    /// step.
    /// </summary>
    private static void Click(HeadlessHost host, string path)
    {
        host.Step(); // lay out what was just shown
        RectTransform rt = Part(path).GetComponent<RectTransform>()!;
        RectF b = rt.CanvasBounds();
        float scale = rt.Canvas!.ScaleFactor;
        // Canvas bounds are in scaled units with y growing upwards, while the pointer wants pixels
        // with y growing downwards. With a scale of 2 and a screen 1920 high, a centre at y 100
        // becomes 1920 - 200 = 1720.
        var pixels = new Vector2((b.X + b.Width / 2) * scale, World.Current.Platform.ScreenHeight - (b.Y + b.Height / 2) * scale);
        World.Current.Pointer.MoveTo(pixels);
        // Move, press and release each get a frame of their own, so none of them is merged with
        // the next.
        host.Step();
        World.Current.Pointer.Press();
        host.Step();
        World.Current.Pointer.Release();
        host.Step();
    }

    [Fact]
    public void NothingIsShownUntilTheSdkShowsSomething()
    {
        (_, _, StandInSdkView view) = Desktop();
        Assert.Equal(StandInOverlay.None, view.Shown);
        foreach (string p in new[] { "Banner", "RewardVideo", "Interstitial", "SignIn", "Leaderboard" })
            Assert.False(Part(p).ActiveSelf, p);
    }

    [Fact]
    public void TheVideoOverlayCountsDownAndItsCloseControlEndsTheVideoWithoutReward()
    {
        (HeadlessHost host, StandInHostActivity sdk, _) = Desktop();
        AdsManager.Instance.Init();
        host.Step(61);
        var got = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, got.Add);
        host.Step();
        Assert.True(Part("RewardVideo").ActiveSelf);
        Assert.Equal("Reward in 5 s", Part("RewardVideo/Countdown").GetComponent<Text>()!.Value);
        // The count drops by one over these 90 steps, so the label is shown to follow running
        // time.
        host.Step(90);
        Assert.Equal("Reward in 4 s", Part("RewardVideo/Countdown").GetComponent<Text>()!.Value);

        Click(host, "RewardVideo/Close");
        host.Step();

        // Comparing the whole list also proves the callback ran exactly once.
        Assert.Equal(new[] { false }, got);
        Assert.False(Part("RewardVideo").ActiveSelf);
    }

    [Fact]
    public void TheSignInDialogsButtonAnswersTheGame()
    {
        (HeadlessHost host, StandInHostActivity sdk, _) = Desktop();
        SocialManager.Instance.Authenticate(false);
        host.Step();
        Assert.True(Part("SignIn").ActiveSelf);

        Click(host, "SignIn/Dialog/Accept");
        host.Step();

        Assert.True(SocialManager.Instance.IsAuthenticated);
        Assert.False(Part("SignIn").ActiveSelf);
    }

    [Fact]
    public void TheLeaderboardListsThePlayersBestOnce()
    {
        (HeadlessHost host, StandInHostActivity sdk, _) = Desktop();
        SocialManager.Instance.Authenticate(true);
        host.Step();
        // The best score is posted in the middle, so neither the first nor the last post can pass
        // for it.
        foreach (int s in new[] { 8, 31, 15 }) SocialManager.Instance.PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, s);
        SocialManager.Instance.ShowLeaderboardsUI();
        host.Step();

        Assert.True(Part("Leaderboard").ActiveSelf);
        // Collects the visible rows only; the scores 8 and 15 must leave no row of their own.
        string[] shown = Enumerable.Range(0, StandInSdkView.LeaderboardRows)
            .Select(i => Part("Leaderboard/Panel/Row" + i)).Where(r => r.ActiveSelf)
            .Select(r => r.Transform.Find("Rank")!.GameObject.GetComponent<Text>()!.Value + " " + r.Transform.Find("Score")!.GameObject.GetComponent<Text>()!.Value)
            .ToArray();
        Assert.Equal(new[] { "1. 31" }, shown);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d$", Part("Leaderboard/Panel/Row0/Posted").GetComponent<Text>()!.Value);
        Assert.False(Part("Leaderboard/Panel/Empty").ActiveSelf);

        Click(host, "Leaderboard/Panel/Close");
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
    }

    [Fact]
    public void TheBannerFollowsTheGamesRequests()
    {
        (HeadlessHost host, _, _) = Desktop();
        AdsManager.Instance.ShowBanner();
        host.Step();
        Assert.True(Part("Banner").ActiveSelf);
        AdsManager.Instance.HideBanner();
        host.Step();
        Assert.False(Part("Banner").ActiveSelf);
    }

    /// <summary>
    /// Either key closes the dialog; the sign-in state is what tells cancel from accept.
    /// </summary>
    [Theory]
    [InlineData(UiKey.Back, false)]
    [InlineData(UiKey.Confirm, true)]
    public void EscapeCancelsAndEnterAcceptsTheSignInDialog(UiKey key, bool signedIn)
    {
        (HeadlessHost host, _, _) = Desktop();
        SocialManager.Instance.Authenticate(false);
        host.Step(2);
        World.Current.Keys.Press(key);
        host.Step(2);
        Assert.Equal(signedIn, SocialManager.Instance.IsAuthenticated);
        Assert.False(Part("SignIn").ActiveSelf);
    }

    [Fact]
    public void TheSignInDialogsFocusStartsOnAcceptAndSpaceOnCancelCancels()
    {
        (HeadlessHost host, _, _) = Desktop();
        SocialManager.Instance.Authenticate(false);
        host.Step(2);
        FocusNavigator nav = FocusNavigator.Of(World.Current)!;
        Assert.Equal(Part("SignIn/Dialog/Accept"), nav.Focused?.GameObject);
        // The second Left shows that pressing on past Cancel does not bring the focus back to
        // Accept.
        foreach (UiKey k in new[] { UiKey.Left, UiKey.Left, UiKey.Activate })
        {
            World.Current.Keys.Press(k);
            host.Step(2);
        }
        Assert.False(SocialManager.Instance.IsAuthenticated);
        Assert.False(Part("SignIn").ActiveSelf);
    }

    [Fact]
    public void EscapeClosesTheVideoEarlyWithoutReward()
    {
        (HeadlessHost host, _, _) = Desktop();
        AdsManager.Instance.Init();
        host.Step(61);
        var got = new List<bool>();
        AdsManager.Instance.ShowRewardVideo(VideoAdType.RewardCoin, got.Add);
        host.Step(2);
        // Confirm must not dismiss the video, so the overlay is checked before Back is pressed.
        World.Current.Keys.Press(UiKey.Confirm);
        host.Step();
        Assert.True(Part("RewardVideo").ActiveSelf);
        World.Current.Keys.Press(UiKey.Back);
        host.Step(2);
        Assert.Equal(new[] { false }, got);
        Assert.False(Part("RewardVideo").ActiveSelf);
    }
}

/*
 * Exercises SocialManager's sign-in, score, leaderboard and achievement paths against a fake
 * Android activity that records the calls made to it. Most tests begin with Phone, then send a
 * login answer through SignIn or SendFromSdkThread and step the host so that the game handles it.
 * A score that cannot be posted yet waits in Prefs under the leaderboard's id, and hasLogin in
 * Prefs records how the last sign-in went. Assertions read the recorded calls, Prefs and exact log
 * lines, so leftovers from the set-up have to be cleared first.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class SocialManagerTests
{
    private const string Board = GPGSIds.leaderboard_high_score;

    /// <summary>
    /// Creates the world before installing the fake, and steps once so that start-up is over. The
    /// log is cleared last, which lets tests compare Lines() with an exact list. The service
    /// objects are not built here, so a test meets SocialManager through its Instance property.
    /// </summary>
    private static (HeadlessHost Host, FakeHostActivity Sdk) Phone()
    {
        TestWorld.Create(rethrow: true);
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        var host = new HeadlessHost();
        host.Step();
        Log.ClearRecent();
        return (host, fake);
    }

    /// <summary>
    /// Zero means that no score waits. A missing key reads as zero too, so a test that must tell
    /// the two apart also checks HasKey.
    /// </summary>
    private static int Pending => Prefs.GetInt(Board, 0);
    private static string[] Lines() => Log.Recent().Select(e => e.Message).ToArray();

    /// <summary>
    /// Runs one complete, non-silent sign-in. The answer is set before Authenticate so that the
    /// fake can reply to that login, and the step lets the game handle the reply. It is then set
    /// back to null so that it does not answer a later login. "1" means success and "0" failure.
    /// </summary>
    private static void SignIn(HeadlessHost host, FakeHostActivity sdk, string answer = "1")
    {
        sdk.LoginAnswer = answer;
        SocialManager.Instance.Authenticate(false);
        host.Step();
        sdk.LoginAnswer = null;
    }

    [Fact]
    public void InstanceIsOnePersistentObjectNamedSocialManager()
    {
        Phone();
        SocialManager social = SocialManager.Instance;
        Assert.Same(social, SocialManager.Instance);
        Assert.Same(social, GameObject.Find("SocialManager")!.GetComponent<SocialManager>());
        Assert.False(social.IsAuthenticated);
    }

    [Fact]
    public void WhileSignedOutTheHighestScoreWaits()
    {
        (_, FakeHostActivity sdk) = Phone();
        SocialManager.Instance.PostScoreToLeaderboard(Board, 50);
        Assert.Equal(50, Pending);
        // Only the 1.0 line appears while signed out. The 2.0 line belongs to a post that goes on
        // to the SDK, as the signed-in test below shows.
        Assert.Equal(new[] { "Login 1.0 PostScoreToLeaderboard leaderboardID" + Board + " score:50" }, Lines());

        // 40 is lower than the waiting 50, so it must not replace it.
        SocialManager.Instance.PostScoreToLeaderboard(Board, 40);
        Assert.Equal(50, Pending);
        Assert.Equal(0, sdk.Count("PostScoreToLeaderboard"));
    }

    [Fact]
    public void WhileSignedInTheScoreIsPostedAndNothingWaits()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        SignIn(host, sdk);
        // The sign-in has itself logged lines and recorded a login call. Without clearing both,
        // the exact line list and Assert.Single below would fail.
        Log.ClearRecent();
        sdk.Calls.Clear();

        SocialManager.Instance.PostScoreToLeaderboard(Board, 70);

        Assert.Equal(new[]
        {
            "Login 1.0 PostScoreToLeaderboard leaderboardID" + Board + " score:70",
            "Login 2.0 PostScoreToLeaderboard leaderboardID" + Board + " score:70",
        }, Lines());
        JavaCall post = Assert.Single(sdk.Calls);
        Assert.Equal(new[] { JavaValue.Of(Board), JavaValue.Of(70) }, post.Args);
        Assert.Equal(0, Pending);
        // Posting stores a zero instead of deleting the key, which Pending alone could not show.
        Assert.True(Prefs.HasKey(Board));
    }

    [Fact]
    public void SignedInThePostSendsItsOwnScoreNotTheOneWaiting()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        SignIn(host, sdk);
        Prefs.SetInt(Board, 90); // a higher score waiting, say from another device's profile copy
        sdk.Calls.Clear();

        SocialManager.Instance.PostScoreToLeaderboard(Board, 70);

        // With 90 waiting and 70 posted, the SDK receives 70, and the waiting value drops to 0
        // without 90 being sent.
        Assert.Equal(new[] { JavaValue.Of(Board), JavaValue.Of(70) }, Assert.Single(sdk.Calls).Args);
        Assert.Equal(0, Pending);
    }

    [Fact]
    public void AThrowingSignInHandlerNeitherSkipsTheOthersNorTheWaitingScore()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        // Phone turned rethrowing on, which would let a handler's exception escape and end the
        // test. With it off, exceptions are counted and logged, so the test can see whether the
        // remaining handlers still ran.
        World.Current.RethrowComponentExceptions = false;
        Prefs.SetInt(Board, 50);
        var ran = new List<string>();
        CorvaneSdkController.GoogleLoginEvent += _ => throw new InvalidOperationException("first login handler");
        SocialManager.AuthenticateEvent += () => ran.Add("before");
        SocialManager.AuthenticateEvent += () => throw new InvalidOperationException("reward handler");
        SocialManager.AuthenticateEvent += () => ran.Add("after");

        SignIn(host, sdk);

        Assert.True(SocialManager.Instance.IsAuthenticated);
        Assert.Equal(new[] { "before", "after" }, ran);
        Assert.Equal(JavaValue.Of(50), sdk.Calls.Single(c => c.Method == "PostScoreToLeaderboard").Args[1]);
        Assert.Equal(0, Pending);
        // One exception comes from the GoogleLoginEvent handler and one from the middle
        // AuthenticateEvent handler. Neither may stop the "after" handler or the posting of the
        // waiting 50.
        Assert.Equal(2, World.Current.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("first login handler"));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("reward handler"));
    }

    /// <summary>
    /// With 50 waiting, the sign-in makes one post carrying 50. With 0 there is nothing to send, so
    /// no post may be made.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(0, 0)]
    public void ASuccessfulSignInPostsTheWaitingScore(int pending, int posts)
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        Prefs.SetInt(Board, pending);

        SignIn(host, sdk);

        Assert.True(SocialManager.Instance.IsAuthenticated);
        Assert.Equal(1, Prefs.GetInt("hasLogin"));
        Assert.Equal(posts, sdk.Count("PostScoreToLeaderboard"));
        if (posts > 0) Assert.Equal(JavaValue.Of(pending), sdk.Calls.Last(c => c.Method == "PostScoreToLeaderboard").Args[1]);
        Assert.Equal(0, Pending);
        Assert.Contains("Login Authenticate isSilent:False", Lines());
        Assert.Contains("Login 1.0 AuthenticateCallBack success:True", Lines());
    }

    [Fact]
    public void AFailedSignInClearsHasLoginAndKeepsTheWaitingHandlers()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        Prefs.SetInt("hasLogin", 1);
        Prefs.SetInt(Board, 30);
        int rewarded = 0;
        void Reward() => rewarded++;
        SocialManager.AuthenticateEvent += Reward;

        SignIn(host, sdk, "0");

        Assert.False(SocialManager.Instance.IsAuthenticated);
        // The default of -1 proves that a zero was really stored, since a removed key would read
        // as -1.
        Assert.Equal(0, Prefs.GetInt("hasLogin", -1));
        Assert.Equal(0, rewarded);
        Assert.Equal(30, Pending);
        Assert.Contains("Login 1.0 AuthenticateCallBack success:False", Lines());

        // The failed attempt left Reward subscribed and 30 waiting, so this success runs the
        // handler once and makes the single post. Handlers serve one successful sign-in only,
        // hence the null event afterwards.
        SignIn(host, sdk, "1");
        Assert.Equal(1, rewarded);
        Assert.Null(SocialManager.AuthenticateEvent);
        Assert.Equal(1, sdk.Count("PostScoreToLeaderboard"));
    }

    [Fact]
    public void AHandlerAddedWhileTheSignInHandlersRunWaitsForTheNextSignIn()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        var calls = new List<string>();
        void Later() => calls.Add("later");
        // The handler subscribes another one while the event is being raised. The new one must
        // neither run in the same round nor be lost when the used handlers are dropped: the first
        // sign-in gives "first", and the second adds only "later".
        SocialManager.AuthenticateEvent += () => { calls.Add("first"); SocialManager.AuthenticateEvent += Later; };

        SignIn(host, sdk);
        Assert.Equal(new[] { "first" }, calls);
        SignIn(host, sdk);
        Assert.Equal(new[] { "first", "later" }, calls);
    }

    [Fact]
    public void TheLeaderboardAskedForTwiceWhileSignedOutOpensOnceAfterTheSignIn()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        SocialManager.Instance.ShowLeaderboardsUI();
        SocialManager.Instance.ShowLeaderboardsUI();
        // The login argument false asks for a visible sign-in, not a silent one. Both requests
        // send a login, which is why LoginGoogle counts 2 at the end of the test.
        Assert.Equal(new[] { new JavaValue("boolean", false) }, sdk.Calls.Last().Args);
        Assert.Equal(0, sdk.Count("ShowAllLeaderboardsUI"));

        // One answer serves both requests, so the callback is logged once and the leaderboard
        // opens once.
        FakeHostActivity.SendFromSdkThread("OnGoogleLogin", "1");
        host.Step();

        Assert.Equal(1, sdk.Count("ShowAllLeaderboardsUI"));
        Assert.Equal(1, Log.Count("Login 1.0 AuthenticateCallBack success:True"));

        // Now signed in, the request opens the leaderboard directly: its count rises to 2 while
        // the login count stays at 2.
        SocialManager.Instance.ShowLeaderboardsUI();
        Assert.Equal(2, sdk.Count("ShowAllLeaderboardsUI"));
        Assert.Equal(2, sdk.Count("LoginGoogle"));
    }

    [Fact]
    public void AFailedSignInOpensNoLeaderboardUntilTheNextSuccess()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        SocialManager.Instance.ShowLeaderboardsUI();
        FakeHostActivity.SendFromSdkThread("OnGoogleLogin", "0");
        host.Step();
        Assert.Equal(0, sdk.Count("ShowAllLeaderboardsUI"));

        // Two requests have been made by the time the success arrives, one before the failure and
        // one after it, yet the leaderboard may open only once.
        SocialManager.Instance.ShowLeaderboardsUI();
        FakeHostActivity.SendFromSdkThread("OnGoogleLogin", "1");
        host.Step();
        Assert.Equal(1, sdk.Count("ShowAllLeaderboardsUI"));
    }

    [Theory]
    [InlineData(1, new[] { "SocialManager 0.0", "SocialManager 1.0", "Login Authenticate isSilent:True" }, 1)]
    [InlineData(0, new[] { "SocialManager 0.0" }, 0)]
    public void InitSignsAReturningPlayerInSilentlyOnce(int hasLogin, string[] lines, int logins)
    {
        (_, FakeHostActivity sdk) = Phone();
        Prefs.SetInt("hasLogin", hasLogin);
        // The second Init must have no visible effect. With hasLogin 1, a single login is sent and
        // its argument is true, for silent. With 0, Init logs its first line and stops there.
        SocialManager.Instance.Init();
        SocialManager.Instance.Init();
        Assert.Equal(lines, Lines());
        Assert.Equal(logins, sdk.Count("LoginGoogle"));
        if (logins > 0) Assert.Equal(new[] { JavaValue.Of(true) }, sdk.Calls.Single(c => c.Method == "LoginGoogle").Args);
    }

    [Fact]
    public void SignInTwiceBeforeTheAnswerHandlesTheAnswerOnce()
    {
        (HeadlessHost host, _) = Phone();
        // Neither request has been answered when the other is made. The single answer must reach
        // AuthenticateCallBack once, so asking twice may not register the callback twice.
        SocialManager.Instance.Authenticate(true);
        SocialManager.Instance.Authenticate(true);
        FakeHostActivity.SendFromSdkThread("OnGoogleLogin", "1");
        host.Step();
        Assert.Equal(1, Log.Count("Login 1.0 AuthenticateCallBack success:True"));
    }

    [Fact]
    public void AchievementsUnlockOnlyWhileSignedInAndAreNotRetried()
    {
        (HeadlessHost host, FakeHostActivity sdk) = Phone();
        // Unlike a score, an achievement unlocked while signed out is not stored: the count is
        // still 0 after the sign-in, and only the repeated call reaches the SDK.
        SocialManager.Instance.UnlockAchievement("ach_ten_bridges");
        SignIn(host, sdk);
        Assert.Equal(0, sdk.Count("UnlockAchievement"));
        SocialManager.Instance.UnlockAchievement("ach_ten_bridges");
        Assert.Equal(new[] { JavaValue.Of("ach_ten_bridges") }, sdk.Calls.Single(c => c.Method == "UnlockAchievement").Args);
    }

    [Fact]
    public void TheSilentSignInWaitsForTheHomeScreenToBeShown()
    {
        World w = TestWorld.Create();
        var home = new GameObject("HomeUI");
        // The home screen is hidden before the services are built, so the five frames below must
        // pass without SocialManager.Init logging its first line.
        home.SetActive(false);
        new GameObject("UI").AddComponent<UIManager>().homeUI = home;
        w.Build(ServiceObjects.Build);
        var host = new HeadlessHost();
        host.Step(5);
        Assert.Equal(0, Log.Count("SocialManager 0.0"));
        home.SetActive(true);
        host.Step();
        // Hiding and showing the home screen again must not start a second sign-in, so the count
        // stays at 1.
        home.SetActive(false);
        home.SetActive(true);
        host.Step(5);
        Assert.Equal(1, Log.Count("SocialManager 0.0"));
    }

    [Fact]
    public void TheSceneStartsTheSilentSignInOnce()
    {
        World w = TestWorld.Create();
        w.Platform.IsAndroid = true;
        var sdk = new FakeHostActivity();
        // The platform flag, the bridge and hasLogin are all set before the build, because
        // start-up reads them when it attaches to the activity and decides whether to sign in.
        JavaRuntime.Current.Bridge = sdk;
        Prefs.SetInt("hasLogin", 1);
        w.Build(ServiceObjects.Build);
        // Building a second time must not create a second set of services. A duplicate would show
        // up below as a second start line, login or attach.
        ServiceObjects.Build();
        new HeadlessHost().Step(3);
        Assert.Equal(1, Log.Count("SocialManager 0.0"));
        Assert.Equal(1, Log.Count("CorvaneSdkController Start 000"));
        Assert.Equal(1, sdk.Count("LoginGoogle"));
        Assert.Equal(1, sdk.Attaches);
    }
}

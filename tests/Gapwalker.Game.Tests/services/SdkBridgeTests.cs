/*
 * Tests the path between the game and the phone's SDK in both directions. Outgoing calls go from
 * CorvaneSdkManager, or its Android subclass, through the Java bridge to the host activity, played
 * here by FakeHostActivity or by a bridge that throws. Answers come back as messages queued for
 * the controller's object, which raises its static events during the main thread's next frame.
 * Tests therefore make a fresh world, install the fake before they read Instance, subscribe, send,
 * and then step the host before looking at the results.
 */
using System.Reflection;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class SdkBridgeTests
{
    /// <summary>
    /// The expected names in declaration order. The test below compares the sequence and not just
    /// the set, so moving a method in the manager fails it as surely as renaming one.
    /// </summary>
    private static readonly string[] SlotOrder =
    {
        "GetDataConfig", "GetAllDataConfig", "AdInit", "IsVideoAdReady", "LoadVideoAd", "ShowVideoAd",
        "IsInterstitialAdReady", "LoadInterstitialAd", "ShowInterstitialAd", "IsRewardInterstitialAdReady",
        "LoadRewardInterstitialAd", "ShowRewardInterstitialAd", "ShowBanner", "HideBanner", "LoginGoogle",
        "IsGoogleSignedIn", "ShowAllLeaderboardsUI", "PostScoreToLeaderboard", "UnlockAchievement",
    };

    /// <summary>
    /// With rethrow on, an exception inside a component fails the test instead of ending up as a
    /// log entry. The test of a throwing handler switches this off again.
    /// </summary>
    private static HeadlessHost Fresh()
    {
        TestWorld.Create(rethrow: true);
        return new HeadlessHost();
    }

    [Fact]
    public void TheManagerDeclaresItsNineteenOperationsInSlotOrderAndAndroidOverridesEach()
    {
        // DeclaredOnly leaves out the virtual methods of Object. GetMethods promises no order, so
        // the methods are sorted by metadata token, which follows their order of declaration.
        MethodInfo[] declared = typeof(CorvaneSdkManager)
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.IsVirtual).OrderBy(m => m.MetadataToken).ToArray();
        Assert.Equal(SlotOrder, declared.Select(m => m.Name));
        // The base class must be usable on its own, because it is the manager when there is no
        // SDK.
        Assert.All(declared, m => Assert.False(m.IsAbstract));
        foreach (MethodInfo m in declared)
        {
            // The lookup also finds inherited methods, so an operation that Android does not
            // override would come back with the base class as its declaring type.
            MethodInfo o = typeof(CorvaneSdkManager_Android).GetMethod(m.Name, m.GetParameters().Select(p => p.ParameterType).ToArray())!;
            Assert.Equal(typeof(CorvaneSdkManager_Android), o.DeclaringType);
        }
    }

    [Fact]
    public void WithoutAnSdkNothingIsReadyAndTheConfigurationIsTheBuiltInOne()
    {
        Fresh();
        CorvaneSdkManager sdk = CorvaneSdkManager.Instance;
        // Compares the exact type, so the Android subclass would not pass.
        Assert.Equal(typeof(CorvaneSdkManager), sdk.GetType());
        Assert.Same(sdk, CorvaneSdkManager.Instance);
        Assert.False(sdk.IsVideoAdReady());
        Assert.False(sdk.IsInterstitialAdReady());
        Assert.False(sdk.IsRewardInterstitialAdReady());
        Assert.False(sdk.IsGoogleSignedIn());
        // The base manager answers a single key with empty text, even a key that its full
        // configuration contains.
        Assert.Equal("", sdk.GetDataConfig("rate"));

        string text = sdk.GetAllDataConfig();
        // Pinned to the character, including the blank after the opening brace.
        Assert.Equal("{ \"leadboard\":true,\"rate\":true,\"share\":true,\"moregames\":true,\"channel\":\"GOOGLE\"}", text);
        Assert.Equal(80, text.Length);
        // Reading the text back shows that the built-in configuration is one the parser accepts,
        // with nothing falling back to a default.
        var config = new DataConfigManager(text);
        Assert.True(config.ShowRate && config.ShowLeadboard && config.ShowShare && config.ShowMoreGames);
        Assert.Equal(DataConfigManager.ChannelType.GOOGLE, config.Channel);
    }

    [Fact]
    public void TheBaseManagersOperationsWithoutResultDoNothingButLogTheAchievement()
    {
        Fresh();
        CorvaneSdkManager sdk = CorvaneSdkManager.Instance;
        sdk.AdInit(); sdk.LoadVideoAd(); sdk.ShowVideoAd(); sdk.LoadInterstitialAd(); sdk.ShowInterstitialAd();
        sdk.LoadRewardInterstitialAd(); sdk.ShowRewardInterstitialAd(); sdk.ShowBanner(); sdk.HideBanner();
        sdk.LoginGoogle(false); sdk.ShowAllLeaderboardsUI(); sdk.PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, 5);
        // Must be checked before the achievement call, which does log. No pending message means
        // that a show or a sign-in on the base manager brings no answer, so a caller can't count
        // on its event.
        Assert.Empty(Log.Recent());
        Assert.Equal(0, World.Current.Messages.Pending);

        sdk.UnlockAchievement("ach_first_bridge");
        Assert.Equal(new[] { "UnlockAchievement:ach_first_bridge" }, Log.Recent().Select(e => e.Message));
    }

    /// <summary>
    /// Each row holds a label, a delegate that runs the operation, and the Java method, arguments
    /// and result type the bridge should see. The delegates take the manager as a parameter because
    /// the rows are built apart from the world each test creates. Operations without a result
    /// return null so that they fit the same delegate type. A new operation needs a row here as
    /// well as a name in SlotOrder.
    /// </summary>
    public static TheoryData<string, Func<CorvaneSdkManager, object?>, string, JavaValue[], string> AndroidCalls => new()
    {
        { "GetDataConfig", s => s.GetDataConfig("rate"), "GetDataConfig", new[] { new JavaValue("java.lang.String", "rate") }, "java.lang.String" },
        { "GetAllDataConfig", s => s.GetAllDataConfig(), "GetAllDataConfig", Array.Empty<JavaValue>(), "java.lang.String" },
        { "AdInit", s => { s.AdInit(); return null; }, "AdInit", Array.Empty<JavaValue>(), "void" },
        { "IsVideoAdReady", s => s.IsVideoAdReady(), "IsVideoAdReady", Array.Empty<JavaValue>(), "boolean" },
        { "LoadVideoAd", s => { s.LoadVideoAd(); return null; }, "LoadVideoAd", Array.Empty<JavaValue>(), "void" },
        { "ShowVideoAd", s => { s.ShowVideoAd(); return null; }, "ShowVideoAd", Array.Empty<JavaValue>(), "void" },
        { "IsInterstitialAdReady", s => s.IsInterstitialAdReady(), "IsInterstitialAdReady", Array.Empty<JavaValue>(), "boolean" },
        { "LoadInterstitialAd", s => { s.LoadInterstitialAd(); return null; }, "LoadInterstitialAd", Array.Empty<JavaValue>(), "void" },
        { "ShowInterstitialAd", s => { s.ShowInterstitialAd(); return null; }, "ShowInterstitialAd", Array.Empty<JavaValue>(), "void" },
        { "IsRewardInterstitialAdReady", s => s.IsRewardInterstitialAdReady(), "IsRewardInterstitialAdReady", Array.Empty<JavaValue>(), "boolean" },
        { "LoadRewardInterstitialAd", s => { s.LoadRewardInterstitialAd(); return null; }, "LoadRewardInterstitialAd", Array.Empty<JavaValue>(), "void" },
        { "ShowRewardInterstitialAd", s => { s.ShowRewardInterstitialAd(); return null; }, "ShowRewardInterstitialAd", Array.Empty<JavaValue>(), "void" },
        { "ShowBanner", s => { s.ShowBanner(); return null; }, "ShowBanner", Array.Empty<JavaValue>(), "void" },
        { "HideBanner", s => { s.HideBanner(); return null; }, "HideBanner", Array.Empty<JavaValue>(), "void" },
        { "LoginGoogle", s => { s.LoginGoogle(true); return null; }, "LoginGoogle", new[] { new JavaValue("boolean", true) }, "void" },
        { "IsGoogleSignedIn", s => s.IsGoogleSignedIn(), "IsGoogleSignedIn", Array.Empty<JavaValue>(), "boolean" },
        { "ShowAllLeaderboardsUI", s => { s.ShowAllLeaderboardsUI(); return null; }, "ShowAllLeaderboardsUI", Array.Empty<JavaValue>(), "void" },
        { "PostScoreToLeaderboard", s => { s.PostScoreToLeaderboard("board-7", 42); return null; }, "PostScoreToLeaderboard",
            new[] { new JavaValue("java.lang.String", "board-7"), new JavaValue("int", 42) }, "void" },
        { "UnlockAchievement", s => { s.UnlockAchievement("ach-1"); return null; }, "UnlockAchievement", new[] { new JavaValue("java.lang.String", "ach-1") }, "void" },
    };

    [Theory]
    [MemberData(nameof(AndroidCalls))]
    public void EachAndroidOperationIsOneCallByNameWithTheJavaTypesOfItsArguments(
        string operation, Func<CorvaneSdkManager, object?> invoke, string method, JavaValue[] args, string result)
    {
        // The label is there to name the row and plays no part in the checks.
        _ = operation;
        Fresh();
        // The fake has to be installed first, because it marks the platform as Android, and that
        // decides which manager Instance gives.
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        CorvaneSdkManager sdk = CorvaneSdkManager.Instance;
        Assert.IsType<CorvaneSdkManager_Android>(sdk);

        invoke(sdk);

        // Single fails on a second call too, so an operation may not ask the activity anything
        // else on the way, such as whether an ad is ready before showing it.
        JavaCall call = Assert.Single(fake.Calls);
        Assert.Equal(method, call.Method);
        Assert.Equal(args, call.Args);
        Assert.Equal(result, call.Result);
        // primitives travel as primitives, not boxed Java objects
        Assert.All(call.Args, a => Assert.True(a.JavaType is "java.lang.String" or "boolean" or "int", a.ToString()));
        // An operation that succeeds leaves no trace in the log; failures do, as a later test
        // shows.
        Assert.Empty(Log.Recent());
    }

    [Fact]
    public void TheAndroidManagerHandsBackTheActivitysAnswers()
    {
        Fresh();
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        CorvaneSdkManager sdk = CorvaneSdkManager.Instance;
        fake.VideoReady = true;
        fake.Config = "{\"rate\":false}";
        Assert.True(sdk.IsVideoAdReady());
        // Changing the answer between two calls shows that readiness is asked for each time and
        // not remembered.
        fake.VideoReady = false;
        Assert.False(sdk.IsVideoAdReady());
        Assert.Equal("{\"rate\":false}", sdk.GetAllDataConfig());
        // A null string from Java becomes empty text, so the configuration parser is handed "" and
        // not null.
        fake.Config = null;
        Assert.Equal("", sdk.GetAllDataConfig());
        Assert.Equal("value of share", sdk.GetDataConfig("share"));
        sdk.LoginGoogle(false);
        // The table above covers true; this covers false, so the argument can't be a constant.
        Assert.Equal(new JavaValue("boolean", false), fake.Calls[^1].Args.Single());
    }

    [Fact]
    public void TheHostActivityIsLookedUpOnceForTheWholeProcess()
    {
        Fresh();
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        CorvaneSdkManager first = CorvaneSdkManager.Instance;
        // Neither installing the fake nor getting the manager looks up the activity; the first
        // operation does.
        Assert.Empty(fake.Lookups);
        first.AdInit();
        first.IsVideoAdReady();
        CorvaneSdkManager.Instance.ShowBanner();
        CorvaneSdkManager.Instance.PostScoreToLeaderboard("b", 3);

        Assert.Same(first, CorvaneSdkManager.Instance);
        // Four operations, spread over two ways of reaching the manager, share one lookup of the
        // current activity.
        Assert.Equal(new[] { (JavaRuntime.PlayerClass, "currentActivity") }, fake.Lookups);
        Assert.Equal(4, fake.Calls.Count);
    }

    [Fact]
    public void AFailingJavaMethodAnswersFalseOrNothingAndIsLogged()
    {
        Fresh();
        // Built directly on the bridge, so the platform and Instance play no part.
        var sdk = new CorvaneSdkManager_Android(new ThrowingBridge());
        Assert.False(sdk.IsVideoAdReady());
        Assert.Equal("", sdk.GetAllDataConfig());
        sdk.ShowVideoAd();
        // Three operations, one of each kind of result used here (boolean, string, none), and one
        // warning for each. The exception does not reach the caller.
        Assert.Equal(3, Log.Recent().Count(e => e.Level == LogLevel.Warning && e.Message.Contains("failed")));
    }

    [Fact]
    public void WithNoHostActivityTheAndroidManagerDoesNothing()
    {
        Fresh();
        // The lookup gives null here. The manager has to notice that by itself, answer false or
        // empty text, and log that there is no activity.
        var sdk = new CorvaneSdkManager_Android(new ThrowingBridge { NoActivity = true });
        Assert.False(sdk.IsGoogleSignedIn());
        Assert.Equal("", sdk.GetDataConfig("x"));
        sdk.LoginGoogle(true);
        Assert.Contains(Log.Recent(), e => e.Message == "CorvaneSdkManager_Android: no host activity");
    }

    /// <summary>
    /// The answer is compared as it stands. Unlike a configuration value it is not trimmed, so " 1"
    /// and "1 " are failures, and so are true and 11.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(" 1", false)]
    [InlineData("1 ", false)]
    [InlineData("true", false)]
    [InlineData("11", false)]
    public void OnlyTheExactTextOneIsSuccess(string answer, bool success)
    {
        HeadlessHost host = Fresh();
        FakeHostActivity.InstallOnAndroid();
        var seen = new List<bool>();
        // Subscribed after Fresh, because the handler lists belong to the world and a new world
        // starts without any.
        CorvaneSdkController.VideoADCallBackEvent += seen.Add;

        // The helper joins its thread, so the message is already queued when it returns and the
        // empty list below is not a matter of timing.
        FakeHostActivity.SendFromSdkThread("OnVideoADCallBack", answer);
        Assert.Empty(seen); // nothing runs until the main thread's next frame
        host.Step();

        Assert.Equal(new[] { success }, seen);
        Assert.Contains(Log.Recent(), e => e.Message == "OnVideoADCallBack str:" + answer);
    }

    /// <summary>
    /// The last column is an index into video, inter and login. Note that the sign-in line is
    /// logged under the event's name, while the other two use the name of the message.
    /// </summary>
    [Theory]
    [InlineData("OnVideoADCallBack", "OnVideoADCallBack str:", 0)]
    [InlineData("OnRewardInterstitialADCallBack", "OnRewardInterstitialADCallBack str:", 1)]
    [InlineData("OnGoogleLogin", "GoogleLoginEvent str:", 2)]
    public void EachMessageRaisesItsOwnEventForItsHandlersInTheOrderTheyWereAdded(string message, string logPrefix, int expectedEvent)
    {
        HeadlessHost host = Fresh();
        FakeHostActivity.InstallOnAndroid();
        var seen = new List<string>();
        CorvaneSdkController.VideoADCallBackEvent += ok => seen.Add("video-a " + ok);
        CorvaneSdkController.VideoADCallBackEvent += ok => seen.Add("video-b " + ok);
        CorvaneSdkController.RewardInterstitialADCallBackEvent += ok => seen.Add("inter-a " + ok);
        CorvaneSdkController.RewardInterstitialADCallBackEvent += ok => seen.Add("inter-b " + ok);
        CorvaneSdkController.GoogleLoginEvent += ok => seen.Add("login-a " + ok);
        CorvaneSdkController.GoogleLoginEvent += ok => seen.Add("login-b " + ok);

        World.Current.Messages.Send(CorvaneSdkController.ObjectName, message, "1");
        host.Step();

        string kind = new[] { "video", "inter", "login" }[expectedEvent];
        // The whole list is compared, so this also proves that the handlers of the other two
        // events stayed silent.
        Assert.Equal(new[] { kind + "-a True", kind + "-b True" }, seen);
        Assert.Contains(Log.Recent(), e => e.Message == logPrefix + "1");
    }

    [Theory]
    [InlineData("OnVideoADCallBack")]
    [InlineData("OnRewardInterstitialADCallBack")]
    [InlineData("OnGoogleLogin")]
    public void AThrowingHandlerIsLoggedAndTheOnesAfterItStillRun(string message)
    {
        HeadlessHost host = Fresh();
        // Fresh turned rethrowing on; left on, the handler's exception would come out of the step
        // below instead of being logged and counted.
        World.Current.RethrowComponentExceptions = false;
        FakeHostActivity.InstallOnAndroid();
        var seen = new List<string>();
        // The broken handler sits between two good ones, so the list shows that the one before it
        // ran and that the one after it was still reached.
        Action<bool> first = ok => seen.Add("first " + ok), broken = _ => throw new InvalidOperationException("handler broke"), last = ok => seen.Add("last " + ok);
        foreach (Action<bool> h in new[] { first, broken, last })
        {
            if (message == "OnVideoADCallBack") CorvaneSdkController.VideoADCallBackEvent += h;
            else if (message == "OnGoogleLogin") CorvaneSdkController.GoogleLoginEvent += h;
            else CorvaneSdkController.RewardInterstitialADCallBackEvent += h;
        }

        World.Current.Messages.Send(CorvaneSdkController.ObjectName, message, "1");
        host.Step();

        Assert.Equal(new[] { "first True", "last True" }, seen);
        // Counted once for the single broken handler, and logged as an error together with its
        // message.
        Assert.Equal(1, World.Current.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("handler broke"));
    }

    [Theory]
    [InlineData("OnVideoADCallBack", "OnVideoADCallBack str:0")]
    [InlineData("OnRewardInterstitialADCallBack", "OnRewardInterstitialADCallBack str:0")]
    [InlineData("OnGoogleLogin", "GoogleLoginEvent str:0")]
    public void AnAnswerNobodyWaitsForIsOnlyLogged(string message, string line)
    {
        HeadlessHost host = Fresh();
        FakeHostActivity.InstallOnAndroid();
        // The controller logs a line of its own on its first frame. Running that frame and
        // clearing the log first leaves the answer's line as the sole entry to compare.
        host.Step();
        Log.ClearRecent();

        FakeHostActivity.SendFromSdkThread(message, "0");
        host.Step();

        Assert.Equal(new[] { line }, Log.Recent().Select(e => e.Message));
        Assert.Equal(0, World.Current.ExceptionCount);
    }

    [Fact]
    public void HandlersSubscribedFromManyThreadsAtOnceAreAllKept()
    {
        // A lost subscription depends on timing, so the race is run 50 times. Each round needs a
        // new world, because the handler lists are first made only once in each.
        for (int round = 0; round < 50; round++)
        {
            HeadlessHost host = Fresh();
            FakeHostActivity.InstallOnAndroid();
            int calls = 0;
            // Holds the eight threads until all have arrived, so that they subscribe as close
            // together as possible.
            using var start = new Barrier(8);
            // The first subscriptions of a fresh world race to make its handler lists (threads
            // of their own, so the barrier never waits for a thread pool to grow).
            Thread[] subscribers = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
            {
                start.SignalAndWait();
                CorvaneSdkController.VideoADCallBackEvent += _ => Interlocked.Increment(ref calls);
            })).ToArray();
            foreach (Thread t in subscribers) t.Start();
            // The time limit turns a deadlock into a failure instead of a hang. Joining also
            // ensures that all eight subscriptions are finished before the message is sent.
            foreach (Thread t in subscribers) Assert.True(t.Join(TimeSpan.FromSeconds(10)));

            World.Current.Messages.Send(CorvaneSdkController.ObjectName, "OnVideoADCallBack", "1");
            host.Step();

            // A smaller count would mean that one thread's subscription had overwritten another's.
            Assert.Equal(8, calls);
        }
    }

    [Fact]
    public void AHandlerRemovedIsNotCalledAgain()
    {
        HeadlessHost host = Fresh();
        FakeHostActivity.InstallOnAndroid();
        int calls = 0;
        // A named local function, because removal needs a delegate equal to the one added; two
        // separately written lambdas would not match.
        void Handler(bool _) => calls++;
        CorvaneSdkController.GoogleLoginEvent += Handler;
        CorvaneSdkController.GoogleLoginEvent -= Handler;
        World.Current.Messages.Send(CorvaneSdkController.ObjectName, "OnGoogleLogin", "1");
        host.Step();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void TheControllerStoresItselfAndOnItsFirstFrameLogsAndAttachesTheThread()
    {
        HeadlessHost host = Fresh();
        FakeHostActivity fake = FakeHostActivity.InstallOnAndroid();
        GameObject go = GameObject.Find(CorvaneSdkController.ObjectName)!;
        Assert.Same(go.GetComponent<CorvaneSdkController>(), CorvaneSdkController.Instance);
        // Creating the controller does not attach the thread yet; that waits for its first frame.
        Assert.Equal(0, fake.Attaches);
        // Three frames with one attach and one log line show that the start step is not repeated.
        host.Step(3);
        Assert.Equal(1, fake.Attaches);
        Assert.Equal(1, Log.Count("CorvaneSdkController Start 000"));
    }

    /// <summary>
    /// A bridge whose method calls all throw, as a missing Java method would. It serves as its own
    /// activity object, so the lookup succeeds and the failure comes from the call itself.
    /// </summary>
    private sealed class ThrowingBridge : IJavaBridge, IJavaObject
    {
        /// <summary>
        /// Makes the lookup give null instead, which tests the path where there is no activity to
        /// call.
        /// </summary>
        public bool NoActivity { get; init; }
        public string ClassName => "broken";
        public void AttachCurrentThread() { }
        public IJavaObject? GetStaticObjectField(string className, string fieldName) => NoActivity ? null : this;
        public void Call(IJavaObject target, string method, params JavaValue[] args) => throw new InvalidOperationException("java.lang.NoSuchMethodError: " + method);
        public bool CallBool(IJavaObject target, string method, params JavaValue[] args) => throw new InvalidOperationException("java.lang.NoSuchMethodError: " + method);
        public int CallInt(IJavaObject target, string method, params JavaValue[] args) => throw new InvalidOperationException("java.lang.NoSuchMethodError: " + method);
        public string? CallString(IJavaObject target, string method, params JavaValue[] args) => throw new InvalidOperationException("java.lang.NoSuchMethodError: " + method);
    }
}

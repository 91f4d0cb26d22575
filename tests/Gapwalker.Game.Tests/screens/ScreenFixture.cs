using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The real play scene with its screens, driven as a player would: the scripted pointer clicks
/// buttons where they are drawn, and a phone's host activity answers the ads and the sign-in.
/// </summary>
internal sealed class ScreenFixture
{
    public PlayFixture Play { get; }
    public FakeHostActivity Sdk { get; }
    public HeadlessHost Host => Play.Host;
    public Up Up => Play.Up;
    public UIManager Ui => UIManager.Instance;
    public PlayerInfo Player => PlayerInfo.Instance;

    public GameUI Hud => Screen<GameUI>();
    public SaveMeUI Revive => Screen<SaveMeUI>();
    public DialogPopup NoCoins => Screen<DialogPopup>();
    public DialogPopup2 Reward => Screen<DialogPopup2>();
    public GameOverUI Over => Screen<GameOverUI>();

    /// <summary>The component of a screen of <see cref="ScreenTable"/>: a new screen needs no accessor of its own.</summary>
    public T Screen<T>() where T : Component
    {
        foreach (ScreenRow row in ScreenTable.Rows)
            if (Ui.Transform.Find(row.Name)?.GameObject.GetComponent<T>() is { } screen) return screen;
        throw new InvalidOperationException($"no screen of {typeof(T).Name} in the table");
    }

    private ScreenFixture(PlayFixture play, FakeHostActivity sdk)
    {
        Play = play;
        Sdk = sdk;
    }

    /// <summary>
    /// Loads the scene on a phone whose SDK answers as told: with <paramref name="videoReady"/>
    /// a rewarded video is ready and plays to the end; the configuration is empty (no rate popup,
    /// no leaderboard) unless given. The balance and the best score are stored before the first frame,
    /// unless the game runs on the profile of <paramref name="profileFolder"/> as it stands (a
    /// relaunch); <paramref name="loginAnswer"/> is the SDK's answer to every sign-in.
    /// </summary>
    public static ScreenFixture Load(int coins = 0, bool videoReady = false, string config = "", int width = 540, int height = 960, int best = 0, string lang = "en",
        string? profileFolder = null, string? loginAnswer = null, int played = 0)
    {
        var fake = new FakeHostActivity { VideoReady = videoReady, VideoAnswer = "1", Config = config, LoginAnswer = loginAnswer };
        // A fixed seed: the same platforms and coins every run.
        PlayFixture play = PlayFixture.Load(
            random: new SeededRandom(11),
            beforeLoad: w =>
            {
                w.Platform.ScreenWidth = width;
                w.Platform.ScreenHeight = height;
                w.Platform.Language = lang;
                // Before the scene: the home screen asks the SDK about videos as it is shown.
                w.Platform.IsAndroid = true;
                JavaRuntime.Current.Bridge = fake;
                if (profileFolder is not null) w.Preferences = new PreferenceStore(profileFolder);
            },
            beforeFirstFrame: _ =>
            {
                if (profileFolder is not null) return;
                Prefs.SetInt("coin", coins);
                Prefs.SetInt("highscore", best);
                if (played > 0) Prefs.SetInt("PlayTimes", played);
            });
        return new ScreenFixture(play, fake);
    }

    /// <summary>The home screen's start: a game begins with the HUD up.</summary>
    public void StartGame()
    {
        Ui.homeUI!.GetComponent<HomeUI>()!.OnStartButtonClick();
        Host.Step();
    }

    /// <summary>Crosses the given number of platforms, scoring one each.</summary>
    public void Score(int crossings)
    {
        for (int i = 0; i < crossings; i++) Play.Cross();
    }

    /// <summary>A stick too short, the fall, and the frame the HUD decides in; true when the revive screen opened.</summary>
    public bool Fall()
    {
        Assert.True(Host.StepUntil(() => Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        Transform next = Up.NextFloor!.Transform;
        Play.DropStick(Play.FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
        Assert.True(Host.StepUntil(() => Ui.savemeUI!.ActiveSelf || Ui.overUI!.ActiveSelf || Up.currentPlayState == PlayState.PlayerRevive, 2000));
        Host.Step();
        Settle();
        return Ui.savemeUI!.ActiveSelf;
    }

    /// <summary>Lets the opening springs of cards and buttons finish.</summary>
    public void Settle() => Host.Step(30);

    /// <summary>Clicks the button where it is drawn; fails when it is hidden or something else lies over it.</summary>
    public void Click(Button button)
    {
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.Name} is not shown");
        Assert.True(TryClick(button), $"{button.Name} is covered by something else");
    }

    /// <summary>Presses and releases the pointer at the button's centre; true when the button was what the pointer hit.</summary>
    public bool TryClick(Button button)
    {
        Play.WaitForHand();
        World w = Play.World;
        Vector2 at = PixelCentre(button.GameObject);
        w.Pointer.MoveTo(at);
        Host.Step();
        GameObject? hit = UiLayout.Raycast(w, at, out _, out _);
        bool onButton = Within(hit, button.Transform);
        w.Pointer.Press();
        Host.Step();
        w.Pointer.Release();
        Host.Step();
        // The pointer leaves, as a finger lifts.
        w.Pointer.MoveTo(new Vector2(-100, -100));
        Host.Step();
        return onButton;
    }

    /// <summary>The centre of an element in window pixels (origin top left), from the last layout.</summary>
    public Vector2 PixelCentre(GameObject element)
    {
        RectTransform rt = element.GetComponent<RectTransform>()!;
        RectF b = rt.CanvasBounds();
        float s = rt.Canvas!.ScaleFactor;
        return new Vector2((b.X + b.Width / 2) * s, Play.World.Platform.ScreenHeight - (b.Y + b.Height / 2) * s);
    }

    /// <summary>A component on the object at a path under a screen (names joined by '/').</summary>
    public static T Find<T>(GameObject screen, string path) where T : class
    {
        Transform? t = screen.Transform.Find(path);
        Assert.True(t is not null, $"no {path} under {screen.Name}");
        T? c = t!.GameObject.GetComponent<T>();
        Assert.True(c is not null, $"{path} has no {typeof(T).Name}");
        return c!;
    }

    private static bool Within(GameObject? hit, Transform root)
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The real play scene on the headless host, with helpers that act as a player would.</summary>
internal sealed class PlayFixture
{
    public HeadlessHost Host { get; }
    public World World => World.Current;
    public Up Up => Up.Instance;
    public Transform Stick => Up.Transform;
    public Transform Hero => Up.player.Transform;
    public Transform Camera => Up.mainCamera.Transform;
    public floorPools Floors => floorPools.Instance;
    public CoinPools Coins => CoinPools.Instance;

    private PlayFixture(HeadlessHost host) => Host = host;

    /// <summary>
    /// Loads the scene and runs its first frame: the home screen is shown and nothing is begun.
    /// <paramref name="beforeLoad"/> runs on the fresh world (an SDK to install, stored values).
    /// </summary>
    public static PlayFixture Load(LaunchOptions? options = null, IRandomSource? random = null, Action<World>? beforeFirstFrame = null, Action<World>? beforeLoad = null)
    {
        GameBoot boot = GameBoot.Prepare(options);
        World w = boot.World;
        w.RethrowComponentExceptions = true;
        if (random is not null) w.Random = random;
        beforeLoad?.Invoke(w);
        Assert.True(boot.Load());
        beforeFirstFrame?.Invoke(w);
        var f = new PlayFixture(new HeadlessHost());
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Waits as a person does before the next press: until every screen shown has armed and no
    /// gesture that changed the screen is still going on (a press then would be that gesture's).
    /// </summary>
    public void WaitForHand()
    {
        Assert.True(Host.StepUntil(() => !StillArming() && UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) != true
            && UiEventSystem.Current?.Swallowing(PointerDevice.Keys) != true, 120), "the screen never armed");
    }

    /// <summary>Whether a shown screen's buttons are still waiting to arm.</summary>
    public static bool StillArming()
    {
        foreach (ArmOnOpen a in UIManager.Instance.GameObject.GetComponentsInChildren<ArmOnOpen>())
            if (!a.Armed) return true;
        return false;
    }

    /// <summary>
    /// Clicks a button as the mouse does: the pointer moves onto the centre of the button as
    /// laid out on screen, presses on one frame, lets go on the next and moves off. Fails when the button
    /// is hidden or something else lies over it there.
    /// </summary>
    public void Click(Component button)
    {
        Host.Step();
        WaitForHand();
        GameObject target = button.GameObject;
        Assert.True(target.ActiveInHierarchy, $"{target.Name} is not shown");
        Vector2 at = UiScreenPoint.Centre(target.GetComponent<RectTransform>()!);
        GameObject? hit = UiLayout.Raycast(World, at, out _, out _);
        Assert.True(UiEventSystem.FindHandler<IPointerClickHandler>(hit) == target, $"{target.Name} is covered by {hit?.Name ?? "nothing"}");
        World.Pointer.MoveTo(at);
        World.Pointer.Press();
        Host.Step();
        World.Pointer.Release();
        Host.Step();
        // The finger lifts away: a touch right after, on the same spot, would be a double-click.
        World.Pointer.MoveTo(new Vector2(-100, -100));
    }

    /// <summary>The home screen's start: the camera pans in, the first platform is drawn.</summary>
    public void StartFromHome() => UIManager.Instance.homeUI!.GetComponent<HomeUI>()!.OnStartButtonClick();

    /// <summary>A game begun at the play position, ready for the first touch on the next frame.</summary>
    public void StartAtPlayPosition()
    {
        Up.SetCameraPostion(Up.startVt);
        Up.currentPlayState = PlayState.PreRun;
        Up.InstantiatefistGround();
        Host.Step(1);
        Assert.Equal(PlayState.PreRun, Up.currentPlayState);
    }

    /// <summary>Holds for the given frames from the frame the stick waits for the touch, then releases.</summary>
    public void DropStick(int heldFrames)
    {
        Assert.True(Host.StepUntil(() => Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        WaitForHand();
        if (heldFrames == 0) Host.Tap();
        else Host.Hold(heldFrames);
    }

    /// <summary>Frames to hold so that the tip lands on the given x.</summary>
    public int FramesToReach(float x) => (int)MathF.Round((x - Stick.Position.X) / Up.LengthPerFrame);

    public void StepUntil(PlayState state, int max = 2000) =>
        Assert.True(Host.StepUntil(() => Up.currentPlayState == state, max), $"never reached {state}, stuck in {Up.currentPlayState}");

    /// <summary>One successful crossing onto the platform ahead, landing left of its red zone.</summary>
    public void Cross()
    {
        Transform next = Up.NextFloor!.Transform;
        float x = next.Position.X - 0.3f * next.LocalScale.X;
        Assert.True(Host.StepUntil(() => Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        DropStick(FramesToReach(x));
        StepUntil(PlayState.PlayerBeginRun, 40);
        StepUntil(PlayState.StickBeginStreth);
    }

    /// <summary>
    /// A stick too short for the platform ahead, then the fall to its end: the controller waits
    /// in PlayerRevive, or, with the HUD up, the HUD has already decided in that same frame.
    /// </summary>
    public void Miss()
    {
        Assert.True(Host.StepUntil(() => Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        Transform next = Up.NextFloor!.Transform;
        DropStick(FramesToReach(next.Position.X - 0.5f * next.LocalScale.X - 0.2f));
        Assert.True(Host.StepUntil(() => Up.currentPlayState is PlayState.PlayerRevive or PlayState.PlayerBeginRevive
            || (UIManager.Instance.overUI?.ActiveSelf ?? false), 2000), $"never fell, stuck in {Up.currentPlayState}");
    }

    public List<GameObject> ActivePlatforms()
    {
        var list = new List<GameObject>();
        foreach (Floor f in Floors.floorUserList)
            if (f.GameObject.ActiveSelf) list.Add(f.GameObject);
        return list;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// The play scene stepped headless, frame by frame, with the signature the window decides by:
/// a still screen keeps its picture, anything that moves is drawn every frame, and a click on a
/// still screen is drawn in the frame it arrives.
/// </summary>
[Collection("World")]
public class StillScreenTests
{
    private const int Width = 540, Height = 960;
    private static readonly PixelRect Area = new(0, 0, Width, Height);

    private readonly FrameSignature signature = new();
    private World world = null!;
    private HeadlessHost host = null!;
    private ulong last;

    /// <param name="idle">the hero's idle frames play (4 a second); off, a screen nobody touches is wholly still</param>
    private void Load(bool autoplay = false, bool idle = false)
    {
        Log.EchoToStandardError = false;
        world = TestWorld.Create(seed: 3, size: (Width, Height));
        // Set before the scene loads, so the options are already in the world for anything that
        // reads them while loading.
        if (autoplay) world.Set(new LaunchOptions { Autoplay = true, Seed = 3 });
        GameScenes.Load(world, GameScenes.Default);
        host = new HeadlessHost();
        host.Step();
        // Reaches only the animators that exist after the first step; one on an object created
        // later is not touched.
        if (!idle)
            foreach (GameObject o in world.AllObjects())
                if (o.GetComponent<Animator>() is Animator a) a.Enabled = false;
        last = Sign();
    }

    private ulong Sign() => signature.Of(world, Area, Width, Height);

    /// <summary>Steps one frame; true when its picture differs from the last frame's.</summary>
    private bool StepChanges()
    {
        host.Step();
        ulong now = Sign();
        bool changed = now != last;
        last = now;
        return changed;
    }

    /// <summary>Steps until a frame shows what the one before showed; fails when that never comes.</summary>
    private void UntilStill(int max = 600)
    {
        // One frame equal to its predecessor is enough to return, so a single-frame pause within a
        // motion counts as still too.
        for (int i = 0; i < max; i++)
            if (!StepChanges()) return;
        Assert.Fail($"the screen never stood still in {max} frames");
    }

    private Vector2 Centre(GameObject screen, string name) =>
        UiScreenPoint.Centre(Find(screen.Transform, name)!.GetComponent<RectTransform>()!);

    /// <summary>
    /// Searches depth first and returns the first match below t; t itself is not tested. Centre
    /// dereferences the result, so a misspelt name fails the test there.
    /// </summary>
    private static GameObject? Find(Transform t, string name)
    {
        foreach (Transform c in t.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            if (Find(c, name) is GameObject g) return g;
        }
        return null;
    }

    [Fact]
    public void AStillHomeScreenKeepsItsPictureFrameAfterFrame()
    {
        Load();
        UntilStill();
        for (int i = 0; i < 120; i++) Assert.False(StepChanges(), $"frame {i} of a still home screen differs");
    }

    [Fact]
    public void TheHerosIdleFramesAreTheOnlyChangesOnTheHomeScreen()
    {
        Load(idle: true);
        // These 120 frames are not signed, so the first StepChanges below compares with the frame
        // from Load. The range of 7 to 9 leaves room for that, and for where the counted frames
        // fall in the quarter-second cycle.
        host.Step(120);
        int changed = 0;
        for (int i = 0; i < 120; i++)
            if (StepChanges()) changed++;
        // Four frames a second: eight in two seconds, each drawn, and nothing else.
        Assert.InRange(changed, 7, 9);
    }

    [Fact]
    public void AClickOnAStillScreenIsDrawnInTheFrameItArrivesAndTheGameGoesOn()
    {
        Load();
        // The pointer is placed before settling, so any hover effect has finished and the press is
        // the only new input in the checked frame.
        world.Pointer.MoveTo(Centre(UIManager.Instance.homeUI!, "StartButton"));
        UntilStill();
        world.Pointer.Press();
        Assert.True(StepChanges(), "the press on Play was not drawn in its frame");
        // The reaction to the press has to end first, or its remaining motion would make the
        // release check pass by itself.
        UntilStill();
        world.Pointer.Release();
        Assert.True(StepChanges(), "the release on Play was not drawn in its frame");
        // The camera pans from home to the play: every frame of it is drawn.
        for (int i = 0; i < 10; i++) Assert.True(StepChanges(), $"frame {i} after the start was not drawn");
        Assert.True(UIManager.Instance.gameUI!.ActiveSelf);
    }

    [Fact]
    public void AGrowingStickIsDrawnEveryFrame()
    {
        Load();
        Up up = Up.Instance;
        world.Pointer.MoveTo(Centre(UIManager.Instance.homeUI!, "StartButton"));
        host.Step();
        world.Pointer.Press();
        host.Step();
        world.Pointer.Release();
        Assert.True(host.StepUntil(() => up.currentPlayState == PlayState.StickBeginStreth, 2000));
        world.Pointer.MoveTo(new Vector2(Width / 2f, Height * 0.7f));
        // Past the click on Play: a press soon after it is still that click's gesture, no touch.
        Assert.True(host.StepUntil(() => UiEventSystem.Current?.Swallowing(PointerDevice.Mouse) != true, 60));
        UntilStill();
        world.Pointer.Press();
        for (int i = 0; i < 40; i++) Assert.True(StepChanges(), $"frame {i} of the growing stick was not drawn");
    }

    [Theory]
    [InlineData("overUI")]
    [InlineData("DialogPopup")]
    [InlineData("savemeUI")]
    public void AScreenSpringingOpenIsDrawnEveryFrameUntilItSettles(string screen)
    {
        Load();
        UntilStill();
        UIManager ui = UIManager.Instance;
        GameObject s = screen switch
        {
            "overUI" => ui.overUI!,
            "DialogPopup" => ui.DialogPopup!,
            _ => ui.savemeUI!,
        };
        s.SetActive(true);
        // Gathered once after activation, from the screen's whole subtree; the loop runs as long
        // as at least one spring plays.
        var springs = new List<UIPop>();
        Collect(s.Transform, springs);
        Assert.NotEmpty(springs);
        int frames = 0;
        // The springs are checked before each step, so the frame in which the last one ends must
        // differ as well. The cap of 600 keeps a spring that never ends from hanging the test.
        while (springs.Exists(p => p.IsPlaying) && frames < 600)
        {
            Assert.True(StepChanges(), $"frame {frames} of {screen} opening was not drawn");
            frames++;
        }
        // Without a minimum, springs that were not playing at all would skip the loop and pass
        // with nothing checked.
        Assert.True(frames >= 10, $"{screen} opened in {frames} frames");
    }

    private static void Collect(Transform t, List<UIPop> into)
    {
        if (t.GameObject.GetComponent<UIPop>() is UIPop p) into.Add(p);
        foreach (Transform c in t.Children) Collect(c, into);
    }

    [Theory]
    [InlineData("HeroesButton")]
    [InlineData("ScenesButton")]
    public void AnOpenShopIsStill(string button)
    {
        Load();
        world.Pointer.MoveTo(Centre(UIManager.Instance.homeUI!, button));
        UntilStill();
        world.Pointer.Press();
        // The press frame is stepped unsigned, so the check after the release compares with the
        // still screen from before the press.
        host.Step();
        world.Pointer.Release();
        Assert.True(StepChanges(), "the shop was not drawn in the frame it opened");
        // Moved outside the window, so that no control of the shop lies under the pointer while it
        // is checked for stillness.
        world.Pointer.MoveTo(new Vector2(-100, -100));
        UntilStill();
        Assert.True(UIManager.Instance.heroesUI!.ActiveSelf || UIManager.Instance.senceUI!.ActiveSelf);
        for (int i = 0; i < 60; i++) Assert.False(StepChanges(), $"frame {i} of the open shop differs");
    }

    [Fact]
    public void AFlyingCoinIsDrawnEveryFrame()
    {
        Load(autoplay: true);
        int flying = 0;
        // Ends after 30 frames with a flying coin, or after 6000 in total. StepChanges runs in
        // coinless frames too, which keeps last exactly one frame old.
        for (int f = 0; f < 6000 && flying < 30; f++)
        {
            bool changed = StepChanges();
            if (!AnyCoinFlies()) continue;
            flying++;
            Assert.True(changed, $"frame {f}: a coin flies but the frame was not drawn");
        }
        Assert.True(flying >= 30, $"only {flying} frames with a flying coin in the bot's game");
    }

    private bool AnyCoinFlies()
    {
        // The property pattern also rejects objects without a Coin, because null does not match
        // it.
        foreach (GameObject o in world.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<Coin>() is { isFly: true }) return true;
        return false;
    }
}

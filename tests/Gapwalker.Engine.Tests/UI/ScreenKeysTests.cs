/*
 * Presses back and confirm keys in a UI of screens, each carrying a ScreenKeys component that
 * names the control for either key, and checks which control is clicked. Screen builds such a
 * screen; Press delivers one key and returns the events the fixture recorded for it. A key that
 * finds its control gives down, up and click on it, otherwise the list stays empty. The last test
 * uses a real button and counts its listener calls instead.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ScreenKeysTests
{
    /// <summary>A screen (a full element) with back and confirm boxes, shown or not.</summary>
    private static GameObject Screen(UiFixture f, Transform parent, string name, bool back = true, bool confirm = true, bool shown = true)
    {
        GameObject s = Ui.Element(name, parent).Stretch().GameObject;
        var keys = new ScreenKeys
        {
            Back = back ? f.Box(name + ".back", s.Transform, 100, 100) : null,
            Confirm = confirm ? f.Box(name + ".confirm", s.Transform, 400, 100) : null,
        };
        s.AddComponent(keys);
        s.SetActive(shown);
        return s;
    }

    /// <summary>A key pressed well apart from the last one (presses soon after one that changed the screen are its gesture's).</summary>
    private static List<string> Press(UiFixture f, UiKey key)
    {
        // 25 frames are about 0.42 s at 60 frames a second.
        f.Host.Step(25);
        // Drops what was recorded earlier, so the result holds only what this key caused in one
        // frame.
        f.Take();
        f.World.Keys.Press(key);
        f.Host.Step();
        return f.Take();
    }

    [Theory]
    // The later sibling lies on top and takes the key, also when it lacks the control asked for.
    [InlineData(UiKey.Back, true, true, "popup.back")]
    [InlineData(UiKey.Confirm, true, true, "popup.confirm")]
    [InlineData(UiKey.Confirm, true, false, "")]
    [InlineData(UiKey.Back, false, true, "screen.back")]
    [InlineData(UiKey.Confirm, false, true, "screen.confirm")]
    public void TheTopmostShownScreenTakesTheKey(UiKey key, bool popupShown, bool popupConfirm, string clicked)
    {
        var f = new UiFixture();
        Screen(f, f.Root, "screen");
        // Comes after "screen" among the siblings, so it would win the cases without a popup if
        // hidden screens counted.
        Screen(f, f.Root, "hidden", shown: false);
        Screen(f, f.Root, "popup", confirm: popupConfirm, shown: popupShown);
        f.Host.Step();
        List<string> events = Press(f, key);
        // An empty name stands for no event at all; the exact list also rules out a click passed
        // on to a screen below.
        Assert.Equal(clicked == "" ? [] : ["down:" + clicked, "up:" + clicked, "click:" + clicked], events);
    }

    [Fact]
    public void AScreenNestedInAShownScreenAndAHigherCanvasComeFirst()
    {
        var f = new UiFixture();
        GameObject screen = Screen(f, f.Root, "screen");
        Screen(f, screen.Transform, "inner", confirm: false);
        f.Host.Step();
        Assert.Equal(["down:inner.back", "up:inner.back", "click:inner.back"], Press(f, UiKey.Back));

        Canvas over = Ui.Canvas("Over", new Vector2(1080, 1920), 0f, sortingOrder: 5);
        GameObject overlay = Screen(f, over.Transform, "overlay", confirm: false);
        f.Host.Step();
        Assert.Equal(["down:overlay.back", "up:overlay.back", "click:overlay.back"], Press(f, UiKey.Back));
        // The inner screen stayed shown underneath, so the key falls back to it.
        overlay.SetActive(false);
        f.Host.Step();
        Assert.Equal(["down:inner.back", "up:inner.back", "click:inner.back"], Press(f, UiKey.Back));
    }

    [Fact]
    public void AHiddenControlAndNoScreenTakeNothing()
    {
        var f = new UiFixture();
        GameObject screen = Screen(f, f.Root, "screen");
        f.Host.Step();
        // Only the box is hidden here and the screen stays shown. In the second check the confirm
        // box is itself still active, but its screen is not.
        screen.GetComponent<ScreenKeys>()!.Back!.SetActive(false);
        Assert.Empty(Press(f, UiKey.Back));
        screen.SetActive(false);
        Assert.Empty(Press(f, UiKey.Confirm));
    }

    [Fact]
    public void AKeyPressedBetweenFramesActsOnceAndAButtonClickedByKeyRunsItsListeners()
    {
        var f = new UiFixture();
        GameObject s = Ui.Element("s", f.Root).Stretch().GameObject;
        Button b = Ui.Button("ok", s.Transform, "", null, new Vector2(200, 100), Color.White, Color.White);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        s.AddComponent(new ScreenKeys { Confirm = b.GameObject });
        f.Host.Step();
        f.World.Keys.Press(UiKey.Confirm);
        f.World.Keys.Press(UiKey.Confirm);
        // Two presses before one frame give one click, and the extra frames show that the second
        // is not kept for later.
        f.Host.Step(3);
        Assert.Equal(1, clicks);
        b.Interactable = false;
        f.World.Keys.Press(UiKey.Confirm);
        f.Host.Step();
        Assert.Equal(1, clicks);
    }
}

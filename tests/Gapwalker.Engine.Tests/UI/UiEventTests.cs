/*
 * Drives a simulated pointer over a small canvas and checks which elements hear of it, in which
 * order, and how buttons answer. A test builds a UiFixture, places recording boxes in it, moves,
 * presses or clicks, and compares the "event:name" strings that Take hands out. Take also empties
 * the record, so a later comparison holds only what happened since the one before. The hovered
 * element and PointerOverUi are static state of UiEventSystem, which is why the class sits in the
 * world's collection and does not run beside the other tests in it.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class UiEventTests
{
    [Fact]
    public void EventsGoToTheTopmostElementOnly()
    {
        var f = new UiFixture();
        f.Box("Under", f.Root, 500, 500);
        f.Box("Over", f.Root, 550, 500);

        f.MoveTo(580, 500);
        Assert.Equal(new[] { "enter:Over" }, f.Take());
        f.Press();
        f.Release();
        Assert.Equal(new[] { "down:Over", "up:Over", "click:Over" }, f.Take());
        f.MoveTo(420, 500);
        // At 420 the pointer has left Over but is still on Under. The old element hears its exit
        // before the new one hears its enter.
        Assert.Equal(new[] { "exit:Over", "enter:Under" }, f.Take());
        f.MoveTo(100, 100);
        Assert.Equal(new[] { "exit:Under" }, f.Take());
        // Nothing lies at (100, 100), so the pointer no longer counts as being over the UI.
        Assert.False(UiEventSystem.PointerOverUi);
    }

    [Fact]
    public void AChildWithoutHandlersPassesEventsToItsParent()
    {
        var f = new UiFixture();
        GameObject button = f.Box("Button", f.Root, 500, 500);
        GameObject icon = f.Box("Icon", button.Transform, 0, 0, 50, 50, record: false);
        // Anchored to the middle of the button, the icon lies right under the click at (500, 500)
        // and is hit first.
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        f.ClickAt(500, 500);
        Assert.Equal(new[] { "enter:Button", "down:Button", "up:Button", "click:Button" }, f.Take());
        // Hovered names the element actually hit, the icon, although the events went to the button
        // above it in the tree.
        Assert.Same(icon, UiEventSystem.Current!.Hovered);
    }

    [Fact]
    public void HiddenElementsGetNothingAndWhatIsUnderThemDoes()
    {
        var f = new UiFixture();
        f.Box("Under", f.Root, 500, 500);
        GameObject over = f.Box("Over", f.Root, 500, 500);
        // Over was added last and would win the hit if it were active.
        over.SetActive(false);

        f.ClickAt(500, 500);
        Assert.Equal(new[] { "enter:Under", "down:Under", "up:Under", "click:Under" }, f.Take());
    }

    [Fact]
    public void APopupsBlockingBackgroundHidesEverythingUnderIt()
    {
        var f = new UiFixture();
        f.Box("Button", f.Root, 500, 500);
        GameObject popup = Ui.Element("Popup", f.Root).GameObject;
        popup.GetComponent<RectTransform>()!.Stretch();
        // The blocker comes before Ok, so it lies over Button but under Ok.
        Ui.Blocker("Blocker", popup.Transform, new Color(0, 0, 0, 0.5f));
        f.Box("Ok", popup.Transform, 500, 900);

        f.ClickAt(500, 500);
        // The blocker takes the click without recording anything: Button hears nothing, yet the
        // pointer still counts as over the UI.
        Assert.Empty(f.Take());
        Assert.True(UiEventSystem.PointerOverUi);
        f.ClickAt(500, 900);
        Assert.Equal(new[] { "enter:Ok", "down:Ok", "up:Ok", "click:Ok" }, f.Take());

        popup.SetActive(false);
        // Later than a double-click: a click at once would still be the gesture that closed it.
        f.Host.Step(25);
        f.ClickAt(500, 500);
        Assert.Equal(new[] { "enter:Button", "down:Button", "up:Button", "click:Button" }, f.Take());
    }

    [Fact]
    public void PressingOnOneElementAndReleasingOnAnotherIsNoClick()
    {
        var f = new UiFixture();
        f.Box("A", f.Root, 300, 500);
        f.Box("B", f.Root, 700, 500);

        f.MoveTo(300, 500);
        f.Press();
        f.MoveTo(700, 500);
        f.Release();
        // A press stays with the element it began on: A gets the "up" although the pointer is on B
        // by then, B gets none, and with two different elements there is no click.
        Assert.Equal(new[] { "enter:A", "down:A", "exit:A", "enter:B", "up:A" }, f.Take());
    }

    [Fact]
    public void ATapInsideOneFrameIsAClick()
    {
        var f = new UiFixture();
        f.Box("A", f.Root, 300, 500);
        f.MoveTo(300, 500);
        // Throws away the enter from moving there, so only the tap's own events are compared.
        f.Take();
        f.Host.Tap();
        Assert.Equal(new[] { "down:A", "up:A", "click:A" }, f.Take());
    }

    [Fact]
    public void ButtonListenersRunOnClickUnlessRemovedOrNotInteractable()
    {
        var f = new UiFixture();
        Button b = Ui.Button("Go", f.Root, "Go", null, new Vector2(300, 120), Color.White, Color.Black);
        b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(500, 500), new Vector2(300, 120));
        int clicks = 0;
        void Count() => clicks++;
        b.OnClick.AddListener(Count);

        f.ClickAt(500, 500);
        Assert.Equal(1, clicks);
        Assert.True(b.IsHovered);
        // The pointer still rests on the button after the click, so it shows the hover tint, not
        // the normal one.
        Assert.Equal(b.Colors.Highlighted, b.TargetGraphic!.StateTint);

        b.Interactable = false;
        f.ClickAt(500, 500);
        Assert.Equal(1, clicks);
        // Disabled wins over the hover tint, though the pointer has not left the button.
        Assert.Equal(b.Colors.Disabled, b.TargetGraphic!.StateTint);

        b.Interactable = true;
        // This makes a new delegate from Count, so the listener has to be found by equality (same
        // target and method), not by reference.
        b.OnClick.RemoveListener(Count);
        f.ClickAt(500, 500);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressedButtonShowsThePressedLookUntilRelease()
    {
        var f = new UiFixture();
        Button b = Ui.Button("Go", f.Root, "", null, new Vector2(300, 120), Color.White, Color.Black);
        b.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(500, 500), new Vector2(300, 120));
        f.MoveTo(500, 500);
        f.Press();
        // The label and sprite play no part here: the look is read from the tint on the target
        // graphic.
        Assert.Equal(b.Colors.Pressed, b.TargetGraphic!.StateTint);
        f.Release();
        Assert.Equal(b.Colors.Highlighted, b.TargetGraphic!.StateTint);
    }

    [Fact]
    public void PointerPositionIsInCanvasUnitsAtAnyWindowSize()
    {
        // A 540x960 window shows the 1080x1920 canvas at half scale.
        var f = new UiFixture(540, 960);
        f.Box("A", f.Root, 900, 1700, 100, 100);
        // At half scale the canvas point (900, 1700) is (450, 850) in the window. The pointer
        // counts y from the top, so 850 from the bottom becomes 960 - 850 = 110.
        f.World.Pointer.MoveTo(new Vector2(450, 960 - 850));
        f.Host.Step();
        Assert.Equal(new[] { "enter:A" }, f.Take());
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 1920), f.Canvas.Size);
    }

    [Fact]
    public void ACanvasInsideACanvasIsAnElementOfItAndCanvasesUnderAPlainRootStillWork()
    {
        var f = new UiFixture();
        Canvas inner = Ui.Canvas("Inner", new Vector2(1080, 1920), 0f, sortingOrder: 5);
        inner.Transform.SetParent(f.Root, false);
        inner.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400));
        f.Box("InInner", inner.Transform, 0, 0, 100, 100);
        var screens = new GameObject("Screens");
        Canvas loose = Ui.Canvas("Loose", new Vector2(1080, 1920), 0f, sortingOrder: 9);
        // Screens has no Canvas of its own, so Loose stays a root canvas in spite of having a
        // parent.
        loose.Transform.SetParent(screens.Transform, false);
        f.Box("InLoose", loose.Transform, 900, 1700, 100, 100);

        f.ClickAt(100, 100);
        f.ClickAt(900, 1700);
        List<string> events = f.Take();
        // Moving between the two places also records enters and exits, so only the clicks are
        // looked for.
        Assert.Contains("click:InInner", events);
        Assert.Contains("click:InLoose", events);
        Assert.True(inner.IsNested);
        Assert.False(loose.IsNested);
    }
}

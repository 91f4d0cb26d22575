using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>Which presses reach the game's input: not the second click of a double-click on a button that closed its screen, nor one on a canvas that keeps presses from the game.</summary>
[Collection(WorldCollection.Name)]
public class GamePressTests
{
    private sealed class Touches : Component
    {
        public int Pressed, HeldFrames, Released;
        public override void Update()
        {
            if (Input.PointerPressed) Pressed++;
            if (Input.PointerHeld) HeldFrames++;
            if (Input.PointerReleased) Released++;
        }
    }

    [Theory]
    [InlineData(true, 3, 0f, false)]    // the second click of a double-click
    [InlineData(true, 23, 3f, false)]   // 0.38 s later and 3 pixels away: still one
    [InlineData(true, 25, 0f, true)]    // 0.42 s later: a new touch
    [InlineData(true, 3, 8f, false)]    // 8 pixels away: the same hand, once the screen changed
    [InlineData(true, 25, 80f, true)]   // 0.42 s later, elsewhere: a new touch
    [InlineData(false, 3, 0f, true)]    // the button stayed: a touch
    public void APressRightAfterAButtonClosedItsScreenIsNotSeenByTheGameUntilReleased(bool closes, int framesAfter, float dx, bool seen)
    {
        var f = new UiFixture();
        Touches game = new GameObject("Game").AddComponent<Touches>();
        GameObject screen = Ui.Element("Screen", f.Root).GameObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        Button button = f.Box("Button", screen.Transform, 500, 500, record: false).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (closes) button.OnClick.AddListener(() => screen.SetActive(false));
        f.ClickAt(500, 500);
        Assert.Equal(1, clicks);
        game.Pressed = game.HeldFrames = game.Released = 0;

        f.Host.Step(framesAfter - 1);
        f.World.Pointer.MoveTo(f.World.Pointer.Position + new Vector2(dx, 0f));
        f.Press();
        f.Host.Step(4);
        f.Release();
        Assert.Equal(seen ? (1, 5, 1) : (0, 0, 0), (game.Pressed, game.HeldFrames, game.Released));

        // Whatever it was, a press once the gesture is over is a touch.
        f.Host.Step(25);
        f.Press();
        f.Release();
        Assert.Equal(seen ? (2, 6, 2) : (1, 1, 1), (game.Pressed, game.HeldFrames, game.Released));
    }

    [Fact]
    public void ThePressWindowRunsOnRealTimeWhileTheGameIsPaused()
    {
        var f = new UiFixture();
        Touches game = new GameObject("Game").AddComponent<Touches>();
        GameObject screen = Ui.Element("Screen", f.Root).GameObject;
        screen.GetComponent<RectTransform>()!.Stretch();
        Button button = f.Box("Button", screen.Transform, 500, 500, record: false).AddComponent<Button>();
        button.OnClick.AddListener(() => screen.SetActive(false));
        // The button pauses the game as it closes its screen: game time stands still from here.
        button.OnClick.AddListener(() => Time.TimeScale = 0f);
        f.ClickAt(500, 500);
        game.Pressed = 0;

        f.Host.Step(25);
        f.Press();
        f.Release();
        Assert.Equal(1, game.Pressed);
    }

    // frames after the click, whether the new screen's button is clicked
    [Theory]
    [InlineData(3, false)]
    [InlineData(30, true)]
    public void TheSecondClickOfADoubleClickDoesNotPressWhatTheNextScreenPutUnderThePointer(int framesAfter, bool clicked)
    {
        var f = new UiFixture();
        GameObject first = Ui.Element("First", f.Root).GameObject;
        GameObject next = Ui.Element("Next", f.Root).GameObject;
        first.GetComponent<RectTransform>()!.Stretch();
        next.GetComponent<RectTransform>()!.Stretch();
        next.SetActive(false);
        Button open = f.Box("Open", first.Transform, 500, 500, record: false).AddComponent<Button>();
        Button buy = f.Box("Buy", next.Transform, 500, 500, record: false).AddComponent<Button>();
        open.OnClick.AddListener(() => { first.SetActive(false); next.SetActive(true); });
        int bought = 0;
        buy.OnClick.AddListener(() => bought++);

        f.ClickAt(500, 500);
        Assert.True(next.ActiveSelf);
        f.Host.Step(framesAfter - 1);
        f.Press();
        f.Release();
        Assert.Equal(clicked ? 1 : 0, bought);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APressOnACanvasThatKeepsPressesFromTheGameReachesOnlyTheUi(bool keeps, bool seen)
    {
        var f = new UiFixture();
        Touches game = new GameObject("Game").AddComponent<Touches>();
        Canvas ads = Ui.Canvas("Ads", new Vector2(1080, 1920), 0f, 10);
        ads.KeepsPressesFromGame = keeps;
        f.Box("Banner", ads.Transform, 540, 75, 1080, 150);

        f.MoveTo(540, 75);
        f.Press();
        f.Host.Step(2);
        f.Release();
        Assert.Equal(new[] { "enter:Banner", "down:Banner", "up:Banner", "click:Banner" }, f.Take());
        Assert.Equal(seen ? (1, 3, 1) : (0, 0, 0), (game.Pressed, game.HeldFrames, game.Released));

        // Beside the banner, the same canvas takes nothing: a touch.
        f.MoveTo(540, 900);
        f.Press();
        f.Release();
        Assert.Equal(seen ? (2, 4, 2) : (1, 1, 1), (game.Pressed, game.HeldFrames, game.Released));
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The second click of a double-click on a button that starts play is not a touch of the game:
/// it drops no stick. Driven through the real pointer on the real play scene.
/// </summary>
[Collection(WorldCollection.Name)]
public class DoubleClickTests
{
    private const float Grow = 0.02f;

    /// <summary>The screen whose button leads into play, up and settled, and that button.</summary>
    private static (ScreenFixture F, Button Button) Before(string button)
    {
        switch (button)
        {
            case "Play":
                {
                    var f = ScreenFixture.Load();
                    f.Settle();
                    return (f, f.Ui.homeUI!.GetComponent<HomeUI>()!.startButton!);
                }
            case "Play again":
                {
                    var f = ScreenFixture.Load();
                    f.StartGame();
                    Assert.False(f.Fall());
                    return (f, f.Over.replayButton!);
                }
            default:
                {
                    var f = ScreenFixture.Load(coins: 100);
                    f.StartGame();
                    f.Score(1);
                    Assert.True(f.Fall());
                    return (f, f.Revive.CoinReviveButton!);
                }
        }
    }

    /// <summary>Moves onto the button and clicks it as a hand does: held 3 frames, then let go.</summary>
    private static Vector2 ClickOn(ScreenFixture f, Button button)
    {
        Pointer pointer = f.Play.World.Pointer;
        Vector2 at = f.PixelCentre(button.GameObject);
        pointer.MoveTo(at);
        f.Host.Step();
        pointer.Press();
        f.Host.Step(3);
        pointer.Release();
        f.Host.Step();
        Assert.False(button.GameObject.ActiveInHierarchy, $"{button.Name} did not close its screen");
        return at;
    }

    /// <summary>A press held for the frames (0: pressed and released inside one frame), then let go.</summary>
    private static void Press(ScreenFixture f, int heldFrames)
    {
        if (heldFrames == 0) f.Host.Tap();
        else f.Host.Hold(heldFrames);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Play again")]
    [InlineData("Revive")]
    public void ADoubleClickLeavesTheStickAtZeroInPlayAndAPressHalfASecondLaterGrowsIt(string button)
    {
        (ScreenFixture f, Button b) = Before(button);
        int score = f.Up.acore;
        ClickOn(f, b);
        f.Host.Step(4);
        Press(f, 5);
        f.Host.Step(30);

        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(0f, f.Play.Stick.LocalScale.Y);
        Assert.Equal(score, f.Up.acore);

        // 40 frames after the click: a touch again.
        Press(f, 10);
        PlayFixture.Near(10 * Grow, f.Play.Stick.LocalScale.Y);
        Assert.Equal(PlayState.StickEndStreth, f.Up.currentPlayState);
    }

    [Theory]
    [InlineData(9, 0f, 0, false)]   // a tap 150 ms after, on the spot
    [InlineData(9, 0f, 6, false)]   // a short hold 150 ms after
    [InlineData(30, 0f, 6, true)]   // half a second after
    [InlineData(30, 40f, 6, true)]  // half a second after, elsewhere
    [InlineData(4, 40f, 6, false)]  // at once, but elsewhere: no aimed touch either
    public void APressAfterAReviveIsATouchOnlyWhenItComesLaterOrElsewhere(int framesAfter, float pixelsAway, int heldFrames, bool touch)
    {
        (ScreenFixture f, Button b) = Before("Revive");
        Vector2 at = ClickOn(f, b);
        f.Host.Step(framesAfter - 1);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        f.Play.World.Pointer.MoveTo(at + new Vector2(0f, pixelsAway));
        Press(f, heldFrames);

        if (touch)
        {
            PlayFixture.Near(heldFrames * Grow, f.Play.Stick.LocalScale.Y);
            Assert.NotEqual(PlayState.StickBeginStreth, f.Up.currentPlayState);
        }
        else
        {
            f.Host.Step(30);
            Assert.Equal(0f, f.Play.Stick.LocalScale.Y);
            Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        }
    }

    [Fact]
    public void APressHeldFromTheFirstFrameOfPlayWithNoButtonJustClickedGrowsFromTheSecond()
    {
        var f = ScreenFixture.Load();
        f.Settle();
        f.Play.World.Pointer.Press();
        f.StartGame(); // as the keyboard's Enter does, with the mouse already down
        f.Host.Step(9);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        PlayFixture.Near(9 * Grow, f.Play.Stick.LocalScale.Y);
    }
}

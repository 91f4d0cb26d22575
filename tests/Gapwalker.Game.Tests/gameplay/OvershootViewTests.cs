using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>A stick far too long walks the hero past the picture's edge unless the camera keeps him in view.</summary>
[Collection(WorldCollection.Name)]
public class OvershootViewTests
{
    [Fact]
    public void TheCameraKeepsAHeroWalkingOffALongStickInViewAndARevivePutsItBack()
    {
        var f = ScreenFixture.Load(coins: 100);
        f.StartGame();
        f.Score(1);
        f.Play.StepUntil(PlayState.StickBeginStreth);
        Vector3 before = f.Play.Camera.Position;
        Transform next = f.Up.NextFloor!.Transform;
        // Four units past the platform ahead: twice the view's half-width.
        f.Play.DropStick(f.Play.FramesToReach(next.Position.X + 4f));
        float ahead = float.MinValue;
        Assert.True(f.Host.StepUntil(() =>
        {
            ahead = MathF.Max(ahead, f.Play.Hero.Position.X - f.Play.Camera.Position.X);
            return f.Up.currentPlayState is PlayState.PlayerDead;
        }, 2000));
        // The view is about 2 units either side of its centre.
        Assert.InRange(ahead, 1f, 1.2f + 0.05f);
        Assert.True(f.Play.Camera.Position.X > before.X + 1f, "the camera did not follow");

        Assert.True(f.Host.StepUntil(() => f.Ui.savemeUI!.ActiveSelf, 2000));
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(before, f.Play.Camera.Position);
        PlayFixture.Near(f.Play.Stick.Position.X, f.Play.Hero.Position.X, 0.2f);
    }
}

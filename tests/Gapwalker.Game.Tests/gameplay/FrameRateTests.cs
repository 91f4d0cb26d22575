using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The stick grows and turns by a fixed step per frame, whatever the frame rate; walking, the
/// camera and the fall move by a speed times frame time.
/// </summary>
[Collection(WorldCollection.Name)]
public class FrameRateTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void TheStickCountsFramesAndEverythingElseMovesWithFrameTime(int fps)
    {
        PlayFixture f = PlayFixture.Load();
        Time.TargetFrameRate = fps;
        float dt = 1f / fps;
        f.StartAtPlayPosition();
        f.StepUntil(PlayState.StickBeginStreth);
        float start = f.Stick.LocalScale.Y;

        // Long enough to reach the platform ahead: 0.02 a held frame.
        Transform next = f.Up.NextFloor!.Transform;
        int held = f.FramesToReach(next.Position.X - 0.3f * next.LocalScale.X);
        f.Host.Hold(held);
        PlayFixture.Near(start + 0.02f * held, f.Stick.LocalScale.Y, 1e-4f);

        // A quarter turn in 20 frames of 4.5 degrees.
        int turning = 0;
        for (int frame = 0; frame < 100 && f.Up.currentPlayState != PlayState.StickEndRotation && f.Up.currentPlayState != PlayState.PlayerBeginRun; frame++)
        {
            Quaternion before = f.Stick.LocalRotation;
            f.Host.Step();
            if (f.Stick.LocalRotation != before) turning++;
        }
        Assert.Equal(20, turning);

        // The walk across: 2 units a second for the hero, 1 for the camera.
        f.StepUntil(PlayState.PlayerBeginRun, 40);
        (Vector3 hero, Vector3 cam) = (f.Hero.Position, f.Camera.Position);
        f.Host.Step();
        PlayFixture.Near(2f * dt, f.Hero.Position.X - hero.X, 1e-4f);
        PlayFixture.Near(1f * dt, f.Camera.Position.X - cam.X, 1e-4f);

        // The camera's catch-up: 1.8 units a second.
        f.StepUntil(PlayState.PlayerEndRun);
        cam = f.Camera.Position;
        f.Host.Step();
        PlayFixture.Near(1.8f * dt, f.Camera.Position.X - cam.X, 1e-4f);

        // A miss: the hero walks off the stick at 1.5 units a second and falls at 5.
        f.StepUntil(PlayState.StickBeginStreth);
        f.Host.Tap();
        f.StepUntil(PlayState.StickEndRotation, 40);
        hero = f.Hero.Position;
        f.Host.Step();
        PlayFixture.Near(1.5f * dt, f.Hero.Position.X - hero.X, 1e-4f);
        f.StepUntil(PlayState.PlayerDead);
        hero = f.Hero.Position;
        f.Host.Step();
        PlayFixture.Near(-5f * dt, f.Hero.Position.Y - hero.Y, 1e-4f);
    }
}

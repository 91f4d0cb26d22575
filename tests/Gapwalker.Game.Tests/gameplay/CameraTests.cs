/*
 * Pins down the two camera behaviours frame by frame. ShakeCamera jitters the camera's viewport
 * rectangle for a set time and then restores it, along with its working values; CameraControl
 * follows a target by easing a base position and separate height and sideways offsets, with its
 * own shake on top. Tests load the play scene through PlayFixture, set fields, step the host and
 * compare exact or near values. The expected numbers assume 60 frames a second, so an easing rate
 * of 30 covers half the distance in one frame and 60 covers all of it.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class CameraTests
{
    private static (PlayFixture F, ShakeCamera Shake, Camera Cam) Scene(ScriptedRandom? random = null, float? shakeTime = null)
    {
        PlayFixture f = Load(random: random, beforeFirstFrame: _ =>
        {
            // Set before the first frame so that the working shakeTime takes its value from it;
            // the test with no shake time reads that value back.
            if (shakeTime is float t) GameObject.Find("Main Camera")!.GetComponent<ShakeCamera>()!.setShakeTime = t;
        });
        Camera cam = f.Up.mainCamera.GetComponent<Camera>()!;
        return (f, f.Up.mainCamera.GetComponent<ShakeCamera>()!, cam);
    }

    [Fact]
    public void AShakeJittersTheBottomEdgeEverySecondFrameAndEndsOnTheFullViewport()
    {
        var random = new ScriptedRandom(1f, 0f, 0.5f, 1f, 0f, 1f, 0f) { Fallback = 0.77f };
        (PlayFixture f, ShakeCamera shake, Camera cam) = Scene(random);
        shake.shake();
        f.Host.Step();
        Assert.Equal(new RectF(0f, 0.01f, 1f, 0.99f), cam.Rect);
        f.Host.Step();
        // Unchanged on the second frame: at 45 changes a second one is due every 0.022 s, longer
        // than one frame of 0.017 s but shorter than two.
        Assert.Equal(0.01f, cam.Rect.Y);
        f.Host.Step();
        Assert.Equal(-0.005f, cam.Rect.Y, 1e-7f);
        // Only the bottom edge moves; the height makes up for it, so the top stays at 1 even when
        // Y is negative.
        Assert.Equal(1f, cam.Rect.Y + cam.Rect.Height, 1e-6f);

        // Starts at 3 for the steps already taken. A shake of 0.2 s is 12 frames, with one more
        // allowed for rounding, and the cap of 30 stops a shake that never ends from hanging the
        // test.
        int frames = 3;
        while (shake.isshakeCamera && frames < 30) { f.Host.Step(); frames++; }
        Assert.InRange(frames, 12, 13);
        Assert.Equal(new RectF(0f, 0f, 1f, 1f), cam.Rect);
        Assert.Equal(shake.setShakeTime, shake.shakeTime);
        Assert.Equal(0.03f, shake.frameTime);
    }

    [Fact]
    public void RaisingTheFlagDuringAShakeDoesNotLengthenIt()
    {
        (PlayFixture f, ShakeCamera shake, Camera cam) = Scene();
        // Working values set from outside last only until the shake ends.
        (shake.shakeDelta, shake.fps) = (0.02f, 30f);
        shake.isshakeCamera = true;
        int frames = 0;
        while (shake.isshakeCamera && frames < 30)
        {
            f.Host.Step();
            frames++;
            // Raised again half way: a restart here would end the shake at about frame 18 instead
            // of 12 or 13.
            if (frames == 6 && shake.isshakeCamera) shake.isshakeCamera = true;
        }
        Assert.InRange(frames, 12, 13);
        Assert.Equal(new RectF(0f, 0f, 1f, 1f), cam.Rect);
        // The 0.02 and 30 set above are gone: ending a shake puts the working values back to their
        // defaults.
        Assert.Equal((0.005f, 45f, 0.2f, 0.03f), (shake.shakeDelta, shake.fps, shake.shakeTime, shake.frameTime));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AShakeWithNoTimeNeverStarts(float time)
    {
        (PlayFixture f, ShakeCamera shake, Camera cam) = Scene(shakeTime: time);
        shake.isshakeCamera = true;
        f.Host.Step(30);
        Assert.Equal(new RectF(0f, 0f, 1f, 1f), cam.Rect);
        Assert.Equal(time, shake.shakeTime);
        // Not begun, so not ended either: the flag stays raised.
        Assert.True(shake.isshakeCamera);
    }

    [Fact]
    public void EveryShakeOfManyEndsOnExactlyTheFullViewport()
    {
        (PlayFixture f, ShakeCamera shake, Camera cam) = Scene();
        // Seeded, so the 200 shakes draw varied but repeatable values.
        f.World.Random = new SeededRandom(7);
        for (int i = 0; i < 200; i++)
        {
            shake.shake();
            f.Host.StepUntil(() => !shake.isshakeCamera, 30);
            // Compared without tolerance: a rectangle restored by undoing the jitter step by step
            // could keep a rounding error that grows over the shakes.
            Assert.Equal(new RectF(0f, 0f, 1f, 1f), cam.Rect);
        }
    }

    [Fact]
    public void CameraControlWithItsDefaultsNeverMovesItsObject()
    {
        PlayFixture f = Load(options: new LaunchOptions { Autoplay = true });
        var free = new GameObject("Follow");
        free.Transform.Position = new Vector3(1f, 2f, 3f);
        free.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        // Read back rather than reusing the value assigned, so the later exact comparison is
        // against what the transform actually reports.
        Quaternion rot = free.Transform.LocalRotation;
        var control = free.AddComponent<CameraControl>();
        var disabled = new GameObject("Disabled");
        // Has a target and easing rates but leaves _enable unset, so staying at the origin shows
        // that the flag alone holds it back.
        disabled.AddComponent(new CameraControl { _target = f.Hero, _smooth = 5f, _UpSmooth = 5f });
        control.Shake(1f, 100f);
        f.Host.Step(600);
        Assert.Equal(new Vector3(1f, 2f, 3f), free.Transform.Position);
        Assert.Equal(rot, free.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, disabled.Transform.Position);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void CameraControlShakesOnlyWhileTimeRuns(float timeScale, bool shakes)
    {
        // Draws 1 and 0: the largest offset right and the largest down.
        PlayFixture f = Load(random: new ScriptedRandom(1f, 0f));
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(4f, 1f, 0f);
        var cam = new GameObject("Follow");
        var control = cam.AddComponent(new CameraControl { _target = target.Transform, _enable = true, _distanceUp = 2f, _distanceAway = 3f });
        // Without a base easing rate, stepping would leave the camera at its starting point, so
        // Reset has to place it: target (4, 1, 0), plus 2 up and 3 back, gives (4, 3, -3).
        control.Reset();
        // Placed at once above and behind the target.
        Assert.Equal(new Vector3(4f, 3f, -3f), cam.Transform.Position);
        control.Shake(0.5f, 10f);
        Time.TimeScale = timeScale;
        f.Host.Step();
        Vector3 offset = shakes ? new Vector3(0.5f, -0.5f, 0f) : Vector3.Zero;
        // No easing rates but the sideways one (whose aim is 0): only the shake moves it.
        Near(new Vector3(4f, 3f, -3f) + offset, cam.Transform.Position, 1e-5f);
    }

    [Theory]
    [InlineData(0f, 45f)]
    [InlineData(30f, 22.5f)]
    public void CameraControlEasesBehindBesideAndAboveAndLooksAlongTheTarget(float rotationSmooth, float pitch)
    {
        PlayFixture f = Load();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        var cam = new GameObject("Follow");
        // At 60 frames a second: the base and the sideways offset ease half way, the height all the way.
        cam.AddComponent(new CameraControl
        {
            _target = target.Transform,
            _enable = true,
            _distanceAway = 4f,
            _distanceUp = 1f,
            _distanceRight = 2f,
            _smooth = 30f,
            _rightSmooth = 30f,
            _UpSmooth = 60f,
            _lookAtHeightOffset = 1f,
            _rotationSmooth = rotationSmooth,
        });
        f.Host.Step();
        // The base eases half way from the origin to (2, 0, -4), giving (1, 0, -2); the sideways
        // offset goes from 0 to 1 of its 2, and the height reaches 1. The sum is (2, 1, -2).
        Near(new Vector3(2f, 1f, -2f), cam.Transform.Position, 1e-5f);
        // Looking along forward + up: 45 degrees up, or half of that when the turn eases.
        float a = pitch * VectorMath.Deg2Rad;
        // X is 0 and the pitch is upward although the camera stands above the target: the view
        // follows the target's forward direction, not the line to its position.
        Near(new Vector3(0f, MathF.Sin(a), MathF.Cos(a)), cam.Transform.Forward, 1e-4f);
        // The next frame starts from the base without last frame's offsets.
        f.Host.Step();
        // The base goes on from (1, 0, -2) to (1.5, 0, -3) and the sideways offset from 1 to 1.5.
        // Had the base kept the offsets, X would be 2 + 1.5 = 3.5 rather than 3.
        Near(new Vector3(3f, 1f, -3f), cam.Transform.Position, 1e-5f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(600f)]
    public void CameraControlWithRatesPastOneFrameLandsOnItsAimAndStays(float rate)
    {
        PlayFixture f = Load();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(2f, 0f, 0f);
        var cam = new GameObject("Follow");
        // Frame time times the rate is 1 or 10: the easing is clamped to its aim, never past it.
        cam.AddComponent(new CameraControl
        {
            _target = target.Transform,
            _enable = true,
            _distanceAway = 4f,
            _distanceUp = 1f,
            _distanceRight = 2f,
            _smooth = rate,
            _rightSmooth = rate,
            _UpSmooth = rate,
            _lookAtHeightOffset = 1f,
            _rotationSmooth = rate,
        });
        for (int frame = 0; frame < 3; frame++)
        {
            f.Host.Step();
            // The full aim: 4 behind the target at X 2, then 2 sideways and 1 up. Unclamped, a
            // factor of 10 would throw the base X to 20 in the first frame; repeating the check
            // over three frames also catches drift or swinging around the aim.
            Near(new Vector3(4f, 1f, -4f), cam.Transform.Position, 1e-4f);
            float a = 45f * VectorMath.Deg2Rad;
            Near(new Vector3(0f, MathF.Sin(a), MathF.Cos(a)), cam.Transform.Forward, 1e-4f);
        }
    }

    /// <summary>
    /// With _smooth left unset the base ignores the target, here 10 units away in X, while the
    /// height offset has its own rate and still eases.
    /// </summary>
    [Fact]
    public void CameraControlWithoutSmoothingEasesOnlyItsOffsets()
    {
        PlayFixture f = Load();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var cam = new GameObject("Follow");
        var control = cam.AddComponent(new CameraControl { _target = target.Transform, _enable = true, _UpSmooth = 60f, _distanceUp = 2f });
        f.Host.Step();
        // The base stays at the origin; the height offset lands on its aim in one frame (60 * 1/60).
        Near(new Vector3(0f, 2f, 0f), cam.Transform.Position, 1e-5f);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        _ = control;
    }
}

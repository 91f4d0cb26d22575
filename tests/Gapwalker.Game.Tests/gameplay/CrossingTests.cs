/*
 * Follows the stick and hero through the play states of one round, mostly frame by frame: growing
 * while held, the release, the quarter turn, the walk, the camera's catch-up and the reset for the
 * next stick. The tests drive the world through the pointer and Host.Step, then read state,
 * positions and sound counts from Up and the fixture. Several transitions happen one frame after
 * their cause, so the exact number of steps between assertions matters. Other tests cover the
 * exits from that path: an early contact, a zero-length stick and a walk off the end. Expected
 * speeds assume 60 frames a second.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class CrossingTests
{
    [Fact]
    public void OneCrossingFrameByFrame()
    {
        // Draws: the new platform's x (0 -> 1 unit on), the coin chance (0.99: none).
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        Up up = f.Up;
        Floor first = up.NextFloor!;
        // Kept from before the walk because the camera's target is worked out from this position,
        // not from where the hero is at the contact.
        Vector3 heroStart = f.Hero.Position;

        // Second PreRun frame: the stick waits for the touch and already reads it.
        f.World.Pointer.Press();
        f.Host.Step();
        Assert.Equal(PlayState.StickBeginStreth, up.currentPlayState);
        Near(0.02f, f.Stick.LocalScale.Y, 1e-6f);
        // 25 held frames of 0.02 give a length scale of 0.5. The stick reaches two units per unit
        // of scale, so its tip lands 1 unit from its base.
        for (int n = 2; n <= 25; n++)
        {
            f.Host.Step();
            Near(0.02f * n, f.Stick.LocalScale.Y, 1e-5f);
        }
        Assert.Equal(Vector3.Zero, f.Stick.LocalEulerAngles);
        // The growing sound is started again on every held frame.
        Assert.Equal(25, up.GunScaleMuisc.PlayRequests);
        Assert.Equal(0, up.GunScaleMuisc.StopRequests);

        // The release frame only counts; the turn starts on the frame after.
        f.World.Pointer.Release();
        f.Host.Step();
        Assert.Equal(PlayState.StickEndStreth, up.currentPlayState);
        Assert.Equal(1, up.GunScaleMuisc.StopRequests);
        Assert.Equal(25, up.GunScaleMuisc.PlayRequests);
        Near(0.5f, f.Stick.LocalScale.Y, 1e-5f);
        Assert.Equal(0f, f.Stick.LocalEulerAngles.Z);

        // The turn is clockwise, so Euler angles count down from 360: 355.5 after one frame and
        // 274.5 after nineteen. The twentieth step completes the 90 degrees and changes the state.
        // Multiples of 4.5 are exact in a float, so time can be compared without a tolerance.
        for (int k = 1; k <= 19; k++)
        {
            f.Host.Step();
            Assert.Equal(PlayState.StickBeginRotation, up.currentPlayState);
            Assert.Equal(4.5f * k, up.time);
            Near(360f - 4.5f * k, f.Stick.LocalEulerAngles.Z, 1e-3f);
        }
        Assert.Equal(0, up.GundownMuisc.PlayRequests);
        Assert.False(up.playAnimator!.GetBool("isPlay"));
        f.Host.Step();
        Assert.Equal(PlayState.StickEndRotation, up.currentPlayState);
        Assert.Equal(1, up.GundownMuisc.PlayRequests);
        Assert.True(up.playAnimator!.GetBool("isPlay"));
        Assert.Equal(0f, up.time);
        Near(270f, f.Stick.LocalEulerAngles.Z, 1e-3f);
        // The flat stick's first frame walks the hero on at 1.5 units a second.
        Near(heroStart.X + 1.5f / 60f, f.Hero.Position.X, 1e-4f);
        // The stick already lies flat on the platform, but the contact is not reported until the
        // next frame begins.
        Assert.Equal(0, up.acore);

        // The tip lies on the first platform: the contact comes before the next frame's step.
        Vector3 camAtContact = f.Camera.Position;
        f.Host.Step();
        Assert.Equal(1, up.acore);
        Assert.Equal(2, up.num);
        Assert.Same(first.GameObject, up.NextGround);
        Assert.Same(first, up.currentFloor);
        Assert.Equal(up.fistGroundPos, up.vt2);
        // The hero stands a quarter of the platform's width right of its centre, here 0.15.
        float stand = up.fistGroundPos.X + 0.25f * 0.6f;
        // The camera moves on by the distance the hero is about to walk, from where it stood before the walk.
        Near(camAtContact + new Vector3(stand - heroStart.X, 0, 0), up.vt4CameraMoveEnd);
        Floor next = up.NextFloor!;
        Assert.NotSame(first, next);
        Near(new Vector3(up.fistGroundPos.X + 1f, up.fistGroundPos.Y, up.fistGroundPos.Z), next.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 2f, 0.235f), next.Transform.LocalScale);
        Assert.Empty(f.Coins.floorUserList);
        Assert.Equal(PlayState.PlayerBeginRun, up.currentPlayState);

        // The hero walks at 2 units a second to its stand; the camera follows at 1.
        Vector3 standPos = up.fistGroundPos + new Vector3(0.15f, 1.18f, 0f);
        Vector3 heroBefore = f.Hero.Position, camBefore = f.Camera.Position;
        f.Host.Step();
        Near(VectorMath.MoveTowards(heroBefore, standPos, 2f / 60f), f.Hero.Position, 1e-5f);
        Near(VectorMath.MoveTowards(camBefore, up.vt4CameraMoveEnd, 1f / 60f), f.Camera.Position, 1e-5f);
        // MoveTowards ends exactly on its target instead of passing it, so exact equality is
        // reached. The state still reads PlayerBeginRun, as the arrival is noticed on the
        // following frame.
        Assert.True(f.Host.StepUntil(() => f.Hero.Position == standPos, 200));
        Assert.Equal(PlayState.PlayerBeginRun, up.currentPlayState);
        Assert.True(up.playAnimator!.GetBool("isPlay"));
        // One frame after arrival the hero stops and the camera catches up at 1.8.
        camBefore = f.Camera.Position;
        f.Host.Step();
        Assert.Equal(PlayState.PlayerEndRun, up.currentPlayState);
        Assert.False(up.playAnimator!.GetBool("isPlay"));
        Near(VectorMath.MoveTowards(camBefore, up.vt4CameraMoveEnd, 1.8f / 60f), f.Camera.Position, 1e-5f);

        Assert.True(f.Host.StepUntil(() => f.Camera.Position == up.vt4CameraMoveEnd, 200));
        Assert.Equal(PlayState.PlayerEndRun, up.currentPlayState);
        // The old stick stays in place until the camera has arrived; the reset takes one more
        // frame.
        Assert.Equal(0.5f, f.Stick.LocalScale.Y, 1e-5f);
        f.Host.Step();
        Assert.Equal(PlayState.StickBeginStreth, up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        Assert.Equal(Quaternion.Identity, f.Stick.Rotation);
        Assert.Equal(first.Fe2.Transform.Position, f.Stick.Position);
        // Fe2 marks the platform's right edge: half the 0.6 width is 0.3 from the centre. The next
        // stick grows from there.
        Near(new Vector3(up.fistGroundPos.X + 0.3f, -1.42f, up.fistGroundPos.Z), f.Stick.Position);
        Assert.Equal(standPos, f.Hero.Position);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    /// <summary>
    /// The camera's distance is tested before it moves in that frame. An offset of 0.001 is
    /// therefore closed by this step, since 1.8 / 60 = 0.03 covers it, but the reset comes one step
    /// later.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, true)]
    [InlineData(1e-3f, false)]
    public void TheNextStickWaitsForTheCameraWithinTheTolerance(float offset, bool resetsThisFrame)
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        f.DropStick(25);
        f.StepUntil(PlayState.PlayerEndRun);
        f.Camera.Position = f.Up.vt4CameraMoveEnd + new Vector3(offset, 0f, 0f);
        f.Host.Step();
        Assert.Equal(resetsThisFrame ? PlayState.StickBeginStreth : PlayState.PlayerEndRun, f.Up.currentPlayState);
        Assert.Equal(f.Up.vt4CameraMoveEnd, f.Camera.Position);
        f.Host.Step();
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(15)]
    public void AContactDuringTheTurnStopsTheStickWhereItIs(int turnFrames)
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        Up up = f.Up;
        f.DropStick(25);
        // One step short of the wanted angle: for 3 turn frames the stick now stands at 9 degrees
        // and the next step brings 13.5.
        f.Host.Step(turnFrames - 1);
        Assert.Equal(PlayState.StickBeginRotation, up.currentPlayState);

        // Put the platform ahead where the tip will be after the next turn step, the tip left of the red zone.
        float angle = 4.5f * turnFrames * VectorMath.Deg2Rad;
        // The 1 is the stick's reach, twice its 0.5 length scale. The angle is measured from
        // upright, so sine gives X and cosine gives Y.
        Vector3 tip = f.Stick.Position + 1f * new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
        up.NextFloor!.Transform.Position = tip + new Vector3(0.18f, -1f, 0f);
        Assert.True(f.Host.StepUntil(() => up.currentPlayState == PlayState.PlayerBeginRun, 3));
        Assert.Equal(1, up.acore);
        Assert.Equal(0f, up.time);
        float turned = 360f - f.Stick.LocalEulerAngles.Z;
        // The contact may stop the stick before or after the coming turn step, so both angles are
        // accepted, 9 to 13.5 degrees for 3 frames.
        Assert.InRange(turned, 4.5f * (turnFrames - 1) - 1e-3f, 4.5f * turnFrames + 1e-3f);
        // Long enough for the rest of the quarter turn, so a stick that had not really stopped
        // would show it.
        f.Host.Step(30);
        Near(360f - turned, f.Stick.LocalEulerAngles.Z, 1e-3f);
        Assert.NotEqual(PlayState.StickEndRotation, up.currentPlayState);
    }

    [Fact]
    public void AZeroLengthStickTurnsNeverScoresAndTheHeroWalksOffAQuarterPlatformOn()
    {
        PlayFixture f = Load();
        f.StartAtPlayPosition();
        Up up = f.Up;
        // The touch ends without one held frame of growth, leaving the length at 0.
        f.DropStick(0);
        Assert.Equal(PlayState.StickEndStreth, up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        f.Host.Step(20);
        Assert.Equal(PlayState.StickEndRotation, up.currentPlayState);
        Near(270f, f.Stick.LocalEulerAngles.Z, 1e-3f);

        // A direct contact with the platform ahead is ignored too.
        up.OnTriggerEnter(up.NextFloor!.GetComponent<Collider>()!);
        up.OnTriggerEnter(up.NextFloor!.Red.GetComponent<Collider>()!);
        Assert.Equal(0, up.acore);
        Assert.Equal(PlayState.StickEndRotation, up.currentPlayState);

        f.StepUntil(PlayState.PlayerDead, 200);
        Assert.False(up.playAnimator!.GetBool("isPlay"));
        // With no length to add, only the quarter of the 0.6 wide platform ahead remains: 0.15
        // past the base.
        float end = up.InitGunPos.X + 0.25f * 0.6f;
        Assert.True(f.Hero.Position.X > end);
        Assert.True(f.Hero.Position.X - 1.5f / 60f <= end + 1e-5f);
        Assert.True(Log.Contains("游戏结束"));
        Assert.Equal(0, up.acore);
    }

    [Fact]
    public void OnALaterStickTheTurnStillStartsTheFrameAfterTheRelease()
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        f.Cross();
        f.DropStick(5);
        Assert.Equal(PlayState.StickEndStreth, f.Up.currentPlayState);
        // The release frame must not turn the stick, just as on the first stick.
        Assert.Equal(Quaternion.Identity, f.Stick.Rotation);
        f.Host.Step();
        Assert.Equal(PlayState.StickBeginRotation, f.Up.currentPlayState);
    }

    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(-0.001f, false)]
    public void TheHeroFallsOnceItIsPastTheSticksEnd(float past, bool falls)
    {
        PlayFixture f = Load();
        f.StartAtPlayPosition();
        f.DropStick(10);
        f.StepUntil(PlayState.StickEndRotation, 40);
        // Base, two units per unit of length scale, and a quarter of the platform ahead.
        float end = f.Up.InitGunPos.X + 2f * 0.2f + 0.25f * 0.6f;
        Vector3 p = f.Hero.Position;
        // Placed one walking frame short of the target, so the next step lands 0.001 past the end
        // or 0.001 before it. The fall is decided after the move in the same frame.
        f.Hero.Position = new Vector3(end + past - 1.5f / 60f, p.Y, p.Z);
        f.Host.Step();
        Near(end + past, f.Hero.Position.X, 1e-5f);
        Assert.Equal(falls ? PlayState.PlayerDead : PlayState.StickEndRotation, f.Up.currentPlayState);
    }

    [Fact]
    public void TheFirstTouchIsReadOnTheSecondPreRunFrame()
    {
        PlayFixture f = Load();
        Up up = f.Up;
        // Sets up PreRun by hand, because StartAtPlayPosition already uses up the first PreRun
        // frame, the one under test.
        up.SetCameraPostion(up.startVt);
        up.currentPlayState = PlayState.PreRun;
        up.InstantiatefistGround();
        // Held from before the game began: the first PreRun frame ignores it, the second grows.
        f.World.Pointer.Press();
        f.Host.Step();
        Assert.Equal(PlayState.PreRun, up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        f.Host.Step();
        Assert.Equal(PlayState.StickBeginStreth, up.currentPlayState);
        Near(0.02f, f.Stick.LocalScale.Y, 1e-6f);
    }

    [Fact]
    public void TheOpeningPanTakesTheCameraFromHomeToThePlayPositionAtThreeUnitsASecond()
    {
        PlayFixture f = Load();
        Assert.Equal(f.Up.cameraHomePos, f.Camera.Position);
        f.StartFromHome();
        f.Host.Step();
        Near(f.Up.cameraHomePos + new Vector3(3f / 60f, 0, 0), f.Camera.Position, 1e-5f);
        // The pan covers 3 / 60 = 0.05 units a frame, so 25 frames allow at most 1.25 more units.
        Assert.True(f.Host.StepUntil(() => f.Camera.Position == f.Up.startVt, 25));
        Assert.True(f.Up.isStartGame);
        // The flag is cleared on the frame after the camera arrives, not on arrival.
        f.Host.Step();
        Assert.False(f.Up.isStartGame);
    }
}

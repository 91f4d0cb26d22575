/*
 * Drives the button effects through a simulated pointer and a host that advances frame by frame.
 * The constructor builds one button on a full-screen canvas, and the small helpers each change the
 * pointer and then step a frame so that the change is noticed. Tests add an effect, step once so
 * it starts from the button's rest state, then hover, press and release. They compare the
 * transform after the tween has settled or part of the way through it.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class ButtonEffectTests
{
    private readonly World world;
    private readonly HeadlessHost host;
    private readonly GameObject screen;
    private readonly GameObject button;

    // A 1080x1920 canvas at scale 1 holding one screen with a 300x120 button at (540, 960).
    public ButtonEffectTests()
    {
        world = TestWorld.Create(size: (1080, 1920), rethrow: true);
        host = new HeadlessHost();
        Canvas canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920), 0f);
        screen = Ui.Element("Screen", canvas.Transform).Stretch().GameObject;
        button = Ui.Image("Button", screen.Transform, Color.White, new Vector2(300, 120)).GameObject;
        // Centres the button on the stretched screen, so it covers 390 to 690 across and 900 to
        // 1020 down. Over and Away rely on this: their points lie inside and outside that area.
        button.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
    }

    private void Over() { world.Pointer.MoveTo(new Vector2(540, 960)); host.Step(); }
    private void Away() { world.Pointer.MoveTo(new Vector2(10, 10)); host.Step(); }
    private void Press() { world.Pointer.Press(); host.Step(); }
    private void Release() { world.Pointer.Release(); host.Step(); }
    /// <summary>
    /// Thirty frames are half a second, long enough for the tweens tried here to reach their end.
    /// </summary>
    private void Settle() => host.Step(30);

    [Fact]
    public void AScaleButtonGrowsOnHoverShrinksWhilePressedAndRestsOnReleaseNotHover()
    {
        button.AddComponent<UIButtonScale>();
        host.Step();
        Over(); Settle();
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), button.Transform.LocalScale);
        Press(); Settle();
        Assert.Equal(new Vector3(1.05f, 1.05f, 1.05f), button.Transform.LocalScale);
        // The pointer has not moved and is still over the button, yet the scale goes to 1 and not
        // back to the hover size of 1.1.
        Release(); Settle();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Away(); Settle();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void AnOffsetButtonWithDefaultsStaysOnHoverAndMovesByTwoMinusTwoWhilePressed()
    {
        // Set before the effect's first frame, so this is the rest position that the pressed
        // offset is added to: 5 + 2 and 7 - 2.
        button.Transform.LocalPosition = new Vector3(5, 7, 0);
        button.AddComponent<UIButtonOffset>();
        host.Step();
        Over(); Settle();
        Assert.Equal(new Vector3(5, 7, 0), button.Transform.LocalPosition);
        Press(); Settle();
        Assert.Equal(new Vector3(7, 5, 0), button.Transform.LocalPosition);
        Release(); Settle();
        Assert.Equal(new Vector3(5, 7, 0), button.Transform.LocalPosition);
    }

    [Fact]
    public void ARotationButtonWithDefaultsNeverTurnsAndTurnsRelativeToRestWhenSet()
    {
        button.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        Quaternion rest = button.Transform.LocalRotation;
        UIButtonRotation r = button.AddComponent<UIButtonRotation>();
        host.Step();
        Over(); Press(); Settle();
        // The dot product of two equal unit quaternions is 1, so this allows only rounding error.
        Assert.True(Quaternion.Dot(rest, button.Transform.LocalRotation) > 0.999999f);
        Release(); Away(); Settle();

        // Changed after the effect has already run once, so the value must be read at the press.
        // The turn adds to the rest angle: 10 + 20 = 30 degrees.
        r.pressed = new Vector3(0, 0, 20);
        Over(); Press(); Settle();
        Assert.Equal(30f, button.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void ReleasingHalfWayThroughThePressTweenReversesFromWhereTheTargetIs()
    {
        button.AddComponent<UIButtonScale>();
        host.Step();
        Over(); Settle();
        Press();
        host.Step(5);
        float mid = button.Transform.LocalScale.X;
        // The press shrinks from 1.1 to 1.05. The upper bound proves it has begun to move.
        Assert.InRange(mid, 1.05f, 1.0999f);
        Release();
        // Release steps one frame. The scale must have gone on down from where it was, without
        // jumping to its rest of 1.
        Assert.True(button.Transform.LocalScale.X < mid);
        Assert.True(button.Transform.LocalScale.X > 1f);
    }

    public static TheoryData<string> Members => new() { "scale", "offset", "rotation" };

    [Theory]
    [MemberData(nameof(Members))]
    public void HidingTheScreenMidTweenPutsTheTargetAtRestAtOnce(string member)
    {
        GameObject target = Ui.Element("Target", button.Transform).GameObject;
        target.Transform.LocalPosition = new Vector3(1, 2, 0);
        UIButtonTween fx = member switch
        {
            "scale" => button.AddComponent<UIButtonScale>(),
            "offset" => button.AddComponent<UIButtonOffset>(),
            _ => button.AddComponent(new UIButtonRotation { pressed = new Vector3(0, 0, 45) }),
        };
        fx.tweenTarget = target.Transform;
        host.Step();
        Over();
        Press();
        host.Step(4);
        Assert.False(AtRest(target));

        screen.SetActive(false);
        // No frame runs between hiding and this check, so the reset has to happen in the hiding
        // itself.
        Assert.True(AtRest(target));
        host.Step(30);
        // The pointer lets go and leaves while the screen is hidden, so that showing it again
        // finds neither hover nor press to start a new tween.
        Release();
        Away();
        screen.SetActive(true);
        host.Step(30);
        Assert.True(AtRest(target));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    /// <summary>
    /// Compared exactly, so the target must be put back to its rest values and not merely close to
    /// them.
    /// </summary>
    private static bool AtRest(GameObject t) =>
        t.Transform.LocalPosition == new Vector3(1, 2, 0) && t.Transform.LocalScale == Vector3.One && t.Transform.LocalRotation == Quaternion.Identity;

    [Fact]
    public void HidingAButtonThatNeverTweenedDoesNothing()
    {
        button.Transform.LocalPosition = new Vector3(3, 3, 0);
        button.AddComponent<UIButtonOffset>();
        host.Step();
        screen.SetActive(false);
        // The tween component is added only when first needed, so hiding an untouched button must
        // not create one.
        Assert.Null(button.GetComponent<TweenPosition>());
        Assert.Equal(new Vector3(3, 3, 0), button.Transform.LocalPosition);
    }

    [Fact]
    public void ActivateSetsItsTargetsFlagOnClickOnly()
    {
        GameObject popup = new("Popup");
        UIButtonActivate a = button.AddComponent<UIButtonActivate>();
        a.target = popup;
        a.state = false;
        host.Step();
        Over(); Press();
        // Still active after the press: the flag is set by the completed click, not by the pointer
        // going down.
        Assert.True(popup.ActiveSelf);
        Release();
        Assert.False(popup.ActiveSelf);

        a.state = true;
        Press(); Release();
        Assert.True(popup.ActiveSelf);
        // Clicking without a target must simply do nothing; the test passes if no exception comes
        // out.
        a.target = null;
        Press(); Release();
    }
}

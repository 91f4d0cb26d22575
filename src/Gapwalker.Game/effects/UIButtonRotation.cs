/*
 * Record saves the target's local rotation, and hover, press and rest each tween to a rotation
 * worked out from it, not from the current one, so turns do not pile up.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Turns its target by the Euler angles <see cref="hover"/> or <see cref="pressed"/> (degrees) from its rest rotation.</summary>
public class UIButtonRotation : UIButtonTween
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = Vector3.Zero;
    protected Quaternion mRot = Quaternion.Identity;

    protected override void Record(Transform target) => mRot = target.LocalRotation;
    /// <summary>
    /// The offset stands on the right, so it turns about the target's own rested axes: resting at
    /// 30 degrees about Z, a hover of 10 about Z ends at 40.
    /// </summary>
    protected override void TweenToHover() => To(mRot * VectorMath.FromEuler(hover));
    protected override void TweenToPressed() => To(mRot * VectorMath.FromEuler(pressed));
    protected override void TweenToRest() => To(mRot);

    private void To(Quaternion q) => TweenRotation.Begin(tweenTarget!.GameObject, duration, q).Method = EaseMethod.Linear;

    protected override void PlaceAtRest(GameObject target)
    {
        TweenRotation? tr = target.GetComponent<TweenRotation>();
        if (tr == null) return;
        tr.Value = mRot;
        tr.Enabled = false;
    }
}

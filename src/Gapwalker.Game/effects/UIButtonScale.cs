/*
 * Supplies the scale part of the button feedback: the base class decides when to tween, and this
 * class says to which scale.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Scales its target to the absolute scales <see cref="hover"/> or <see cref="pressed"/>, and back to its rest scale.</summary>
public class UIButtonScale : UIButtonTween
{
    public Vector3 hover = new(1.1f, 1.1f, 1.1f);
    public Vector3 pressed = new(1.05f, 1.05f, 1.05f);
    protected Vector3 mScale = Vector3.One;

    protected override void Record(Transform target) => mScale = target.LocalScale;
    protected override void TweenToHover() => To(hover);
    protected override void TweenToPressed() => To(pressed);
    protected override void TweenToRest() => To(mScale);

    /// <summary>
    /// The base calls the tween methods only after its ready check has found a target, so
    /// tweenTarget is not null here.
    /// </summary>
    private void To(Vector3 v) => TweenScale.Begin(tweenTarget!.GameObject, duration, v).Method = EaseMethod.Linear;

    protected override void PlaceAtRest(GameObject target)
    {
        // Without a TweenScale on the target there is nothing to stop, and its scale is left as it
        // is.
        TweenScale? ts = target.GetComponent<TweenScale>();
        if (ts == null) return;
        ts.Value = mScale;
        ts.Enabled = false;
    }
}

/*
 * Each tween heads for an absolute point built from the local position saved in Record, so
 * repeated or interrupted hovers and presses do not add up to a drift.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Moves its target by <see cref="hover"/> or <see cref="pressed"/> from where it rests.</summary>
public class UIButtonOffset : UIButtonTween
{
    public Vector3 hover = Vector3.Zero;
    public Vector3 pressed = new(2f, -2f, 0f);
    protected Vector3 mPos;

    protected override void Record(Transform target) => mPos = target.LocalPosition;
    protected override void TweenToHover() => To(mPos + hover);
    protected override void TweenToPressed() => To(mPos + pressed);
    protected override void TweenToRest() => To(mPos);

    private void To(Vector3 v) => TweenPosition.Begin(tweenTarget!.GameObject, duration, v).Method = EaseMethod.Linear;

    protected override void PlaceAtRest(GameObject target)
    {
        TweenPosition? tp = target.GetComponent<TweenPosition>();
        if (tp == null) return;
        tp.Value = mPos;
        // Left enabled, an unfinished tween could carry the target away from rest again.
        tp.Enabled = false;
    }
}

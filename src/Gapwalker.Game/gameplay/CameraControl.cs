/*
 * Keeps a camera's position as the sum of three parts, behind, beside and above the target, each
 * eased at its own rate in LateUpdate. The beside and above parts are carried from frame to frame,
 * while the behind part is worked out again from the object's position. Rotation follows, and a
 * shake is added last.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A general follow camera: once the scene gives it a target and enables it, it eases its
/// object behind, beside and above the target after every frame, and can add a timed shake.
/// With its defaults (no target, disabled) it leaves its object alone.
/// </summary>
public sealed class CameraControl : Component
{
    public Transform? _target;
    public bool _enable;
    public float _distanceAway = 1f;
    public float _distanceUp = 1f;
    public float _lookAtHeightOffset;
    public float _smooth;
    /// <summary>
    /// A point in game time, not a length: the shake runs until the clock reaches it.
    /// </summary>
    public float _EndShakeTime;
    public float _ShakeMaxOffset;
    public Vector3 _desiredPosition;
    public float _distanceRight;
    public float _lookAtRightOffset;
    public float _rightSmooth = 2f;
    public float _rotationSmooth;
    public Vector3 _desiredRightPosition;
    public Quaternion _desiredRotation;
    public Vector3 _curPositon;
    public Vector3 _curRightPosition;
    public float _UpSmooth;
    public Vector3 _desiredUpPosition;
    public Vector3 _curUpPosition;
    public Transform? _t;
    public Transform? _cam;

    private Transform CachedTransform => _t ??= Transform;

    /// <summary>
    /// A new call replaces the strength and end time of a running shake, even with a shorter one.
    /// </summary>
    public void Shake(float maxOffset, float fTimeOut)
    {
        _ShakeMaxOffset = maxOffset;
        _EndShakeTime = Time.GameTime + fTimeOut;
    }

    /// <summary>
    /// Jumps behind and above the target without easing; the sideways distance and the rotation are
    /// left out.
    /// </summary>
    public void Reset()
    {
        if (_target is null) return;
        CachedTransform.Position = _target.Position + _target.Up * _distanceUp - _target.Forward * _distanceAway;
    }

    public void PlayCamAnim() => _cam?.GameObject.GetComponent<Animation>()?.Play("CamAnimation0");

    public void StopCamAnim() { }

    public override void LateUpdate()
    {
        if (_target is null || !_enable) return;
        float dt = Time.DeltaTime;
        Transform self = CachedTransform;
        Transform t = _target;

        _desiredPosition = t.Position - t.Forward * _distanceAway;
        // Takes off last frame's side and height parts, leaving the behind part alone; otherwise
        // they would be counted twice in the sum below.
        Vector3 basePos = self.Position - _curRightPosition - _curUpPosition;
        _curPositon = VectorMath.Lerp(basePos, _desiredPosition, dt * _smooth);

        _desiredRightPosition = t.Right * _distanceRight;
        // With the default rate of 2 and a frame of 0.02 s, this covers 4% of the remaining gap.
        _curRightPosition = VectorMath.Lerp(_curRightPosition, _desiredRightPosition, dt * _rightSmooth);

        _desiredUpPosition = t.Up * _distanceUp;
        _curUpPosition = VectorMath.Lerp(_curUpPosition, _desiredUpPosition, dt * _UpSmooth);

        self.Position = _curPositon + _curRightPosition + _curUpPosition;

        // A direction, not a point: a height offset of 1 alone tilts the view 45 degrees toward
        // the target's up.
        Vector3 look = t.Forward + t.Up * _lookAtHeightOffset + t.Right * _lookAtRightOffset;
        _desiredRotation = VectorMath.LookRotation(look, t.Up);
        // Zero means turn at once; as a blend rate it would never turn the camera.
        self.Rotation = _rotationSmooth == 0f
            ? _desiredRotation
            : VectorMath.Slerp(self.Rotation, _desiredRotation, dt * _rotationSmooth);

        // Comes after the rotation, so the offset lies along the camera's new axes; a time scale
        // of zero suspends it.
        if (_EndShakeTime > Time.GameTime && Time.TimeScale > 0f)
        {
            float dx = Rng.Range(-_ShakeMaxOffset, _ShakeMaxOffset);
            float dy = Rng.Range(-_ShakeMaxOffset, _ShakeMaxOffset);
            self.Translate(new Vector3(dx, dy, 0f), Space.Self);
        }
    }
}

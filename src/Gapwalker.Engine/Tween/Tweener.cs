using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Moves one property of its object from where it is to a target over a
/// duration, on unscaled time so paused games still animate their UI. It disables itself
/// when done, ending exactly on the target. A new Begin on the same object and property
/// replaces the running tween and starts from wherever the object is.
/// </summary>
public abstract class Tweener : Component
{
    public float Duration { get; set; }
    public float Elapsed { get; private set; }
    public EaseMethod Method { get; set; } = EaseMethod.Linear;
    public bool IgnoreTimeScale { get; set; } = true;

    public bool IsFinished => Elapsed >= Duration;

    protected void Restart(float duration)
    {
        Duration = duration;
        Elapsed = 0;
        if (duration <= 0f)
        {
            Sample(1f, true);
            Enabled = false;
            return;
        }
        Enabled = true;
    }

    public override void Update()
    {
        Clock clock = World.Current.Clock;
        Elapsed += IgnoreTimeScale ? clock.UnscaledFrameTime : clock.FrameTime;
        if (Elapsed >= Duration)
        {
            Sample(1f, true);
            Enabled = false;
            return;
        }
        Sample(Ease(Elapsed / Duration), false);
    }

    /// <summary>Applies the value at fraction t; at the end it sets the target exactly.</summary>
    protected abstract void Sample(float t, bool finished);

    private float Ease(float t) => Method switch
    {
        EaseMethod.EaseIn => t * t,
        EaseMethod.EaseOut => 1f - (1f - t) * (1f - t),
        EaseMethod.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => t,
    };

    protected static T Get<T>(GameObject go) where T : Tweener, new() => go.GetComponent<T>() ?? go.AddComponent<T>();
}

public enum EaseMethod { Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>A tween of one value type: from where the object is to a target.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    public T From { get; set; }
    public T To { get; set; }

    /// <summary>The tweened property of the object; setting it applies at once.</summary>
    public abstract T Value { get; set; }

    protected abstract T Interpolate(T from, T to, float t);

    protected static TTween Begin<TTween>(GameObject go, float duration, T target) where TTween : Tweener<T>, new()
    {
        TTween t = Get<TTween>(go);
        t.From = t.Value;
        t.To = target;
        t.Restart(duration);
        return t;
    }

    protected override void Sample(float f, bool finished) => Value = finished ? To : Interpolate(From, To, f);
}

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : Tweener<Vector3>
{
    public override Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public static TweenPosition Begin(GameObject go, float duration, Vector3 position) => Begin<TweenPosition>(go, duration, position);

    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

/// <summary>Tweens the local rotation.</summary>
public sealed class TweenRotation : Tweener<Quaternion>
{
    public TweenRotation()
    {
        From = Quaternion.Identity;
        To = Quaternion.Identity;
    }

    public override Quaternion Value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rotation) => Begin<TweenRotation>(go, duration, rotation);

    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, t);
}

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : Tweener<Vector3>
{
    public TweenScale()
    {
        From = Vector3.One;
        To = Vector3.One;
    }

    public override Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale) => Begin<TweenScale>(go, duration, scale);

    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
}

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

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>The object's local position; setting it applies at once.</summary>
    public Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public static TweenPosition Begin(GameObject go, float duration, Vector3 position)
    {
        TweenPosition t = Get<TweenPosition>(go);
        t.From = t.Value;
        t.To = position;
        t.Restart(duration);
        return t;
    }

    protected override void Sample(float f, bool finished) => Value = finished ? To : Vector3.Lerp(From, To, f);
}

/// <summary>Tweens the local rotation.</summary>
public sealed class TweenRotation : Tweener
{
    public Quaternion From { get; set; } = Quaternion.Identity;
    public Quaternion To { get; set; } = Quaternion.Identity;

    public Quaternion Value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    public static TweenRotation Begin(GameObject go, float duration, Quaternion rotation)
    {
        TweenRotation t = Get<TweenRotation>(go);
        t.From = t.Value;
        t.To = rotation;
        t.Restart(duration);
        return t;
    }

    protected override void Sample(float f, bool finished) => Value = finished ? To : Quaternion.Slerp(From, To, f);
}

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    public Vector3 Value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        TweenScale t = Get<TweenScale>(go);
        t.From = t.Value;
        t.To = scale;
        t.Restart(duration);
        return t;
    }

    protected override void Sample(float f, bool finished) => Value = finished ? To : Vector3.Lerp(From, To, f);
}

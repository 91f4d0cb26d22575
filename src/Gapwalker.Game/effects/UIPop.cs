using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Springs its object in: each time it is shown it grows from <see cref="from"/> past its rest
/// scale and settles (a back-out curve over <see cref="duration"/> seconds of unscaled time), and
/// a label it carries does the same whenever its text changes when <see cref="onTextChange"/> is set.
/// Used for popup cards, the bonus tip and the score.
/// </summary>
public sealed class UIPop : Component
{
    public float from = 0.6f;
    public float duration = 0.28f;
    /// <summary>How far past the rest scale the curve swings (0: none).</summary>
    public float overshoot = 1.7f;
    public bool onShow = true;
    public bool onTextChange;

    private Vector3 rest = Vector3.One;
    private bool recorded;
    private float elapsed = float.MaxValue;
    private Text? label;
    private int lastText;

    public bool IsPlaying => elapsed < duration;

    public override void Awake()
    {
        rest = Transform.LocalScale;
        recorded = true;
        label = GetComponent<Text>();
    }

    public override void OnEnable()
    {
        lastText = label?.Changes ?? 0;
        if (onShow) Play();
    }

    public override void OnDisable()
    {
        elapsed = float.MaxValue;
        if (recorded) Transform.LocalScale = rest;
    }

    /// <summary>Starts the spring from the beginning.</summary>
    public void Play()
    {
        elapsed = 0f;
        Transform.LocalScale = rest * from;
    }

    public override void LateUpdate()
    {
        if (onTextChange && label is not null && label.Changes != lastText)
        {
            lastText = label.Changes;
            Play();
        }
        if (elapsed >= duration) return;
        elapsed += World.Current.Clock.UnscaledFrameTime;
        float t = Math.Clamp(elapsed / duration, 0f, 1f);
        // Back-out: starts fast, passes 1, settles on 1.
        float u = t - 1f;
        float k = 1f + u * u * ((overshoot + 1f) * u + overshoot);
        Transform.LocalScale = rest * (from + (1f - from) * k);
    }
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A small "+1" that rises from under the HUD's coin pill and fades each time the hero picks up
/// a coin. The pill's own number stays the booked balance; this only says a coin was counted.
/// </summary>
public sealed class CoinGainPop : Component
{
    public Text? label;
    public float rise = 56f;
    public float duration = 0.7f;

    private int seen;
    private float elapsed = float.MaxValue;
    private Vector2 home;
    private Color colour = Color.White;
    private RectTransform? rect;

    public bool IsPlaying => elapsed < duration;

    public override void Awake()
    {
        if (label == null) return;
        rect = label.GameObject.GetComponent<RectTransform>();
        home = rect?.AnchoredPosition ?? Vector2.Zero;
        colour = label.Color;
    }

    public override void OnEnable()
    {
        seen = Up.Instance?.coin ?? 0;
        Stop();
    }

    public override void Update()
    {
        int coins = Up.Instance?.coin ?? seen;
        if (coins > seen) Play();
        seen = coins;
        if (elapsed >= duration) return;
        elapsed += Time.DeltaTime;
        if (elapsed >= duration) Stop();
        else Apply(elapsed / duration);
    }

    private void Play()
    {
        elapsed = 0f;
        Apply(0f);
    }

    private void Apply(float k)
    {
        float ease = 1f - (1f - k) * (1f - k);
        if (rect != null) rect.AnchoredPosition = home + new Vector2(0f, rise * ease);
        // Fully there for the first half, then fading.
        if (label != null) label.Color = colour with { A = colour.A * Math.Clamp(2f - 2f * k, 0f, 1f) };
    }

    // Hidden by its alpha, not its active flag: the label keeps its text from the table ready.
    private void Stop()
    {
        elapsed = float.MaxValue;
        if (rect != null) rect.AnchoredPosition = home;
        if (label != null) label.Color = colour with { A = 0f };
    }

    /// <summary>Whether the "+1" can be seen now.</summary>
    public bool Showing => label != null && label.Color.A > 0f;
}

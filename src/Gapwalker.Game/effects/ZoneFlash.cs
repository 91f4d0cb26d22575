using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The red zone's answer to a perfect hit: the zone blazes pale gold and cools back to red, and
/// a glow rises from the platform's top edge, spreading and fading. Pooled platforms come back calm.
/// </summary>
public sealed class ZoneFlash : Component
{
    public BoxRenderer? zone;
    public BoxRenderer? glow;
    public Color rest = Color.White;
    public Color hot = Color.White;
    public float duration = 0.45f;
    /// <summary>How wide and how tall the glow grows, in its own starting size, by the time it has faded.</summary>
    public float spread = 3.5f;
    public float lift = 3f;

    private float elapsed = float.MaxValue;
    private Vector3 glowSize = Vector3.One;
    private Color glowColor = Color.White;

    public bool IsPlaying => elapsed < duration;

    public override void Awake()
    {
        if (glow != null)
        {
            glowSize = glow.Size;
            glowColor = glow.Color;
        }
    }

    public override void OnDisable() => Calm();

    public void Flash()
    {
        elapsed = 0f;
        glow?.GameObject.SetActive(true);
        Apply(0f);
    }

    public override void Update()
    {
        if (elapsed >= duration) return;
        elapsed += Time.DeltaTime;
        if (elapsed >= duration) Calm();
        else Apply(elapsed / duration);
    }

    private void Apply(float k)
    {
        float cool = k * k;
        if (zone != null) zone.Color = Color.Lerp(hot, rest, cool);
        if (glow != null)
        {
            float ease = 1f - (1f - k) * (1f - k);
            var size = new Vector3(glowSize.X * (1f + (spread - 1f) * ease), glowSize.Y * (1f + (lift - 1f) * ease), glowSize.Z);
            glow.Size = size;
            // Standing on the edge: bright at its foot, clear at its top.
            glow.Center = new Vector3(0f, size.Y / 2f, 0f);
            glow.Color = glowColor with { A = glowColor.A * (1f - k) };
            glow.TopColor = glowColor with { A = 0f };
        }
    }

    private void Calm()
    {
        elapsed = float.MaxValue;
        if (zone != null) zone.Color = rest;
        glow?.GameObject.SetActive(false);
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A veil that fades away: each time its object is shown, its image starts at
/// <see cref="from"/> opacity and fades to clear over <see cref="duration"/> seconds (unscaled),
/// then the object hides itself. It never takes the pointer.
/// </summary>
public sealed class UIFade : Component
{
    public float from = 1f;
    public float duration = 0.35f;

    private Image? image;
    private float elapsed;

    public override void Awake()
    {
        image = GetComponent<Image>();
        if (image is not null) image.RaycastTarget = false;
    }

    public override void OnEnable()
    {
        elapsed = 0f;
        SetAlpha(from);
    }

    public override void Update()
    {
        elapsed += World.Current.Clock.UnscaledFrameTime;
        float t = Math.Clamp(elapsed / duration, 0f, 1f);
        SetAlpha(from * (1f - t) * (1f - t));
        if (t >= 1f) GameObject.SetActive(false);
    }

    private void SetAlpha(float a)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(a);
    }
}

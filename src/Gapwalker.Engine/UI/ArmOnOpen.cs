namespace Gapwalker.Engine;

/// <summary>
/// A screen that opens by itself (an offer after a fall, the end of a game, a reward) takes no
/// press that began before it was there: each time it is shown its buttons are unarmed (they
/// take nothing, and look dim), and they arm once its opening has played for
/// <see cref="OpeningSeconds"/> and neither the pointer nor a pressing key is held. The dim
/// lifts with the opening, so the buttons light up as the card lands and the wait reads as part
/// of the card. Time is the world's unscaled step clock, so it arms on the same frame in every host.
/// </summary>
public sealed class ArmOnOpen : Component
{
    /// <summary>Seconds the opening lasts (a card's spring).</summary>
    public float OpeningSeconds { get; set; } = 0.28f;

    /// <summary>How dim an unarmed button starts (its tint's brightness and opacity).</summary>
    public Color Dim { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    private readonly List<Button> buttons = new();
    private readonly List<Graphic> looks = new();
    private readonly List<Graphic> some = new();
    private double shownAt;

    public bool Armed { get; private set; } = true;

    /// <summary>The unscaled time the buttons armed at, from the screen's showing (for measuring).</summary>
    public double ArmedAfter { get; private set; }

    public override void OnEnable()
    {
        World w = World.Current;
        shownAt = w.Clock.PreciseUnscaledTime;
        Armed = false;
        buttons.Clear();
        looks.Clear();
        // Hidden ones too: the screen may show a button after this (a video that is ready).
        GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Armed = false;
            buttons[i].GameObject.GetComponentsInChildren(some, includeInactive: true);
            looks.AddRange(some);
        }
        Light(0f);
    }

    public override void OnDisable()
    {
        if (!Armed) Arm();
    }

    public override void Update()
    {
        if (Armed) return;
        World w = World.Current;
        double t = w.Clock.PreciseUnscaledTime - shownAt;
        float progress = OpeningSeconds <= 0f ? 1f : (float)Math.Clamp(t / OpeningSeconds, 0.0, 1.0);
        // Almost lit while a held press keeps it waiting; fully lit once armed.
        Light(0.85f * progress);
        if (progress >= 1f && !w.Pointer.Held && !w.Keys.Held)
        {
            ArmedAfter = t;
            Arm();
        }
    }

    private void Arm()
    {
        Armed = true;
        for (int i = 0; i < looks.Count; i++) looks[i].StateTint = Color.White;
        for (int i = 0; i < buttons.Count; i++) buttons[i].Armed = true;
    }

    private void Light(float amount)
    {
        Color c = Color.Lerp(Dim, Color.White, amount);
        for (int i = 0; i < looks.Count; i++) looks[i].StateTint = c;
    }
}

namespace Gapwalker.Engine;

/// <summary>Tints of a button's graphic for its four looks.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.93f, 0.93f, 0.93f),
        new Color(0.80f, 0.80f, 0.80f),
        new Color(0.75f, 0.75f, 0.75f, 0.55f));
}

/// <summary>
/// A clickable element: listeners on <see cref="OnClick"/> run when the pointer is pressed and
/// released on it. Its target graphic is tinted for the normal, hovered, pressed and disabled
/// looks. A button that is not interactable still takes the pointer but does nothing; nor does
/// one that is not armed yet (<see cref="ArmOnOpen"/>), whose look its arming draws.
/// </summary>
public sealed class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private bool armed = true;

    public UiEvent OnClick { get; } = new();
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            Refresh();
        }
    }

    /// <summary>False while the screen it is on is still opening: presses and clicks do nothing.</summary>
    public bool Armed
    {
        get => armed;
        set
        {
            armed = value;
            if (!value) pressed = false;
            Refresh();
        }
    }

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;

    public override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        Refresh();
    }

    public override void OnDisable()
    {
        hovered = false;
        pressed = false;
        Refresh();
    }

    public void OnPointerEnter(PointerEventData e) { hovered = true; Refresh(); }
    public void OnPointerExit(PointerEventData e) { hovered = false; Refresh(); }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable || !armed) return;
        pressed = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData e) { pressed = false; Refresh(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !armed || !IsActiveAndEnabled) return;
        GameEvents.Emit(GameEvents.Pressed, GameObject.Name);
        OnClick.Invoke();
    }

    private void Refresh()
    {
        if (TargetGraphic is null || !armed) return;
        ColorBlock c = Colors;
        TargetGraphic.StateTint = !interactable ? c.Disabled : pressed ? c.Pressed : hovered ? c.Highlighted : c.Normal;
    }
}

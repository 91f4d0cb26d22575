using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// One screen of <see cref="ScreenTable"/>: the name of its object, whether it shows at launch,
/// its layout, the controls Escape (back) and Enter (go-ahead) press, whether leaving it draws
/// the cut's veil, where <see cref="UIManager"/> keeps it, and the developer scene that puts it up.
/// </summary>
public abstract class ScreenRow(string name)
{
    public string Name { get; } = name;
    public bool ShownAtStart { get; init; }
    /// <summary>Leaving the screen shows the veil that fades the cut to the next one.</summary>
    public bool FadesOut { get; init; }
    /// <summary>Files the screen object in its <see cref="UIManager"/> field; null for a screen no other code reaches.</summary>
    public Action<UIManager, GameObject>? Slot { get; init; }
    /// <summary>The "screen-NAME" developer scene that puts it up over a game; null when another showcase stages it.</summary>
    public string? Showcase { get; init; }
    /// <summary>
    /// The screen opens by itself (after a fall, a video, a refused purchase): its buttons arm
    /// only once its card has sprung in and the press that was going on has been let go.
    /// </summary>
    public bool ArmsOnOpen { get; init; }

    /// <summary>Lays the screen out on its object and returns its component.</summary>
    public abstract Component Build(GameObject screen);

    public abstract GameObject? BackOf(Component screen);

    public abstract GameObject? ConfirmOf(Component screen);
}

/// <summary>A screen whose layout builds a <typeparamref name="T"/>; its controls are read from that component.</summary>
public sealed class ScreenRow<T>(string name, Func<GameObject, T> layout) : ScreenRow(name) where T : Component
{
    public Func<T, GameObject?>? Back { get; init; }
    public Func<T, GameObject?>? Confirm { get; init; }

    public override Component Build(GameObject screen) => layout(screen);
    public override GameObject? BackOf(Component screen) => Back?.Invoke((T)screen);
    public override GameObject? ConfirmOf(Component screen) => Confirm?.Invoke((T)screen);
}

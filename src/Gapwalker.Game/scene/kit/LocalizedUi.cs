using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// A <see cref="UIText"/> beside a label built elsewhere (the UI gallery's toolkit widgets, the
/// stand-in's overlays): it gets its font and text before its first frame. The screens' labels
/// come with theirs from <see cref="ScreenKit.Label"/>, <see cref="ScreenKit.Number"/> and
/// <see cref="ScreenKit.PlateButton"/>.
/// </summary>
public static class LocalizedUi
{
    /// <summary>Puts a UIText beside an existing label; an empty textID gives it the font only.</summary>
    public static UIText Localize(Text label, string textID = "") =>
        label.GameObject.AddComponent(new UIText { textID = textID });
}

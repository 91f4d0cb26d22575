using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Gives the label on its object the language's font and, when <see cref="textID"/> is set,
/// its text from the table, once before its first frame.
/// (Stand-in until the localization branch lands; same names.)
/// </summary>
public sealed class UIText : Component
{
    public string textID = "";

    public override void Start()
    {
        Text? label = GetComponent<Text>();
        FontAsset? font = LocalizationManager.Instance.currentFont;
        if (label is not null && font is not null) label.Font = font;
        if (!string.IsNullOrEmpty(textID) && label is not null) label.Value = LocalizationManager.Instance.GetTextByKey(textID);
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Gives the text label on its own object the language's font and, when <see cref="textID"/>
/// is set, the key's text, before the label's first frame, and again when the player chooses
/// another language (<see cref="LocalizationManager.SetLanguage"/>).
/// <para>
/// A screen builder gets it with the label from <see cref="ScreenKit.Label"/> (or adds it beside a
/// label made with <see cref="Ui.Label"/>): <c>label.GameObject.AddComponent(new UIText { textID = "home_start" })</c>.
/// A label whose text the screen writes itself (a score, a price) gets a UIText with no key,
/// for the font only; a keyed one would overwrite the screen's text at its first frame.
/// </para>
/// </summary>
public sealed class UIText : Component
{
    /// <summary>The key of the label's text; empty for a label that only takes the font.</summary>
    public string textID = "";

    private bool started;

    public override void Start()
    {
        started = true;
        Apply();
    }

    /// <summary>Shows the label in the manager's language now; a label not yet started waits for its Start.</summary>
    public void Reapply()
    {
        if (started) Apply();
    }

    private void Apply()
    {
        Text? label = GetComponent<Text>();
        if (label is null)
        {
            Log.Warning($"UIText on '{Name}' has no text label");
            return;
        }
        LocalizationManager manager = LocalizationManager.Instance;
        string? text = string.IsNullOrEmpty(textID) ? null : manager.GetTextByKey(textID);
        FontAsset? font = manager.currentFont;
        // A font asks the host for every character it is shown with: emptied first, neither the
        // old font sees the new text nor the new font the old one.
        if (text is not null && font is not null && font != label.Font) label.Value = "";
        if (font is not null) label.Font = font;
        if (text is not null) label.Value = text;
    }
}

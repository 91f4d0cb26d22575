using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Labels and buttons whose captions come from the text table: the UI toolkit's label with a
/// <see cref="UIText"/> beside it. The label starts empty and gets its font and text before its
/// first frame.
/// </summary>
public static class LocalizedUi
{
    /// <summary>A label showing the text of textID in the player's language.</summary>
    public static Text Label(string name, Transform parent, string textID, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, Vector2? rectSize = null)
    {
        Text t = Ui.Label(name, parent, "", null, size, color, align, rectSize);
        Localize(t, textID);
        return t;
    }

    /// <summary>A label the screen writes itself (numbers): it takes the language's font only.</summary>
    public static Text NumberLabel(string name, Transform parent, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, Vector2? rectSize = null) =>
        Label(name, parent, "", size, color, align, rectSize);

    /// <summary>A toolkit button whose "Label" child shows the text of textID.</summary>
    public static Button Button(string name, Transform parent, string textID, Vector2 size, Color fill, Color textColor, float fontSize = 44f, float cornerRadius = 28f)
    {
        Button b = Ui.Button(name, parent, textID, null, size, fill, textColor, fontSize, cornerRadius);
        Text label = b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        label.Value = "";
        Localize(label, textID);
        return b;
    }

    /// <summary>Puts a UIText beside an existing label; an empty textID gives it the font only.</summary>
    public static UIText Localize(Text label, string textID = "") =>
        label.GameObject.AddComponent(new UIText { textID = textID });
}

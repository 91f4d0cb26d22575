/*
 * Builds UI objects in code from small steps: a canvas is a root with no parent, and everything
 * else starts as a bare element under a given parent, then gets its graphic and, for a button, its
 * shadow and click component. Nothing is kept between calls; the returned component is the
 * caller's way to the new object. Label text and font changes notify World.Current, so a world
 * must be current by then.
 */
using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>Short builders for UI objects, for scene data written in code.</summary>
public static class Ui
{
    /// <summary>A root canvas with a scaler at the given reference resolution and match.</summary>
    public static Canvas Canvas(string name, Vector2 reference, float match = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        CanvasScaler s = go.AddComponent<CanvasScaler>();
        s.ReferenceResolution = reference;
        s.MatchWidthOrHeight = match;
        Canvas c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty element centred in its parent.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        // With no size given, SizeDelta keeps the RectTransform's own default.
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    public static Image Image(string name, Transform parent, Color color, Vector2? size = null, float cornerRadius = 0f)
    {
        RectTransform rt = Element(name, parent, size);
        Image img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Image Sprite(string name, Transform parent, Sprite sprite, Vector2? size = null)
    {
        // Without a size the element takes the sprite's own, one canvas unit per sprite unit: a 64
        // by 32 rect gives 64 by 32.
        RectTransform rt = Element(name, parent, size ?? new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        Image img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        // One non-zero border side is enough to choose Sliced.
        img.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, FontAsset? font, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, Vector2? rectSize = null)
    {
        RectTransform rt = Element(name, parent, rectSize);
        Text t = rt.GameObject.AddComponent<Text>();
        t.Font = font;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        // Set after the font, so decoding the text requires each codepoint from it. An empty
        // string equals the initial value and changes nothing.
        t.Value = text;
        return t;
    }

    /// <summary>A flat rounded button with a soft shadow and a centred label child named "Label".</summary>
    public static Button Button(string name, Transform parent, string label, FontAsset? font, Vector2 size, Color fill, Color textColor, float fontSize = 44f, float cornerRadius = 28f)
    {
        Image img = Image(name, parent, fill, size, cornerRadius);
        img.GameObject.AddComponent<Shadow>();
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // An empty label makes no child, so code that looks up "Label" must expect none.
        if (label.Length > 0)
        {
            // Text turns its RaycastTarget off, so the label does not take the pointer from the
            // button's image.
            Text t = Label("Label", img.Transform, label, font, fontSize, textColor);
            t.GameObject.GetComponent<RectTransform>()!.Stretch(16, 8, 16, 8);
        }
        return b;
    }

    /// <summary>A full-screen translucent panel that takes the pointer, so nothing under it gets events.</summary>
    public static Image Blocker(string name, Transform parent, Color color)
    {
        // Siblings draw in order, so this covers those before it; controls meant to stay reachable
        // go after it or inside it.
        Image img = Image(name, parent, color);
        img.GameObject.GetComponent<RectTransform>()!.Stretch();
        return img;
    }
}

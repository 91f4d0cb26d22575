using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Sets its active children side by side and centres the row across its element: a label that
/// does not wrap by the width of its text, anything else by its own width. So a glyph and a
/// caption sit together in the middle of a plate, in any language. Only the horizontal axis is
/// placed; each child keeps its vertical anchors, size and offset. A row wider than the element
/// gives what is left after the other children to its labels.
/// </summary>
public sealed class CentredRow : Component
{
    public float Spacing { get; set => UiField.Set(ref field, value); }
    /// <summary>Kept clear at each side of the element.</summary>
    public float Padding { get; set => UiField.Set(ref field, value); }

    internal void Arrange(RectTransform self)
    {
        var kids = Transform.children;
        float fixedWidth = 0, textWidth = 0;
        int placed = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (Placed(kids[i]) is not { } rt) continue;
            if (placed++ > 0) fixedWidth += Spacing;
            if (rt.GameObject.GetComponent<Text>() is { Wrap: false } t) textWidth += NaturalWidth(t);
            else fixedWidth += rt.SizeDelta.X;
        }
        if (placed == 0) return;
        float room = MathF.Max(0f, self.Rect.Width - 2 * Padding - fixedWidth);
        float squeeze = textWidth > room && textWidth > 0 ? room / textWidth : 1f;
        float x = -(fixedWidth + textWidth * squeeze) / 2f;
        for (int i = 0; i < kids.Count; i++)
        {
            if (Placed(kids[i]) is not { } rt) continue;
            float w = rt.GameObject.GetComponent<Text>() is { Wrap: false } t ? NaturalWidth(t) * squeeze : rt.SizeDelta.X;
            rt.AnchorMin = new Vector2(0.5f, rt.AnchorMin.Y);
            rt.AnchorMax = new Vector2(0.5f, rt.AnchorMax.Y);
            rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(x + w * rt.Pivot.X, rt.AnchoredPosition.Y);
            x += w + Spacing;
        }
    }

    private static RectTransform? Placed(Transform t)
    {
        GameObject o = t.GameObject;
        if (!o.ActiveSelf || o.GetComponent<IgnoreLayout>() is not null) return null;
        return o.GetComponent<RectTransform>();
    }

    private static float NaturalWidth(Text t)
    {
        float w = 0;
        IReadOnlyList<TextLine> lines = t.Lines;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return w;
    }
}

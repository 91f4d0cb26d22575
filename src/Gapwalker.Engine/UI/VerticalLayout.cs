using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// Stacks the active children of its element from the top down (but those marked with
/// <see cref="IgnoreLayout"/>), each keeping its own height,
/// with padding and spacing; optionally stretches them to the element's width and makes the
/// element as tall as its rows (the content of a scrolling list). Hidden children leave no gap.
/// Children keep their pivots, so button effects still scale and turn them about their centres.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set => UiField.Set(ref field, value); }
    public float PaddingTop { get; set => UiField.Set(ref field, value); }
    public float PaddingBottom { get; set => UiField.Set(ref field, value); }
    public float PaddingLeft { get; set => UiField.Set(ref field, value); }
    public float PaddingRight { get; set => UiField.Set(ref field, value); }
    /// <summary>Stretch every child across the element's width, inside the left and right padding.</summary>
    public bool ControlWidth { get; set => UiField.Set(ref field, value); } = true;
    /// <summary>Make the element's height fit its rows (when its anchors do not stretch it vertically).</summary>
    public bool FitHeight { get; set => UiField.Set(ref field, value); } = true;
    /// <summary>
    /// When the height is fitted, keep the element's top edge where it is and let the bottom move
    /// (a card whose close control must stay put); the pivot stays, so effects still scale it about it.
    /// </summary>
    public bool KeepTop { get; set => UiField.Set(ref field, value); }

    /// <summary>The height the rows take, padding included, as of the last layout.</summary>
    public float ContentHeight { get; private set; }

    internal void Arrange(RectTransform self)
    {
        float y = PaddingTop;
        int placed = 0;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject o = kids[i].GameObject;
            if (!o.ActiveSelf || o.GetComponent<IgnoreLayout>() is not null) continue;
            RectTransform? rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (placed > 0) y += Spacing;
            float h = rt.SizeDelta.Y;
            Vector2 pivot = rt.Pivot;
            float x = rt.AnchoredPosition.X;
            if (ControlWidth)
            {
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                x = PaddingLeft - (PaddingLeft + PaddingRight) * pivot.X;
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
            }
            rt.AnchoredPosition = new Vector2(x, -(y + (1 - pivot.Y) * h));
            y += h;
            placed++;
        }
        ContentHeight = y + PaddingBottom;
        if (!FitHeight || self.AnchorMin.Y != self.AnchorMax.Y) return;
        float top = self.AnchoredPosition.Y + (1 - self.Pivot.Y) * self.SizeDelta.Y;
        self.SizeDelta = new Vector2(self.SizeDelta.X, ContentHeight);
        if (KeepTop) self.AnchoredPosition = new Vector2(self.AnchoredPosition.X, top - (1 - self.Pivot.Y) * ContentHeight);
    }
}

/// <summary>Keeps a child out of its parent's <see cref="VerticalLayout"/>: it stays where it was put (a close button on a card's corner).</summary>
public sealed class IgnoreLayout : Component
{
}

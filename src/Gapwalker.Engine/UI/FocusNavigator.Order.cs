using System.Numerics;

namespace Gapwalker.Engine;

// The controls the focus may take, their reading order, the arrows' choice and scrolling a list to the focus.
public sealed partial class FocusNavigator
{
    /// <summary>A control, and the scrolling list it sits in (its view's bounds stand for it beside controls outside the list).</summary>
    private readonly struct Item(Button button, RectF bounds, ScrollRect? list, RectF place)
    {
        public readonly Button Button = button;
        public readonly RectF Bounds = bounds;
        public readonly ScrollRect? List = list;
        public readonly RectF Place = place;
        public Vector2 Centre => Middle(Bounds);
    }

    private static Vector2 Middle(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>The screen's controls the focus may take, in reading order.</summary>
    private void Collect(World world, ScreenKeys screen)
    {
        // Controls shown since the last layout (a row's select button after a purchase) need their places.
        UiLayout.Run(world);
        items.Clear();
        Walk(world, screen, screen.GameObject);
        // Insertion sort: a handful of controls, and rows compared with a tolerance.
        for (int i = 1; i < items.Count; i++)
        {
            Item x = items[i];
            int j = i;
            while (j > 0 && ReadsBefore(x, items[j - 1])) { items[j] = items[j - 1]; j--; }
            items[j] = x;
        }
    }

    private void Walk(World world, ScreenKeys screen, GameObject o)
    {
        if (o.GetComponent<Button>() is { } b && Reachable(screen, b) && !Covered(world, b))
        {
            RectF r = Bounds(b);
            ScrollRect? list = ListOf(b);
            RectF place = list is null ? r : (list.Viewport ?? list.GameObject.GetComponent<RectTransform>())?.CanvasBounds() ?? r;
            items.Add(new Item(b, r, list, place));
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].GameObject.ActiveSelf) Walk(world, screen, kids[i].GameObject);
    }

    // Two controls whose middles are within half a height of each other share a row. A list is
    // read where it lies, wherever it is scrolled: rows scrolled up under a header still come after it.
    private static bool ReadsBefore(Item a, Item b)
    {
        bool together = a.List == b.List;
        RectF ra = together ? a.Bounds : a.Place, rb = together ? b.Bounds : b.Place;
        Vector2 ca = Middle(ra), cb = Middle(rb);
        float tolerance = 0.5f * MathF.Max(1f, MathF.Min(ra.Height, rb.Height));
        if (MathF.Abs(ca.Y - cb.Y) < tolerance) return ca.X < cb.X;
        return ca.Y > cb.Y;
    }

    private static ScrollRect? ListOf(Button b)
    {
        for (Transform? t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollRect>() is { Enabled: true } list) return list;
        return null;
    }

    /// <summary>
    /// True when something other than the control itself, its parts or what it lies on takes the
    /// pointer at its middle: a veil or a panel drawn over it. A control scrolled out of its list
    /// counts as reachable, since focusing it scrolls it back.
    /// </summary>
    private static bool Covered(World world, Button b)
    {
        RectTransform? rt = b.GameObject.GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas) return false;
        Vector2 c = Centre(b);
        for (Transform? t = b.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is not { Enabled: true }) continue;
            RectF clip = t.GameObject.GetComponent<RectTransform>()?.CanvasBounds() ?? default;
            if (!clip.Contains(c.X, c.Y)) return false;
        }
        float s = canvas.ScaleFactor;
        Vector2 pixels = new(c.X * s, world.Platform.ScreenHeight - c.Y * s);
        GameObject? hit = UiLayout.Raycast(world, pixels, out _, out _);
        return hit is not null && !IsUnder(hit.Transform, b.Transform) && !IsUnder(b.Transform, hit.Transform);
    }

    private Button? First(World world, ScreenKeys screen, bool last)
    {
        Collect(world, screen);
        // The way back has its own key; start on something that goes ahead when there is one.
        Button? found = null;
        for (int n = 0; n < items.Count; n++)
        {
            Item it = items[last ? items.Count - 1 - n : n];
            if (it.Button.GameObject == screen.Back) { found ??= it.Button; continue; }
            return it.Button;
        }
        return found;
    }

    private Button? Move(World world, ScreenKeys screen, Button from, UiKey key)
    {
        Collect(world, screen);
        int at = -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Button == from) at = i;
        if (key is UiKey.Next or UiKey.Previous)
        {
            if (items.Count == 0) return null;
            if (at < 0) return items[key == UiKey.Next ? 0 : items.Count - 1].Button;
            int step = key == UiKey.Next ? 1 : items.Count - 1;
            return items[(at + step) % items.Count].Button;
        }
        Vector2 dir = key switch
        {
            UiKey.Up => Vector2.UnitY,
            UiKey.Down => -Vector2.UnitY,
            UiKey.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        RectF fr = Bounds(from);
        Vector2 c = Centre(from);
        bool vertical = dir.X == 0;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Button == from) continue;
            if (Vector2.Dot(items[i].Centre - c, dir) <= 1f) continue;
            // How far that way, from edge to facing edge; how far to the side, as the gap
            // between the two controls' spans (none when they overlap) and the offset of their middles.
            RectF r = items[i].Bounds;
            float along = MathF.Max(0f, key switch
            {
                UiKey.Up => r.Y - fr.YMax,
                UiKey.Down => fr.Y - r.YMax,
                UiKey.Left => fr.X - r.XMax,
                _ => r.X - fr.XMax,
            });
            float gap = vertical
                ? MathF.Max(0f, MathF.Max(r.X - fr.XMax, fr.X - r.XMax))
                : MathF.Max(0f, MathF.Max(r.Y - fr.YMax, fr.Y - r.YMax));
            float offset = MathF.Abs(vertical ? items[i].Centre.X - c.X : items[i].Centre.Y - c.Y);
            // Only within a right angle that way, so Left never climbs to a far corner and Right
            // never drops to a button below; straight ahead beats nearer but off to the side;
            // ties go to reading order.
            if (gap > along) continue;
            float score = along + 2f * gap + 0.25f * offset;
            if (score < bestScore - 0.01f)
            {
                bestScore = score;
                best = items[i].Button;
            }
        }
        return best ?? from;
    }

    private Button? Nearest(World world, ScreenKeys screen, Vector2 to)
    {
        Collect(world, screen);
        Button? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            float d = Vector2.DistanceSquared(items[i].Centre, to);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = items[i].Button;
            }
        }
        return best;
    }

    private static RectF Bounds(Component c) => c.GameObject.GetComponent<RectTransform>()?.CanvasBounds() ?? default;

    private static Vector2 Centre(Component c)
    {
        RectF r = Bounds(c);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Scrolls the list the control sits in so that it and its ring show whole.</summary>
    private void ScrollIntoView(Button b)
    {
        if (ListOf(b) is not { } list) return;
        RectTransform? view = list.Viewport ?? list.GameObject.GetComponent<RectTransform>();
        if (view is null) return;
        RectF v = view.CanvasBounds();
        RectF r = Bounds(b);
        float margin = RingGap + RingWidth + 16f;
        // The content's offset grows as it moves up, bringing what lies below into view.
        float delta = 0f;
        if (r.Y < v.Y + margin) delta = v.Y + margin - r.Y;
        else if (r.YMax > v.YMax - margin) delta = -(r.YMax - (v.YMax - margin));
        if (delta != 0f) list.Offset = Math.Clamp(list.Offset + delta, 0f, list.MaxOffset);
    }
}

using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>
/// A box in the object's own frame (centre and size), tested for overlap in x and y as an
/// oriented box, so it turns and stretches with its object. Its tag is its object's tag.
/// </summary>
public sealed class Collider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; } = true;

    internal int index;

    // World x/y shape, refreshed once per contact pass: corners, the two edge normals, bounds.
    internal Vector2 p0, p1, p2, p3;
    internal Vector2 axis0, axis1;
    internal Vector2 min, max;

    // What the shape above was made from: most boxes stand still, so most frames skip the maths.
    private int shapeVersion = -1;
    private Vector3 shapeCenter, shapeSize;

    /// <summary>The four corners in world x/y.</summary>
    internal void Corners(Span<Vector2> corners)
    {
        Refresh();
        corners[0] = p0;
        corners[1] = p1;
        corners[2] = p2;
        corners[3] = p3;
    }

    internal void Refresh()
    {
        Transform t = Transform;
        int version = t.WorldVersion;
        Vector3 center = Center, size = Size;
        if (version == shapeVersion && center == shapeCenter && size == shapeSize) return;
        shapeVersion = version;
        shapeCenter = center;
        shapeSize = size;
        Matrix4x4 m = t.LocalToWorld;
        Vector3 c3 = Vector3.Transform(Center, m);
        var c = new Vector2(c3.X, c3.Y);
        // The object's own x and y axes in the world, scale (and any skew) included.
        var ex = new Vector2(m.M11, m.M12);
        var ey = new Vector2(m.M21, m.M22);
        Vector2 hx = ex * (Size.X * 0.5f);
        Vector2 hy = ey * (Size.Y * 0.5f);
        p0 = c - hx - hy;
        p1 = c + hx - hy;
        p2 = c + hx + hy;
        p3 = c - hx + hy;
        min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        // Normals of the edges. Taken from the axes rather than the corners so that a box of
        // zero width or height (a stick before it grows) still has both of them.
        bool flatX = ex.LengthSquared() < 1e-24f, flatY = ey.LengthSquared() < 1e-24f;
        if (flatX && flatY)
        {
            axis0 = Vector2.UnitX;
            axis1 = Vector2.UnitY;
            return;
        }
        axis0 = flatX ? ey : new Vector2(-ex.Y, ex.X);
        axis1 = flatY ? ex : new Vector2(-ey.Y, ey.X);
    }

    /// <summary>The box's shadow on an axis.</summary>
    internal void Covers(Vector2 axis, out float lo, out float hi)
    {
        float d0 = Vector2.Dot(p0, axis), d1 = Vector2.Dot(p1, axis), d2 = Vector2.Dot(p2, axis), d3 = Vector2.Dot(p3, axis);
        lo = MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3));
        hi = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
    }
}

/// <summary>
/// Finds overlaps between colliders once a frame, before the per-frame step, and tells both
/// sides' components when an overlap begins. A pair is told again only after it has parted.
/// </summary>
public sealed class ContactSystem
{
    private readonly List<Collider> colliders = new();
    private HashSet<long> touching = new();
    private HashSet<long> next = new();
    private readonly List<(Collider, Collider)> began = new();
    private Collider[] sweep = new Collider[16];
    private int nextIndex = 1;

    internal void Add(Collider c)
    {
        c.index = nextIndex++;
        colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    /// <summary>Whether the two boxes overlap in x/y now (touching edges count).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        a.Refresh();
        b.Refresh();
        return Touch(a, b);
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (a.max.X < b.min.X || b.max.X < a.min.X || a.max.Y < b.min.Y || b.max.Y < a.min.Y) return false;
        return !Separated(a, b, a.axis0) && !Separated(a, b, a.axis1) && !Separated(a, b, b.axis0) && !Separated(a, b, b.axis1);
    }

    // Separating-axis test: the boxes are apart if their shadows on the axis do not meet.
    private static bool Separated(Collider a, Collider b, Vector2 axis)
    {
        a.Covers(axis, out float minA, out float maxA);
        b.Covers(axis, out float minB, out float maxB);
        return maxA < minB || maxB < minA;
    }

    internal void Step()
    {
        next.Clear();
        began.Clear();
        // Sweep and prune along x: sort the live boxes by their left edge, then test each only
        // against the boxes that start before it ends.
        int live = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Refresh();
            if (live == sweep.Length) Array.Resize(ref sweep, sweep.Length * 2);
            sweep[live++] = c;
        }
        SortByLeftEdge(sweep.AsSpan(0, live));
        for (int i = 0; i < live; i++)
        {
            Collider a = sweep[i];
            for (int j = i + 1; j < live; j++)
            {
                Collider b = sweep[j];
                if (b.min.X > a.max.X) break;
                if ((!a.IsTrigger && !b.IsTrigger) || a.GameObject == b.GameObject) continue;
                if (!Touch(a, b)) continue;
                long key = Key(a, b);
                next.Add(key);
                if (!touching.Contains(key)) began.Add(a.index < b.index ? (a, b) : (b, a));
            }
        }
        Array.Clear(sweep, 0, live);
        (touching, next) = (next, touching);
        // Told in the order the colliders were made, whatever their places on the x axis.
        if (began.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(began).Sort(ByMaking);
        for (int i = 0; i < began.Count; i++)
        {
            (Collider a, Collider b) = began[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        began.Clear();
    }

    // A play scene has a handful of boxes: sorted in place without a call per comparison; a
    // crowd goes to the library's sort. Both give the one order ByLeftEdge defines.
    private static void SortByLeftEdge(Span<Collider> boxes)
    {
        if (boxes.Length > 32)
        {
            boxes.Sort(ByLeftEdge);
            return;
        }
        for (int i = 1; i < boxes.Length; i++)
        {
            Collider c = boxes[i];
            int j = i - 1;
            while (j >= 0 && LeftOf(c, boxes[j]))
            {
                boxes[j + 1] = boxes[j];
                j--;
            }
            boxes[j + 1] = c;
        }
    }

    private static bool LeftOf(Collider x, Collider y) => x.min.X != y.min.X ? x.min.X.CompareTo(y.min.X) < 0 : x.index < y.index;

    // Cached delegates: sorting with them allocates nothing.
    private static readonly Comparison<Collider> ByLeftEdge = static (x, y) => x.min.X != y.min.X ? x.min.X.CompareTo(y.min.X) : x.index.CompareTo(y.index);
    private static readonly Comparison<(Collider, Collider)> ByMaking = static (x, y) => Key(x.Item1, x.Item2).CompareTo(Key(y.Item1, y.Item2));

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.index, b.index), hi = Math.Max(a.index, b.index);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Deliver(Collider self, Collider other)
    {
        if (!self.GameObject.ActiveInHierarchy) return;
        var comps = self.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.kind.HasTrigger || !c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) when (e is not ComponentException) { World.Current.ReportException(c, e); }
        }
    }
}

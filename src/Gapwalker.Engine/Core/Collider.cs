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

    /// <summary>The four corners in world x/y.</summary>
    internal void Corners(Span<Vector2> corners)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 h = Size * 0.5f;
        corners[0] = Xy(Vector3.Transform(Center + new Vector3(-h.X, -h.Y, 0), m));
        corners[1] = Xy(Vector3.Transform(Center + new Vector3(h.X, -h.Y, 0), m));
        corners[2] = Xy(Vector3.Transform(Center + new Vector3(h.X, h.Y, 0), m));
        corners[3] = Xy(Vector3.Transform(Center + new Vector3(-h.X, h.Y, 0), m));
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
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
    private int nextIndex = 1;

    internal void Add(Collider c)
    {
        c.index = nextIndex++;
        colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    public static bool Overlap(Collider a, Collider b)
    {
        Span<Vector2> pa = stackalloc Vector2[4];
        Span<Vector2> pb = stackalloc Vector2[4];
        a.Corners(pa);
        b.Corners(pb);
        return !Separated(pa, pb) && !Separated(pb, pa);
    }

    // Separating-axis test on the edge normals of the first box.
    private static bool Separated(ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
    {
        for (int e = 0; e < 2; e++)
        {
            Vector2 edge = p[e + 1] - p[e];
            Vector2 axis = new(-edge.Y, edge.X);
            if (axis.LengthSquared() < 1e-20f) continue;
            float minP = float.MaxValue, maxP = float.MinValue, minQ = float.MaxValue, maxQ = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float dp = Vector2.Dot(p[i], axis);
                minP = MathF.Min(minP, dp);
                maxP = MathF.Max(maxP, dp);
                float dq = Vector2.Dot(q[i], axis);
                minQ = MathF.Min(minQ, dq);
                maxQ = MathF.Max(maxQ, dq);
            }
            if (maxP < minQ || maxQ < minP) return true;
        }
        return false;
    }

    internal void Step()
    {
        next.Clear();
        began.Clear();
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            Collider a = colliders[i];
            if (!a.IsActiveAndEnabled) continue;
            for (int j = i + 1; j < n; j++)
            {
                Collider b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!b.IsActiveAndEnabled || a.GameObject == b.GameObject) continue;
                if (!Overlap(a, b)) continue;
                long key = Key(a, b);
                next.Add(key);
                if (!touching.Contains(key)) began.Add((a, b));
            }
        }
        (touching, next) = (next, touching);
        for (int i = 0; i < began.Count; i++)
        {
            (Collider a, Collider b) = began[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        began.Clear();
    }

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

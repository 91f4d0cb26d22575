using System.Numerics;

namespace Gapwalker.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world matrix
/// is cached and rebuilt on read after a change here or in any ancestor.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;
    // Counts rebuilds of the world matrix, so a reader can keep what it derived from it.
    private int worldVersion;
    internal readonly List<Transform> children = new();
    // Set once the object has a RectTransform: its local values are then read by the UI layout.
    internal bool laysOut;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public int SiblingIndex => Parent is null ? World.Current.IndexOfRoot(GameObject) : Parent.children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (laysOut && !localPosition.Equals(value)) World.Current.UiChanged();
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (laysOut && !localRotation.Equals(q)) World.Current.UiChanged();
            localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (laysOut && !localScale.Equals(value)) World.Current.UiChanged();
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(localRotation);
        set => LocalRotation = VectorMath.FromEuler(value);
    }

    /// <summary>Changes whenever the world matrix is rebuilt (brought up to date first).</summary>
    internal int WorldVersion
    {
        get
        {
            if (dirty) Rebuild();
            return worldVersion;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Rebuild();
            return world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent is null) LocalPosition = value;
            // Under a parent scaled to nothing (a popup that grows from zero) no local position
            // gives this world one; keep the local one rather than store NaN.
            else if (Matrix4x4.Invert(Parent.LocalToWorld, out Matrix4x4 inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (dirty) Rebuild();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in this object's own frame; zero when this object is scaled to nothing.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv) ? Vector3.Transform(worldPoint, inv) : Vector3.Zero;

    /// <summary>Turns by the given degrees about an axis of this object's own frame or of the world.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        Quaternion q = VectorMath.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        Quaternion q = VectorMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Moves by the vector, read along this object's own axes or the world's.</summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Changes the parent; by default the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (Transform? p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        World.Current.UiChanged();
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        if (Parent is null) World.Current.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
        Parent = parent;
        if (parent is null) World.Current.AddRoot(GameObject);
        else parent.children.Add(this);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            if (parent is not null)
            {
                Vector3 ps = parent.LossyScale;
                LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else LocalScale = scale;
        }
        MarkDirty();
        GameObject.RefreshActivation();
    }

    /// <summary>Moves this object among its siblings (or among the roots); later ones draw on top in the UI.</summary>
    public void SetSiblingIndex(int index)
    {
        World.Current.UiChanged();
        if (Parent is null)
        {
            World.Current.MoveRoot(GameObject, index);
            return;
        }
        List<Transform> list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path of names such as "Panel/Button".</summary>
    public Transform? Find(string name)
    {
        foreach (Transform c in children)
            if (c.GameObject.Name == name) return c;
        int slash = name.IndexOf('/');
        if (slash <= 0) return null;
        Transform? first = Find(name[..slash]);
        return first?.Find(name[(slash + 1)..]);
    }

    /// <summary>
    /// The first live object of this name anywhere below this one (not this one), depth first in
    /// hierarchy order; an inactive branch is passed over unless <paramref name="includeInactive"/>.
    /// </summary>
    public GameObject? FindDeep(string name, bool includeInactive = true)
    {
        foreach (Transform c in children)
        {
            GameObject o = c.GameObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (o.Name == name && !o.IsDestroyed) return o;
            if (c.FindDeep(name, includeInactive) is GameObject below) return below;
        }
        return null;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Rebuild()
    {
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        dirty = false;
        worldVersion++;
    }
}

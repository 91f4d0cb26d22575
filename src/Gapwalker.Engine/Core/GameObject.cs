namespace Gapwalker.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, its own active flag, a transform and
/// components. It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Id = World.Current.NextObjectId();
        Name = name;
        Transform = new Transform(this);
        World.Current.AddRoot(this);
        if (parent is not null) Transform.SetParent(parent, false);
        else RefreshActivation();
    }

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Render layer (0 to 31); cameras draw the layers of their culling mask.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    /// <summary>The template this object was instantiated from, if any.</summary>
    public Template? Template { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        World.Current.UiChanged();
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        components.Add(component);
        if (component is RectTransform) Transform.laysOut = true;
        World.Current.UiChanged();
        World.Current.Register(component);
        if (activeInHierarchy) World.Current.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>The same into a list the caller keeps (cleared first), so a repeated walk allocates nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(results, includeInactive);
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in components)
            if (c is T t) list.Add(t);
        foreach (Transform child in Transform.children) child.GameObject.Collect(list, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name, searching every root's subtree.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name, includeInactive: false);

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.GameObject is null) return;
        World.Current.QueueDestroy(component);
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) => World.Current.Resources.Instantiate(template, parent);

    /// <summary>Copies a live object by building again the template it came from.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        if (original.Template is null) throw new InvalidOperationException($"'{original.Name}' was not built from a template and cannot be copied.");
        return World.Current.Resources.Instantiate(original.Template, parent);
    }

    /// <summary>Recomputes the hierarchy flag of this subtree and runs the moments it changes.</summary>
    internal void RefreshActivation()
    {
        bool now = activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now) World.Current.OnObjectActivated(this);
        else World.Current.OnObjectDeactivated(this);
        // A child's moments may move it (or a sibling) to another parent: walk a copy, and skip
        // children that have left, whose own move already refreshed them.
        var kids = Transform.children;
        int count = kids.Count;
        if (count == 0) return;
        Transform[] snapshot = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        kids.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                Transform child = snapshot[i];
                if (child.Parent == Transform) child.GameObject.RefreshActivation();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    public override string ToString() => Name;
}

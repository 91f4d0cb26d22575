namespace Gapwalker.Engine;

// Finding objects by name and walking every object.
public sealed partial class World
{
    /// <summary>Finds an object by name in every root's subtree.</summary>
    public GameObject? Find(string name, bool includeInactive)
    {
        foreach (GameObject r in roots)
        {
            if (!includeInactive && !r.ActiveInHierarchy) continue;
            if (r.Name == name && !r.IsDestroyed) return r;
            if (r.Transform.FindDeep(name, includeInactive) is GameObject f) return f;
        }
        return null;
    }

    /// <summary>Every live object, depth first in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            GameObject o = stack.Pop();
            yield return o;
            for (int i = o.Transform.children.Count - 1; i >= 0; i--) stack.Push(o.Transform.children[i].GameObject);
        }
    }

    public int ObjectCount()
    {
        int n = 0;
        foreach (GameObject _ in AllObjects()) n++;
        return n;
    }
}

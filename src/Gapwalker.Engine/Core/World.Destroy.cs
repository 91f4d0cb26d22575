namespace Gapwalker.Engine;

// Destroys are queued and committed at fixed points of the frame, never mid-walk.
public sealed partial class World
{
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> destroyBatch = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Component> componentDestroyBatch = new();

    internal void QueueDestroy(GameObject o)
    {
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once instead of at the end of the frame (tests and tools).</summary>
    public void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed) return;
        DestroyNow(o);
    }

    private void Commit()
    {
        // OnDisable and OnDestroy may destroy more; those go in the same commit.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                componentDestroyBatch.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                for (int i = 0; i < componentDestroyBatch.Count; i++) DestroyComponentNow(componentDestroyBatch[i]);
                componentDestroyBatch.Clear();
            }
            if (destroyQueue.Count > 0)
            {
                destroyBatch.AddRange(destroyQueue);
                destroyQueue.Clear();
                for (int i = 0; i < destroyBatch.Count; i++)
                    if (!destroyBatch[i].IsDestroyed) DestroyNow(destroyBatch[i]);
                destroyBatch.Clear();
            }
        }
    }

    private void DestroyNow(GameObject o)
    {
        // Leave the hierarchy first so that OnDisable runs for the whole subtree.
        o.SetActive(false);
        MarkDestroyed(o);
        // Settles the flag of a subtree that a moment switched back on while it was torn down.
        o.RefreshActivation();
        if (o.Transform.Parent is null) roots.Remove(o);
        else o.Transform.Parent.children.Remove(o.Transform);
    }

    private void MarkDestroyed(GameObject o)
    {
        // By index: an OnDestroy may add children or components, which are destroyed with the rest.
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i].GameObject);
        o.IsDestroyed = true;
        var list = o.components;
        for (int i = 0; i < list.Count; i++) Retire(list[i]);
    }

    private void Retire(Component c)
    {
        if (c.destroyed) return;
        // A moment of the teardown may have switched it back on: OnDisable always precedes OnDestroy.
        Deactivate(c);
        c.destroyed = true;
        RemoveUpdater(updaters, c);
        RemoveUpdater(lateUpdaters, c);
        if (!pendingStart.Remove(c)) waitingStart.Remove(c);
        if (c is Collider col) Contacts.Remove(col);
        Scheduler.StopAll(c);
        if (c.awoken) Guard(c, DestroyMoment);
    }

    /// <summary>Destroys one component at once: OnDisable (if it was enabled), then OnDestroy.</summary>
    public void DestroyImmediate(Component c)
    {
        if (!c.destroyed) DestroyComponentNow(c);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        Retire(c);
        c.GameObject.components.Remove(c);
        UiChanged();
    }
}

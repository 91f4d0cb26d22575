namespace Gapwalker.Engine;

// Engine work outside the components (the UI event pass), run at fixed phases of the frame.
public sealed partial class World
{
    private readonly List<IFrameSystem> systems = new();

    /// <summary>A system run at a fixed point of every frame (the UI event pass, for one).</summary>
    public void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (IFrameSystem s in systems)
            if (s is T t) return t;
        return null;
    }

    private void RunSystems(FramePhase phase)
    {
        // Guarded like component moments: a broken system is logged and the frame goes on.
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i].Phase != phase) continue;
            try { systems[i].Run(this); }
            catch (Exception e) when (e is not ComponentException) { ReportException(systems[i], e); }
        }
    }
}

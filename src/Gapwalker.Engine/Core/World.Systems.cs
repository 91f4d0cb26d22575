namespace Gapwalker.Engine;

// Engine work outside the components (the UI event pass), run at fixed phases of the frame.
public sealed partial class World
{
    private readonly List<IFrameSystem> systems = new();
    // Each system's phase, read once when it is added: three walks a frame then skip the
    // others without an interface call each.
    private FramePhase[] phases = [];

    /// <summary>A system run at a fixed point of every frame (the UI event pass, for one); its phase is read once, here.</summary>
    public void AddSystem(IFrameSystem system)
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        if (phases.Length < systems.Count) Array.Resize(ref phases, systems.Count * 2);
        for (int i = 0; i < systems.Count; i++) phases[i] = systems[i].Phase;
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
            if (phases[i] != phase) continue;
            try { systems[i].Run(this); }
            catch (Exception e) when (e is not ComponentException) { ReportException(systems[i], e); }
        }
    }
}

namespace Gapwalker.Engine;

/// <summary>Engine-level work run once per frame at a fixed phase.</summary>
public interface IFrameSystem
{
    /// <summary>When it runs; read once, when the system is added to the world.</summary>
    FramePhase Phase { get; }
    int Order { get; }
    void Run(World world);
}

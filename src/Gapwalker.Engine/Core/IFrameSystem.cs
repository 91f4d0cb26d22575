namespace Gapwalker.Engine;

/// <summary>Engine-level work run once per frame at a fixed phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    int Order { get; }
    void Run(World world);
}

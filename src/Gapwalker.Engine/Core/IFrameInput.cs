namespace Gapwalker.Engine;

/// <summary>
/// The input of one frame, at the point where the world samples it: <see cref="Supply"/> runs
/// just before the pointer and keys are sampled (a replay puts the recorded frame in), and
/// <see cref="Sampled"/> just after (a recorder reads what the frame will act on).
/// </summary>
public interface IFrameInput
{
    void Supply(World world);
    void Sampled(World world);
}

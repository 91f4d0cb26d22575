namespace Gapwalker.Engine;

/// <summary>
/// Steps a world with a fixed frame time and scripted pointer input, with no window: the
/// host of the tests and the benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World? world = null) => World = world ?? World.Current;

    public World World { get; }

    /// <summary>The frame time of each step, from the clock's target frame rate.</summary>
    public float FrameTime => World.Clock.FixedStep;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FrameTime);
            World.GetOrCreate<AudioQueue>().Clear();
        }
    }

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Holds the pointer for the given number of frames, releasing it on the next frame.</summary>
    public void Hold(int frames)
    {
        World.Pointer.Press();
        Step(frames);
        World.Pointer.Release();
        Step();
    }

    /// <summary>A press and a release inside one frame.</summary>
    public void Tap()
    {
        World.Pointer.Press();
        World.Pointer.Release();
        Step();
    }
}

namespace Gapwalker.Engine;

/// <summary>
/// Steps the current world with a fixed frame time and scripted pointer input, with no window:
/// the host of the tests and the benchmarks. It reads <see cref="World.Current"/> at every call,
/// as the game does, so a test that resets the world steps the fresh one.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>The frame time of each step, from the clock's target frame rate.</summary>
    public float FrameTime => World.Current.Clock.FixedStep;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World w = World.Current;
            w.Step(w.Clock.FixedStep);
            w.GetOrCreate<AudioQueue>().Clear();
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
        World.Current.Pointer.Press();
        Step(frames);
        World.Current.Pointer.Release();
        Step();
    }

    /// <summary>A press and a release inside one frame.</summary>
    public void Tap()
    {
        World.Current.Pointer.Press();
        World.Current.Pointer.Release();
        Step();
    }
}

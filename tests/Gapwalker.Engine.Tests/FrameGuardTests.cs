/*
 * Checks that an exception from a frame system or a delayed call ends up as an error in the log
 * while the rest of the frame still runs. Fresh makes a world that does not rethrow, a host to
 * step it and a Counter whose public fields show which moments ran. Each test plants one failure
 * beside a healthy call, steps a few frames, then compares the counts, the world's ExceptionCount
 * and the recent log.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>Whatever throws inside a frame is logged and the frame goes on, not only component moments.</summary>
[Collection(WorldCollection.Name)]
public class FrameGuardTests
{
    private sealed class Counter : Component
    {
        public int Updates, Lates, Calls;
        public override void Update() => Updates++;
        public override void LateUpdate() => Lates++;
        public void Fine() => Calls++;
        public void Throws() => throw new InvalidOperationException("delayed call broke");
        /// <summary>
        /// Cannot be called by name alone, since nothing supplies T. If it did run, Calls would
        /// jump by 100 and miss the expected 1.
        /// </summary>
        public void Generic<T>() => Calls += 100;
        /// <summary>
        /// A Span cannot be boxed, so a reflective call cannot hand back this result as an object.
        /// </summary>
        public Span<int> ByRefLike() => default;
    }

    private sealed class BrokenSystem(FramePhase phase) : IFrameSystem
    {
        public FramePhase Phase => phase;
        public int Order => 0;
        public int Runs;
        public void Run(World world)
        {
            Runs++;
            throw new InvalidOperationException("system broke in " + phase);
        }
    }

    private static (World, HeadlessHost, Counter) Fresh()
    {
        World w = TestWorld.Create(rethrow: false);
        var host = new HeadlessHost();
        Counter c = new GameObject("Counter").AddComponent<Counter>();
        return (w, host, c);
    }

    [Theory]
    [InlineData(FramePhase.AfterInput)]
    [InlineData(FramePhase.AfterLateUpdate)]
    public void AThrowingFrameSystemIsLoggedAndTheFrameGoesOn(FramePhase phase)
    {
        (World w, HeadlessHost host, Counter c) = Fresh();
        var system = new BrokenSystem(phase);
        w.AddSystem(system);
        c.Invoke(nameof(Counter.Fine), 0f);

        Exception? thrown = Record.Exception(() => host.Step(3));

        Assert.Null(thrown);
        // Three frames give three of each update, but the zero-delay call fires only once.
        Assert.Equal((3, 3, 1), (c.Updates, c.Lates, c.Calls));
        Assert.Equal(3, system.Runs);
        Assert.Equal(3, w.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("system broke in " + phase));
    }

    [Theory]
    [InlineData(nameof(Counter.Throws), "delayed call broke")]
    [InlineData("Generic", "Generic")]
    [InlineData(nameof(Counter.ByRefLike), "ByRefLike")]
    public void ADelayedCallThatFailsInAnyWayIsLoggedAndTheOthersStillRun(string method, string logged)
    {
        (World w, HeadlessHost host, Counter c) = Fresh();
        // The failing call is queued ahead of Fine, so Fine counts only if the failure does not
        // end the round of delayed calls.
        c.Invoke(method, 0f);
        c.Invoke(nameof(Counter.Fine), 0f);

        Exception? thrown = Record.Exception(() => host.Step(2));

        Assert.Null(thrown);
        Assert.Equal(1, c.Calls);
        Assert.Equal(2, c.Updates);
        Assert.Equal(1, w.ExceptionCount);
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains(logged));
    }
}

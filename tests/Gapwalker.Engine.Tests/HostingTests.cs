/*
 * Checks how elapsed time becomes whole frames and how random draws map to ranges. FixedStepper is
 * fed hand-picked times and keeps the remainder between calls, so the order of the Advance calls
 * matters. HeadlessHost is checked through the Time values it moves. The random sources are driven
 * by edge values, seeds or scripted fractions, which makes the inclusive top of float ranges and
 * the exclusive top of integer ranges exact to test.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class HostingTests
{
    [Fact]
    public void TheFixedStepperRunsWholeFramesAndCarriesTheRest()
    {
        var s = new FixedStepper();
        const double step = 1 / 60.0;
        Assert.Equal(0, s.Advance(0, step));
        Assert.Equal(1, s.Advance(step, step));
        Assert.Equal(0, s.Advance(step * 0.6, step));
        // 0.6 + 0.6 makes 1.2 steps: one frame runs and 0.2 is carried.
        Assert.Equal(1, s.Advance(step * 0.6, step));
        // A fifth of a frame is carried: a little under four fifths more is not yet a frame, a little over is.
        Assert.Equal(0, s.Advance(step * 0.79, step));
        Assert.Equal(1, s.Advance(step * 0.02, step));
        // A 144 Hz display: 144 refreshes make 60 frames.
        var fast = new FixedStepper();
        int frames = 0;
        for (int i = 0; i < 144; i++) frames += fast.Advance(1 / 144.0, step);
        // Rounding over 144 additions must not cost the sixtieth frame.
        Assert.Equal(60, frames);
    }

    [Fact]
    public void TheFixedStepperDropsLagBeyondItsClamp()
    {
        var s = new FixedStepper { MaxFramesPerCall = 5 };
        const double step = 1 / 60.0;
        // Two seconds hold 120 frames, but 5 run and the rest are dropped; were they carried, the
        // next call would give 5 and not 1.
        Assert.Equal(5, s.Advance(2.0, step));
        Assert.Equal(1, s.Advance(step, step));
        // Negative time and a step of zero length both give no frames.
        Assert.Equal(0, s.Advance(-1, step));
        Assert.Equal(0, s.Advance(1, 0));
    }

    [Fact]
    public void TheHeadlessHostStepsAtTheTargetFrameRate()
    {
        TestWorld.Create();
        var host = new HeadlessHost();
        Time.TargetFrameRate = 30;
        host.Step(30);
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(1f, Time.GameTime, 4);
        Assert.Equal(1 / 30f, Time.DeltaTime, 6);
        Assert.True(host.StepUntil(() => Time.FrameCount == 40));
        Assert.False(host.StepUntil(() => false, maxFrames: 3));
    }

    /// <summary>A System.Random that always gives the given end of its range.</summary>
    private sealed class EdgeRandom(bool top) : Random
    {
        public override int Next(int maxValue) => top ? maxValue - 1 : 0;
        public override int Next(int minValue, int maxValue) => top ? maxValue - 1 : minValue;
    }

    [Fact]
    public void SeededFloatsReachBothEndsAndIntegersNeverTheTop()
    {
        // The highest draw must land exactly on 5 for floats, while the same draw for the integers
        // 0 to 5 stops at 4.
        Assert.Equal(5f, new SeededRandom(new EdgeRandom(top: true)).Range(2f, 5f));
        Assert.Equal(2f, new SeededRandom(new EdgeRandom(top: false)).Range(2f, 5f));
        Assert.Equal(4, new SeededRandom(new EdgeRandom(top: true)).Range(0, 5));

        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int n = r.Range(0, 5);
            Assert.InRange(n, 0, 4);
            seen.Add(n);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        Assert.Equal(5, seen.Count);
        // An empty integer range gives its lower bound.
        Assert.Equal(3, r.Range(3, 3));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 20; i++) Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
    }

    [Theory]
    [InlineData(0f, 2, 5, 2f, 2)]
    [InlineData(1f, 2, 5, 5f, 4)]
    [InlineData(0.5f, 2, 5, 3.5f, 3)]
    [InlineData(0.9999999f, 0, 10, 10f, 9)]
    public void ScriptedDrawsTakeTheirFractionOfTheSpan(float fraction, int min, int max, float expectedFloat, int expectedInt)
    {
        // Two copies of the fraction, one for the float draw and one for the integer draw.
        var r = new ScriptedRandom(fraction, fraction);
        Assert.Equal(expectedFloat, r.Range((float)min, max), 4);
        Assert.Equal(expectedInt, r.Range(min, max));
    }

    [Fact]
    public void RngDrawsFromTheWorldsSource()
    {
        // Draws use the script in order: 1 gives 6, the top of 0 to 7, and 0 gives -3. With both
        // used up, the third draw gives 0.5.
        TestWorld.Create(random: new ScriptedRandom(1f, 0f));
        Assert.Equal(6, Rng.Range(0, 7));
        Assert.Equal(-3f, Rng.Range(-3f, 3f));
        Assert.Equal(0.5f, Rng.Value);
    }
}

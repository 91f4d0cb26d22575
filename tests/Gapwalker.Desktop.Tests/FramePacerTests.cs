namespace Gapwalker.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the game works or the pacer sleeps.</summary>
    private sealed class FakeTime
    {
        public double Now;
        public double Slept;
        public double Overshoot;

        public FramePacer Pacer(int rate) => new(rate, () => Now, s =>
        {
            Slept += s;
            Now += s + Overshoot;
        });
    }

    [Theory]
    [InlineData(60, 0.003, 0.0)]      // a fast frame on a 60 Hz display without vsync
    [InlineData(60, 0.003, 0.0008)]   // sleeps that overshoot by most of a millisecond
    [InlineData(144, 0.002, 0.0003)]
    [InlineData(0, 0.003, 0.0)]       // refresh rate unknown: 60
    public void WithoutVsyncFramesComeOncePerRefreshAndTheRestIsSlept(int rate, double work, double overshoot)
    {
        var t = new FakeTime { Overshoot = overshoot };
        FramePacer pacer = t.Pacer(rate);
        double period = 1.0 / (rate > 0 ? rate : 60);
        const int Frames = 600;
        for (int i = 0; i < Frames; i++)
        {
            t.Now += work;
            pacer.WaitForRefresh();
        }
        // The schedule is kept: overshoots are made up, the rate does not drift.
        Assert.InRange(t.Now / Frames, period * 0.995, period * 1.005);
        Assert.InRange(t.Slept / t.Now, 1 - (work + overshoot) / period - 0.02, 1 - work / period + 0.02);
    }

    [Fact]
    public void WhereTheSwapWaitsForTheRefreshItNeverSleeps()
    {
        var t = new FakeTime();
        FramePacer pacer = t.Pacer(60);
        var jitter = new Random(3);
        for (int i = 0; i < 600; i++)
        {
            // vsync: each frame returns at the next refresh of a display a little slower or faster than 60 Hz
            t.Now += 1.0 / 59.94 + (jitter.NextDouble() - 0.5) * 0.0004;
            Assert.Equal(0, pacer.WaitForRefresh());
        }
        Assert.Equal(0, t.Slept);
    }

    [Fact]
    public void ASlowFrameIsNotMadeUpByRushingTheNextOnes()
    {
        var t = new FakeTime();
        FramePacer pacer = t.Pacer(60);
        for (int i = 0; i < 10; i++) { t.Now += 0.004; pacer.WaitForRefresh(); }
        t.Now += 0.2; // a stall
        Assert.Equal(0, pacer.WaitForRefresh());
        double before = t.Slept;
        t.Now += 0.004;
        pacer.WaitForRefresh();
        // The next frame is a whole period after the stall, not squeezed in at once.
        Assert.InRange(t.Slept - before, 1.0 / 60 - 0.004 - 1e-9, 1.0 / 60 - 0.004 + 1e-9);
    }
}

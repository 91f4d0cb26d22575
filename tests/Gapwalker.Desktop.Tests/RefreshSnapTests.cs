using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

public class RefreshSnapTests
{
    private const double Step = 1.0 / 60;

    [Theory]
    [InlineData(0.0162, Step)]          // jitter around one refresh: exactly one step
    [InlineData(0.0172, Step)]
    [InlineData(0.0338, 2 * Step)]      // a missed refresh: exactly two
    [InlineData(0.0069, 0.0069)]        // 144 Hz: left alone, the accumulator spreads it
    [InlineData(0.0250, 0.0250)]
    [InlineData(0.5, 0.5)]              // a stall: left to the lag clamp
    public void SnapsOnlyNearWholeSteps(double elapsed, double expected)
    {
        Assert.Equal(expected, RefreshSnap.Snap(elapsed, Step), 9);
    }

    [Fact]
    public void AJitteryRefreshStepsOneFrameEveryTime()
    {
        var stepper = new FixedStepper();
        double[] jitter = [0.0162, 0.0171, 0.0164, 0.0170, 0.0163, 0.0169, 0.0166, 0.0168];
        for (int round = 0; round < 10; round++)
            foreach (double e in jitter)
                Assert.Equal(1, stepper.Advance(RefreshSnap.Snap(e, Step), Step));
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection("World")]
public class SmokeTests
{
    [Fact]
    public void AWorldStepsAFrame()
    {
        World w = World.Reset();
        new HeadlessHost().Step();
        Assert.Equal(1, w.Clock.FrameCount);
    }
}

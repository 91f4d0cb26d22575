/*
 * Checks that a single host step leaves a new world's clock at frame 1.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class SmokeTests
{
    [Fact]
    public void AWorldStepsAFrame()
    {
        World w = TestWorld.Create();
        new HeadlessHost().Step();
        Assert.Equal(1, w.Clock.FrameCount);
    }
}

/*
 * Checks how mouse, space and gamepad events given to a PointerFeed appear on the world's one
 * Pointer. Each test feeds events, steps a HeadlessHost and reads the pointer for that frame, so
 * an event must come before the step that is to show it. The sources share one hold, which ends
 * when the last of them is up.
 */
using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

[Collection(WorldCollection.Name)]
public class PointerFeedTests
{
    [Fact]
    public void ATapBetweenTwoFramesIsBothPressedAndReleased()
    {
        World w = TestWorld.Create();
        var feed = new PointerFeed(w.Pointer);
        feed.MouseDown();
        feed.MouseUp();
        // One step covers both events, so press and release must show in the same frame.
        new HeadlessHost().Step();
        Assert.True(w.Pointer.PressedThisFrame);
        Assert.True(w.Pointer.ReleasedThisFrame);
        Assert.False(w.Pointer.Held);
    }

    [Fact]
    public void MouseAndSpaceHoldOnePointerUntilBothAreUp()
    {
        World w = TestWorld.Create();
        var host = new HeadlessHost();
        var feed = new PointerFeed(w.Pointer);
        feed.MouseDown();
        feed.SpaceDown();
        host.Step();
        Assert.True(w.Pointer.Held);
        feed.MouseUp();
        host.Step();
        Assert.True(w.Pointer.Held);
        // Space still holds, so the mouse going up must not count as a release.
        Assert.False(w.Pointer.ReleasedThisFrame);
        feed.SpaceUp();
        host.Step();
        Assert.False(w.Pointer.Held);
        Assert.True(w.Pointer.ReleasedThisFrame);
    }

    [Fact]
    public void AGamepadHoldJoinsTheMouseOnThePointerAndSettlingLeavesIt()
    {
        World w = TestWorld.Create();
        var host = new HeadlessHost();
        var feed = new PointerFeed(w.Pointer);
        feed.PadDown();
        feed.MouseDown();
        host.Step();
        // The mouse let go (and settled so) while the pad's button stays down: still held.
        feed.MouseUp();
        // Settle takes only the mouse and space states, so the pad's hold has to outlast it until
        // PadUp.
        feed.Settle(mouseDown: false, spaceDown: false);
        host.Step();
        Assert.True(w.Pointer.Held);
        feed.PadUp();
        host.Step();
        Assert.True(w.Pointer.ReleasedThisFrame);
        Assert.False(feed.Held);
    }

    [Fact]
    public void SettlingReleasesAButtonWhoseReleaseWasMissed()
    {
        World w = TestWorld.Create();
        var feed = new PointerFeed(w.Pointer);
        feed.SpaceDown();
        new HeadlessHost().Step();
        feed.Settle(mouseDown: false, spaceDown: false);   // the window lost focus while held
        new HeadlessHost().Step();
        Assert.True(w.Pointer.ReleasedThisFrame);
        Assert.False(feed.Held);
    }
}

/*
 * Checks how polled gamepad states become UI keys and pointer holds. A test hands the feed a state
 * together with the frame time, steps the host, then asks the world's keys or pointer what that
 * frame saw. The feed remembers earlier reads, so one feed is kept through a test to check repeats
 * and releases.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class GamepadFeedTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Feeds the same pad state for the given frames and lists the frames (from 0) that saw the key.</summary>
    private static List<int> Frames(UiFixture f, GamepadFeed pad, GamepadState s, int frames, UiKey key)
    {
        var seen = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            // The read comes before the step so that the key is seen in the same frame; index 0
            // therefore means no delay.
            pad.Read(s, Frame);
            f.Host.Step();
            if (f.World.Keys.PressedThisFrame(key)) seen.Add(i);
        }
        return seen;
    }

    [Theory]
    [InlineData(0f, -0.45f, null)]          // inside the dead zone
    [InlineData(0f, -0.6f, UiKey.Up)]       // y grows downward
    [InlineData(0f, 0.9f, UiKey.Down)]
    [InlineData(-0.7f, 0.3f, UiKey.Left)]   // the stronger lean wins
    [InlineData(0.55f, -0.5f, UiKey.Right)]
    public void TheStickPastItsDeadZoneIsADirection(float x, float y, UiKey? expected)
    {
        var f = new UiFixture();
        var pad = new GamepadFeed(f.World.Pointer.Press, f.World.Pointer.Release);
        pad.Read(new GamepadState { StickX = x, StickY = y }, Frame);
        f.Host.Step();
        foreach (UiKey k in new[] { UiKey.Up, UiKey.Down, UiKey.Left, UiKey.Right })
            Assert.Equal(k == expected, f.World.Keys.PressedThisFrame(k));
    }

    [Fact]
    public void AHeldDirectionStepsAtOnceThenRepeatsAfterTheDelayAtASteadyRate()
    {
        var f = new UiFixture();
        var pad = new GamepadFeed(f.World.Pointer.Press, f.World.Pointer.Release);
        // One second of the D-pad held at 60 frames a second: at once, at 0.4 s, then every 0.15 s.
        List<int> seen = Frames(f, pad, new GamepadState { DpadDown = true }, 60, UiKey.Down);
        // Steps fall at about 0, 0.4, 0.55, 0.7 and 0.85 s; the next, at 1 s, would be frame 60,
        // just past the last one fed.
        Assert.Equal(5, seen.Count);
        Assert.Equal(0, seen[0]);
        // 0.4 s is 24 frames and 0.15 s is 9; the ranges allow for rounding in the summed frame
        // times.
        Assert.InRange(seen[1], 24, 25);
        for (int i = 2; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 8, 10);
        // Let go and press again: a fresh step at once.
        Assert.Empty(Frames(f, pad, default, 2, UiKey.Down));
        Assert.Equal([0], Frames(f, pad, new GamepadState { DpadDown = true }, 5, UiKey.Down));
    }

    [Fact]
    public void EastIsBackStartIsConfirmOncePerPress()
    {
        var f = new UiFixture();
        var pad = new GamepadFeed(f.World.Pointer.Press, f.World.Pointer.Release);
        // Thirty frames are 0.5 s, longer than the 0.4 s repeat delay, so a repeating button would
        // show a second entry.
        Assert.Equal([0], Frames(f, pad, new GamepadState { East = true }, 30, UiKey.Back));
        Assert.Equal([0], Frames(f, pad, new GamepadState { Start = true }, 30, UiKey.Confirm));
        // An idle state has to come between the two, or the second Start would count as the same
        // hold.
        Assert.Empty(Frames(f, pad, default, 1, UiKey.Confirm));
        Assert.Equal([0], Frames(f, pad, new GamepadState { Start = true }, 3, UiKey.Confirm));
    }

    [Fact]
    public void SouthHoldsThePointerWhileNoMenuIsUp()
    {
        var f = new UiFixture();
        var pad = new GamepadFeed(f.World.Pointer.Press, f.World.Pointer.Release);
        // Called only to feed the frames; the returned list is not needed.
        Frames(f, pad, new GamepadState { South = true }, 10, UiKey.Activate);
        Assert.True(f.World.Pointer.Held);
        Frames(f, pad, default, 1, UiKey.Activate);
        Assert.False(f.World.Pointer.Held);
    }
}

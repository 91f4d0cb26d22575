/*
 * Checks two translations by calling them directly, with no window: a key and its shift state into
 * a focus move, and a Raylib trace level into a log entry.
 */
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop.Tests;

/// <summary>What the host makes of a key and of Raylib's own messages.</summary>
[Collection(WorldCollection.Name)]
public class HostRoutingTests
{
    /// <summary>
    /// Shift changes only Tab here: Up with shift held is still Up. A letter key gives null, no
    /// focus move.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Tab, false, UiKey.Next)]
    [InlineData(KeyboardKey.Tab, true, UiKey.Previous)]
    [InlineData(KeyboardKey.Up, true, UiKey.Up)]
    [InlineData(KeyboardKey.Left, false, UiKey.Left)]
    [InlineData(KeyboardKey.A, false, null)]
    public void AKeyMovesTheFocusItsWayAndShiftTabGoesBack(KeyboardKey key, bool shift, UiKey? move)
    {
        Assert.Equal(move, InputReader.FocusKey((int)key, shift));
    }

    [Theory]
    [InlineData(TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Error)]
    [InlineData(TraceLogLevel.Info, LogLevel.Info)]
    public void RaylibsMessagesReachTheLogAtTheirLevel(TraceLogLevel level, LogLevel logged)
    {
        TestWorld.Create();
        RaylibTrace.Route(level, "AUDIO: Failed to initialize playback device");
        // The four cases route the same text, so this passes only when no earlier case's entry is
        // still among the recent ones.
        LogEntry e = Assert.Single(Log.Recent(), e => e.Message == "Raylib: AUDIO: Failed to initialize playback device");
        Assert.Equal(logged, e.Level);
    }
}

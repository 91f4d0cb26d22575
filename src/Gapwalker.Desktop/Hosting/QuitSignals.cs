using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (its terminal closed) end the game the way closing the window
/// does, at the next frame, with its last save. They are taken first thing in Main: a signal
/// while the command line is read or the game starts is answered the same way, instead of
/// killing the process.
/// </summary>
internal static class QuitSignals
{
    private static PosixSignalRegistration? term, interrupt, hangUp;
    private static volatile string? received;

    /// <summary>The signal that asked the game to quit, or null.</summary>
    public static string? Received => received;

    public static void Take()
    {
        term ??= PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt ??= PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        hangUp ??= PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        received = context.Signal.ToString();
    }
}

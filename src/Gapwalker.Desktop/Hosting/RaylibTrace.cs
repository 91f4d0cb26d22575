using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Raylib prints its own messages to standard output ("WARNING: AUDIO: Failed to initialize
/// playback device" on a machine without sound). They go into the game's log instead, so the
/// terminal stays quiet and the log tells the whole story.
/// </summary>
internal static unsafe class RaylibTrace
{
    public static void IntoLog()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            Route((TraceLogLevel)level, Logging.GetLogMessage((nint)format, (nint)args));
        }
        // Nothing may be thrown back into native code.
        catch (Exception) { }
    }

    /// <summary>One of Raylib's messages into the log, at its own level.</summary>
    internal static void Route(TraceLogLevel level, string text)
    {
        string message = "Raylib: " + text;
        switch (level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
            case TraceLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }
}

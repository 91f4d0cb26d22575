using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>
/// Without a sound card, ALSA prints dozens of configuration errors to standard error while the
/// audio device is probed. The host already logs one warning for that case, so ALSA's own
/// error printer is replaced by one that prints nothing.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; the fixed arguments arrive as usual and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (snd_lib_error_set_handler(&Ignore) != 0) Log.Info("ALSA: its error printer could not be replaced; it may print to standard error");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

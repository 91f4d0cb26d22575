using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe) starts a rasteriser thread per core and wakes every one
/// of them for each frame: on this game's small frames most of its CPU went to waking and
/// switching threads. Four draw a 1080x1920 frame in about 3 ms of wall time and a 540x960 one
/// in 2, for about four fifths of the CPU of fifteen. The count is read when the GL starts, from
/// the environment, so it is set there before the window opens, unless the player has set it.
/// A GPU's driver does not read it.
/// </summary>
internal static partial class SoftwareRenderer
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Threads = 4;

    /// <summary>The count to set, or null to leave the environment as it is: the player's own value stands.</summary>
    public static string? ThreadsFor(string? players, int cores) =>
        players is not null ? null : Math.Clamp(cores, 1, Threads).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets the rasteriser's thread count for the GL about to start (Linux, where the game meets llvmpipe most).</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        // .NET keeps its own copy of the environment on Linux: the GL reads the C library's.
        if (ThreadsFor(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is string n)
        {
            try { _ = setenv(Variable, n, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

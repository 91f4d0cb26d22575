using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// The Windows build is a windowed program, so it gets no console of its own. Started from a
/// terminal, it writes its help, version and error lines there by attaching to that terminal;
/// started from Explorer there is none, and nothing is shown (the log still has everything).
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachConsole(AttachParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

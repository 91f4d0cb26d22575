using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>Raylib crashes when it opens a window without a display server; ask first.</summary>
public static partial class DisplayCheck
{
    public const string Message =
        "Gapwalker needs a graphical display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, or under a virtual screen: xvfb-run -a Gapwalker";

    public static bool HasDisplay(Func<string, string?>? getVariable = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        getVariable ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrEmpty(getVariable("DISPLAY")) || !string.IsNullOrEmpty(getVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Why the display cannot be reached, or null when it can. Raylib's window goes through
    /// X11 (XWayland under Wayland), and when that connection fails it crashes instead of
    /// saying so (a stale DISPLAY, a server that refuses us): the game connects once first.
    /// </summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        IntPtr display;
        // Without Xlib there is nothing to ask; the window's own opening reports what it finds.
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            return null;
        }
        string name = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"\"{d}\"" : "(DISPLAY is not set)";
        return $"Gapwalker cannot open the display {name}: no X server answers there, or it refused the connection. " +
            "Start it from a desktop session, or under a virtual screen: xvfb-run -a Gapwalker";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>Raylib crashes when it opens a window without a display server; ask first.</summary>
public static partial class DisplayCheck
{
    public const string Message =
        "Gapwalker needs a graphical display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, or under a virtual screen: xvfb-run -a Gapwalker";

    // The connection made ahead, 0 when none answered; null when nothing was started.
    private static Task<IntPtr>? early;

    public static bool HasDisplay(Func<string, string?>? getVariable = null)
    {
        // Other systems don't announce their display through these variables, so they pass
        // unasked.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        getVariable ??= Environment.GetEnvironmentVariable;
        // Empty counts as unset: DISPLAY="" with WAYLAND_DISPLAY="wayland-0" still passes.
        return !string.IsNullOrEmpty(getVariable("DISPLAY")) || !string.IsNullOrEmpty(getVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Connects to the display on a worker while the command line is read and the profile
    /// opened; the connection is held until the window has its own.
    /// </summary>
    public static void ConnectAhead()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || early is not null || !HasDisplay()) return;
        early = Task.Run(Connect);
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
        try { display = early is not null ? early.GetAwaiter().GetResult() : Connect(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display != IntPtr.Zero)
        {
            // Held until the window has its own connection: a virtual screen whose last client
            // leaves resets itself, and the window would wait for that.
            if (early is null) XCloseDisplay(display);
            return null;
        }
        string name = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? $"\"{d}\"" : "(DISPLAY is not set)";
        return $"Gapwalker cannot open the display {name}: no X server answers there, or it refused the connection. " +
            "Start it from a desktop session, or under a virtual screen: xvfb-run -a Gapwalker";
    }

    /// <summary>Closes the connection made ahead, once the window holds one of its own.</summary>
    public static void Release()
    {
        Task<IntPtr>? made = Interlocked.Exchange(ref early, null);
        if (made is null) return;
        try
        {
            if (made.GetAwaiter().GetResult() is var display && display != IntPtr.Zero) XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static IntPtr Connect() => XOpenDisplay(IntPtr.Zero);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Opens the game's window, once: every flag is decided before the one open. There is no
/// multisampling: the painter anti-aliases the art, and a software renderer would pay most of
/// its frame time for it. Closing a window to open another also let a virtual screen that
/// resets when its last client leaves go away between the two.
/// </summary>
internal static class WindowOpener
{
    public static bool Open(WindowOptions options, string title)
    {
        RaylibTrace.IntoLog();
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        // A counted run draws as fast as it can (benchmarks, screenshots); play waits for the display.
        if (options.Frames is null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        SoftwareRenderer.LimitThreads();
        // Its icon is set once the first frame is up.
        WindowIcon.Start();
        Raylib.InitWindow(options.Width, options.Height, title);
        return Raylib.IsWindowReady();
    }
}

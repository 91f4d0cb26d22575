using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Gapwalker.Game;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Opens the game's window. Edges are smoothed with 4x multisampling, which a graphics card
/// does for free but a software renderer pays for with most of its frame time; there the
/// window is opened without it.
/// </summary>
internal static unsafe partial class WindowOpener
{
    private const ConfigFlags Base = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    public static bool Open(LaunchOptions options, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool software = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true";
        Raylib.SetConfigFlags(software ? Base : Base | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, title);
        if (!Raylib.IsWindowReady()) return false;
        if (!software && IsSoftwareRenderer())
        {
            Log.Info("Software renderer: opening the window again without multisampling");
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(Base);
            Raylib.InitWindow(options.Width, options.Height, title);
        }
        return Raylib.IsWindowReady();
    }

    [LibraryImport("libGL.so.1")]
    private static partial byte* glGetString(uint name);

    private static bool IsSoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            const uint GL_RENDERER = 0x1F01;
            string renderer = Marshal.PtrToStringUTF8((nint)glGetString(GL_RENDERER)) ?? "";
            return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}

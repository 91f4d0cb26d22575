using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// OpenGL 1.1 functions that Raylib does not wrap, taken from the system's GL library (the one
/// GLFW opened for the context; every GL library exports the 1.1 functions).
/// </summary>
internal static class GlExports
{
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The function's address; zero when no GL library has it.</summary>
    public static IntPtr Find(string function)
    {
        foreach (string name in Libraries)
            if (NativeLibrary.TryLoad(name, out IntPtr lib) && NativeLibrary.TryGetExport(lib, function, out IntPtr f))
                return f;
        return IntPtr.Zero;
    }
}

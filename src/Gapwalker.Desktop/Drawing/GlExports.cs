using System.Runtime.InteropServices;

namespace Gapwalker.Desktop;

/// <summary>
/// OpenGL functions that Raylib does not wrap, taken from the system's GL library (the one GLFW
/// opened for the context). Every GL library exports the 1.1 functions; later ones (framebuffer
/// blits) are exported by libGL, but Windows' opengl32.dll hands them out only through
/// wglGetProcAddress, for the context current on the calling thread.
/// </summary>
internal static unsafe class GlExports
{
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    /// <summary>The function's address; zero when no GL library has it.</summary>
    public static IntPtr Find(string function)
    {
        foreach (string name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr lib)) continue;
            if (NativeLibrary.TryGetExport(lib, function, out IntPtr f)) return f;
            if (OperatingSystem.IsWindows() && FromContext(lib, function) is var g and not 0) return g;
        }
        return IntPtr.Zero;
    }

    private static IntPtr FromContext(IntPtr opengl32, string function)
    {
        if (!NativeLibrary.TryGetExport(opengl32, "wglGetProcAddress", out IntPtr get)) return IntPtr.Zero;
        IntPtr name = Marshal.StringToHGlobalAnsi(function);
        try
        {
            IntPtr f = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr>)get)(name);
            // Some drivers answer a missing function with 1, 2, 3 or -1 instead of null.
            return (long)f is >= -1 and <= 3 ? IntPtr.Zero : f;
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }
}

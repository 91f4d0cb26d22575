using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Raylib writes files of its own on some keys (F12 saves screenshot000.png into the working
/// directory, Ctrl+F12 records a GIF there). The game saves its own screenshot into the data
/// folder and writes every file through .NET, so Raylib's file writes are taken as done and
/// dropped.
/// </summary>
internal static unsafe class RaylibFiles
{
    public static void DropRaylibWrites() => Raylib.SetSaveFileDataCallback(&Drop);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Drop(sbyte* fileName, void* data, int size) => true;
}

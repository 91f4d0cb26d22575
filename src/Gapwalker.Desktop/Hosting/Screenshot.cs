using Gapwalker.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gapwalker.Desktop;

/// <summary>Saves what has been drawn so far this frame as a PNG file.</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Call before the frame is shown (the back buffer is read). The PNG is encoded by Raylib
    /// into memory and written by .NET, so any folder and any file name work. It is written
    /// whole (<see cref="OutsideFile.WriteWhole"/>), so a half-written picture is never seen; a name
    /// that holds something else than a file (a pipe would hang the write, a link lead it
    /// elsewhere) is refused.
    /// </summary>
    public static bool Save(string path) => Save(path, out _);

    /// <summary>The same, with what went wrong (as logged) when it failed.</summary>
    public static bool Save(string path, out string? failure)
    {
        failure = null;
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                Log.Error(failure = $"Screenshot could not be encoded: {path}");
                return false;
            }
            try
            {
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (OutsideFile.IsSymbolicLink(full) || (Path.Exists(full) && !OutsideFile.IsRegularFile(full)))
                {
                    Log.Error(failure = $"Screenshot could not be written to {path}: it is not a regular file");
                    return false;
                }
                OutsideFile.WriteWhole(full, new ReadOnlySpan<byte>(data, size));
                Log.Info($"Screenshot saved: {full}");
                return true;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(failure = $"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A fresh file name in the data folder for the F12 key.</summary>
    public static string NextPath(string dataFolder) =>
        Path.Combine(dataFolder, "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff") + ".png");
}

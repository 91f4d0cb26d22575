using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Gapwalker.Game.Art;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Gapwalker.Desktop;

/// <summary>
/// Gives the window the game's icon, painted at several sizes so the task bar, the window
/// switcher and the title bar each pick one drawn for its size rather than a blurred scaling.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 64, 128];
    private static Task<byte[][]>? pictures;

    /// <summary>Starts making the icon's pictures on a worker (read back or painted), while the window opens.</summary>
    public static void Start() => pictures ??= Task.Run(() =>
    {
        var made = new byte[Sizes.Length][];
        Parallel.For(0, Sizes.Length, i => made[i] = AppIconArt.Rgba(Sizes[i]));
        return made;
    });

    /// <summary>Gives the open window the icon (the first frame does not wait for it: the window system shows it).</summary>
    public static void Set()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Start();
        byte[][] pictures = WindowIcon.pictures!.GetAwaiter().GetResult();
        var handles = new GCHandle[Sizes.Length];
        var images = stackalloc Image[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                handles[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels here; nothing needs to outlive the call.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (GCHandle h in handles) if (h.IsAllocated) h.Free();
        }
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Log.Info($"Window icon set ({string.Join(", ", Sizes)} px) in {ms:F0} ms");
    }
}

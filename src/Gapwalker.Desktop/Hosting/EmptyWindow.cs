/*
 * Opens the window, then clears and shows it until the frame count, a close request or quit() ends
 * the loop; the exit code is 1 only when opening fails.
 */
using Gapwalker.Game;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>A window that only clears itself: the baseline the start-up benchmark compares against.</summary>
internal static class EmptyWindow
{
    public static int Run(LaunchOptions options, Func<bool> quit)
    {
        if (!WindowOpener.Open(options, DesktopHost.WindowTitle)) return 1;
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !Raylib.WindowShouldClose() && !quit(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            if (i == 0)
            {
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                Gapwalker.Engine.Log.Info($"First frame drawn {since.TotalMilliseconds:F0} ms after launch");
            }
            // Saved before EndDrawing swaps the buffers, as the back buffer is read; a failed save
            // leaves the exit code 0.
            if (i == frames - 1 && options.ScreenshotFile is string file) Screenshot.Save(file);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

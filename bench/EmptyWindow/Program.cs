using System.Diagnostics;
using Raylib_cs;

// The anchors of bench/window.sh, each the least some kind of window must do:
//   (default)      a Raylib-cs window that clears itself (Raylib's clear: colour and depth), as fast as it can
//   --colour-only  the same, clearing colour alone (glClear of the colour bit), as the game does
//   --picture      also draws one opaque 2048x1024 picture, made on another thread while the window
//                  opens, bilinear across the window at the game's scale, panning, every frame
//   --floor        the least a game with this background must do: that picture scaled once to the
//                  size it is shown at and copied onto the window by a blit each frame, at whole-pixel
//                  positions as it pans, after a colour-only clear
//   --paced        once per display refresh, the way the game paces itself where vsync does not hold
//                  it back (asleep until the next 60th of a second is due)
//   --poll         polls its input 60 times a second and draws only when something changed: after the
//                  first frame, never (a still screen)
// Usage: EmptyWindow [--size WxH] [--frames N] [--paced|--poll] [--colour-only|--picture|--floor]
//   (default 540x960, 1 frame; paced or polling: until closed)
int width = 540, height = 960, frames = 1;
bool paced = false, poll = false, picture = false, floor = false, colourOnly = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--paced" or "--poll")
    {
        paced = args[i] == "--paced";
        poll = !paced;
        frames = int.MaxValue;
    }
    else if (args[i] == "--picture") picture = true;
    else if (args[i] == "--floor") floor = colourOnly = true;
    else if (args[i] == "--colour-only") colourOnly = true;
    else if (i + 1 < args.Length && args[i] == "--size")
    {
        string[] wh = args[++i].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
    else if (i + 1 < args.Length && args[i] == "--frames") frames = int.Parse(args[++i]);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Task<Image>? made = picture || floor
    ? Task.Run(() => Raylib.GenImageGradientLinear(2048, 1024, 90, Color.SkyBlue, Color.DarkGreen))
    : null;
if (paced) Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "EmptyWindow");
if (!Raylib.IsWindowReady()) return 1;
// Shown at the window's width as the game shows 4.05 of the picture's 10.24 units.
float scale = width / (2048f * 4.05f / 10.24f);
Texture2D strip = default;
RenderTexture2D scaled = default;
if (made is not null)
{
    Image img = made.Result;
    if (floor) Raylib.ImageResize(ref img, (int)MathF.Round(2048 * scale), (int)MathF.Round(1024 * scale));
    strip = Raylib.LoadTextureFromImage(img);
    Raylib.UnloadImage(img);
    Raylib.SetTextureFilter(strip, TextureFilter.Bilinear);
    if (floor)
    {
        // A blit reads a frame buffer: the scaled picture is one.
        scaled = Raylib.LoadRenderTexture(strip.Width, strip.Height);
        Raylib.BeginTextureMode(scaled);
        Raylib.DrawTexture(strip, 0, 0, Color.White);
        Raylib.EndTextureMode();
        Raylib.UnloadTexture(strip);
    }
}
var clock = Stopwatch.StartNew();
const double period = 1.0 / 60;
double due = double.NaN;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    if (poll && f > 0)
    {
        // Nothing changes on a still screen: the input is read and nothing is drawn.
        Raylib.PollInputEvents();
        Wait();
        continue;
    }
    Raylib.BeginDrawing();
    if (colourOnly) GlColour.Clear(0, 0, 0);
    else Raylib.ClearBackground(Color.Black);
    float x = f * 1.37f % (2048 * scale - width);
    if (picture)
    {
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureEx(strip, new System.Numerics.Vector2(-x, height * 0.08f), 0, scale, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
    if (floor)
    {
        int sx = (int)MathF.Round(x), top = (int)MathF.Round(height * 0.08f);
        int w = scaled.Texture.Width, h = scaled.Texture.Height;
        GlColour.Blit(scaled.Id, w, h, -sx, height - top - h);
    }
    if (paced) Wait();
    Raylib.EndDrawing();
    if (f == 0)
    {
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"First frame drawn {since.TotalMilliseconds:F0} ms after launch");
    }
}
if (picture) Raylib.UnloadTexture(strip);
if (floor) Raylib.UnloadRenderTexture(scaled);
Raylib.CloseWindow();
return 0;

void Wait()
{
    double t = clock.Elapsed.TotalSeconds;
    if (double.IsNaN(due) || t >= due - 0.0005) due = t + period;
    else
    {
        Thread.Sleep(TimeSpan.FromSeconds(due - t));
        due += period;
    }
}

// GL calls Raylib does not make: a clear of the colour alone, and a blit.
internal static unsafe class GlColour
{
    private static readonly IntPtr Lib = NativeLibraryLoad();
    private static readonly delegate* unmanaged<float, float, float, float, void> glClearColor = (delegate* unmanaged<float, float, float, float, void>)Find("glClearColor");
    private static readonly delegate* unmanaged<uint, void> glClear = (delegate* unmanaged<uint, void>)Find("glClear");
    private static readonly delegate* unmanaged<int, uint, void> glBindFramebuffer = (delegate* unmanaged<int, uint, void>)Find("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> glBlitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Find("glBlitFramebuffer");

    private static IntPtr NativeLibraryLoad() =>
        System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out IntPtr l) ? l : IntPtr.Zero;

    private static IntPtr Find(string name) =>
        Lib != IntPtr.Zero && System.Runtime.InteropServices.NativeLibrary.TryGetExport(Lib, name, out IntPtr f) ? f : IntPtr.Zero;

    public static void Clear(float r, float g, float b)
    {
        Rlgl.DrawRenderBatchActive();
        glClearColor(r, g, b, 1);
        glClear(0x4000);
    }

    // Copies a frame buffer's w x h pixels to the window at (x, y), GL rows counted from the bottom.
    public static void Blit(uint framebuffer, int w, int h, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        glBindFramebuffer(0x8CA8, framebuffer);
        glBindFramebuffer(0x8CA9, 0);
        glBlitFramebuffer(0, 0, w, h, x, y, x + w, y + h, 0x4000, 0x2600);
        glBindFramebuffer(0x8D40, 0);
    }
}

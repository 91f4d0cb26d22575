using System.Diagnostics;
using Raylib_cs;

// The baseline of bench/window.sh: a Raylib-cs window that only clears itself, as fast as it
// can, or with --paced once per display refresh the way the game paces itself where vsync does
// not hold it back (asleep until the next 60th of a second is due).
// With --picture it also does the least any game with the strip's background must: one opaque
// 2048x1024 picture, made on another thread while the window opens, uploaded at its full size
// alone, and drawn bilinear across the window, panning, every frame.
// Usage: EmptyWindow [--size WxH] [--frames N] [--paced] [--picture]   (default 540x960, 1 frame; paced: until closed)
int width = 540, height = 960, frames = 1;
bool paced = false, picture = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--paced")
    {
        paced = true;
        frames = int.MaxValue;
    }
    else if (args[i] == "--picture") picture = true;
    else if (i + 1 < args.Length && args[i] == "--size")
    {
        string[] wh = args[++i].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
    else if (i + 1 < args.Length && args[i] == "--frames") frames = int.Parse(args[++i]);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Task<Image>? made = picture
    ? Task.Run(() => Raylib.GenImageGradientLinear(2048, 1024, 90, Color.SkyBlue, Color.DarkGreen))
    : null;
if (paced) Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "EmptyWindow");
if (!Raylib.IsWindowReady()) return 1;
Texture2D strip = default;
if (made is not null)
{
    Image img = made.Result;
    strip = Raylib.LoadTextureFromImage(img);
    Raylib.UnloadImage(img);
    Raylib.SetTextureFilter(strip, TextureFilter.Bilinear);
}
// Shown at the window's width as the game shows 4.05 of the picture's 10.24 units.
float scale = width / (2048f * 4.05f / 10.24f);
var clock = Stopwatch.StartNew();
const double period = 1.0 / 60;
double due = double.NaN;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    if (picture)
    {
        float x = f * 1.37f % (2048 * scale - width);
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureEx(strip, new System.Numerics.Vector2(-x, height * 0.08f), 0, scale, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
    if (paced)
    {
        double t = clock.Elapsed.TotalSeconds;
        if (double.IsNaN(due) || t >= due - 0.0005) due = t + period;
        else
        {
            Thread.Sleep(TimeSpan.FromSeconds(due - t));
            due += period;
        }
    }
    Raylib.EndDrawing();
    if (f == 0)
    {
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"First frame drawn {since.TotalMilliseconds:F0} ms after launch");
    }
}
if (picture) Raylib.UnloadTexture(strip);
Raylib.CloseWindow();
return 0;

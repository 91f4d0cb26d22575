using System.Diagnostics;
using Raylib_cs;

// The baseline of bench/window.sh: a Raylib-cs window that only clears itself, as fast as it
// can. Usage: EmptyWindow [--size WxH] [--frames N]   (default 540x960, 1 frame)
int width = 540, height = 960, frames = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--size")
    {
        string[] wh = args[i + 1].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "EmptyWindow");
if (!Raylib.IsWindowReady()) return 1;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (f == 0)
    {
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"First frame drawn {since.TotalMilliseconds:F0} ms after launch");
    }
}
Raylib.CloseWindow();
return 0;

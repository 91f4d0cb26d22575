using System.Diagnostics;
using Raylib_cs;

// The baseline of bench/window.sh: a Raylib-cs window that only clears itself, as fast as it
// can. Usage: EmptyWindow [--size WxH] [--frames N]   (default 540x960, 1 frame)
// With --paced it runs until closed (or N frames), 60 a second, asleep in between as the game
// sleeps where no vsync holds it back: the baseline of bench/idle.sh.
int width = 540, height = 960, frames = 1;
bool paced = Array.IndexOf(args, "--paced") >= 0;
if (paced) frames = int.MaxValue;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--paced") { i--; continue; }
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
var clock = Stopwatch.StartNew();
double due = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    if (paced)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (now < due) Thread.Sleep(TimeSpan.FromSeconds(due - now));
        due = Math.Max(due, now) + 1.0 / 60;
    }
    Raylib.EndDrawing();
    if (f == 0)
    {
        TimeSpan since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"First frame drawn {since.TotalMilliseconds:F0} ms after launch");
    }
}
Raylib.CloseWindow();
return 0;

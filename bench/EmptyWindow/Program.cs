using System.Diagnostics;
using Raylib_cs;

// The baseline of bench/window.sh: a Raylib-cs window that only clears itself, as fast as it
// can, or with --paced once per display refresh the way the game paces itself where vsync does
// not hold it back (asleep until the next 60th of a second is due).
// Usage: EmptyWindow [--size WxH] [--frames N] [--paced]   (default 540x960, 1 frame; paced: until closed)
int width = 540, height = 960, frames = 1;
bool paced = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--paced")
    {
        paced = true;
        frames = int.MaxValue;
    }
    else if (i + 1 < args.Length && args[i] == "--size")
    {
        string[] wh = args[++i].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
    else if (i + 1 < args.Length && args[i] == "--frames") frames = int.Parse(args[++i]);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (paced) Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "EmptyWindow");
if (!Raylib.IsWindowReady()) return 1;
var clock = Stopwatch.StartNew();
const double period = 1.0 / 60;
double due = double.NaN;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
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
Raylib.CloseWindow();
return 0;

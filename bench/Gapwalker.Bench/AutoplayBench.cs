using System.Diagnostics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>Headless frames of the play scene with the bot playing: speed and bytes allocated per frame.</summary>
public static class AutoplayBench
{
    public static int Run(int frames)
    {
        // Steady play (every stick lands), then play with falls and replays.
        Measure(frames, 0f);
        Measure(frames, 0.05f);
        return 0;
    }

    private static void Measure(int frames, float missRate)
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        World w = World.Reset();
        w.Preferences = new PreferenceStore();
        w.Random = new SeededRandom(1);
        w.Set(new LaunchOptions { Autoplay = true, MissRate = missRate });
        GameScenes.Load(w, GameScenes.Default);
        var host = new HeadlessHost(w);

        // Warm up for two seconds of wall time, so every path of the game (crossings, falls,
        // replays) has run and the runtime has finished compiling the hot code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) host.Step(1000);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        Log.EchoToStandardError = echo;

        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"autoplay, miss rate {missRate:0.##}: {frames} frames in {sw.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"  {us:F3} us per frame, {frames / sw.Elapsed.TotalSeconds:F0} frames per second");
        Console.WriteLine($"  {bytes / (double)frames:F2} bytes allocated per frame ({bytes} in total), {gcs} gen-0 collections");
        Console.WriteLine($"  score now {Up.Instance.acore}, best {PlayerInfo.Instance.HighScore}, games {Prefs.GetInt("games")}, component errors {w.ExceptionCount}");
    }
}

using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>Headless frames of the play scene with the bot playing: time and bytes per frame.</summary>
public class AutoplayBench
{
    private const int Frames = 1000;
    private HeadlessHost host = null!;

    /// <summary>0: steady play, every stick lands; 0.05: with falls, game overs and replays.</summary>
    [Params(0f, 0.05f)]
    public float MissRate;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToStandardError = false;
        GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = MissRate, Seed = 1 }).Load();
        host = new HeadlessHost();
        // Two seconds of play first, so every path of the game (crossings, falls, replays) has
        // run and its first-use costs are behind it.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) host.Step(1000);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame")]
    public void Frame() => host.Step(Frames);

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// score now {Up.Instance.acore}, best {PlayerInfo.Instance.HighScore}, component errors {World.Current.ExceptionCount}");
}

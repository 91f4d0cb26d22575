using System.Diagnostics;
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Replays;

namespace Gapwalker.Bench;

/// <summary>
/// Not BenchmarkDotNet: what verifying replays costs, against the game's own headless step.
/// Bot runs are recorded headless (or read from the files given), then verified one after
/// another on one thread (time and bytes per step, the start-up of a verification's world) and
/// on every core at once (runs and steps a second). The step of `bench autoplay`'s world is
/// timed in the same process, so the figures compare as ratios on a loaded machine.
/// </summary>
public static class VerifyBench
{
    public static int Run(string[] files)
    {
        Log.EchoToStandardError = false;
        List<Replay> runs = files.Length > 0 ? files.Select(f => ReplayFile.Read(File.ReadAllBytes(f))).ToList() : Record();
        if (runs.Count == 0)
        {
            Console.Error.WriteLine("no runs to verify");
            return 1;
        }
        long frames = runs.Sum(r => (long)r.FrameCount);
        Console.WriteLine($"{runs.Count} runs, scores {runs.Min(r => r.ClaimedScore)} to {runs.Max(r => r.ClaimedScore)}, {frames} steps, files {runs.Sum(r => ReplayFile.Write(r).Length) / runs.Count} bytes on average");
        for (int i = 0; i < runs.Count; i++)
        {
            Replay r = runs[i];
            VerifyResult v = ReplayVerifier.Verify(r, VerifyBudget.Default);
            if (files.Length > 0) Console.WriteLine($"{Path.GetFileName(files[i])}: {(v.Reproduced ? "reproduced" : "NOT reproduced")} score {v.Score} in {v.Frames} steps (claimed {r.ClaimedScore}){(v.Failure is null ? "" : ": " + v.Failure)}");
            if (!v.Reproduced || v.Score != r.ClaimedScore)
            {
                Console.Error.WriteLine($"a run did not verify: {v.Failure}");
                return 1;
            }
        }

        double stepNs = AutoplayStep();
        double bootUs = Median(9, () =>
        {
            var world = new World { LogsToHost = false };
            using World.ThreadWorldScope scope = World.UseOnThisThread(world);
            var t = Stopwatch.StartNew();
            ReplayDriver.Boot(runs[0], world);
            return t.Elapsed.TotalMicroseconds;
        });

        long bootBytes;
        {
            var world = new World { LogsToHost = false };
            using World.ThreadWorldScope scope = World.UseOnThisThread(world);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            ReplayDriver.Boot(runs[0], world);
            bootBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        var one = Stopwatch.StartNew();
        foreach (Replay r in runs) ReplayVerifier.Verify(r, VerifyBudget.Default);
        one.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double perStepNs = (one.Elapsed.TotalNanoseconds - runs.Count * bootUs * 1000) / frames;

        int cores = Environment.ProcessorCount;
        long done = 0, doneFrames = 0;
        var all = Stopwatch.StartNew();
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, t =>
        {
            int i = t;
            while (all.Elapsed.TotalSeconds < 5)
            {
                Replay r = runs[i++ % runs.Count];
                ReplayVerifier.Verify(r, VerifyBudget.Default);
                Interlocked.Increment(ref done);
                Interlocked.Add(ref doneFrames, r.FrameCount);
            }
        });
        all.Stop();
        double stepsPerSecond = doneFrames / all.Elapsed.TotalSeconds;
        // A 100-point run of the bot: its steps per point, from the runs at hand.
        double stepsPerPoint = frames / (double)Math.Max(1, runs.Sum(r => r.ClaimedScore));

        Console.WriteLine();
        Console.WriteLine("| What | Figure |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| `bench autoplay`'s step (the bot's world, this process) | {stepNs:F0} ns |");
        Console.WriteLine($"| a verification's step, one thread | {perStepNs:F0} ns ({perStepNs / stepNs:F2}x the step) |");
        Console.WriteLine($"| a verification's start (world, scene, first frame) | {bootUs:F0} µs |");
        Console.WriteLine($"| bytes allocated per verification, one thread | {bytes / runs.Count / 1024.0:F0} KiB: {bootBytes / 1024.0:F0} KiB the start, {(bytes - runs.Count * bootBytes) / (double)frames:F1} a step after it |");
        Console.WriteLine($"| verifications a second on {cores} threads | {done / all.Elapsed.TotalSeconds:F0} ({stepsPerSecond / 1e6:F2} M steps/s) |");
        Console.WriteLine($"| bot steps per point | {stepsPerPoint:F0} |");
        Console.WriteLine($"| 100-point runs a second on {cores} threads (from the steps/s and the start) | {cores / (100 * stepsPerPoint / (stepsPerSecond / cores) + bootUs / 1e6):F0} |");
        return 0;
    }

    // The bot's runs, 20 to 200 points: a low miss rate makes long ones.
    private static List<Replay> Record()
    {
        var runs = new List<Replay>();
        for (int seed = 1; runs.Count < 24 && seed < 100; seed++)
        {
            GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = 0.015f, Seed = seed }).Load();
            // The bot's own draws follow the seed too, so its misses fall at other sticks.
            GameObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!.Seed = seed;
            Runs keeper = Runs.Of(World.Current);
            Replay? got = null;
            keeper.Finished += r => got = r;
            var host = new HeadlessHost();
            host.StepUntil(() => got is not null, 400_000);
            if (got is { ClaimedScore: >= 20 and <= 200 }) runs.Add(got);
        }
        return runs;
    }

    private static double AutoplayStep()
    {
        GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = 0.05f, Seed = 1 }).Load();
        var host = new HeadlessHost();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) host.Step(1000);
        return Median(7, () =>
        {
            var t = Stopwatch.StartNew();
            host.Step(50_000);
            return t.Elapsed.TotalNanoseconds / 50_000;
        });
    }

    private static double Median(int n, Func<double> measure)
    {
        var xs = new double[n];
        for (int i = 0; i < n; i++) xs[i] = measure();
        Array.Sort(xs);
        return xs[n / 2];
    }
}

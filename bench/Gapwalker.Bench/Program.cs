/*
 * Picks a mode from the first argument, autoplay when there is none, and hands it the remaining
 * arguments. The BenchmarkDotNet modes share Run and its config, while the others are called
 * directly. What the mode returns becomes the process exit code, with 2 for an unknown mode.
 */
using BenchmarkDotNet.Running;

namespace Gapwalker.Bench;

public static class Program
{
    private const string Modes = "autoplay, engine, ui, texts, prefs [BenchmarkDotNet options], art, trace SEED MISS-RATE FRAMES, verify [REPLAY...]";

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "autoplay";
        string[] rest = args.Length > 1 ? args[1..] : [];
        string artifacts = Path.Combine(Path.GetTempPath(), "gapwalker-bench");
        switch (mode)
        {
            case "autoplay": return Run<AutoplayBench>(rest, artifacts);
            case "engine": return Run<EngineBench>(rest, artifacts);
            case "ui": return Run<UiBench>(rest, artifacts);
            case "texts": return Run<TextsBench>(rest, artifacts);
            case "prefs": return Run<PrefsBench>(rest, artifacts);
            case "art": return ArtBench.Run();
            case "verify": return VerifyBench.Run(rest);
            case "trace":
                // Each value falls back on its own when missing or unparsable: trace 7 x 300 runs
                // seed 7, miss rate 0 and 300 frames.
                int seed = rest.Length > 0 && int.TryParse(rest[0], out int s) ? s : 1;
                float miss = rest.Length > 1 && float.TryParse(rest[1], System.Globalization.CultureInfo.InvariantCulture, out float m) ? m : 0f;
                int count = rest.Length > 2 && int.TryParse(rest[2], out int c) ? c : 600;
                return TraceMode.Run(seed, miss, count);
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'; modes: {Modes}");
                return 2;
        }
    }

    private static int Run<T>(string[] options, string artifacts)
    {
        var summary = BenchmarkRunner.Run<T>(BenchConfig.Create(artifacts), options);
        // One critical validation error or failed report is enough for exit code 1.
        return summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success) ? 1 : 0;
    }
}

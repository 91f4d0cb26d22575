namespace Gapwalker.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "autoplay";
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300_000;
        switch (mode)
        {
            case "autoplay": return AutoplayBench.Run(frames);
            case "art": return ArtBench.Run();
            case "trace":
                // trace SEED MISS-RATE FRAMES
                int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
                float miss = args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float m) ? m : 0f;
                int count = args.Length > 3 && int.TryParse(args[3], out int c) ? c : 600;
                return TraceMode.Run(seed, miss, count);
            case "ui": return UiBench.Run(args.Length > 1 ? frames : 20_000);
            case "engine": return EngineBench.Run(args.Length > 1 ? frames : 20_000);
            case "texts": return TextsBench.Run(args.Length > 1 ? frames : 200);
            case "prefs": return PrefsBench.Run(args.Length > 1 ? frames : 200);
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'; modes: autoplay [FRAMES], trace SEED MISS-RATE FRAMES, ui [FRAMES], art, engine [FRAMES], texts [ROUNDS], prefs [WRITES]");
                return 2;
        }
    }
}

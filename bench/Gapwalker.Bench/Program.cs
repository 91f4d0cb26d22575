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
            default:
                Console.Error.WriteLine($"unknown mode '{mode}'; modes: autoplay [frames]");
                return 2;
        }
    }
}

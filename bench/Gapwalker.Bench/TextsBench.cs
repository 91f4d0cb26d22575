using System.Diagnostics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>
/// The text table's one-time cost at start-up: reading it from the assembly, splitting it into
/// the grid, and building the language's map on the first lookup; then the cost of a lookup.
/// </summary>
public static class TextsBench
{
    public static int Run(int rounds)
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        string text = GameAssets.ReadText(LocalizationObjects.TablePath + ".csv") ?? "";
        Console.WriteLine($"table: {text.Length} characters, {CSVReader.SplitCsvGridByRows(text).Length} rows after comments");

        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) _ = GameAssets.ReadText(LocalizationObjects.TablePath + ".csv");
        Report("read from the assembly", sw, rounds);

        sw.Restart();
        for (int i = 0; i < rounds; i++) _ = CSVReader.SplitCsvGrid(text);
        Report("split into the grid", sw, rounds);

        sw.Restart();
        for (int i = 0; i < rounds; i++)
        {
            World w = World.Reset();
            w.Platform.Language = "zh-Hans";
            w.Build(() => LocalizationObjects.Build(w));
            _ = LocalizationManager.Instance.GetTextByKey("select");
        }
        Report("world with fonts, table, manager and first lookup", sw, rounds);

        LocalizationManager m = LocalizationManager.Instance;
        const int lookups = 1_000_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < lookups; i++) _ = m.GetTextByKey((i & 1) == 0 ? "select" : "selected");
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / lookups;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"lookup: {ns:F1} ns, {bytes / (double)lookups:F2} bytes each");
        Log.EchoToStandardError = echo;
        return 0;
    }

    private static void Report(string what, Stopwatch sw, int rounds) =>
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds * 1000 / rounds:F1} µs");
}

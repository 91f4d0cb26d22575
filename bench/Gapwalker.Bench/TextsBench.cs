using BenchmarkDotNet.Attributes;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>
/// The text table's one-time cost at start-up (read from the assembly, split into the grid, a
/// fresh world with the fonts, the table and the manager up to its first lookup), then the cost
/// of one lookup.
/// </summary>
public class TextsBench
{
    private string text = "";
    private LocalizationManager manager = null!;
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToStandardError = false;
        text = GameAssets.ReadText(LocalizationObjects.TablePath + ".csv") ?? "";
        Console.WriteLine($"// table: {text.Length} characters, {CSVReader.SplitCsvGridByRows(text).Length} rows after comments");
        FreshWorldFirstLookup();
        manager = LocalizationManager.Instance;
    }

    [Benchmark(Description = "read from the assembly")]
    public string? Read() => GameAssets.ReadText(LocalizationObjects.TablePath + ".csv");

    [Benchmark(Description = "split into the grid")]
    public string?[,] Split() => CSVReader.SplitCsvGrid(text);

    [Benchmark(Description = "world with fonts, table, manager and first lookup")]
    public string FreshWorldFirstLookup()
    {
        World w = World.Reset();
        w.Platform.Language = "zh-Hans";
        w.Build(() => LocalizationObjects.Build(w));
        string s = LocalizationManager.Instance.GetTextByKey("select");
        manager = LocalizationManager.Instance;
        return s;
    }

    [Benchmark(Description = "lookup")]
    public string Lookup() => manager.GetTextByKey((turn++ & 1) == 0 ? "select" : "selected");
}

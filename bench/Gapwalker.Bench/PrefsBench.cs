using BenchmarkDotNet.Attributes;
using Gapwalker.Engine;

namespace Gapwalker.Bench;

/// <summary>
/// One write to a profile-sized preference store on disk (the whole file saved atomically, as
/// at every game over): time and bytes allocated per write.
/// </summary>
public class PrefsBench
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gapwalker-prefs-bench-" + Environment.ProcessId);
    private PreferenceStore store = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToStandardError = false;
        store = new PreferenceStore(folder);
        // About what a played profile holds: scores, coins, owned heroes and scenes, flags.
        for (int i = 0; i < 40; i++) store.SetInt("key_" + i, i * 37);
        for (int i = 0; i < 6; i++) store.SetString("text_" + i, "value " + i);
    }

    [Benchmark(Description = "one write")]
    public void Write() => store.SetInt("score", 1000 + value++);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {new FileInfo(store.FilePath!).Length} bytes a file, failed writes {store.FailedWrites}");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

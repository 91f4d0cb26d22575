using System.Diagnostics;
using Gapwalker.Engine;

namespace Gapwalker.Bench;

/// <summary>
/// One write to a profile-sized preference store on disk (the whole file saved atomically, as
/// at every game over): time and bytes allocated per write, after a warm-up.
/// </summary>
public static class PrefsBench
{
    public static int Run(int writes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gapwalker-prefs-bench-" + Environment.ProcessId);
        try
        {
            var store = new PreferenceStore(folder);
            // About what a played profile holds: scores, coins, owned heroes and scenes, flags.
            for (int i = 0; i < 40; i++) store.SetInt("key_" + i, i * 37);
            for (int i = 0; i < 6; i++) store.SetString("text_" + i, "value " + i);
            for (int i = 0; i < 50; i++) store.SetInt("score", i);

            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++) store.SetInt("score", 1000 + i);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"preference writes: {writes} in {sw.Elapsed.TotalMilliseconds:F0} ms, {new FileInfo(store.FilePath!).Length} bytes a file");
            Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds * 1000 / writes:F1} us per write");
            Console.WriteLine($"  {(double)bytes / writes:F0} bytes allocated per write, failed writes {store.FailedWrites}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

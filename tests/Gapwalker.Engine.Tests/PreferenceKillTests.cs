/*
 * Starts a separate writer process again and again, kills it at a random moment, and checks that
 * the preference file still reads and holds a complete value. All rounds share one folder, so each
 * writer continues from what the killed one left. KillWhileWriting does the work for both tests,
 * and the pairs flag adds the check that values written as a batch agree.
 */
using System.Diagnostics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class PreferenceKillTests
{
    private static string WriterDll => Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");

    // The dotnet CLI tells its children where it lives; "dotnet" on the path otherwise.
    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    [Fact]
    public async Task AProcessKilledWhileWritingAlwaysLeavesAReadableFileWithAWrittenValue()
    {
        await KillWhileWriting(pairs: false);
    }

    [Fact]
    public async Task AProcessKilledWhileWritingBatchesNeverLeavesHalfABatch()
    {
        await KillWhileWriting(pairs: true);
    }

    private static async Task KillWhileWriting(bool pairs)
    {
        TestWorld.Create();
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        // The fixed seed repeats the delays, though where in a write the kill lands still varies.
        var random = new Random(1234);
        int highest = 0;

        for (int round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(WriterDll);
            psi.ArgumentList.Add(folder.Path);
            if (pairs) psi.ArgumentList.Add("pairs");
            using Process child = Process.Start(psi)!;
            string? ready;
            try { ready = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException)
            {
                child.Kill();
                throw new Xunit.Sdk.XunitException($"round {round}: the writer did not start within a minute");
            }
            if (ready is null || !ready.StartsWith("ready ")) Assert.Fail($"round {round}: the writer said '{ready}', {child.StandardError.ReadToEnd()}");
            int first = int.Parse(ready["ready ".Length..]);
            // The writer announces its first number, which must follow the last one found on disk.
            // This shows that it loaded the surviving file.
            Assert.Equal(highest + 1, first);

            await Task.Delay(random.Next(0, 25));
            child.Kill();
            child.WaitForExit();

            Assert.True(PreferenceStore.TryRead(file, out var data), $"round {round}: the store file does not read");
            int n = data.Ints["n"];
            // Even with no delay the announced number must already be saved, so anything lower
            // means a lost write.
            Assert.InRange(n, first, int.MaxValue);
            Assert.Equal(new string('x', 8192), data.Strings["pad"]);
            if (pairs) Assert.True(data.Ints["a"] == n && data.Ints["b"] == n, $"round {round}: n {n}, a {data.Ints["a"]}, b {data.Ints["b"]}");
            highest = n;
        }

        var store = new PreferenceStore(folder.Path);
        Assert.Equal(highest, store.GetInt("n"));
        // A store file that had been set aside as broken would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.broken-*"));
        // Each round advances by at least one, so 25 rounds guarantee 25. Going beyond that shows
        // that some writer was killed after further writes.
        Assert.True(highest > 25, $"the writer only got to {highest}");
    }
}

/*
 * Checks the life of a run's throwaway folder: created under the temp path with the process id in
 * its name, and deleted on Dispose. Creating one also clears away folders whose process is gone,
 * so the test plants one for a dead process, one for a living process and a link before it calls
 * Create.
 */
using System.Diagnostics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class ThrowawayFolderTests
{
    [Fact]
    public void ARunGetsAFolderOfItsOwnThatGoesWhenItEndsAndTakesAKilledRunsFolderWithIt()
    {
        string tmp = Path.GetTempPath();
        int gone = GoneProcess();
        using Process living = Process.Start("sleep", ["60"]);
        string killed = Path.Combine(tmp, $"{ThrowawayFolder.Prefix}{gone}-{Guid.NewGuid():N}");
        string running = Path.Combine(tmp, $"{ThrowawayFolder.Prefix}{living.Id}-{Guid.NewGuid():N}");
        string outside = Directory.CreateTempSubdirectory("gapwalker-outside-").FullName;
        // Carries the dead process's id as well, so only its being a link can spare it.
        string link = Path.Combine(tmp, $"{ThrowawayFolder.Prefix}{gone}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(killed, "art-cache"));
            File.WriteAllText(Path.Combine(killed, "gapwalker.log"), "a killed scene's log");
            Directory.CreateDirectory(running);
            File.WriteAllText(Path.Combine(outside, "precious"), "someone's");
            Directory.CreateSymbolicLink(link, outside);

            string path;
            // The planted folders have to exist by now, since Create does the clearing.
            using (ThrowawayFolder own = ThrowawayFolder.Create())
            {
                path = own.Path;
                Assert.True(Directory.Exists(path));
                Assert.StartsWith($"{ThrowawayFolder.Prefix}{Environment.ProcessId}-", Path.GetFileName(path));
                // Only the owner may read, write or enter the folder.
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
                File.WriteAllText(Path.Combine(path, "gapwalker.log"), "this run's log");
                Assert.False(Directory.Exists(killed), "a killed run's folder stays");
                Assert.True(Directory.Exists(running), "a running scene's folder was taken");
            }
            Assert.False(Directory.Exists(path));
            // A link under such a name is not a folder of ours: neither it nor what it leads to goes.
            Assert.Equal("someone's", File.ReadAllText(Path.Combine(outside, "precious")));
        }
        finally
        {
            // Ends the helper here, also after a failed assertion, so it does not sleep on.
            living.Kill();
            foreach (string d in new[] { killed, running, outside })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
            if (Path.Exists(link) || File.Exists(link)) File.Delete(link);
        }
    }

    // A process id nobody holds now.
    private static int GoneProcess()
    {
        // GetProcessById throws ArgumentException for an id that is not running, which ends the
        // search; an id in use moves it one down.
        for (int pid = 4_000_000; ; pid--)
        {
            try { Process.GetProcessById(pid).Dispose(); }
            catch (ArgumentException) { return pid; }
        }
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gapwalker.Engine.Tests;

/// <summary>Plants the things a hostile or careless outside leaves in a data folder (Linux).</summary>
internal static partial class Posix
{
    public static int MakeFifo(string path) => mkfifo(path, 0b110_100_100);

    public static int Link(string existing, string newName) => link(existing, newName);

    /// <summary>Marks a file or folder immutable (chattr +i) for as long as the result lives.</summary>
    public static ImmutableMark Immutable(string path) => new(path, Run("chattr", "+i", path) == 0);

    public sealed record ImmutableMark(string Path, bool Applied) : IDisposable
    {
        public void Dispose()
        {
            if (Applied) Run("chattr", "-i", Path);
        }
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) start.ArgumentList.Add(a);
            using Process p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, int mode);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int link(string existing, string newName);
}

using System.Diagnostics;

namespace Gapwalker.Game.Tests;

/// <summary>Plants a named pipe, as a careless or hostile outside may leave one in a data folder (Linux).</summary>
internal static class Posix
{
    public static int MakeFifo(string path)
    {
        using Process p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode;
    }
}

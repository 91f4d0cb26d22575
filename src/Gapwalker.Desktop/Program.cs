/*
 * Runs the desktop program: quit signals and the display connection are set up before anything
 * else, then Start parses the arguments and either prints and returns an exit code or hands over
 * to DesktopHost.
 */
using Gapwalker.Game;

namespace Gapwalker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        QuitSignals.Take();
        DisplayCheck.ConnectAhead();
        // The connection made ahead is done with before the process goes, whichever way it goes.
        try { return Start(args); }
        finally { DisplayCheck.Release(); }
    }

    /// <summary>
    /// Bad arguments give exit code 2 with the usage on standard error; help and version go to
    /// standard output with 0.
    /// </summary>
    private static int Start(string[] args)
    {
        ParentConsole.Attach();
        ParseResult parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("Gapwalker: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        WindowOptions window = parsed.Window!;
        if (window.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (window.ShowVersion)
        {
            Console.WriteLine(AppVersion.Text);
            return 0;
        }
        return new DesktopHost(parsed.Options!, window).Run();
    }
}

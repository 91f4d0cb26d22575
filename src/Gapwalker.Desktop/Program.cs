using Gapwalker.Game;

namespace Gapwalker.Desktop;

public static class Program
{
    public static int Main(string[] args)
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
        LaunchOptions options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(AppVersion.Text);
            return 0;
        }
        return new DesktopHost(options).Run();
    }
}

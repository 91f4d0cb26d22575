/*
 * Holds the fixed values and helpers for reading the command line. Parse hands the arguments to a
 * LaunchOptionsParser along with a test for scene names, and falls back on the game's scenes plus
 * the host's demo when the caller gives none. The help text is put together once, when the class
 * is initialised, by filling a wrapped list of those scene names into a template. ExpandHome and
 * TryParseSize keep no state and can be called on their own.
 */
using System.Globalization;
using Gapwalker.Game;

namespace Gapwalker.Desktop;

/// <summary>The outcome of parsing: the game's and the window's options, or what was wrong with the command line.</summary>
public sealed record ParseResult(LaunchOptions? Options, WindowOptions? Window, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Parses the command line into <see cref="LaunchOptions"/> and <see cref="WindowOptions"/>. Options take "--name value" or "--name=value".</summary>
public static class CommandLine
{
    public const string DemoScene = "demo";

    /// <summary>The help text, with the scenes there are.</summary>
    public static string Usage { get; } = UsageText.Replace("{scenes}", Wrapped(SceneNames(), 25), StringComparison.Ordinal);

    /// <summary>
    /// A constant, so Usage can read it although it is declared further down; a static readonly
    /// field here would still be null while Usage is initialised, because static initialisers run
    /// in textual order. The {scenes} mark stands at column 25, the indent passed to Wrapped, and
    /// both must move together.
    /// </summary>
    private const string UsageText =
        """
        Usage: Gapwalker [options]

          --help                 show this help and quit
          --version              show the version and quit
          --profile DIR          keep the profile, the log and screenshots in DIR
                                 (default: $GAPWALKER_PROFILE, else the user data folder)
          --lang LANG            language of the texts: en, zh-Hans or zh-Hant
                                 (default: the one chosen in the settings, else from
                                 LANGUAGE, LC_ALL, LC_MESSAGES, LANG or the system)
          --seed N               seed the random source for a repeatable game
          --size WxH             window size in pixels (default 540x960)
          --fullscreen           start fullscreen this run (F11 toggles it)
          --screenshot FILE      write the window's picture to FILE (PNG) after --frames N frames, then quit
          --frames N             run N frames as fast as they draw, then quit (default with --screenshot: 1)
          --scene NAME           start in a developer scene instead of the game: ui-gallery (every
                                 UI widget), demo (the host's drawing check), screen-* and shop-*
                                 (the game with that screen up); all of them:
                                 {scenes}
          --autoplay             let a bot play
          --miss-rate F          how often (0..1) the bot misses (with --autoplay; default 0)
          --sdk none|demo|online no ads or sign-in (none, the default), a simulated ads and sign-in host,
                                 or the online leaderboard of a game server (with --server URL)
          --server URL           with --sdk online: the game server's address (http or https)
          --config FILE          with --sdk demo: the configuration the simulated host returns, from FILE
          --record DIR           keep the replay of every run played (the bot's too) in DIR, one file a run
          --replay FILE          watch a recorded run (a .gwreplay file; the best run is best-run.gwreplay
                                 in the profile folder); with --screenshot, its picture at the run's end
          --verbose              also write the log to standard error (it always goes to gapwalker.log,
                                 in a named profile folder, else the state folder: ~/.local/state/Gapwalker
                                 on Linux, the data folder on Windows)

        Controls: hold the left mouse button or Space to grow the stick, release to drop it.
        On a screen the arrow keys and Tab move the focus and Space or Enter press it; Escape
        goes back. F11 toggles fullscreen, F12 saves a screenshot into the profile folder.

        Exit codes: 0 when the game ends normally (window closed, SIGTERM or SIGINT, counted frames
        done); 1 when there is no display, the window cannot open, a screenshot cannot be written
        or the game stops on an error (see the log); 2 for a bad command line or a replay that
        cannot be watched; 3 when another Gapwalker already runs on the same profile folder.
        """;

    /// <summary>
    /// The help text spells these codes out by hand, so a change here needs one there.
    /// </summary>
    internal static readonly string[] Languages = ["en", "zh-Hans", "zh-Hant"];
    internal static readonly string[] Sdks = ["none", "demo", "online"];

    /// <summary>Parses the arguments; <paramref name="sceneExists"/> decides which scene names are known.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, bool>? sceneExists = null) =>
        new LaunchOptionsParser(sceneExists ?? DefaultSceneExists).Parse(args);

    /// <summary>
    /// "~" or a leading "~/" is the home folder: the shell expands it in "--profile ~/x" but not
    /// in "--profile=~/x", and a folder literally named "~" is never what was meant.
    /// </summary>
    public static string ExpandHome(string path)
    {
        if (path != "~" && !path.StartsWith("~/", StringComparison.Ordinal)) return path;
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home folder to be found the path keeps its tilde; joining an empty home would
        // turn "~/x" into "/x", under the root.
        if (string.IsNullOrEmpty(home)) return path;
        // The slash comes from the path and is trimmed from the home: HOME=/home/me/ with "~/x"
        // gives "/home/me" plus "/x", not a double slash.
        return home.TrimEnd('/') + path[1..];
    }

    /// <summary>
    /// Both bounds are inclusive and hold for width and height alike: 90x16384 passes, 89x960 does
    /// not.
    /// </summary>
    public const int MinSide = 90;
    public const int MaxSide = 16384;

    /// <summary>
    /// The outputs are meaningful only when the result is true: "540x50" returns false with w = 540
    /// and h = 50 already set.
    /// </summary>
    internal static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        // Refuses both a missing separator (-1) and an empty width (0), as in "x960".
        if (x <= 0) return false;
        // NumberStyles.None admits digits alone, so signs, spaces and a second separator fail:
        // "540x960x2" leaves "960x2" for the height.
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide;
    }

    // Names joined by commas into lines of at most 100 characters, each after the first indented.
    private static string Wrapped(IEnumerable<string> names, int indent)
    {
        var text = new System.Text.StringBuilder();
        int column = indent;
        foreach (string n in names)
        {
            if (text.Length > 0)
            {
                text.Append(',');
                column++;
                // The comma is counted already and the 1 is the space to come. From column 90 the
                // comma makes 91, so a name of 8 characters ends at 100 and stays, while one of 9
                // would reach 101 and moves to the next line.
                if (column + 1 + n.Length > 100)
                {
                    text.Append('\n').Append(' ', indent);
                    column = indent;
                }
                else
                {
                    text.Append(' ');
                    column++;
                }
            }
            text.Append(n);
            column += n.Length;
        }
        return text.ToString();
    }

    /// <summary>The scenes --scene opens: the game's own and the host's demo.</summary>
    public static IEnumerable<string> SceneNames() => GameScenes.Names.Append(DemoScene);

    /// <summary>
    /// The demo's name matches in any letter case; how the other names compare is up to
    /// GameScenes.Exists.
    /// </summary>
    private static bool DefaultSceneExists(string name) =>
        GameScenes.Exists(name) || string.Equals(name, DemoScene, StringComparison.OrdinalIgnoreCase);
}

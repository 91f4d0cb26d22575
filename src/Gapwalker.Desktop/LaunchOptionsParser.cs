using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Gapwalker.Game;
using Parsed = System.CommandLine.ParseResult;

namespace Gapwalker.Desktop;

/// <summary>
/// Reads the command line with System.CommandLine, which matches the option names and hands
/// each option its values. The checks of the values, the messages and the order they are
/// reported in (the first problem on the line) are the game's own, as the README promises them.
/// </summary>
internal sealed class LaunchOptionsParser
{
    // No "@file" response files (an argument never reads a file), no "-abc" bundling: only
    // what the usage lists is an option.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    private readonly Func<string, bool> sceneExists;
    private readonly RootCommand root = new();
    // A value's problem, at the token it was found in.
    private readonly Dictionary<Token, string> problems = new(ReferenceEqualityComparer.Instance);
    // What an empty "--name=" says, by option name.
    private readonly Dictionary<string, string?> emptyValue = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private readonly Option<bool> help, version, verbose, fullscreen, autoplay;
    private readonly Option<string?> profile, lang, screenshot, scene, sdk, config, server, record, replay;
    private readonly Option<int?> seed, frames;
    private readonly Option<(int W, int H)?> size;
    private readonly Option<float?> missRate;

    public LaunchOptionsParser(Func<string, bool> sceneExists)
    {
        this.sceneExists = sceneExists;
        // The root command brings its own --help and --version (with texts of its own) and a
        // [suggest] directive; the game has its own help and version.
        root.Options.Clear();
        root.Directives.Clear();
        help = Flag("--help", "-h");
        version = Flag("--version");
        verbose = Flag("--verbose");
        fullscreen = Flag("--fullscreen");
        autoplay = Flag("--autoplay");
        profile = Valued<string?>("--profile", v => Path("--profile", v, "a folder"));
        lang = Valued<string?>("--lang", v => Array.Find(CommandLine.Languages, l => string.Equals(l, v, StringComparison.OrdinalIgnoreCase)) is string l
            ? (l, null) : (null, $"--lang '{v}' is not one of {string.Join(", ", CommandLine.Languages)}"));
        seed = Valued<int?>("--seed", v => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? (n, null) : (null, $"--seed '{v}' is not a whole number"));
        size = Valued<(int, int)?>("--size", v => CommandLine.TryParseSize(v, out int w, out int h)
            ? ((w, h), null) : (null, $"--size '{v}' is not WIDTHxHEIGHT with each between {CommandLine.MinSide} and {CommandLine.MaxSide}"));
        screenshot = Valued<string?>("--screenshot", v => Path("--screenshot", v, "a file name"));
        frames = Valued<int?>("--frames", v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? (n, null) : (null, $"--frames '{v}' is not a whole number of at least 1"));
        scene = Valued<string?>("--scene", v => this.sceneExists(v)
            ? (v, null) : (null, $"--scene '{v}' is not a known scene; the scenes are {string.Join(", ", CommandLine.SceneNames())}"));
        missRate = Valued<float?>("--miss-rate", v => float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f is >= 0f and <= 1f
            ? (f, null) : (null, $"--miss-rate '{v}' is not a number from 0 to 1"));
        sdk = Valued<string?>("--sdk", v => Array.Find(CommandLine.Sdks, s => string.Equals(s, v, StringComparison.OrdinalIgnoreCase)) is string s
            ? (s, null) : (null, $"--sdk '{v}' is not one of {string.Join(", ", CommandLine.Sdks)}"));
        config = Valued<string?>("--config", v => Path("--config", v, "a file name"));
        server = Valued<string?>("--server", v => Game.Online.OnlineApi.ParseServer(v, out string? why) is { } uri
            ? (uri.ToString(), null) : (null, $"--server {why}"));
        record = Valued<string?>("--record", v => Path("--record", v, "a folder"));
        replay = Valued<string?>("--replay", v => Path("--replay", v, "a file name"));
    }

    public ParseResult Parse(IReadOnlyList<string> args)
    {
        Parsed parsed = root.Parse(args, Configuration);
        if (FirstProblem(args, parsed) is string error) return new ParseResult(null, null, error);
        if (parsed.GetResult(missRate) is not null && !parsed.GetValue(autoplay))
            return new ParseResult(null, null, "--miss-rate only applies with --autoplay");
        if (parsed.GetResult(server) is not null && parsed.GetValue(sdk) != Game.Online.OnlineSdkManager.Name)
            return new ParseResult(null, null, "--server only applies with --sdk online");
        if (parsed.GetResult(replay) is not null && (parsed.GetValue(autoplay) || parsed.GetResult(scene) is not null || parsed.GetResult(record) is not null))
            return new ParseResult(null, null, "--replay watches a recorded run: it does not go with --autoplay, --scene or --record");
        var o = new LaunchOptions
        {
            Language = parsed.GetValue(lang),
            Seed = parsed.GetValue(seed),
            Scene = parsed.GetValue(scene),
            Autoplay = parsed.GetValue(autoplay),
            MissRate = parsed.GetValue(missRate) ?? 0f,
            Sdk = parsed.GetValue(sdk) ?? "none",
            SdkGiven = parsed.GetResult(sdk) is not null,
            Server = parsed.GetValue(server),
            ConfigFile = parsed.GetValue(config),
            RecordFolder = parsed.GetValue(record),
            ReplayFile = parsed.GetValue(replay),
        };
        var w = new WindowOptions
        {
            ShowHelp = parsed.GetValue(help),
            ShowVersion = parsed.GetValue(version),
            Verbose = parsed.GetValue(verbose),
            ProfileFolder = parsed.GetValue(profile),
            Fullscreen = parsed.GetValue(fullscreen),
            ScreenshotFile = parsed.GetValue(screenshot),
            Frames = parsed.GetValue(frames),
        };
        if (parsed.GetValue(size) is (int width, int height)) (w.Width, w.Height) = (width, height);
        // A watched replay's picture is taken at the run's last step unless --frames says otherwise.
        if (w.ScreenshotFile is not null && o.ReplayFile is null) w.Frames ??= 1;
        return new ParseResult(o, w, null);
    }

    private static (string?, string?) Path(string name, string v, string what) =>
        string.IsNullOrWhiteSpace(v) ? (null, $"{name} needs {what}") : (CommandLine.ExpandHome(v), null);

    private Option<bool> Flag(string name, params string[] aliases)
    {
        var option = new Option<bool>(name, aliases) { Arity = ArgumentArity.Zero };
        flags.Add(name);
        foreach (string a in aliases) flags.Add(a);
        root.Options.Add(option);
        return option;
    }

    /// <summary>An option with a value; given more than once, the last value counts.</summary>
    private Option<T> Valued<T>(string name, Func<string, (T Value, string? Error)> read)
    {
        var option = new Option<T>(name) { Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
        option.CustomParser = result =>
        {
            T last = default!;
            foreach (Token token in result.Tokens)
            {
                (T value, string? error) = read(token.Value);
                if (error is not null)
                {
                    problems[token] = error;
                    result.AddError(error);
                    return default;
                }
                last = value;
            }
            return last;
        };
        emptyValue[name] = read("").Error;
        root.Options.Add(option);
        return option;
    }

    /// <summary>
    /// The first thing wrong, walking the line from the left: System.CommandLine collects its
    /// findings by kind, and says them in words of its own.
    /// </summary>
    private string? FirstProblem(IReadOnlyList<string> args, Parsed parsed)
    {
        var taken = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (SymbolResult child in parsed.RootCommandResult.Children)
            if (child is OptionResult option)
                foreach (Token t in option.Tokens) taken.Add(t);

        IReadOnlyList<Token> tokens = parsed.Tokens;
        for (int i = 0, a = 0; i < tokens.Count; i++, a++)
        {
            Token token = tokens[i];
            string arg = a < args.Count ? args[a] : token.Value;
            if (token.Type == TokenType.Option && arg != token.Value)
            {
                // "--name=value" (or "--name:value", "-h=value") came as the option and its value.
                char separator = arg[token.Value.Length];
                if (separator != '=' || !token.Value.StartsWith("--", StringComparison.Ordinal)) return $"unknown option '{arg}'";
                if (flags.Contains(token.Value)) return $"{token.Value} takes no value";
                if (arg.Length == token.Value.Length + 1)
                {
                    if (emptyValue.GetValueOrDefault(token.Value) is string empty) return empty;
                    continue;
                }
                // Its value is the next token, from the same argument.
                a--;
                continue;
            }
            if (problems.TryGetValue(token, out string? problem)) return problem;
            switch (token.Type)
            {
                // A value is never another option: "--profile --fullscreen" lacks its folder
                // (System.CommandLine would take "--fullscreen" for it).
                case TokenType.Option when !flags.Contains(token.Value) && (i + 1 >= tokens.Count || !taken.Contains(tokens[i + 1])
                                                                             || tokens[i + 1].Value.StartsWith("--", StringComparison.Ordinal)):
                    return $"{token.Value} needs a value";
                case TokenType.Argument when !taken.Contains(token):
                    return arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                case TokenType.DoubleDash:
                    return "unknown option '--'";
                case TokenType.Directive:
                    return $"unexpected argument '{arg}'";
            }
        }
        return parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;
    }
}

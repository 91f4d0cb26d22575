/*
 * Checks how a command line turns into game options and window options, and which complaint a bad
 * one gets. Accepted lines go through Good, which parses with a fixed pair of scene names, insists
 * on success and hands both option halves to the test's own asserts. Refused lines call
 * CommandLine.Parse directly, then compare the start of the error with the expected wording. The
 * last tests drop the fixed scene names and hold the parser and its usage text against the scenes
 * CommandLine itself lists.
 */
using Gapwalker.Game;

namespace Gapwalker.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Stands in for the game's scene list, so the parsing tests depend on these two names alone:
    /// "play" passes and "nowhere" is refused whatever scenes are registered.
    /// </summary>
    private static readonly Func<string, bool> KnownScenes = n => n is "play" or "demo";

    /// <summary>
    /// Parses a line that must be accepted. The parser's own error is the assert message, so a
    /// refused line shows its reason in the test output, and the nullable halves can be unwrapped
    /// once Ok has held.
    /// </summary>
    private static (LaunchOptions Game, WindowOptions Window) Good(params string[] args)
    {
        ParseResult r = CommandLine.Parse(args, KnownScenes);
        Assert.True(r.Ok, r.Error);
        return (r.Options!, r.Window!);
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        (LaunchOptions o, WindowOptions w) = Good();
        Assert.False(w.ShowHelp);
        Assert.Null(w.ProfileFolder);
        Assert.Null(o.Language);
        Assert.Null(o.Seed);
        // The default window has the 9:16 shape: 540 / 960 = 0.5625.
        Assert.Equal((540, 960), (w.Width, w.Height));
        Assert.False(w.Fullscreen);
        Assert.Null(w.ScreenshotFile);
        Assert.Null(w.Frames);
        Assert.Null(o.Scene);
        Assert.False(o.Autoplay);
        Assert.Equal(0f, o.MissRate);
        Assert.Equal("none", o.Sdk);
        Assert.Null(o.ConfigFile);
    }

    /// <summary>
    /// All values differ from the defaults checked above, so an option that is parsed but never
    /// stored fails here. Values follow as separate arguments, which shows that "-42" after --seed
    /// is read as a number and not as an unknown option.
    /// </summary>
    [Fact]
    public void EveryOptionLandsInItsProperty()
    {
        (LaunchOptions o, WindowOptions w) = Good("--profile", "/tmp/p 1", "--lang", "zh-hant", "--seed", "-42", "--size", "720x1280",
            "--fullscreen", "--screenshot", "out.png", "--frames", "30", "--scene", "play", "--autoplay",
            "--miss-rate", "0.25", "--sdk", "demo", "--config", "c.json");
        Assert.Equal("/tmp/p 1", w.ProfileFolder);
        // Given as "zh-hant": the match ignores case, and the stored name has the listed spelling.
        Assert.Equal("zh-Hant", o.Language);
        Assert.Equal(-42, o.Seed);
        Assert.Equal((720, 1280), (w.Width, w.Height));
        Assert.True(w.Fullscreen);
        Assert.Equal("out.png", w.ScreenshotFile);
        Assert.Equal(30, w.Frames);
        Assert.Equal("play", o.Scene);
        Assert.True(o.Autoplay);
        Assert.Equal(0.25f, o.MissRate);
        Assert.Equal("demo", o.Sdk);
        Assert.Equal("c.json", o.ConfigFile);
    }

    /// <summary>
    /// HOME in the expected column is a marker that the test swaps for the real folder. A tilde
    /// counts only as the first character and only when it stands alone or a slash follows: "~x/y"
    /// and "a/~/b" must come back untouched.
    /// </summary>
    [Theory]
    [InlineData("--profile=~/x", "Profile", "HOME/x")]
    [InlineData("--profile=~", "Profile", "HOME")]
    [InlineData("--profile=~/", "Profile", "HOME/")]
    [InlineData("--profile=~x/y", "Profile", "~x/y")]
    [InlineData("--profile=a/~/b", "Profile", "a/~/b")]
    [InlineData("--config=~/c.json", "Config", "HOME/c.json")]
    [InlineData("--screenshot=~/shot.png", "Screenshot", "HOME/shot.png")]
    public void ALeadingTildeOfAPathIsTheHomeFolderAsInTheShell(string arg, string what, string expected)
    {
        string home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        (LaunchOptions o, WindowOptions w) = Good(arg);
        string? got = what switch { "Profile" => w.ProfileFolder, "Config" => o.ConfigFile, _ => w.ScreenshotFile };
        // For "HOME/x" the range drops the four letters of the marker and leaves "/x", which is
        // put after the home folder. Trimming the folder's own trailing slash keeps the expected
        // path from having two in a row. Rows without the marker are compared as written.
        Assert.Equal(expected.StartsWith("HOME", StringComparison.Ordinal) ? home.TrimEnd('/') + expected[4..] : expected, got);
    }

    /// <summary>
    /// Covers the "--name=value" form, the short "-h", and two conversions: a capital X is accepted
    /// in a size, and --screenshot without --frames sets the frame count to 1.
    /// </summary>
    [Theory]
    [InlineData("--lang=zh-Hans", "Language", "zh-Hans")]
    [InlineData("--size=1080X1920", "Size", "1080x1920")]
    [InlineData("--help", "Help", "True")]
    [InlineData("-h", "Help", "True")]
    [InlineData("--screenshot=a b.png", "Frames", "1")]
    [InlineData("--record=runs", "Record", "runs")]
    public void ShortAndInlineForms(string arg, string what, string expected)
    {
        (LaunchOptions o, WindowOptions w) = Good(arg);
        // Turns the property named by the row into text, so that one string column can serve
        // several types. Frames falls to the last arm, where a missing count becomes "" and cannot
        // match the expected "1".
        string actual = what switch
        {
            "Language" => o.Language!,
            "Record" => o.RecordFolder!,
            "Size" => $"{w.Width}x{w.Height}",
            "Help" => w.ShowHelp.ToString(),
            _ => w.Frames?.ToString() ?? "",
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The expected text comes first because the params array has to be last. A value that looks
    /// like an option is not swallowed: "--profile --fullscreen" reports a missing value, while
    /// "--miss-rate -0.1" is read as a number and fails on its range. 99999999999 is all digits but
    /// exceeds the int maximum of 2147483647, so it gets the same message as "12x".
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--profile needs a value", "--profile")]
    [InlineData("--profile needs a value", "--profile", "--fullscreen")]
    [InlineData("--lang 'fr' is not one of en, zh-Hans, zh-Hant", "--lang", "fr")]
    [InlineData("--seed '12x' is not a whole number", "--seed", "12x")]
    [InlineData("--seed '99999999999' is not a whole number", "--seed", "99999999999")]
    [InlineData("--size '540' is not WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size '0x960' is not WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--size '-5x960' is not WIDTHxHEIGHT", "--size=-5x960")]
    [InlineData("--size 'axb' is not WIDTHxHEIGHT", "--size", "axb")]
    [InlineData("--frames '0' is not a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames '2.5' is not a whole number of at least 1", "--frames", "2.5")]
    [InlineData("--screenshot needs a value", "--screenshot")]
    [InlineData("--scene 'nowhere' is not a known scene", "--scene", "nowhere")]
    [InlineData("--miss-rate '1.5' is not a number from 0 to 1", "--autoplay", "--miss-rate", "1.5")]
    [InlineData("--miss-rate '-0.1' is not a number from 0 to 1", "--autoplay", "--miss-rate", "-0.1")]
    [InlineData("--miss-rate only applies with --autoplay", "--miss-rate", "0.5")]
    [InlineData("--sdk 'corvane' is not one of none, demo", "--sdk", "corvane")]
    [InlineData("--config needs a value", "--config")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("--replay needs a file name", "--replay=")]
    [InlineData("--replay watches a recorded run: it does not go with --autoplay", "--replay", "r.gwreplay", "--autoplay")]
    [InlineData("--replay watches a recorded run: it does not go with --autoplay, --scene or --record", "--record", "d", "--replay", "r.gwreplay")]
    public void BadCommandLinesSayWhatIsWrong(string expected, params string[] args)
    {
        ParseResult r = CommandLine.Parse(args, KnownScenes);
        Assert.False(r.Ok);
        // A refused line yields neither half of the options, so a caller has to look at Ok before
        // using them.
        Assert.Null(r.Options);
        Assert.Null(r.Window);
        // Only the beginning is compared, so a message may go on after it. The --replay row ending
        // in "--autoplay" relies on this: its text is the start of the longer one in the row below
        // it.
        Assert.StartsWith(expected, r.Error);
    }

    // Forms a general-purpose parser reads its own way ("@file" response files, "[suggest]"
    // directives, "--name:value", "--" and bundled short options) are not options of the game.
    [Theory]
    [InlineData("unexpected argument '@args.txt'", "@args.txt")]
    [InlineData("unexpected argument '[suggest]'", "[suggest]")]
    [InlineData("unknown option '--profile:/tmp/p'", "--profile:/tmp/p")]
    [InlineData("unknown option '-h=1'", "-h=1")]
    [InlineData("unknown option '--'", "--", "x")]
    [InlineData("unknown option '-?'", "-?")]
    [InlineData("unknown option '-hh'", "-hh")]
    [InlineData("unexpected argument '/h'", "/h")]
    // The start-up benchmark's empty window is a program of its own.
    [InlineData("unknown option '--empty-window'", "--empty-window")]
    [InlineData("unexpected argument '2'", "--seed", "1", "2")]
    [InlineData("--profile needs a folder", "--profile=")]
    [InlineData("--frames needs a value", "--seed", "1", "--frames")]
    // The first problem on the line is the one reported.
    [InlineData("unknown option '--bogus'", "--bogus", "--seed", "x")]
    [InlineData("--seed 'x' is not a whole number", "--seed", "x", "--bogus")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes", "--bogus")]
    public void OnlyTheGamesOwnFormsAreOptions(string expected, params string[] args)
    {
        ParseResult r = CommandLine.Parse(args, KnownScenes);
        Assert.False(r.Ok);
        // An empty inline value and an absent one are told apart: "--profile=" asks for a folder,
        // whereas a bare "--profile" asks for a value.
        Assert.StartsWith(expected, r.Error);
    }

    /// <summary>
    /// A repeated flag is no error, and of two seeds, 1 then 2, the later one stays. The equals
    /// sign makes "--odd" a plain value here; as a separate argument it would be taken for an
    /// option and leave --profile without its value.
    /// </summary>
    [Fact]
    public void AnOptionGivenTwiceKeepsTheLastValueAndAnInlineValueMayLookLikeAnOption()
    {
        (LaunchOptions o, WindowOptions w) = Good("--seed", "1", "--seed=2", "--profile=--odd", "--fullscreen", "--fullscreen");
        Assert.Equal(2, o.Seed);
        Assert.Equal("--odd", w.ProfileFolder);
        Assert.True(w.Fullscreen);
    }

    [Theory]
    [InlineData("--version", "Version")]
    [InlineData("--verbose", "Verbose")]
    public void TheVersionAndVerboseFlags(string arg, string what)
    {
        WindowOptions w = Good(arg).Window;
        Assert.True(what == "Version" ? w.ShowVersion : w.Verbose);
        // Both are flags, so even a harmless-looking "=1" must be refused.
        Assert.False(CommandLine.Parse([arg + "=1"], KnownScenes).Ok);
    }

    [Fact]
    public void SceneNamesComeFromTheGameByDefault()
    {
        // The game registers its scenes; the host's own demo is always there.
        Assert.True(CommandLine.Parse(["--scene", "demo"]).Ok);
        // Parsed without a scene predicate, unlike most tests here, so the parser falls back on
        // the scenes it knows by itself.
        ParseResult bad = CommandLine.Parse(["--scene", "no-such-scene"]);
        Assert.False(bad.Ok);
        // The message names every scene there is, so a typo can be mended from it.
        foreach (string scene in CommandLine.SceneNames())
        {
            // The scene's name is the assert message, which tells which turn of the loop failed.
            Assert.True(CommandLine.Parse(["--scene", scene]).Ok, scene);
            Assert.Contains(scene, bad.Error);
        }
    }

    [Fact]
    public void TheUsageNamesTheScenesTheExitCodesAndWhatConfigNeeds()
    {
        // Cuts out the part of the usage between the --scene entry and the first mention of
        // --autoplay, so a scene name that appears elsewhere does not count. The order matters: if
        // either text were missing, or --autoplay came first, the slice would throw.
        string scene = CommandLine.Usage[CommandLine.Usage.IndexOf("--scene NAME", StringComparison.Ordinal)..CommandLine.Usage.IndexOf("--autoplay", StringComparison.Ordinal)];
        foreach (string name in CommandLine.SceneNames()) Assert.Contains(name, scene);
        Assert.Contains("Exit codes: 0", CommandLine.Usage);
        Assert.Contains("1 when there is no display", CommandLine.Usage);
        Assert.Contains("2 for a bad command line", CommandLine.Usage);
        // Runs of white space become single spaces first, because this sentence may be wrapped and
        // indented in the usage. The other checks read the raw text, so the column spacing in the
        // --config line is part of what is tested.
        Assert.Contains("3 when another Gapwalker already runs on the same profile folder", System.Text.RegularExpressions.Regex.Replace(CommandLine.Usage, @"\s+", " "));
        Assert.Contains("--config FILE          with --sdk demo", CommandLine.Usage);
    }

    [Fact]
    public void TheUsageNamesEveryOption()
    {
        // The list is kept by hand: a new option is checked only once its name is added here.
        foreach (string name in new[] { "--help", "--profile", "--lang", "--seed", "--size", "--fullscreen", "--screenshot",
                     "--frames", "--scene", "--autoplay", "--miss-rate", "--sdk", "--config" })
            Assert.Contains(name, CommandLine.Usage);
    }
}

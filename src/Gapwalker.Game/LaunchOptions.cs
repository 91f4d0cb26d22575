namespace Gapwalker.Game;

/// <summary>
/// How the game was started, as parsed from the command line by the host. The host stores it
/// with <c>World.Current.Set(options)</c> before the scene loads; game code reads it with
/// <c>World.Current.Get&lt;LaunchOptions&gt;()</c> (null in tests that do not set one).
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Echo the whole log to standard error (otherwise it only goes to its file).</summary>
    public bool Verbose { get; set; }
    /// <summary>Folder of the profile, the log and screenshots; null for the default data folder.</summary>
    public string? ProfileFolder { get; set; }
    /// <summary>"en", "zh-Hans" or "zh-Hant"; null to follow the device language.</summary>
    public string? Language { get; set; }
    /// <summary>Seed of the random source; null for a different game each time.</summary>
    public int? Seed { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    /// <summary>Write the window's picture to this PNG file after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotFile { get; set; }
    /// <summary>Run this many frames, then quit; null runs until the window is closed.</summary>
    public int? Frames { get; set; }
    /// <summary>A scene name of <see cref="GameScenes"/> (or the host's own "demo"); null for the game.</summary>
    public string? Scene { get; set; }
    /// <summary>A bot plays instead of the pointer.</summary>
    public bool Autoplay { get; set; }
    /// <summary>How often (0..1) the bot's stick misses on purpose.</summary>
    public float MissRate { get; set; }
    /// <summary>"none" (no maker's SDK, the desktop default) or "demo" (the simulated ads and sign-in host).</summary>
    public string Sdk { get; set; } = "none";
    /// <summary>A configuration file to use instead of the built-in default configuration.</summary>
    public string? ConfigFile { get; set; }
    /// <summary>Hidden: an empty window of the same size, the baseline of the start-up benchmark.</summary>
    public bool EmptyWindow { get; set; }
}

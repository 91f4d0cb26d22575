namespace Gapwalker.Game;

/// <summary>
/// How the game was started, as parsed from the command line by the host. <see cref="GameBoot"/>
/// stores it with <c>World.Current.Set(options)</c> before the scene loads; game code reads it
/// with <c>World.Current.Get&lt;LaunchOptions&gt;()</c> (null in tests that do not set one).
/// The window's own settings stay with the host.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>"en", "zh-Hans" or "zh-Hant"; null to follow the device language.</summary>
    public string? Language { get; set; }
    /// <summary>Seed of the random source; null for a different game each time.</summary>
    public int? Seed { get; set; }
    /// <summary>A scene name of <see cref="GameScenes"/> (or the host's own "demo"); null for the game.</summary>
    public string? Scene { get; set; }
    /// <summary>A bot plays instead of the pointer.</summary>
    public bool Autoplay { get; set; }
    /// <summary>How often (0..1) the bot's stick misses on purpose.</summary>
    public float MissRate { get; set; }
    /// <summary>"none" (no maker's SDK, the desktop default) or "demo" (the simulated ads and sign-in host).</summary>
    public string Sdk { get; set; } = "none";
    /// <summary>The command line chose the SDK; otherwise a server kept in the profile puts the game online.</summary>
    public bool SdkGiven { get; set; }
    /// <summary>With <c>Sdk</c> "online": the game server's address (http or https).</summary>
    public string? Server { get; set; }
    /// <summary>A configuration file to use instead of the built-in default configuration.</summary>
    public string? ConfigFile { get; set; }
    /// <summary>A folder to keep the replay of every run in, one file a run.</summary>
    public string? RecordFolder { get; set; }
    /// <summary>A replay file to watch instead of playing.</summary>
    public string? ReplayFile { get; set; }
}

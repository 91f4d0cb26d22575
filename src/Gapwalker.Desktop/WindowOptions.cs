namespace Gapwalker.Desktop;

/// <summary>
/// What the command line tells the desktop host itself: the window, the counted run and its
/// screenshot, where the profile lives, and the flags that answer without starting the game.
/// The game's own options are <see cref="Gapwalker.Game.LaunchOptions"/>.
/// </summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary>Echo the whole log to standard error (otherwise it only goes to its file).</summary>
    public bool Verbose { get; set; }
    /// <summary>Folder of the profile, the log and screenshots; null for the default data folder.</summary>
    public string? ProfileFolder { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    /// <summary>Write the window's picture to this PNG file after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotFile { get; set; }
    /// <summary>Run this many frames, then quit; null runs until the window is closed.</summary>
    public int? Frames { get; set; }
}

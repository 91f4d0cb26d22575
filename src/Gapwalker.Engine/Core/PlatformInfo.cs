namespace Gapwalker.Engine;

/// <summary>What the host tells the game about where it runs.</summary>
public sealed class PlatformInfo
{
    public string Name { get; set; } = OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";
    public bool IsAndroid { get; set; }
    /// <summary>The device language as an IETF tag such as "en", "zh-Hans" or "zh-Hant".</summary>
    public string Language { get; set; } = "en";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    /// <summary>Whether the window fills the screen: the game may ask for it, the host follows.</summary>
    public bool Fullscreen { get; set; }
}

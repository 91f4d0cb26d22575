using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The colours of the stand-in SDK's overlays: a phone SDK's own sober dialogs and
/// advertisements, apart from the game's warm paper so that they read as not the game's.
/// </summary>
public static class SdkPalette
{
    public static readonly Color Ink = Color.Hex("#1E2433");
    public static readonly Color Paper = Color.Hex("#F7F4EE");
    public static readonly Color Muted = Color.Hex("#6B7386");
    public static readonly Color Accent = Color.Hex("#F2A33A");
    public static readonly Color Go = Color.Hex("#3BAA6E");
    public static readonly Color Grey = Color.Hex("#C9CDD6");
    public static readonly Color VideoBackdrop = Color.Hex("#0D1018");
    public static readonly Color VideoPicture = Color.Hex("#2B5D8C");
    public static readonly Color Track = Color.Hex("#2A3142");
    public static readonly Color AdBackdrop = Color.Hex("#14315A");
    /// <summary>The dimming under the sign-in dialog, and the slightly darker one under the leaderboard.</summary>
    public static readonly Color DialogVeil = new(0f, 0f, 0f, 0.55f), BoardVeil = new(0f, 0f, 0f, 0.6f);
    /// <summary>The translucent close control over an advertisement.</summary>
    public static readonly Color CloseFill = new(1f, 1f, 1f, 0.16f);
}

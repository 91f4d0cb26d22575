using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Colours of the play scene until the art and the background scenes arrive.</summary>
internal static class PlayPalette
{
    public static readonly Color Sky = Color.Hex("#8ecae6");
    public static readonly Color Pillar = Color.Hex("#1d1f2b");
    public static readonly Color PillarTop = Color.Hex("#2e3244");
    public static readonly Color RedZone = Color.Hex("#e63946");
    public static readonly Color Stick = Color.Hex("#3b2a20");
    public static readonly Color HeroBody = Color.Hex("#22223b");
    public static readonly Color HeroBand = Color.Hex("#e63946");
    public static readonly Color HeroEye = Color.Hex("#f1faee");
    public static readonly Color Coin = Color.Hex("#ffc233");
    public static readonly Color CoinRim = Color.Hex("#e09a00");
}

using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>The game's shared colours: platforms, the stick, outlines and the UI accents.</summary>
public static class Palette
{
    /// <summary>Pillar body, bottom of its gradient.</summary>
    public static readonly Color PillarBottom = Color.Hex("#14141c");
    /// <summary>Pillar body, top of its gradient (a shade lighter, so the top reads).</summary>
    public static readonly Color Pillar = Color.Hex("#262633");
    /// <summary>A thin strip along the pillar's top face.</summary>
    public static readonly Color PillarTop = Color.Hex("#4a4a5e");
    /// <summary>The bonus zone in the middle of the pillar top.</summary>
    public static readonly Color RedZone = Color.Hex("#ff3b47");
    /// <summary>The red zone blazing on a perfect hit, and the glow it throws along the top.</summary>
    public static readonly Color PerfectHot = Color.Hex("#fff1a8");
    public static readonly Color PerfectGlow = new(1f, 0.88f, 0.4f, 0.7f);
    public static readonly Color Stick = Color.Hex("#1d1a17");
    public static readonly Color Outline = Color.Hex("#15151e");
    public static readonly Color Gold = Color.Hex("#ffc93c");
    public static readonly Color GoldDark = Color.Hex("#d98e04");
    public static readonly Color Spark = Color.Hex("#fff3b0");
    public static readonly Color Ink = Color.Hex("#2b2d42");
    public static readonly Color Paper = Color.Hex("#fdf6ec");
    public static readonly Color Accent = Color.Hex("#ff8c42");

    /// <summary>Sky colours of each scene (top of the picture, and near the horizon).</summary>
    public static readonly Color DuskSkyTop = Color.Hex("#2a2356");
    public static readonly Color DuskHorizon = Color.Hex("#ffc38a");
    public static readonly Color SnowSkyTop = Color.Hex("#6fa8dc");
    public static readonly Color SnowHorizon = Color.Hex("#e6f2fb");
    public static readonly Color DesertSkyTop = Color.Hex("#5bb4e0");
    public static readonly Color DesertHorizon = Color.Hex("#ffe4b0");
    public static readonly Color SeaSkyTop = Color.Hex("#3f8fd8");
    public static readonly Color SeaHorizon = Color.Hex("#d9f1ff");
}

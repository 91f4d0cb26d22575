using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>
/// The application's icon: Jack on his pillar under the dusk sky, his stick laid across the gap
/// to the next pillar with its red zone, on a rounded tile. Painted at any size, so each size
/// is drawn for itself rather than scaled from another.
/// </summary>
public static class AppIconArt
{
    /// <summary>The sizes the window and the packages carry (the hicolor theme's usual ones).</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon as straight-alpha RGBA bytes, row by row from the top (kept in the art cache).</summary>
    public static byte[] Rgba(int size) => PaintCache.Rgba("app-icon-" + size, size, size, () => Paint(size));

    internal static PixelCanvas Paint(int size)
    {
        float s = size;
        var c = new PixelCanvas(size, size);
        float inset = MathF.Max(0.5f, s * 0.03f), tile = s - 2f * inset, radius = s * 0.2f;
        c.FillRoundRect(s / 2f, s / 2f, tile, tile, radius, Art.Paint.Vertical(inset, s - inset,
            new Gradient((0f, Palette.DuskSkyTop), (0.55f, Color.Hex("#b0608a")), (1f, Palette.DuskHorizon))));
        c.FillCircle(s * 0.66f, s * 0.42f, s * 0.13f, Color.Hex("#ffe2a8").WithAlpha(0.85f), feather: s * 0.02f);

        float top = s * 0.64f;
        Paint pillar = Art.Paint.Vertical(top, s, Palette.Pillar, Palette.PillarBottom);
        c.FillRect((int)(s * 0.1f), (int)top, (int)(s * 0.28f), size, pillar);
        c.FillRect((int)(s * 0.66f), (int)top, (int)(s * 0.24f), size, pillar);
        float lip = MathF.Max(1f, s * 0.02f);
        c.FillRect((int)(s * 0.1f), (int)top, (int)(s * 0.28f), (int)lip, Palette.PillarTop);
        c.FillRect((int)(s * 0.66f), (int)top, (int)(s * 0.24f), (int)lip, Palette.PillarTop);
        c.FillRect((int)(s * 0.75f), (int)top, (int)MathF.Max(2f, s * 0.06f), (int)MathF.Max(1f, s * 0.03f), Palette.RedZone);
        // The bridge: the stick lies on the pillars' tops across the gap.
        c.Line(s * 0.37f, top - s * 0.012f, s * 0.79f, top - s * 0.012f, MathF.Max(1f, s * 0.025f), Palette.Stick);

        // Jack, large enough to read: his feet on the left pillar, his head up in the sky.
        var hero = new PixelCanvas(size, size);
        HeroDrawings.Jack(new Figure(hero, s * 0.24f, top, s * 0.0044f), HeroPose.Idle(0, HeroArt.IdleFrames));
        hero.OutlineBehind(MathF.Max(0.6f, s * 0.012f), Palette.Paper.WithAlpha(0.55f));
        c.Draw(hero, 0, 0);

        // Everything stays inside the tile's rounded corners.
        float half = tile / 2f;
        c.Erase((x, y) => -Sdf.RoundBox(x - s / 2f, y - s / 2f, half, half, radius));
        return c;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>Draws a label's glyph runs from a draw list in its element's frame (origin top left, y down, canvas units).</summary>
internal static unsafe class UiDraw
{
    // Eight directions around the glyphs for an outline.
    private static readonly Vector2[] Rim =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>
    /// An outlined label (commands [begin, end) of the list) drawn directly: the shadow, the rim
    /// copies, then the face, each at <paramref name="alpha"/> of its own.
    /// </summary>
    public static void OutlineLayers(UiFonts fonts, DrawList list, int begin, int end, float alpha)
    {
        ref DrawCommand b = ref list[begin];
        Color shadow = Faded(DrawList.Unpack(b.Bottom), alpha);
        if (shadow.A > 0) Runs(fonts, list, begin, end, new Vector2(b.P0.X, -b.P0.Y), shadow);
        Color rim = Faded(DrawList.Unpack(b.Top), alpha);
        float width = b.Uv.X;
        if (rim.A > 0 && width > 0)
            for (int i = 0; i < Rim.Length; i++) Runs(fonts, list, begin, end, Rim[i] * width, rim);
        for (int i = begin + 1; i < end; i++)
        {
            ref DrawCommand g = ref list[i];
            if (g.Op == DrawOp.Glyphs) Glyphs(fonts, list, ref g, Vector2.Zero, Faded(DrawList.Unpack(g.Top), alpha));
        }
    }

    private static Color Faded(Color c, float alpha) =>
        c with { A = (byte)Math.Clamp((int)MathF.Round(c.A * alpha), 0, 255) };

    private static void Runs(UiFonts fonts, DrawList list, int begin, int end, Vector2 shift, Color tint)
    {
        for (int i = begin + 1; i < end; i++)
        {
            ref DrawCommand g = ref list[i];
            if (g.Op == DrawOp.Glyphs) Glyphs(fonts, list, ref g, shift, tint);
        }
    }

    /// <summary>One run of glyphs at its place, moved by <paramref name="shift"/>, in <paramref name="tint"/>.</summary>
    public static void Glyphs(UiFonts fonts, DrawList list, ref DrawCommand g, Vector2 shift, Color tint)
    {
        Font font = fonts.Get(list.RefAt(g.Ref) as Engine.FontAsset, out _);
        fixed (int* p = list.CodepointsAt(g.A, g.B))
            Raylib.DrawTextCodepoints(font, p, g.B, g.P0 + shift, g.Extra.X, 0f, tint);
    }
}

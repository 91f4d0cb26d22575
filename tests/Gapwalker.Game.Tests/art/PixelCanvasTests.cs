using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

public class CanvasTests
{
    private static float AlphaSum(PixelCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++) sum += c.Get(x, y).A;
        return sum;
    }

    [Theory]
    [InlineData(20.3f, 21.7f, 9.5f)]
    [InlineData(32f, 32f, 2.25f)]
    [InlineData(31.1f, 30.6f, 25f)]
    public void A_filled_circle_covers_its_area_with_a_soft_edge_only_on_the_rim(float cx, float cy, float r)
    {
        var c = new PixelCanvas(64, 64);
        c.FillCircle(cx, cy, r, Color.White);
        Assert.InRange(AlphaSum(c), MathF.PI * r * r * 0.985f, MathF.PI * r * r * 1.015f);
        Assert.Equal(1f, c.Get((int)cx, (int)cy).A, 3);
        // Coverage falls from 1 to 0 across about one pixel around the rim.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(cx, cy)) - r;
                float a = c.Get(x, y).A;
                if (d < -0.75f) Assert.Equal(1f, a, 3);
                if (d > 0.75f) Assert.Equal(0f, a, 3);
            }
    }

    [Fact]
    public void A_polygon_covers_exactly_its_area_with_fractional_edges()
    {
        var c = new PixelCanvas(32, 32);
        // A 10 × 6 rectangle offset by half a pixel, and a right triangle of area 50.
        c.FillPolygon(new Vector2[] { new(4.5f, 3.5f), new(14.5f, 3.5f), new(14.5f, 9.5f), new(4.5f, 9.5f) }, Color.White);
        Assert.Equal(60f, AlphaSum(c), 1);
        Assert.Equal(0.5f, c.Get(4, 5).A, 2);
        Assert.Equal(0.25f, c.Get(4, 3).A, 2);
        var t = new PixelCanvas(32, 32);
        t.FillPolygon(new Vector2[] { new(2, 20), new(12, 30), new(2, 30) }, Color.White);
        Assert.Equal(50f, AlphaSum(t), 0);
    }

    [Fact]
    public void Blending_is_source_over_and_exports_straight_alpha()
    {
        var c = new PixelCanvas(2, 1);
        c.Clear(new Color(0, 0, 1));
        c.Blend(0, 0, new Color(1, 0, 0, 0.5f), 1f);
        c.Blend(1, 0, new Color(1, 0, 0), 0.25f);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1f), c.Get(0, 0));
        Assert.Equal(0.75f, c.Get(1, 0).B, 4);

        var clear = new PixelCanvas(1, 1);
        clear.Blend(0, 0, new Color(1, 0.5f, 0, 0.5f), 1f);
        clear.Blend(0, 0, new Color(1, 0.5f, 0, 0.5f), 1f);
        byte[] rgba = clear.ToRgba();
        // Two half layers of one colour keep the colour and add up to three quarters alpha.
        Assert.Equal(new byte[] { 255, 128, 0, 191 }, rgba);
    }

    [Fact]
    public void A_smooth_gradient_passes_through_its_stops_without_overshoot_and_is_flat_at_its_ends()
    {
        // A dark top, a rise, a turn back down and a long flat tail: the kinds of stops a sky has.
        var g = Gradient.Smooth((0f, new Color(0.1f, 0.2f, 0.8f)), (0.3f, new Color(0.4f, 0.5f, 0.9f)),
            (0.55f, new Color(0.9f, 0.8f, 0.6f)), (0.7f, new Color(1f, 0.9f, 0.7f)), (1f, new Color(1f, 0.9f, 0.7f)));
        Assert.Equal(new Color(0.4f, 0.5f, 0.9f), g.At(0.3f));
        Assert.Equal(new Color(0.9f, 0.8f, 0.6f), g.At(0.55f));
        // Between two stops every channel stays between their values (no bright or dark band),
        // and each step is small (no jump).
        float[] ts = [0f, 0.3f, 0.55f, 0.7f, 1f];
        Color prev = g.At(0f);
        for (int i = 1; i <= 1000; i++)
        {
            float t = i / 1000f;
            Color c = g.At(t);
            int seg = Array.FindIndex(ts, x => x >= t) - 1;
            Color a = g.At(ts[Math.Max(seg, 0)]), b = g.At(ts[Math.Max(seg, 0) + 1]);
            foreach (var (v, lo, hi) in new[] { (c.R, a.R, b.R), (c.G, a.G, b.G), (c.B, a.B, b.B) })
                Assert.InRange(v, MathF.Min(lo, hi) - 1e-4f, MathF.Max(lo, hi) + 1e-4f);
            Assert.True(MathF.Abs(c.R - prev.R) + MathF.Abs(c.G - prev.G) + MathF.Abs(c.B - prev.B) < 0.01f, $"a jump at {t}");
            prev = c;
        }
        // Flat where it starts and ends: it runs on into the plain colour beyond.
        Assert.True(MathF.Abs(g.At(0.01f).B - g.At(0f).B) < 0.002f);
        Assert.True(MathF.Abs(g.At(0.69f).R - g.At(0.7f).R) < 0.002f);
        // The plain gradient is still linear.
        Assert.Equal(0.5f, new Gradient((0f, Color.Black), (1f, Color.White)).At(0.5f).R, 4);
    }
}

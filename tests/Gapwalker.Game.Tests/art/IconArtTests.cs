/*
 * Checks glyphs, plates, the panel and the record ribbon as finished textures. The glyph test sums
 * alpha to get weight and centre of mass, the plate test looks at the borders used for slicing,
 * and the ribbon test reads single pixels through its local function At to judge the caption area
 * and the star. Plates and the ribbon must come back as the same sprite on a second request.
 */
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

public class IconArtTests
{
    public static TheoryData<string> Glyphs => new(IconArt.GlyphNames);

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void A_glyph_is_a_white_centred_mark_of_reasonable_weight(string name)
    {
        Texture t = IconArt.Glyph(name).Texture;
        double ink = 0, cx = 0, cy = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                int i = (y * t.Width + x) * 4;
                float a = t.Pixels![i + 3] / 255f;
                if (a > 0.5f) Assert.True(t.Pixels[i] > 250 && t.Pixels[i + 1] > 250 && t.Pixels[i + 2] > 250, $"{name} has a non-white pixel at {x},{y}");
                // Alpha serves as weight, so cx / ink and cy / ink below give the centre of mass;
                // it may lie up to 16 pixels from the middle on either axis.
                ink += a; cx += a * x; cy += a * y;
            }
        double share = ink / (t.Width * t.Height);
        Assert.InRange(share, 0.06, 0.6);
        Assert.InRange(cx / ink, t.Width / 2 - 16, t.Width / 2 + 16);
        Assert.InRange(cy / ink, t.Height / 2 - 16, t.Height / 2 + 16);
    }

    [Fact]
    public void Plates_and_the_panel_slice_inside_their_rounded_corners()
    {
        foreach (string c in IconArt.PlateColors)
        {
            Sprite s = IconArt.Plate(c);
            Assert.Same(s, IconArt.Plate(c));
            // Something must be left between the borders to stretch, so twice the border has to be
            // less than the side.
            Assert.True(s.Border.X * 2 < s.Rect.Width && s.Border.Y * 2 < s.Rect.Height);
            // The middle row is opaque from one border to the other, so stretching it shows no holes.
            int y = s.Texture.Height / 2;
            for (int x = (int)s.Border.X; x < s.Texture.Width - s.Border.Z; x++)
                Assert.Equal(255, s.Texture.Pixels![(y * s.Texture.Width + x) * 4 + 3]);
        }
        Assert.Throws<ArgumentException>(() => IconArt.Plate("purple"));
        Assert.Throws<ArgumentException>(() => IconArt.Glyph("rocket"));
        Assert.Equal(new System.Numerics.Vector4(IconArt.PlateBorder), IconArt.Panel.Border);
    }

    [Fact]
    public void The_record_ribbon_is_a_coloured_banner_with_a_plain_place_for_its_caption_and_a_gold_star_above()
    {
        Sprite s = IconArt.RecordRibbon;
        Assert.Same(s, IconArt.RecordRibbon);
        Texture t = s.Texture;
        Assert.Equal((IconArt.RibbonWidth, IconArt.RibbonHeight), (t.Width, t.Height));
        (int R, int G, int B, int A) At(int x, int y)
        {
            int i = (y * t.Width + x) * 4;
            return (t.Pixels![i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
        }
        // The caption sits on opaque, saturated red that changes only gently, so a white label reads anywhere in it.
        RectF cap = IconArt.RibbonCaption;
        // Keeps the reads below inside the picture: an x past the right edge would not throw there
        // but read from the next row.
        Assert.True(cap.X >= 0 && cap.Y >= 0 && cap.X + cap.Width <= t.Width && cap.Y + cap.Height <= t.Height);
        Assert.True(cap.Width >= t.Width / 2f && cap.Height >= 40);
        var first = At((int)cap.X, (int)cap.Y);
        for (int y = (int)cap.Y; y < cap.Y + cap.Height; y++)
            for (int x = (int)cap.X; x < cap.X + cap.Width; x++)
            {
                var p = At(x, y);
                Assert.Equal(255, p.A);
                // Red must lead the stronger of the other two by more than 80: (200, 60, 50) leads
                // by 140, a grey by 0.
                Assert.True(p.R - Math.Max(p.G, p.B) > 80, $"the caption area is not a strong colour at {x},{y}: {p}");
                Assert.True(Math.Abs(p.R - first.R) + Math.Abs(p.G - first.G) + Math.Abs(p.B - first.B) < 90, $"the caption area is busy at {x},{y}");
            }
        // Above the band, in the middle: the star, gold and opaque.
        int gold = 0;
        for (int y = 0; y < cap.Y; y++)
            for (int x = t.Width / 2 - 30; x < t.Width / 2 + 30; x++)
            {
                var p = At(x, y);
                if (p.A > 250 && p.R > 230 && p.G > 150 && p.B < 140) gold++;
            }
        // The strip searched is 60 pixels wide, so 1500 equals 25 full rows of gold.
        Assert.True(gold > 1500, $"only {gold} gold pixels above the band");
    }
}

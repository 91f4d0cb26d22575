/*
 * Checks the finished pixels of the icon art rather than how it is drawn. One test runs once per
 * glyph name and weighs the glyph by its alpha. The other goes through the plate colours and the
 * panel: their borders must suit nine-slice stretching, a plate asked for twice must be the same
 * sprite, and unknown names must throw.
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
                // Fainter edge pixels skip the colour check but still count towards the ink.
                if (a > 0.5f) Assert.True(t.Pixels[i] > 250 && t.Pixels[i + 1] > 250 && t.Pixels[i + 2] > 250, $"{name} has a non-white pixel at {x},{y}");
                ink += a; cx += a * x; cy += a * y;
            }
        double share = ink / (t.Width * t.Height);
        // An empty glyph fails here, with a share of 0, before ink divides the sums below.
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
}

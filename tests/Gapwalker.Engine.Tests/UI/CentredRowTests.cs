/*
 * Lays out a fixed-size glyph and a caption in a padded row, once with a short caption and once
 * with a longer one, and checks the width, gap and centring on canvas bounds.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class CentredRowTests
{
    [Theory]
    [InlineData("Play")]
    [InlineData("A much longer caption")]
    public void AGlyphAndACaptionSitTogetherInTheMiddleOfThePlate(string caption)
    {
        var f = new UiFixture();
        RectTransform plate = Ui.Element("Plate", f.Root);
        plate.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 150));
        plate.GameObject.AddComponent(new CentredRow { Spacing = 10, Padding = 20 });
        RectTransform glyph = Ui.Element("Glyph", plate.Transform, new Vector2(80, 80));
        Text label = Ui.Label("Label", plate.Transform, caption, null, 40f, Color.White, TextAnchor.MiddleCenter);
        // Without wrapping the caption is one line, so the first line's width is the whole text's.
        label.Wrap = false;

        f.Host.Step();
        f.Host.Step();
        RectF p = plate.CanvasBounds(), g = glyph.CanvasBounds(), t = label.GameObject.GetComponent<RectTransform>()!.CanvasBounds();
        float text = label.Lines[0].Width;
        // Padding on both sides, glyph and gap leave 470 of 600 units; a wider caption is cut to
        // that.
        Assert.Equal(Math.Min(text, 600 - 40 - 80 - 10), t.Width, 2);
        Assert.Equal(g.XMax + 10, t.X, 2);
        // The pair's middle is the plate's.
        Assert.Equal(p.X + p.Width / 2, (g.X + t.XMax) / 2, 2);
    }
}

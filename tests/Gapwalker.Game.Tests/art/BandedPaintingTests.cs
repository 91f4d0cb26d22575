using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

public class BandedPaintingTests
{
    // One band (the whole), two, an odd split, and bands of one row each.
    private static readonly int[] Splits = [1, 2, 7, int.MaxValue];

    public static TheoryData<string, int, int, int> ScenePictures()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (string s in SceneArt.Names)
            foreach (int bands in Splits)
            {
                data.Add(s, SceneArt.PictureWidth, SceneArt.PictureHeight, bands);
                data.Add(s, SceneArt.ThumbnailWidth, SceneArt.ThumbnailHeight, bands);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenePictures))]
    public void A_scene_painted_in_bands_is_byte_for_byte_the_scene_painted_whole(string scene, int width, int height, int bands)
    {
        byte[] whole = SceneArt.PaintPicture(scene, width, height).ToRgba();
        byte[] banded = PixelCanvas.PaintRgba(width, height, c => SceneArt.Paint(scene, c), bands, Environment.ProcessorCount);
        AssertSame(whole, banded, width);
    }

    public static TheoryData<string> Scenes => new(SceneArt.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_shown_or_kept_ahead_has_the_bytes_of_the_scene_painted_whole(string scene)
    {
        foreach (KeptPicture kept in SceneArt.Kept(scene))
        {
            byte[] whole = SceneArt.PaintPicture(scene, kept.Width, kept.Height).ToRgba();
            AssertSame(whole, kept.ToTexture().Pixels!, kept.Width);
            AssertSame(whole, kept.PaintRgba(ArtBook.AheadThreads), kept.Width);
            AssertSame(whole, kept.Paint().ToRgba(), kept.Width);
        }
    }

    // Every drawing a canvas has, on a picture with clear parts and holes near band edges (the
    // colour bleeds into clear pixels across rows), a layer drawn mirrored partly off the
    // picture, shapes off its top and bottom, and a band fill that bands above it leave out
    // (so the fills after it come at another place in their order).
    private static void Mixed(PixelCanvas c)
    {
        var rng = new Random(5);
        c.FillRect(3, -4, 20, 17, Paint.Vertical(0, 20, Color.Hex("#ff8040"), Color.Hex("#2040ff")));
        c.FillRect(30, 20, 40, 9, Color.Hex("#80ff40").WithAlpha(0.6f));
        c.FillBand(x => 30f + 6f * MathF.Sin(x * 0.2f), x => 41f + 3f * MathF.Cos(x * 0.3f), Paint.Of((x, y) => new Color(x / 61f, y / 47f, 0.5f)), feather: 1.5f, fromX: 4, toX: 55);
        if (c.Bottom > 36) c.FillBand(x => 38f + MathF.Sin(x * 0.5f), null, Color.Hex("#a0c0e0").WithAlpha(0.5f));
        c.FillBand(x => 44f + 2f * MathF.Sin(x), null, Color.Hex("#402010").WithAlpha(0.8f));
        c.FillCircle(40.3f, -2f, 9f, Color.White, feather: 2f);
        c.FillEllipse(20.5f, 24.2f, 11f, 4f, Paint.Radial(20, 24, 11, new Gradient((0f, Color.White), (1f, Color.Black))), angle: 0.6f, feather: 0.7f);
        c.FillRoundRect(48f, 12f, 14f, 9f, 3f, Color.Hex("#c0a0ff"), angle: -0.3f);
        c.FillPolygon(new Vector2[] { new(2, 10), new(25, 2.5f), new(30, 33), new(12, 18.7f), new(5, 46.6f) }, Paint.Linear(0, 0, 30, 40, Color.Black, Color.Hex("#ffe000")));
        c.Line(0, 46, 60, 1, 2.5f, Color.Hex("#00ffff").WithAlpha(0.7f));
        c.TaperedLine(10, 5, 50, 40, 4f, 1f, Color.Hex("#ff00ff"));
        c.Stroke(new Vector2[] { new(5, 35), new(20, 28), new(35, 38), new(58, 30) }, 3f, 0.5f, Color.Hex("#ffffff").WithAlpha(0.5f));
        for (int i = 0; i < 12; i++)
            c.FillCircle(rng.NextSingle() * 61, rng.NextSingle() * 47, 0.5f + rng.NextSingle(), Color.Hex("#ffff80").WithAlpha(0.9f));
        var layer = c.LayerFor(30, 26, 29);
        layer.FillCircle(12, 13, 10, Color.Hex("#3080ff"), feather: 1f);
        layer.FillRect(0, 20, 30, 3, Color.Hex("#ff3030"));
        c.Draw(layer, 40, 29, flipX: true, opacity: 0.7f);
        c.Erase((x, y) => Sdf.Circle(x - 15f, y - 30f, 6f));
        c.Erase((x, y) => Sdf.Circle(x - 50f, y - 8f, 5f));
        c.Blend(7, 7, Color.Hex("#123456"), 0.5f);
    }

    public static TheoryData<int> MixedSplits => new(1, 2, 5, 7, 47);

    [Theory]
    [MemberData(nameof(MixedSplits))]
    public void Every_drawing_painted_in_bands_gives_the_bytes_of_the_whole_picture(int bands)
    {
        var whole = new PixelCanvas(61, 47);
        Mixed(whole);
        byte[] expected = whole.ToRgba();
        // Some pixels are clear, so the bleeding across band edges is part of what is compared.
        Assert.Contains(expected.Where((_, i) => i % 4 == 3), a => a == 0);
        AssertSame(expected, PixelCanvas.PaintRgba(61, 47, Mixed, bands, threads: 3), 61);
        AssertSame(expected, PixelCanvas.PaintRgba(61, 47, Mixed, bands, threads: 1), 61);
    }

    [Fact]
    public void A_band_holds_only_its_rows_and_refuses_what_needs_the_others()
    {
        var band = PixelCanvas.Band(8, 10, 3, 6);
        band.Clear(Color.White);
        Assert.Equal(Color.White, band.Get(2, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => band.Get(2, 6));
        // An outline reads the neighbours' alpha across the band's edge.
        Assert.Throws<InvalidOperationException>(() => band.OutlineBehind(1f, Color.Black));
        // A layer that lacks rows landing on the band would leave them out.
        var layer = PixelCanvas.Band(4, 4, 0, 1);
        Assert.Throws<ArgumentException>(() => band.Draw(layer, 0, 2));
        band.Draw(layer, 0, 5);
        Assert.Equal(Color.White, band.Get(0, 5));
    }

    private static void AssertSame(byte[] expected, byte[] actual, int width)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            if (expected[i] != actual[i])
                Assert.Fail($"byte {i % 4} of pixel ({i / 4 % width}, {i / 4 / width}) is {actual[i]}, not {expected[i]}");
    }
}

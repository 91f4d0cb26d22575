using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

public class ArtTests
{
    public static TheoryData<string> Scenes => new(SceneArt.Names);
    public static TheoryData<string> Heroes => new(HeroArt.Names);

    private static float[] Column(Texture t, int x)
    {
        var col = new float[t.Height * 3];
        for (int y = 0; y < t.Height; y++)
            for (int c = 0; c < 3; c++) col[y * 3 + c] = t.Pixels![(y * t.Width + x) * 4 + c];
        return col;
    }

    private static float MaxDiff(float[] a, float[] b)
    {
        float m = 0;
        for (int i = 0; i < a.Length; i++) m = MathF.Max(m, MathF.Abs(a[i] - b[i]));
        return m;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_runs_on_into_its_mirror_image_also_where_layers_overlap(string name)
    {
        SceneSprites scene = SceneArt.Build(name);
        Texture t = scene.Picture.Texture;
        Assert.Equal(10.24f, scene.Picture.WorldSize.X, 3);
        Assert.InRange(t.Width / (float)t.Height, 2f, 3f);
        // Neighbouring layers sit 10 units apart, 0.24 less than their width; with the mirror,
        // each edge column meets the columns up to that overlap from the same edge. They must
        // match, or a step would show where one layer ends over the other.
        int overlap = (int)MathF.Ceiling(0.24f * SceneArt.PixelsPerUnit) + 4;
        foreach (int edge in new[] { 0, t.Width - 1 })
        {
            float[] e = Column(t, edge);
            for (int d = 1; d <= overlap; d++)
                Assert.True(MaxDiff(e, Column(t, edge == 0 ? d : edge - d)) <= 3f, $"{name}: column {d} from the edge {edge} differs");
        }
        // And the picture is not simply flat: it has a landscape in it.
        Assert.True(MaxDiff(Column(t, t.Width / 2), Column(t, t.Width / 3)) > 40f);
        // The top and bottom rows are plain, so a clear colour can carry the picture on beyond them.
        foreach (int row in new[] { 0, t.Height - 1 })
            for (int x = 0; x < t.Width; x++)
                for (int c = 0; c < 4; c++)
                    Assert.InRange(t.Pixels![(row * t.Width + x) * 4 + c] - t.Pixels[(row * t.Width + t.Width / 2) * 4 + c], -2, 2);
        Assert.Equal(1f, scene.TopColor.A);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_sky_runs_on_out_of_the_plain_colour_above_the_picture_without_a_crease(string name)
    {
        // Above the picture the window shows the top row's colour, flat. The edge column is
        // clear sky down to the hills; read it with that flat colour carried on above row 0.
        Texture t = SceneArt.Build(name).Picture.Texture;
        const int above = 64, k = 32;
        int rows = (int)(t.Height * 0.5f);
        var col = new float[above + rows, 3];
        for (int y = 0; y < above + rows; y++)
            for (int c = 0; c < 3; c++) col[y, c] = t.Pixels![(Math.Max(0, y - above) * t.Width) * 4 + c];
        // The gradient starts flat: a ramp that began at the top row would have moved 7 to 14
        // levels by row 48, and its start would show as a line across the window.
        for (int c = 0; c < 3; c++)
            Assert.True(MathF.Abs(col[above + 48, c] - col[above, c]) <= 4f, $"{name}: the sky leaves its top colour by {col[above + 48, c] - col[above, c]} levels within 48 rows");
        // And it bends without a crease: the slope over k rows above and below any row differs
        // by little (a smooth turn of colour stays within 6 here; a crease at a stop was 10).
        float worst = 0; int at = 0;
        for (int y = 0; y + 2 * k < above + rows; y++)
            for (int c = 0; c < 3; c++)
            {
                float d2 = MathF.Abs(col[y + 2 * k, c] - 2 * col[y + k, c] + col[y, c]);
                if (d2 > worst) { worst = d2; at = y + k - above; }
            }
        Assert.True(worst <= 7f, $"{name}: the sky's slope changes by {worst} levels per {k} rows around row {at}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Clouds_and_the_sun_keep_off_the_edges_where_a_picture_meets_its_mirror_image(string name)
    {
        // A view is at most 0.4 of a picture wide, so whatever lies within 0.2 of an edge is seen
        // together with its own mirror image. In the upper half (sky) of those bands only small
        // dots (stars, snow) may differ from the plain sky of the edge column; a cloud or a sun
        // there covers several per cent of the band.
        Texture t = SceneArt.Build(name).Picture.Texture;
        int band = (int)(t.Width * 0.2f), rows = t.Height / 2, marked = 0;
        for (int y = 0; y < rows; y++)
        {
            int sky = y * t.Width * 4;
            for (int i = 0; i < 2 * band; i++)
            {
                int x = i < band ? i : t.Width - 1 - (i - band), p = (y * t.Width + x) * 4;
                int d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(t.Pixels![p + c] - t.Pixels[sky + c]));
                if (d > 24) marked++;
            }
        }
        double share = marked / (2.0 * band * rows);
        Assert.True(share < 0.01, $"{name}: {share:P2} of the sky near the edges is covered");
    }

    [Fact]
    public void The_four_heroes_look_different_from_each_other()
    {
        var shots = HeroArt.Names.Select(n => HeroArt.Build(n).ShopPicture.Texture.Pixels!).ToArray();
        for (int i = 0; i < shots.Length; i++)
            for (int j = i + 1; j < shots.Length; j++)
            {
                double diff = 0;
                for (int k = 0; k < shots[i].Length; k++) diff += Math.Abs(shots[i][k] - shots[j][k]);
                diff /= shots[i].Length;
                Assert.True(diff > 12, $"{HeroArt.Names[i]} and {HeroArt.Names[j]} differ by only {diff:F1} per channel");
            }
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void A_hero_has_idle_and_walk_loops_that_move_with_feet_on_the_pivot(string name)
    {
        HeroSprites h = HeroArt.Build(name);
        Assert.Same(h, HeroArt.Build(name));
        Assert.InRange(h.Idle.Length, 2, 4);
        Assert.InRange(h.Walk.Length, 4, 6);
        Texture sheet = h.Walk[0].Texture;
        // Pixels that change between two frames: in coverage, or (colourOnly) in colour.
        int FrameDiff(Sprite a, Sprite b, bool colourOnly = false)
        {
            int n = 0;
            for (int y = 0; y < a.Rect.Height; y++)
                for (int x = 0; x < a.Rect.Width; x++)
                {
                    int ia = ((y + (int)a.Rect.Y) * sheet.Width + x + (int)a.Rect.X) * 4;
                    int ib = ((y + (int)b.Rect.Y) * sheet.Width + x + (int)b.Rect.X) * 4;
                    byte[] p = sheet.Pixels!;
                    int d = colourOnly ? Math.Abs(p[ia] - p[ib]) + Math.Abs(p[ia + 1] - p[ib + 1]) + Math.Abs(p[ia + 2] - p[ib + 2]) : Math.Abs(p[ia + 3] - p[ib + 3]);
                    if (d > 128) n++;
                }
            return n;
        }
        for (int i = 0; i < h.Walk.Length; i++) Assert.True(FrameDiff(h.Walk[i], h.Walk[(i + 1) % h.Walk.Length]) > 60, $"walk frame {i}");
        Assert.True(FrameDiff(h.Idle[0], h.Idle[h.Idle.Length / 2]) > 10, "the idle loop breathes");
        Assert.Equal(0, FrameDiff(h.Idle[0], h.Blink));
        Assert.InRange(FrameDiff(h.Idle[0], h.Blink, colourOnly: true), 5, 80);
        // The soles reach the row at the pivot and nothing hangs below it by more than the soft edge;
        // at world scale 1 the figure stands about 0.38 units tall.
        Sprite f = h.Idle[0];
        int pivotRow = (int)(f.Rect.Height * (1 - f.Pivot.Y));
        int lowest = 0, highest = int.MaxValue;
        for (int y = 0; y < f.Rect.Height; y++)
            for (int x = 0; x < f.Rect.Width; x++)
                if (sheet.Pixels![(y * sheet.Width + x) * 4 + 3] > 128) { lowest = y; highest = Math.Min(highest, y); }
        Assert.InRange(lowest, pivotRow - 2, pivotRow + 1);
        Assert.InRange((lowest - highest) / f.PixelsPerUnit, 0.34f, 0.42f);
    }

    [Theory]
    [MemberData(nameof(Heroes))]
    public void A_shop_picture_painted_on_first_use_is_the_one_painted_at_once_and_shared_with_the_frames(string name)
    {
        Sprite shop = HeroArt.ShopPicture(name);
        Assert.Same(shop, HeroArt.ShopPicture(name));
        Assert.Same(shop, HeroArt.Build(name).ShopPicture);
        HeroSprites fresh = HeroArt.PaintAll(name);
        Assert.Equal((fresh.ShopPicture.Rect, fresh.ShopPicture.Pivot, fresh.ShopPicture.PixelsPerUnit), (shop.Rect, shop.Pivot, shop.PixelsPerUnit));
        Assert.Equal(fresh.ShopPicture.Texture.Pixels, shop.Texture.Pixels);
        Assert.Equal(fresh.Walk[2].Texture.Pixels, HeroArt.Build(name).Walk[2].Texture.Pixels);
    }

    public static TheoryData<string> Sounds => new(SoundBank.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_starts_and_ends_on_silence_without_clicks(string name)
    {
        AudioClip clip = SoundBank.All.Single(c => c.Name == name);
        float[] s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 1.2f);
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.95f);
        // No jump between neighbouring samples larger than a loud 3 kHz tone would make.
        for (int i = 1; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.45f, $"jump at sample {i}");
    }

    [Fact]
    public void The_stick_hum_restarted_every_frame_runs_on_without_a_break()
    {
        float[] s = SoundBank.StickGrow().Samples;
        int frame = 44100 / 60;
        // A restart one frame in jumps from sample `frame` back to sample 0: both on a zero
        // crossing of a rising wave, so the hum goes on at the same point of its cycle.
        Assert.True(MathF.Abs(s[frame]) < 0.01f && MathF.Abs(s[0]) < 0.01f);
        Assert.True(s[frame + 3] > s[frame] && s[3] > s[0]);
        // It eases in within 2 ms and is at full loudness for the rest of the first frame.
        float loud = 0;
        for (int i = 88; i < frame; i++) loud = MathF.Max(loud, MathF.Abs(s[i]));
        Assert.True(loud > 0.3f, "the first frame must already be at full loudness");
    }
}

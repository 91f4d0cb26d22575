/*
 * Renders the game's art and sounds into one folder and prints timings and sound levels beside
 * them. The statements run once from top to bottom: timing first, then heroes, scenes, mock play
 * views, the UI sheet, coin art and sounds. Single pictures go through Save, or through OnChecker
 * where transparency matters, and composed sheets are built on a PixelCanvas with Mock.Blit. Both
 * local functions work on Texture.Pixels, so the textures must still hold their pixel data.
 */
using System.Diagnostics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;
using Gapwalker.Tools.ArtPreview;

// Writes every picture of the game to PNG and every sound to WAV, for looking and listening.
// Usage: ArtPreview [output folder]   (default: art-preview)
string dir = args.Length > 0 ? args[0] : "art-preview";
Directory.CreateDirectory(dir);

// Stays ahead of any other art call, so that this figure includes first-run costs such as JIT
// compilation.
var clock = Stopwatch.StartNew();
ArtBook.PrepareAll();
Console.WriteLine($"all art made in {clock.Elapsed.TotalMilliseconds:F0} ms");

// Each piece again on its own (warm), to see where the time goes.
foreach (string name in SceneArt.Names)
{
    // The painted result is dropped; only the time counts here.
    var t = Stopwatch.StartNew();
    SceneArt.PaintPicture(name, SceneArt.PictureWidth, SceneArt.PictureHeight);
    Console.WriteLine($"  scene {name}: {t.Elapsed.TotalMilliseconds:F0} ms alone");
}
foreach (string name in HeroArt.Names)
{
    var t = Stopwatch.StartNew();
    HeroArt.PaintAll(name);
    Console.WriteLine($"  hero {name}: {t.Elapsed.TotalMilliseconds:F0} ms alone");
}

// Cuts the rectangle out row by row, or takes the whole texture when rect is null. The rectangle
// must lie inside the texture, and its fractions are cut off.
void Save(string file, Texture tex, RectF? rect = null)
{
    var r = rect ?? new RectF(0, 0, tex.Width, tex.Height);
    int w = (int)r.Width, h = (int)r.Height;
    var px = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
        Array.Copy(tex.Pixels!, (((int)r.Y + y) * tex.Width + (int)r.X) * 4, px, y * w * 4, w * 4);
    Png.Write(Path.Combine(dir, file), w, h, px);
}

// On a checker so the transparent edges show.
byte[] OnChecker(Texture tex)
{
    var o = new byte[tex.Pixels!.Length];
    for (int y = 0; y < tex.Height; y++)
        for (int x = 0; x < tex.Width; x++)
        {
            int i = (y * tex.Width + x) * 4;
            // Integer division makes squares of 8 pixels: x 0 to 7 gives 0 and x 8 gives 1, which
            // flips the shade.
            float bg = ((x / 8 + y / 8) % 2 == 0) ? 0.85f : 0.7f;
            float a = tex.Pixels[i + 3] / 255f;
            // Colours are not premultiplied, so alpha is applied here: 200 at alpha 0.2 over the
            // 0.7 shade gives 40 + 142.8, stored as 182.
            for (int c = 0; c < 3; c++) o[i + c] = (byte)(tex.Pixels[i + c] * a + bg * 255 * (1 - a));
            o[i + 3] = 255;
        }
    return o;
}

foreach (string name in HeroArt.Names)
{
    HeroSprites hero = HeroArt.Build(name);
    // A sprite's Texture is the whole image it is cut from, so this writes more than the first
    // idle frame.
    Texture sheet = hero.Idle[0].Texture;
    Png.Write(Path.Combine(dir, $"hero-{name}-frames.png"), sheet.Width, sheet.Height, OnChecker(sheet));
    Save($"hero-{name}-shop.png", hero.ShopPicture.Texture);
}

foreach (string name in SceneArt.Names)
{
    SceneSprites scene = SceneArt.Build(name);
    Texture pic = scene.Picture.Texture;
    Save($"scene-{name}.png", pic);
    Save($"scene-{name}-thumb.png", scene.Thumbnail.Texture);
    // The strip as the game lays it: picture | mirrored | picture, at half size.
    int w = pic.Width / 2, h = pic.Height / 2;
    var strip = new byte[w * 3 * h * 4];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w * 3; x++)
        {
            int part = x / w, lx = x % w;
            // Mirroring makes the columns on both sides of a seam equal. With w = 100, x = 99
            // reads source column 198, and x = 100 (part 1, lx 0) reads (100 - 1 - 0) * 2 = 198 as
            // well.
            int sx = (part == 1 ? w - 1 - lx : lx) * 2;
            int si = (y * 2 * pic.Width + sx) * 4, di = (y * w * 3 + x) * 4;
            for (int c = 0; c < 4; c++) strip[di + c] = pic.Pixels![si + c];
        }
    Png.Write(Path.Combine(dir, $"strip-{name}.png"), w * 3, h, strip);
    // What the widest (9:16) view shows when a seam is in its middle: 4.05 of the 10.24 units.
    int sw = (int)(w * 4.05f / 10.24f), sx0 = w - sw / 2;
    var seam = new byte[sw * h * 4];
    for (int y = 0; y < h; y++) Array.Copy(strip, (y * w * 3 + sx0) * 4, seam, y * sw * 4, sw * 4);
    Png.Write(Path.Combine(dir, $"seam-{name}.png"), sw, h, seam);
}

// A mock of the play view (1080 × 1920, 10 units high) per scene, with pillars, the stick,
// a coin and a hero, to judge sizes and contrast together.
for (int i = 0; i < SceneArt.Names.Count; i++)
{
    SceneSprites scene = SceneArt.Build(SceneArt.Names[i]);
    var view = new PixelCanvas(1080, 1920);
    // 1920 pixels over 10 units give 192 pixels per unit.
    const float ppu = 192f;
    view.FillRect(0, 0, 1080, 1000, scene.TopColor);
    view.FillRect(0, 1000, 1080, 920, scene.BottomColor);
    Mock.Blit(view, scene.Picture, 540 - 1.0f * ppu, 1400, ppu, false);
    Mock.Blit(view, scene.Picture, 540 + 9.24f * ppu, 1400, ppu, true);
    float top = 1280;
    // Each pair is a left edge in pixels and a width in units, so 0.9 becomes 172 pixels.
    foreach (var (x, w) in new[] { (30f, 0.9f), (480f, 0.5f), (880f, 0.35f) })
    {
        // The height runs beyond the canvas so that the pillar reaches the bottom edge, which
        // leaves the clipping to FillRect.
        view.FillRect((int)x, (int)top, (int)(w * ppu), 1920, Paint.Vertical(top, 1920, Palette.Pillar, Palette.PillarBottom));
        view.FillRect((int)x, (int)top, (int)(w * ppu), 3, Palette.PillarTop);
        view.FillRect((int)(x + w * ppu / 2 - 0.05f * ppu), (int)top, (int)(0.1f * ppu), 4, Palette.RedZone);
    }
    view.FillRect((int)(30 + 0.9f * ppu), (int)top - 4, 230, 4, Palette.Stick);
    // Scene i is paired with hero i, so HeroArt.Names needs at least as many names as
    // SceneArt.Names.
    HeroSprites hero = HeroArt.Build(HeroArt.Names[i]);
    Mock.Blit(view, hero.Walk[1], 30 + 0.65f * ppu, top, ppu, false);
    Mock.Blit(view, CoinArt.Coin, 680, 1380, ppu, false);
    Png.Write(Path.Combine(dir, $"mock-{SceneArt.Names[i]}.png"), 1080, 1920, view.ToRgba());
}

// The UI set: every glyph on a round plate, the plates stretched as buttons, and the panel.
{
    int n = IconArt.GlyphNames.Count, cell = 136;
    // (n + 5) / 6 rounds the row count up: 13 glyphs need 3 rows of six. The extra 400 pixels hold
    // the plates, the panel and the ribbon.
    var sheet = new PixelCanvas(cell * 6, cell * ((n + 5) / 6) + 140 + 260);
    sheet.Clear(Color.Hex("#4a5068"));
    for (int i = 0; i < n; i++)
    {
        int x = i % 6 * cell + 4, y = i / 6 * cell + 4;
        string[] plates = ["orange", "green", "blue", "pink", "grey"];
        Mock.Blit(sheet, IconArt.RoundPlate(plates[i % plates.Length]), x + 64, y + 64, 100 * 1.3f, false);
        Mock.Blit(sheet, IconArt.Glyph(IconArt.GlyphNames[i]), x + 64, y + 62, 100 * 0.55f, false);
    }
    int by = cell * ((n + 5) / 6) + 10;
    for (int i = 0; i < IconArt.PlateColors.Count; i++)
        Mock.Blit(sheet, IconArt.Plate(IconArt.PlateColors[i]), 20 + i * 160 + 60, by + 60, 100 * 1.2f, false);
    Mock.Blit(sheet, IconArt.Panel, 100, by + 220, 100 * 1.6f, false);
    // The record ribbon at its own size, with its caption area outlined.
    float rx = 260 + IconArt.RibbonWidth / 2f, ry = by + 150 + IconArt.RibbonHeight / 2f;
    Mock.Blit(sheet, IconArt.RecordRibbon, rx, ry, 100, false);
    RectF cap = IconArt.RibbonCaption;
    // Blit places the ribbon by its pivot, taken to be its centre, so half its size is subtracted
    // to reach the top left corner, from which the caption is measured.
    float cx0 = rx - IconArt.RibbonWidth / 2f + cap.X, cy0 = ry - IconArt.RibbonHeight / 2f + cap.Y;
    foreach (var (x0, y0, x1, y1) in new[] { (cx0, cy0, cx0 + cap.Width, cy0), (cx0, cy0 + cap.Height, cx0 + cap.Width, cy0 + cap.Height), (cx0, cy0, cx0, cy0 + cap.Height), (cx0 + cap.Width, cy0, cx0 + cap.Width, cy0 + cap.Height) })
        sheet.Line(x0, y0, x1, y1, 1f, Color.White.WithAlpha(0.5f));
    Png.Write(Path.Combine(dir, "ui-set.png"), sheet.Width, sheet.Height, sheet.ToRgba());
}

Png.Write(Path.Combine(dir, "coin.png"), CoinArt.Coin.Texture.Width, CoinArt.Coin.Texture.Height, OnChecker(CoinArt.Coin.Texture));
Png.Write(Path.Combine(dir, "spark.png"), CoinArt.Spark.Texture.Width, CoinArt.Spark.Texture.Height, OnChecker(CoinArt.Spark.Texture));

foreach (AudioClip clip in SoundBank.All)
{
    Wav.Write(Path.Combine(dir, $"sound-{clip.Name}.wav"), clip.Samples, clip.SampleRate);
    float peak = clip.Samples.Max(MathF.Abs);
    // The first and last samples are printed because a clip that starts or ends far from zero is
    // heard as a click.
    Console.WriteLine($"  sound {clip.Name}: {clip.Length * 1000:F0} ms, peak {peak:F3}, first {clip.Samples[0]:F4}, last {clip.Samples[^1]:F4}");
}
Console.WriteLine($"written to {Path.GetFullPath(dir)}");

static class Mock
{
    /// <summary>Draws a sprite with bilinear sampling, its pivot at (px, py), at the given pixels per unit of the view.</summary>
    public static void Blit(PixelCanvas dst, Sprite s, float px, float py, float viewPpu, bool flipX)
    {
        // Canvas pixels per sprite pixel: at 192 over a sprite of 100 per unit, k is 1.92 and 50
        // pixels cover 96.
        float k = viewPpu / s.PixelsPerUnit;
        float w = s.Rect.Width * k, h = s.Rect.Height * k;
        // Pivot.Y counts from the bottom while canvas y grows downwards. A pivot of 0 puts the
        // sprite's lower edge at py, and 1 its upper edge.
        float x0 = px - s.Pivot.X * w, y0 = py - (1 - s.Pivot.Y) * h;
        var t = s.Texture;
        for (int y = Math.Max(0, (int)y0); y < Math.Min(dst.Height, (int)(y0 + h)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(dst.Width, (int)(x0 + w)); x++)
            {
                // Maps the centre of the canvas pixel to sprite pixels, whose own centres lie at
                // whole numbers after the last - 0.5. At k = 2 the first pixel of a sprite with a
                // whole x0 gives 0.25 - 0.5 = -0.25.
                float u = (x + 0.5f - x0) / k - 0.5f, v = (y + 0.5f - y0) / k - 0.5f;
                if (flipX) u = s.Rect.Width - 1 - u;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float fu = u - iu, fv = v - iv;
                float r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        // Clamping to the sprite's rectangle, not to the texture, keeps
                        // neighbouring frames of a sheet from bleeding in at the edges.
                        int sx = Math.Clamp(iu + dx, 0, (int)s.Rect.Width - 1) + (int)s.Rect.X, sy = Math.Clamp(iv + dy, 0, (int)s.Rect.Height - 1) + (int)s.Rect.Y;
                        float wgt = (dx == 0 ? 1 - fu : fu) * (dy == 0 ? 1 - fv : fv);
                        int i = (sy * t.Width + sx) * 4;
                        float al = t.Pixels![i + 3] / 255f * wgt;
                        // Colour is weighted by alpha so that clear pixels add none. Half opaque
                        // red and half clear sums to r = 0.5 and a = 0.5, and the division below
                        // restores full red at half alpha.
                        r += t.Pixels[i] / 255f * al; g += t.Pixels[i + 1] / 255f * al; b += t.Pixels[i + 2] / 255f * al; a += al;
                    }
                if (a > 0) dst.Blend(x, y, new Color(r / a, g / a, b / a), a);
            }
    }
}

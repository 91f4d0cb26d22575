using System.Diagnostics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;
using Gapwalker.Tools.ArtPreview;

// Writes every picture of the game to PNG and every sound to WAV, for looking and listening.
// Usage: ArtPreview [output folder]   (default: art-preview)
string dir = args.Length > 0 ? args[0] : "art-preview";
Directory.CreateDirectory(dir);

var clock = Stopwatch.StartNew();
ArtBook.PrepareAll();
Console.WriteLine($"all art made in {clock.Elapsed.TotalMilliseconds:F0} ms");

foreach (string name in SceneArt.Names)
{
    var t = Stopwatch.StartNew();
    PixelCanvas one = SceneArtProbe.Paint(name);
    Console.WriteLine($"  scene {name}: {t.Elapsed.TotalMilliseconds:F0} ms alone");
}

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
            float bg = ((x / 8 + y / 8) % 2 == 0) ? 0.85f : 0.7f;
            float a = tex.Pixels[i + 3] / 255f;
            for (int c = 0; c < 3; c++) o[i + c] = (byte)(tex.Pixels[i + c] * a + bg * 255 * (1 - a));
            o[i + 3] = 255;
        }
    return o;
}

foreach (string name in HeroArt.Names)
{
    HeroSprites hero = HeroArt.Build(name);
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
            int sx = (part == 1 ? w - 1 - lx : lx) * 2;
            int si = (y * 2 * pic.Width + sx) * 4, di = (y * w * 3 + x) * 4;
            for (int c = 0; c < 4; c++) strip[di + c] = pic.Pixels![si + c];
        }
    Png.Write(Path.Combine(dir, $"strip-{name}.png"), w * 3, h, strip);
}

Png.Write(Path.Combine(dir, "coin.png"), CoinArt.Coin.Texture.Width, CoinArt.Coin.Texture.Height, OnChecker(CoinArt.Coin.Texture));
Png.Write(Path.Combine(dir, "spark.png"), CoinArt.Spark.Texture.Width, CoinArt.Spark.Texture.Height, OnChecker(CoinArt.Spark.Texture));

foreach (AudioClip clip in SoundBank.All)
{
    Wav.Write(Path.Combine(dir, $"sound-{clip.Name}.wav"), clip.Samples, clip.SampleRate);
    float peak = clip.Samples.Max(MathF.Abs);
    Console.WriteLine($"  sound {clip.Name}: {clip.Length * 1000:F0} ms, peak {peak:F3}, first {clip.Samples[0]:F4}, last {clip.Samples[^1]:F4}");
}
Console.WriteLine($"written to {Path.GetFullPath(dir)}");

static class SceneArtProbe
{
    public static PixelCanvas Paint(string name) => SceneArt.PaintPicture(name, SceneArt.PictureWidth, SceneArt.PictureHeight);
}

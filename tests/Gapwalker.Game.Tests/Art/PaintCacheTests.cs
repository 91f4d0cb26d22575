/*
 * Checks the cache that keeps painted pictures in files, so that a later request reads the bytes
 * back in place of painting. Most tests wrap a painter in Counting and compare two things: the
 * RGBA bytes, which must equal a direct painting, and the paints counter, which tells a read from
 * a painting. The rest cover WriteGate, which admits writes until it is closed and can be handed
 * to PaintCache to stop it keeping files, and Checksum.
 */
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

public sealed class PaintCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own and with paints at 0.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gapwalker-paint-cache-").FullName;
    private int paints;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Wraps a painter without calling it: the count goes up only when the cache runs the returned
    /// function, so a hit leaves paints as it was.
    /// </summary>
    private Func<PixelCanvas> Counting(Func<PixelCanvas> paint) => () =>
    {
        paints++;
        return paint();
    };

    /// <summary>
    /// The sizes must be those the painters really give, since the cache throws on a canvas of
    /// another size; Paint passes width and height on only for scenes.
    /// </summary>
    public static TheoryData<string, int, int> Pictures()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string s in SceneArt.Names)
        {
            data.Add("scene-" + s, SceneArt.PictureWidth, SceneArt.PictureHeight);
            data.Add("scene-" + s, SceneArt.ThumbnailWidth, SceneArt.ThumbnailHeight);
        }
        foreach (string h in HeroArt.Names) data.Add("shop-" + h, HeroArt.ShopSize, HeroArt.ShopSize);
        data.Add("coin", CoinArt.CoinSize, CoinArt.CoinSize);
        data.Add("glyph-replay", IconArt.GlyphSize, IconArt.GlyphSize);
        data.Add("panel", IconArt.PlateSize, IconArt.PlateSize);
        return data;
    }

    private static PixelCanvas Paint(string name, int width, int height) => name switch
    {
        _ when name.StartsWith("scene-") => SceneArt.PaintPicture(name["scene-".Length..], width, height),
        _ when name.StartsWith("shop-") => HeroArt.PaintShop(name["shop-".Length..], HeroDrawings.For(name["shop-".Length..])),
        "coin" => CoinArt.PaintCoin(),
        "glyph-replay" => IconArt.PaintGlyph("replay"),
        "panel" => IconArt.PaintPanel(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_kept_picture_reads_back_byte_for_byte_as_painted_without_painting(string name, int width, int height)
    {
        byte[] painted = Paint(name, width, height).ToRgba();
        // The first call finds an empty folder and paints; the second must come from the file, so
        // the count stays at 1.
        byte[] first = PaintCache.Rgba(folder, name, width, height, Counting(() => Paint(name, width, height)));
        byte[] second = PaintCache.Rgba(folder, name, width, height, Counting(() => Paint(name, width, height)));
        Assert.Equal(1, paints);
        Assert.Equal(painted, first);
        Assert.Equal(painted, second);
    }

    private static PixelCanvas Small()
    {
        var c = new PixelCanvas(33, 17);
        c.FillCircle(16, 8, 7, Engine.Color.Hex("#ff8040"), feather: 2f);
        return c;
    }

    // Each damage is done to a kept file; the next read must paint again, give the right pixels
    // and leave a good file behind.
    public static TheoryData<string> Damages => new() { "empty", "cut short", "pixels changed", "other build", "other size", "not a picture" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_stale_file_is_painted_again_and_replaced(string damage)
    {
        byte[] painted = Small().ToRgba();
        PaintCache.Rgba(folder, "small", 33, 17, Counting(Small));
        string file = PaintCache.FileOf(folder, "small", 33, 17);
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "pixels changed":
                // The header of the kept file, the body (still valid compressed data) of other pixels.
                string elsewhere = Directory.CreateTempSubdirectory("gapwalker-paint-other-").FullName;
                PaintCache.Rgba(elsewhere, "small", 33, 17, () =>
                {
                    PixelCanvas c = Small();
                    c.Blend(3, 3, Engine.Color.White, 1f);
                    return c;
                });
                byte[] otherFile = File.ReadAllBytes(PaintCache.FileOf(elsewhere, "small", 33, 17));
                Directory.Delete(elsewhere, recursive: true);
                // The first 28 bytes are the header, so this file has the right key and size and a
                // body that unpacks; only a check over the contents can tell that pixel (3, 3)
                // differs.
                bytes = [.. bytes[..28], .. otherFile[28..]];
                break;
            case "other build": bytes[5] ^= 0xFF; break; // the key
            case "other size": bytes[12] = 34; break;     // the width
            case "not a picture": bytes = "hello, this is not a kept picture at all"u8.ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);

        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        // One painting filled the cache and one answered the bad file; the read after this adds
        // none, which shows that the file was replaced.
        Assert.Equal(2, paints);
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_painting()
    {
        // A file stands at the folder's path, so nothing can be created beneath it and both calls
        // have to paint.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        byte[] painted = Small().ToRgba();
        Assert.Equal(painted, PaintCache.Rgba(blocked, "small", 33, 17, Counting(Small)));
        Assert.Equal(painted, PaintCache.Rgba(blocked, "small", 33, 17, Counting(Small)));
        Assert.Equal(2, paints);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_painter_that_paints_another_size_than_promised_is_a_fault()
    {
        Assert.Throws<InvalidOperationException>(() => PaintCache.Rgba(folder, "small", 32, 17, Small));
    }

    [Fact]
    public void After_closing_a_picture_is_still_given_but_no_longer_kept()
    {
        var writes = new WriteGate();
        Assert.True(writes.Close(TimeSpan.Zero));
        byte[] painted = Small().ToRgba();
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small), writes));
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small), writes));
        Assert.Equal(2, paints);
    }

    [Fact]
    public async Task Closing_waits_for_the_write_under_way_and_no_other_starts()
    {
        var writes = new WriteGate();
        Assert.True(writes.TryEnter());
        Task<bool> closing = Task.Run(() => writes.Close(TimeSpan.FromSeconds(10)));
        // Gives the task time to reach its wait; the write entered above keeps it from completing.
        Thread.Sleep(50);
        Assert.False(closing.IsCompleted);
        // Refused although the first write is still going on, since closing has begun.
        Assert.False(writes.TryEnter());
        // Ends the write entered above, which lets the waiting Close return true before its ten
        // seconds are over.
        writes.Leave();
        Assert.True(await closing.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Closing_gives_up_after_its_wait_on_a_write_that_does_not_end()
    {
        var writes = new WriteGate();
        Assert.True(writes.TryEnter());
        // Leave is not called here, so Close runs out its 30 ms and returns false.
        Assert.False(writes.Close(TimeSpan.FromMilliseconds(30)));
    }

    [Fact]
    public void Keeping_ahead_paints_only_what_is_not_kept_yet_and_holds_nothing()
    {
        var writes = new WriteGate();
        // Keep returns whether it painted: true for the first call, false for the second, which
        // finds the file.
        Assert.True(PaintCache.Keep(folder, "small", 33, 17, Counting(Small), writes));
        Assert.False(PaintCache.Keep(folder, "small", 33, 17, Counting(Small), writes));
        Assert.Equal(1, paints);
        // What it kept reads back as painted, without painting.
        Assert.Equal(Small().ToRgba(), PaintCache.Rgba(folder, "small", 33, 17, Counting(Small), writes));
        Assert.Equal(1, paints);
        // Another size (or build) is another picture.
        Assert.True(PaintCache.Keep(folder, "small", 33, 18, Counting(() => new PixelCanvas(33, 18)), writes));
        Assert.Equal(2, paints);
    }

    [Fact]
    public void Keeping_ahead_without_a_folder_or_after_closing_paints_nothing()
    {
        Assert.False(PaintCache.Keep(null, "small", 33, 17, Counting(Small), new WriteGate()));
        var closed = new WriteGate();
        closed.Close(TimeSpan.Zero);
        // A closed gate would not let the file be written, so the painter must not run either.
        Assert.False(PaintCache.Keep(folder, "small", 33, 17, Counting(Small), closed));
        Assert.Equal(0, paints);
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_checksum_tells_one_changed_bit_anywhere()
    {
        var data = new byte[1027];
        new Random(7).NextBytes(data);
        ulong whole = Checksum.Of(data);
        // Eleven places, 0 to 970; as 97 leaves 1 when divided by 8, they fall on each offset
        // within eight bytes, and each flip is undone before the next.
        for (int i = 0; i < data.Length; i += 97)
        {
            data[i] ^= 1;
            Assert.NotEqual(whole, Checksum.Of(data));
            data[i] ^= 1;
        }
        Assert.Equal(whole, Checksum.Of(data));
        // Two prefixes that differ only by one last byte must differ too, so the tail of the data
        // has to count.
        Assert.NotEqual(Checksum.Of(data.AsSpan(0, 1026)), Checksum.Of(data.AsSpan(0, 1025)));
    }
}

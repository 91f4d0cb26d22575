/*
 * Checks the cache that keeps painted pictures as files: PaintCache.Rgba returns a picture's
 * bytes, from its file when that is good and otherwise by calling the painter and keeping the
 * result. Most tests wrap the painter in Counting, so the number of paints tells a read from a
 * repaint, and compare the bytes with a picture painted directly. They then damage the file, block
 * the folder, plant links and pipes or close the WriteGate, and expect right pixels in spite of
 * it. Each test case works in its own temp folder; KeepFreeBytes and Folder are static and are put
 * back by the tests that touch them.
 */
using Gapwalker.Game.Art;

namespace Gapwalker.Game.Tests.Art;

// In the world's collection: one test reads the world's log, which a reset elsewhere would clear.
[Collection("World")]
public sealed class PaintCacheTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, since xUnit builds a new instance for every one; Dispose
    /// removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gapwalker-paint-cache-").FullName;
    /// <summary>
    /// How often the cache had to call a painter wrapped by Counting in this test case.
    /// </summary>
    private int paints;

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail a test that passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Nothing is painted or counted here: the count rises only when the cache runs the returned
    /// function, so an unchanged count means the bytes came from a file.
    /// </summary>
    private Func<PixelCanvas> Counting(Func<PixelCanvas> paint) => () =>
    {
        paints++;
        return paint();
    };

    /// <summary>
    /// A row is the name a picture is kept under and its size. The name also tells Paint below what
    /// to draw, so the "scene-" and "shop-" prefixes must match there.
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

    /// <summary>
    /// Only scenes use the size passed in. The others paint at their own fixed size, so their rows
    /// in Pictures must name exactly that size: the cache throws when a painter's canvas differs
    /// from what was promised.
    /// </summary>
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
        // The reference is painted outside Counting, so the one paint counted below is that of the
        // first call; the second has to come from the file.
        byte[] painted = Paint(name, width, height).ToRgba();
        byte[] first = PaintCache.Rgba(folder, name, width, height, Counting(() => Paint(name, width, height)));
        byte[] second = PaintCache.Rgba(folder, name, width, height, Counting(() => Paint(name, width, height)));
        Assert.Equal(1, paints);
        Assert.Equal(painted, first);
        Assert.Equal(painted, second);
    }

    /// <summary>
    /// A cheap picture for the tests that care about the file and not the drawing. Its soft rim
    /// gives partly clear pixels, and 33 by 17 is the size the calls below must promise.
    /// </summary>
    private static PixelCanvas Small()
    {
        var c = new PixelCanvas(33, 17);
        c.FillCircle(16, 8, 7, Engine.Color.Hex("#ff8040"), feather: 2f);
        return c;
    }

    // Each damage is done to a kept file; the next read must paint again, give the right pixels
    // and leave a good file behind.
    public static TheoryData<string> Damages => new()
    {
        "empty", "cut short", "pixels changed", "other build", "other size", "other height", "not a picture",
        "extra compressed bytes", "scrambled compressed bytes",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_stale_file_is_painted_again_and_replaced(string damage)
    {
        byte[] painted = Small().ToRgba();
        // Paint number one, which leaves the good file that is then damaged.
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
                // The other picture differs in the single pixel (3, 3) and is kept in a folder of
                // its own, so its file is whole and right in itself.
                PaintCache.Rgba(elsewhere, "small", 33, 17, () =>
                {
                    PixelCanvas c = Small();
                    c.Blend(3, 3, Engine.Color.White, 1f);
                    return c;
                });
                byte[] otherFile = File.ReadAllBytes(PaintCache.FileOf(elsewhere, "small", 33, 17));
                Directory.Delete(elsewhere, recursive: true);
                // The first 28 bytes are the header, the rest the compressed pixels. Size and
                // compression are both in order here, so only a header that depends on the pixels
                // can give the swap away.
                bytes = [.. bytes[..28], .. otherFile[28..]];
                break;
            case "other build": bytes[5] ^= 0xFF; break; // the key
            // One more than the 33 the file was kept with, so the header no longer agrees with the
            // size asked for.
            case "other size": bytes[12] = 34; break;     // the width
            case "other height": bytes[16] = 18; break;   // the height
            case "extra compressed bytes":
                // The same pixels and then more, as one valid compressed stream.
                var more = new MemoryStream();
                // The stream must be closed before ToArray, as its last block is written only
                // then; leaveOpen keeps the memory stream usable after that.
                using (var z = new System.IO.Compression.ZLibStream(more, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                {
                    z.Write(painted);
                    // 33 x 17 x 4 is 2244 bytes of pixels; with these 64 the stream unpacks to
                    // 2308. A reader that stopped after the 2244 it wanted would not notice.
                    z.Write(new byte[64]);
                }
                bytes = [.. bytes[..28], .. more.ToArray()];
                break;
            case "scrambled compressed bytes":
                // Starting at 30 leaves the header and the first two bytes of the body alone, so
                // the damage lies inside the compressed data and not at its start.
                for (int i = 30; i < bytes.Length; i += 3) bytes[i] ^= 0x5A;
                break;
            case "not a picture": bytes = "hello, this is not a kept picture at all"u8.ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);

        // This read must reject the file and paint, making two paints with the one before the
        // damage. The read after it must find the replacement, so the count stays at two.
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        Assert.Equal(2, paints);
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_painting()
    {
        string blocked = Path.Combine(folder, "blocked");
        // A plain file at the folder's path makes it impossible to create the folder or anything
        // in it.
        File.WriteAllText(blocked, "a file where the folder should be");
        byte[] painted = Small().ToRgba();
        Assert.Equal(painted, PaintCache.Rgba(blocked, "small", 33, 17, Counting(Small)));
        Assert.Equal(painted, PaintCache.Rgba(blocked, "small", 33, 17, Counting(Small)));
        // Nothing could be kept, so both calls painted.
        Assert.Equal(2, paints);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_folder_at_a_pictures_name_is_set_aside_and_leaves_no_temp_file()
    {
        string file = PaintCache.FileOf(folder, "small", 33, 17);
        // The folder at the picture's path is not empty, so it can be neither overwritten like a
        // file nor removed as an empty folder.
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        byte[] painted = Small().ToRgba();
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
        // The first call moved the folder away and kept its picture at that path; the second read
        // it.
        Assert.Equal(1, paints);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
        // What the folder held is someone's: kept, under another name.
        string aside = Assert.Single(Directory.GetDirectories(folder, "*.aside-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
    }

    [Fact]
    public void An_unwritable_cache_warns_once_for_all_its_pictures()
    {
        // A new world starts with its own log, so warnings from other tests are not counted.
        TestWorld.Create();
        foreach (string blockedName in new[] { "blocked-one", "blocked-two" })
        {
            string blocked = Path.Combine(folder, blockedName);
            File.WriteAllText(blocked, "a file where the folder should be");
            // Three different names in one folder: a warning for each picture would show up as
            // three.
            for (int i = 0; i < 3; i++) PaintCache.Rgba(blocked, "small-" + i, 33, 17, Small);
            // The path is part of the message, so the second folder's warning is told from the
            // first's.
            Assert.Single(Engine.Log.Recent(), e => e.Level == Engine.LogLevel.Warning && e.Message.Contains(blocked));
        }
    }

    [Fact]
    public void The_same_picture_kept_at_two_sizes_reads_back_at_both()
    {
        Func<PixelCanvas> big = () => SceneArt.PaintPicture(SceneArt.Names[1], SceneArt.ThumbnailWidth, SceneArt.ThumbnailHeight);
        Func<PixelCanvas> small = () => SceneArt.PaintPicture(SceneArt.Names[1], SceneArt.ThumbnailWidth / 2, SceneArt.ThumbnailHeight / 2);
        // Both sizes are kept under one name before either is read again. If the name alone chose
        // the file, the small picture would have replaced the big one and the next read would
        // paint a third time.
        byte[] bigFirst = PaintCache.Rgba(folder, "scene-Snow", SceneArt.ThumbnailWidth, SceneArt.ThumbnailHeight, Counting(big));
        byte[] smallFirst = PaintCache.Rgba(folder, "scene-Snow", SceneArt.ThumbnailWidth / 2, SceneArt.ThumbnailHeight / 2, Counting(small));
        Assert.Equal(bigFirst, PaintCache.Rgba(folder, "scene-Snow", SceneArt.ThumbnailWidth, SceneArt.ThumbnailHeight, Counting(big)));
        Assert.Equal(smallFirst, PaintCache.Rgba(folder, "scene-Snow", SceneArt.ThumbnailWidth / 2, SceneArt.ThumbnailHeight / 2, Counting(small)));
        Assert.Equal(2, paints);
        Assert.NotEqual(bigFirst.Length, smallFirst.Length);
    }

    [Fact]
    public void Pictures_leave_the_margin_kept_for_the_profile_free()
    {
        // The margin is static and holds for the whole process, so the finally puts it back.
        long before = PaintCache.KeepFreeBytes;
        try
        {
            // A margin larger than any disk: nothing is kept, and the pictures are still right.
            PaintCache.KeepFreeBytes = long.MaxValue / 2;
            byte[] painted = Small().ToRgba();
            Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
            Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small)));
            Assert.Equal(2, paints);
            Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
            // With no margin the same call keeps its picture, which shows that the margin alone
            // held it back before.
            PaintCache.KeepFreeBytes = 0;
            PaintCache.Rgba(folder, "small", 33, 17, Counting(Small));
            Assert.Single(Directory.GetFiles(folder, "*.px"));
        }
        finally
        {
            PaintCache.KeepFreeBytes = before;
        }
    }

    [Fact]
    public void A_launch_removes_the_pictures_a_kill_left_half_written_and_nothing_else()
    {
        string cache = Path.Combine(folder, PaintCache.FolderName);
        Directory.CreateDirectory(cache);
        string outside = Path.Combine(folder, "outside");
        File.WriteAllText(outside, "precious");
        // Temp names carry the id of the process that wrote them. The cleanup judges by that id,
        // so the test needs one that is gone and one that is alive.
        int gone = GoneProcess();
        // Lives for 60 seconds unless killed, longer than the test needs; the finally ends it.
        using var living = System.Diagnostics.Process.Start("sleep", ["60"]);
        try
        {
            string sky = PaintCache.FileOf(cache, "scene-Snow", 540, 960);
            // Three names that must go: a dead writer's, one with this process's own id, which
            // cannot be a write under way because the launch has not painted yet, and one without
            // the random part.
            string[] leftovers = [$"{sky}.{gone}.0123456789ab.tmp", $"{sky}.{Environment.ProcessId}.00000000beef.tmp", $"{sky}.{gone}.tmp"];
            foreach (string f in leftovers) File.WriteAllText(f, "cut off");
            string link = $"{PaintCache.FileOf(cache, "coin", 64, 64)}.{gone}.aaaaaaaaaaaa.tmp";
            // The link is named like a leftover. It must go itself, while the file it points to
            // keeps its content.
            if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(link, outside);
            // A write under way in a running game, a kept picture, other files and names not of this kind.
            string[] kept =
            [
                $"{sky}.{living.Id}.0123456789ab.tmp", sky, $"{sky}.tmp", $"{sky}.{gone}.xyz.tmp",
                Path.Combine(cache, $"notes.txt.{gone}.0123456789ab.tmp"),
            ];
            // These must stay: a living process's temp file, the finished picture, a temp name
            // without a process id, one whose last part is not hexadecimal, and one that does not
            // start with a picture's file name.
            foreach (string f in kept) File.WriteAllText(f, "keep");

            // The launch's start: the leftovers go before anything paints ahead.
            GameBoot.Prepare(new LaunchOptions { Scene = "ui-gallery" }, folder);
            Assert.All(leftovers.Append(link), f => Assert.False(Path.Exists(f) || File.Exists(f), f));
            Assert.All(kept, f => Assert.True(File.Exists(f), f));
            Assert.Equal("precious", File.ReadAllText(outside));
            // Three plain leftovers, and the link as a fourth where one was made.
            Assert.Contains(Gapwalker.Engine.Log.Recent(), e => e.Message.StartsWith("Removed " + (OperatingSystem.IsLinux() ? 4 : 3) + " unfinished pictures"));
        }
        finally
        {
            living.Kill();
            // Static too, and it would outlive this test: cleared so that nothing goes on using a
            // folder that Dispose deletes.
            PaintCache.Folder = null;
        }
    }

    // A process id nobody holds now.
    private static int GoneProcess()
    {
        // Counts down from a high id until one is free. GetProcessById throws ArgumentException
        // for an id that is not running; a running one is only disposed of and passed over.
        for (int pid = 4_000_000; ; pid--)
        {
            try { System.Diagnostics.Process.GetProcessById(pid).Dispose(); }
            catch (ArgumentException) { return pid; }
        }
    }

    public static TheoryData<string> Planted => new() { "picture a named pipe", "picture a link to a pipe", "picture a link to a file", "temp names links", "folder a link" };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task What_is_planted_in_the_cache_is_never_followed_nor_waited_on(string what)
    {
        // Named pipes are made with mkfifo and only Linux is covered; elsewhere the test passes
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string outside = Directory.CreateTempSubdirectory("gapwalker-paint-outside-").FullName;
        try
        {
            string victim = Path.Combine(outside, "victim");
            File.WriteAllText(victim, "precious");
            string cache = Path.Combine(folder, "art-cache");
            Directory.CreateDirectory(cache);
            string file = PaintCache.FileOf(cache, "small", 33, 17);
            switch (what)
            {
                // Opening a pipe for reading blocks until someone opens it for writing, and here
                // nobody does. A cache that simply opened the path would hang.
                case "picture a named pipe": Assert.Equal(0, Posix.MakeFifo(file)); break;
                case "picture a link to a pipe":
                    Assert.Equal(0, Posix.MakeFifo(Path.Combine(outside, "pipe")));
                    File.CreateSymbolicLink(file, Path.Combine(outside, "pipe"));
                    break;
                case "picture a link to a file":
                    // Even a good picture of ours elsewhere is not read through a link.
                    PaintCache.Rgba(outside, "small", 33, 17, Small);
                    // The picture behind the link was painted without Counting, so using it would
                    // show as zero paints below.
                    File.CreateSymbolicLink(file, PaintCache.FileOf(outside, "small", 33, 17));
                    break;
                case "temp names links":
                    // Earlier builds named the temp after the process and thread.
                    for (int t = 1; t < 64; t++) File.CreateSymbolicLink($"{file}.{Environment.ProcessId}.{t}.tmp", victim);
                    break;
                case "folder a link":
                    // Still empty at this point, so a plain delete is enough to make room for the
                    // link.
                    Directory.Delete(cache);
                    Directory.CreateSymbolicLink(cache, outside);
                    break;
            }
            // Taken after the planting, so what the setup itself put outside is not mistaken for
            // something the cache wrote.
            string[] outsideBefore = Directory.GetFileSystemEntries(outside);

            byte[] painted = Small().ToRgba();
            // Run on another thread so that a blocked open fails the test after 10 seconds and
            // does not stall the whole run.
            var reading = Task.Run(() => PaintCache.Rgba(cache, "small", 33, 17, Counting(Small)));
            Assert.True(await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == reading, "the cache hung");
            Assert.Equal(painted, await reading);
            Assert.Equal(1, paints);

            Assert.Equal("precious", File.ReadAllText(victim));
            // Sorted on both sides because the file system promises no order of entries.
            Assert.Equal(outsideBefore.Order(), Directory.GetFileSystemEntries(outside).Order());
            // Still one paint: the picture was kept in a real file despite what was planted, and
            // this call read it.
            Assert.Equal(painted, PaintCache.Rgba(cache, "small", 33, 17, Counting(Small)));
            Assert.Equal(1, paints);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_painter_that_paints_another_size_than_promised_is_a_fault()
    {
        // The canvas is 33 wide but 32 was promised. A wrong size is an error in the calling code,
        // so it throws where a bad file would only be painted again.
        Assert.Throws<InvalidOperationException>(() => PaintCache.Rgba(folder, "small", 32, 17, Small));
    }

    [Fact]
    public void After_closing_a_picture_is_still_given_but_no_longer_kept()
    {
        var writes = new WriteGate();
        // With no write under way, closing succeeds at once, even with no time to wait.
        Assert.True(writes.Close(TimeSpan.Zero));
        byte[] painted = Small().ToRgba();
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small), writes));
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Equal(painted, PaintCache.Rgba(folder, "small", 33, 17, Counting(Small), writes));
        // A closed gate stops the keeping, not the painting: the second call found no file and
        // painted again.
        Assert.Equal(2, paints);
    }

    [Fact]
    public async Task Closing_waits_for_the_write_under_way_and_no_other_starts()
    {
        var writes = new WriteGate();
        // Stands for a write under way until Leave is called below.
        Assert.True(writes.TryEnter());
        // Closing may wait far longer than this test does: it must end because the write did.
        Task<bool> closing = Task.Run(() => writes.Close(TimeSpan.FromMinutes(10)));
        // The gate closes before the wait ends. Waiting for that moment first makes the checks
        // below certain; without it TryEnter could still run ahead of Close and succeed.
        Assert.True(SpinWait.SpinUntil(() => writes.IsClosed, TimeSpan.FromSeconds(60)));
        Assert.False(closing.IsCompleted);
        Assert.False(writes.TryEnter());
        // The last writer leaving is what lets Close return true, long before its ten minutes are
        // up.
        writes.Leave();
        Assert.True(await closing.WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken));
    }

    [Fact]
    public void Closing_gives_up_after_its_wait_on_a_write_that_does_not_end()
    {
        var writes = new WriteGate();
        Assert.True(writes.TryEnter());
        // Leave is never called, so the 30 milliseconds run out and Close reports false.
        Assert.False(writes.Close(TimeSpan.FromMilliseconds(30)));
    }

    [Fact]
    public void Keeping_ahead_paints_only_what_is_not_kept_yet_and_holds_nothing()
    {
        var writes = new WriteGate();
        // True means it painted and kept the picture, false that there was nothing to do.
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
        // The two reasons not to keep, a missing folder and a closed gate, are both found before
        // the painter runs, so no work is wasted on a picture that could not be stored.
        Assert.False(PaintCache.Keep(null, "small", 33, 17, Counting(Small), new WriteGate()));
        var closed = new WriteGate();
        closed.Close(TimeSpan.Zero);
        Assert.False(PaintCache.Keep(folder, "small", 33, 17, Counting(Small), closed));
        Assert.Equal(0, paints);
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_checksum_tells_one_changed_bit_anywhere()
    {
        // 1027 is 128 x 8 + 3, so the data does not end on a multiple of eight bytes.
        var data = new byte[1027];
        new Random(7).NextBytes(data);
        ulong whole = Checksum.Of(data);
        // Steps of 97 give 11 places from 0 to 970. As 97 is one more than a multiple of 8, they
        // fall on all eight positions within a group of eight bytes.
        for (int i = 0; i < data.Length; i += 97)
        {
            data[i] ^= 1;
            Assert.NotEqual(whole, Checksum.Of(data));
            // Flipping the bit back means every comparison is against data that differs in one bit
            // only; the check after the loop confirms that the data is whole again.
            data[i] ^= 1;
        }
        Assert.Equal(whole, Checksum.Of(data));
        // Two beginnings of the same data, one byte apart in length, must differ as well.
        Assert.NotEqual(Checksum.Of(data.AsSpan(0, 1026)), Checksum.Of(data.AsSpan(0, 1025)));
    }
}

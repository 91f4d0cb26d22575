/*
 * Times the painting of the game's art and prints plain console lines instead of going through
 * BenchmarkDotNet. The order of the steps matters: the cold set is only cold while nothing else in
 * the process has painted yet, so it comes first. The parallel preparation follows, then the warm
 * medians, which count on first-use costs being paid already. Allocation is measured last, as the
 * difference between two readings of the runtime's byte counter.
 */
using System.Diagnostics;
using Gapwalker.Game.Art;

namespace Gapwalker.Bench;

/// <summary>How long the art made by code takes: the start-up set cold, everything in parallel, and each piece warm (a landscape whole and in bands).</summary>
public static class ArtBench
{
    public static int Run()
    {
        var cold = Stopwatch.StartNew();
        // The pictures' pixels, not only their textures: those are painted when first read.
        _ = HeroArt.Build("Jack").Idle[0].Texture.Pixels;
        _ = SceneArt.Build("defaultScence").Picture.Texture.Pixels;
        _ = CoinArt.Coin.Texture.Pixels;
        _ = CoinArt.Spark.Texture.Pixels;
        _ = SoundBank.All;
        Console.WriteLine($"start-up set (one hero, one scene, coin, spark, sounds), cold: {cold.Elapsed.TotalMilliseconds:F0} ms");

        var all = Stopwatch.StartNew();
        ArtBook.PrepareAll();
        Console.WriteLine($"the rest of the art, in parallel: {all.Elapsed.TotalMilliseconds:F0} ms");

        // Runs the action five times and returns the middle time in milliseconds, so a single slow
        // run does not shift the result: 9, 5, 6, 5, 40 sorts to 5, 5, 6, 9, 40 and gives 6.
        static double Median(Action a)
        {
            var t = new double[5];
            for (int i = 0; i < t.Length; i++)
            {
                var sw = Stopwatch.StartNew();
                a();
                t[i] = sw.Elapsed.TotalMilliseconds;
            }
            Array.Sort(t);
            // Index 2 is the middle only for the five runs above; change both together.
            return t[2];
        }
        foreach (string s in SceneArt.Names)
            Console.WriteLine($"  scene {s} 2048x1024, warm: {Median(() => SceneArt.PaintPicture(s, SceneArt.PictureWidth, SceneArt.PictureHeight).ToTexture()):F1} ms");
        foreach (string s in SceneArt.Names)
        {
            KeptPicture picture = SceneArt.Kept(s).First();
            Console.WriteLine($"  scene {s} 2048x1024 in bands, warm: {Median(() => picture.PaintRgba(Environment.ProcessorCount)):F1} ms on {Environment.ProcessorCount} threads (as shown), "
                + $"{Median(() => picture.PaintRgba(ArtBook.AheadThreads)):F1} ms on {ArtBook.AheadThreads} (as kept ahead), {Median(() => picture.PaintRgba(1)):F1} ms on 1");
        }
        foreach (string h in HeroArt.Names)
            Console.WriteLine($"  hero {h} (10 frames and the shop picture), warm: {Median(() => HeroArt.PaintAll(h)):F1} ms");
        // The counter covers all threads and never drops on a collection, so it gives bytes
        // allocated, not bytes still held.
        long before = GC.GetTotalAllocatedBytes(true);
        SceneArt.PaintPicture("SnowScence", SceneArt.PictureWidth, SceneArt.PictureHeight).ToTexture();
        Console.WriteLine($"  one scene allocates {(GC.GetTotalAllocatedBytes(true) - before) / 1e6:F1} MB while painting");
        // Read again so that the printing above is not charged to the banded run.
        before = GC.GetTotalAllocatedBytes(true);
        SceneArt.Kept("SnowScence").First().PaintRgba(Environment.ProcessorCount);
        Console.WriteLine($"  one scene allocates {(GC.GetTotalAllocatedBytes(true) - before) / 1e6:F1} MB while painting in bands on {Environment.ProcessorCount} threads");
        return 0;
    }
}

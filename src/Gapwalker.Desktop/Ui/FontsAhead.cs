using System.Collections.Concurrent;
using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>
/// The fonts of the first frame rasterised on worker threads while the window opens (or while
/// the first picture's scene is drawn), so the first UI pass only uploads them. Each is made of
/// the codepoints its asset held when it was started; <see cref="UiFonts"/> takes it only when
/// that is exactly the set it would load itself, so the text is the same either way.
/// </summary>
internal static class FontsAhead
{
    /// <summary>What a worker read and made for one font; no atlas when the file failed (the window thread tries again and says why).</summary>
    public sealed class Made(HashSet<int> charset, FontAtlas? atlas)
    {
        public HashSet<int> Charset { get; } = charset;
        public FontAtlas? Atlas { get; } = atlas;
    }

    private static readonly ConcurrentDictionary<FontAsset, Task<Made>> Started = new(ReferenceEqualityComparer.Instance);
    private static volatile bool closed;

    /// <summary>
    /// Starts the fonts of the labels now in the world. Call it on the thread that owns the
    /// world: the codepoints are read here, the rest is done on workers.
    /// </summary>
    public static void Start(World world, string assetsFolder)
    {
        foreach (GameObject o in world.AllObjects())
        {
            if (closed) return;
            if (!o.ActiveInHierarchy || o.GetComponent<Text>() is not { Enabled: true, Font: FontAsset font } || Started.ContainsKey(font)) continue;
            int[] wanted = [.. font.Codepoints];
            Task<Made> work = Task.Run(() =>
            {
                HashSet<int> charset = UiFonts.ReadCharset(assetsFolder, font);
                byte[]? file = UiFonts.ReadFile(assetsFolder, font, out _);
                FontAtlas? atlas = file is null ? null : FontAtlas.Rasterise(file, UiFonts.CodepointsOf(charset, wanted), UiFonts.BaseSize);
                return new Made(charset, atlas);
            });
            if (!Started.TryAdd(font, work)) Drop(work);
        }
        if (closed) DropAll();
    }

    /// <summary>The font made ahead for the asset, waited for if it is still being made; null when none was started.</summary>
    public static Made? Take(FontAsset font)
    {
        if (!Started.TryRemove(font, out Task<Made>? work)) return null;
        try { return work.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warning($"Font '{font.Path}' could not be made ahead ({e.GetType().Name}: {e.Message}); it is made now");
            return null;
        }
    }

    /// <summary>Drops the fonts the first frame did not take (once they are done) and starts no more.</summary>
    public static void DropAll()
    {
        closed = true;
        foreach (FontAsset f in Started.Keys)
            if (Started.TryRemove(f, out Task<Made>? work)) Drop(work);
    }

    private static void Drop(Task<Made> work) =>
        work.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Atlas?.Dispose(); }, TaskScheduler.Default);
}

using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>Makes the game's pictures and sounds ahead of use.</summary>
public static class ArtBook
{
    /// <summary>Paints every picture and makes every sound now, in parallel, and holds them (tools and measurements).</summary>
    public static void PrepareAll()
    {
        var jobs = new List<Action>();
        foreach (string h in HeroArt.Names)
        {
            jobs.Add(() => _ = HeroArt.Build(h).Idle[0].Texture.Pixels);
            jobs.Add(() => _ = HeroArt.ShopPicture(h).Texture.Pixels);
        }
        foreach (string s in SceneArt.Names)
        {
            jobs.Add(() => _ = SceneArt.Build(s).Picture.Texture.Pixels);
            jobs.Add(() => _ = SceneArt.Build(s).Thumbnail.Texture.Pixels);
        }
        jobs.Add(() => { _ = CoinArt.Coin.Texture.Pixels; _ = CoinArt.Spark.Texture.Pixels; });
        foreach (AudioClip c in SoundBank.All) jobs.Add(() => _ = c.Samples);
        Parallel.Invoke(jobs.ToArray());
    }

    /// <summary>
    /// Starts making what the play scene's first frame shows (the chosen hero's frames, the
    /// chosen scene's picture and the coin, read back or painted into memory, and
    /// the UI's pieces kept ready on disk) on worker threads, so it is done or nearly done when
    /// the first frame asks for it; a host calls this before opening its window, and may pass
    /// what to do with each texture once its pixels are there (on that worker thread). The
    /// caches make sure nothing is made twice: whoever asks first makes it, the other waits.
    /// </summary>
    public static Task PaintFirstFrameAhead(string heroName, string sceneName, Action<Texture>? painted = null)
    {
        void Paint(Func<Texture> texture)
        {
            Texture t = texture();
            _ = t.Pixels;
            painted?.Invoke(t);
        }
        return Task.WhenAll(
            Task.Run(() => Paint(() =>
            {
                Sprite picture = SceneArt.Build(sceneName).Picture;
                BackgroundFill.Remember(picture);
                return picture.Texture;
            })),
            Task.Run(() => Paint(() => HeroArt.Build(heroName).Idle[0].Texture)),
            Task.Run(() => Paint(() => CoinArt.Coin.Texture)),
            Task.Run(() => Parallel.ForEach(IconArt.Kept(), p => p.Keep())));
    }

    /// <summary>The same for the profile's chosen hero and scene.</summary>
    public static Task PaintFirstFrameAhead(Action<Texture>? painted = null)
    {
        PlayerInfo player = PlayerInfo.Instance;
        return PaintFirstFrameAhead(HeroesData.heroDatas[player.CurrentHero].templateName,
            SceneData.scenceDatas[player.CurrentScene].templateName, painted);
    }

    /// <summary>
    /// Makes sure every other picture (the heroes and their shop portraits, the landscapes a
    /// game-over may draw and the scene shop's thumbnails, the coin's spark) is kept on disk, one
    /// after the other on a worker thread, for a host to call once the game is showing: neither
    /// shop nor the next background then pauses to paint, and none of them is held in memory
    /// before it is shown. True when something was painted (a first start).
    /// </summary>
    public static Task<bool> KeepTheRestAhead() => Task.Run(() =>
    {
        bool painted = false;
        foreach (KeptPicture p in CoinArt.Kept) painted |= p.Keep();
        foreach (string h in HeroArt.Names)
            foreach (KeptPicture p in HeroArt.Kept(h)) painted |= p.Keep();
        foreach (string s in SceneArt.Names)
            foreach (KeptPicture p in SceneArt.Kept(s)) painted |= p.Keep(AheadThreads);
        return painted;
    });

    /// <summary>
    /// Threads a landscape painted ahead may take while the game plays: a quarter of the cores,
    /// at most two, as the frames and the window's drawing need the rest.
    /// </summary>
    public static readonly int AheadThreads = Math.Clamp(Environment.ProcessorCount / 4, 1, 2);
}

namespace Gapwalker.Game.Art;

/// <summary>Makes the game's pictures and sounds ahead of use, in parallel.</summary>
public static class ArtBook
{
    public static void PrepareAll()
    {
        var jobs = new List<Action>();
        foreach (string h in HeroArt.Names)
        {
            jobs.Add(() => HeroArt.Build(h));
            jobs.Add(() => _ = HeroArt.ShopPicture(h).Texture.Pixels);
        }
        foreach (string s in SceneArt.Names)
        {
            jobs.Add(() => _ = SceneArt.Build(s).Picture);
            jobs.Add(() => _ = SceneArt.Build(s).Thumbnail);
        }
        jobs.Add(() => { _ = CoinArt.Coin; _ = CoinArt.Spark; });
        jobs.Add(() => _ = SoundBank.All);
        Parallel.Invoke(jobs.ToArray());
    }

    /// <summary>
    /// Starts painting what the first frame shows (the chosen hero's frames, the chosen scene's
    /// picture) on worker threads, so it is done or nearly done when the scene asks for it;
    /// a host calls this before opening its window. The caches make sure nothing is painted
    /// twice: whoever asks first paints, the other waits for the same picture.
    /// </summary>
    public static Task PaintFirstFrameAhead(string heroName, string sceneName) => Task.WhenAll(
        Task.Run(() => HeroArt.Build(heroName)),
        Task.Run(() => _ = SceneArt.Build(sceneName).Picture));

    /// <summary>The same for the profile's chosen hero and scene.</summary>
    public static Task PaintFirstFrameAhead()
    {
        PlayerInfo player = PlayerInfo.Instance;
        return PaintFirstFrameAhead(HeroesData.heroDatas[player.CurrentHero].templateName,
            SceneData.scenceDatas[player.CurrentScene].templateName);
    }
}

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
    /// Starts making what the play scene needs before its first frame (the chosen hero's frames,
    /// the chosen scene's picture, the coin and the sounds) on worker threads, so it is done or
    /// nearly done when the scene asks for it; a host calls this before opening its window. The
    /// caches make sure nothing is made twice: whoever asks first makes it, the other waits.
    /// </summary>
    public static Task PaintFirstFrameAhead(string heroName, string sceneName) => Task.WhenAll(
        Task.Run(() => _ = SceneArt.Build(sceneName).Picture),
        Task.Run(() => HeroArt.Build(heroName)),
        Task.Run(() => { _ = CoinArt.Coin; _ = SoundBank.All; }));

    /// <summary>The same for the profile's chosen hero and scene.</summary>
    public static Task PaintFirstFrameAhead()
    {
        PlayerInfo player = PlayerInfo.Instance;
        return PaintFirstFrameAhead(HeroesData.heroDatas[player.CurrentHero].templateName,
            SceneData.scenceDatas[player.CurrentScene].templateName);
    }

    /// <summary>
    /// Paints the heroes' shop pictures and then the landscapes (the scene shop's row pictures,
    /// and the backgrounds a game-over may draw) on a worker thread, for a host to call once the
    /// game is showing, so neither shop nor the next background pauses to paint.
    /// </summary>
    public static Task PaintShopPicturesAhead() => Task.Run(() =>
    {
        foreach (string h in HeroArt.Names) _ = HeroArt.ShopPicture(h).Texture.Pixels;
        foreach (string s in SceneArt.Names) _ = SceneArt.Build(s).Picture;
    });
}

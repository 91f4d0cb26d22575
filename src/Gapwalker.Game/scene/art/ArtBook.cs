namespace Gapwalker.Game.Art;

/// <summary>Makes all of the game's pictures and sounds ahead of use, in parallel.</summary>
public static class ArtBook
{
    public static void PrepareAll()
    {
        var jobs = new List<Action>();
        foreach (string h in HeroArt.Names) jobs.Add(() => HeroArt.Build(h));
        foreach (string s in SceneArt.Names)
        {
            jobs.Add(() => _ = SceneArt.Build(s).Picture);
            jobs.Add(() => _ = SceneArt.Build(s).Thumbnail);
        }
        jobs.Add(() => { _ = CoinArt.Coin; _ = CoinArt.Spark; });
        jobs.Add(() => _ = SoundBank.All);
        Parallel.Invoke(jobs.ToArray());
    }
}

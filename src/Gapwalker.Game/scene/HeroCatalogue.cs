using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// One record per hero, in the shop's order: all that makes a hero, read by the catalogue
/// (<see cref="HeroesData"/>), the templates, the art and the shop. A new hero is a member of
/// <see cref="HeroType"/>, a record here, its drawing in <see cref="HeroDrawings"/> and a row of
/// the text table under its name.
/// </summary>
internal static class HeroCatalogue
{
    /// <param name="Name">The text key of its shop title, and the name of its template and pictures.</param>
    /// <param name="Draw">The hero over the shared skeleton, for every frame and the shop portrait.</param>
    /// <param name="BackdropInner">The shop portrait's round backdrop, from its centre ...</param>
    /// <param name="BackdropOuter">... to its rim.</param>
    internal sealed record Hero(HeroType Type, string Name, int Price, HeroesData.UnlockType Unlock,
        Action<Figure, HeroPose> Draw, Color BackdropInner, Color BackdropOuter)
    {
        public HeroesData.Model Model => new(Name, Name, Name, Price, Unlock);
    }

    public static readonly IReadOnlyList<Hero> All =
    [
        new(HeroType.Jack, "Jack", 0, HeroesData.UnlockType.free, HeroDrawings.Jack, Color.Hex("#ffe3d6"), Color.Hex("#ffb199")),
        new(HeroType.Santa, "Santa", 1000, HeroesData.UnlockType.coins, HeroDrawings.Santa, Color.Hex("#e3f7e6"), Color.Hex("#98d9a6")),
        new(HeroType.StickGirl, "StickGirl", 3000, HeroesData.UnlockType.coins, HeroDrawings.StickGirl, Color.Hex("#fff1c9"), Color.Hex("#ffc96b")),
        new(HeroType.Ninjia, "Ninjia", 5000, HeroesData.UnlockType.coins, HeroDrawings.Ninjia, Color.Hex("#dff3ff"), Color.Hex("#8ec9f2")),
    ];

    /// <summary>The record of the hero with this name; an unknown name is a fault.</summary>
    public static Hero Named(string hero)
    {
        foreach (Hero h in All)
            if (h.Name == hero) return h;
        throw new ArgumentException($"no hero named '{hero}'", nameof(hero));
    }
}

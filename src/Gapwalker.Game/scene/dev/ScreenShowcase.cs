using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Developer scenes that open the play scene on one screen in a typical state, for screenshots
/// and for looking at a layout: "screen-hud", "screen-perfect" (the bonus tip just after a
/// red-zone hit), "screen-revive", "screen-nocoins", "screen-reward", "screen-gameover"
/// (a new best, 7 coins picked up), "screen-declined" (the same game-over screen reached by
/// closing the revive offer, the HUD still up beneath), "screen-rate" (the rate popup over it). Load one with
/// --scene NAME; the screen goes up at frame 75 (<see cref="ScreenStager.StageFrame"/>), so take
/// a screenshot some frames later; the profile (hero, background, balance) is the one given
/// with --profile.
/// </summary>
public static class ScreenShowcase
{
    public const string Prefix = "screen-";

    /// <summary>States of a screen staged beyond its own showcase: the bonus tip on the HUD, the game-over screen after a declined revive.</summary>
    public static readonly IReadOnlyList<string> States = ["perfect", "declined"];

    /// <summary>The showcases of <see cref="ScreenTable"/>'s rows, then <see cref="States"/>.</summary>
    public static IReadOnlyList<string> Screens
    {
        get
        {
            var all = new List<string>();
            foreach (ScreenRow row in ScreenTable.Rows)
                if (row.Showcase is { } name) all.Add(name);
            all.AddRange(States);
            return all;
        }
    }

    /// <summary>Adds one scene per screen, and the kit's gallery, to a table of scene builders.</summary>
    public static void Register(IDictionary<string, Action<World>> builders)
    {
        builders[KitGallery.SceneName] = KitGallery.Build;
        foreach (string screen in Screens)
        {
            string which = screen;
            builders[Prefix + which] = world =>
            {
                PlayScene.Build(world);
                new GameObject("ScreenShowcase").AddComponent(new ScreenStager { screen = which });
            };
        }
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The scenes a host can load by name. The first is the game itself.</summary>
public static class GameScenes
{
    public const string Default = "play";

    private static readonly Dictionary<string, Action<World>> Builders = new(StringComparer.OrdinalIgnoreCase)
    {
        // name -> builder; each builder registers its templates and builds its objects inside World.Build.
        [Default] = PlayScene.Build,
        [UiGallery.SceneName] = UiGallery.Build,
    };

    static GameScenes()
    {
        ScreenShowcase.Register(Builders);
        ShopShowcase.Register(Builders);
        HomeShowcase.Register(Builders);
    }

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the named scene into the world; false when there is no such scene.</summary>
    public static bool Load(World world, string name)
    {
        if (!Builders.TryGetValue(name, out Action<World>? build)) return false;
        world.Build(() => { ServiceObjects.Build(); build(world); });
        return true;
    }
}

using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// One record per background scene, in the shop's order: all that makes a scene, read by the
/// catalogue (<see cref="SceneData"/>), the templates, the art and the shop. A new scene is a
/// member of <see cref="SceneType"/>, a record here, its painting in <see cref="SceneDrawings"/>
/// and a row of the text table under its name.
/// </summary>
internal static class SceneCatalogue
{
    /// <param name="Name">The text key of its shop title, and the name of its template and pictures.</param>
    /// <param name="Draw">The landscape, painted in fractions of the picture (the same at every size).</param>
    internal sealed record Scene(SceneType Type, string Name, int Price, SceneData.UnlockType Unlock, Action<Landscape> Draw)
    {
        public SceneData.Model Model => new(Name, Name, Name, Price, Unlock);
    }

    public static readonly IReadOnlyList<Scene> All =
    [
        new(SceneType.Default, "defaultScence", 0, SceneData.UnlockType.free, SceneDrawings.Dusk),
        new(SceneType.Snow, "SnowScence", 200, SceneData.UnlockType.coins, SceneDrawings.Snow),
        new(SceneType.Desert, "DesertScence", 500, SceneData.UnlockType.coins, SceneDrawings.Desert),
        new(SceneType.Sea, "SeaScence", 500, SceneData.UnlockType.coins, SceneDrawings.Sea),
    ];

    /// <summary>The record of the scene with this name; an unknown name is a fault.</summary>
    public static Scene Named(string scene)
    {
        foreach (Scene s in All)
            if (s.Name == scene) return s;
        throw new ArgumentException($"no scene named '{scene}'", nameof(scene));
    }
}

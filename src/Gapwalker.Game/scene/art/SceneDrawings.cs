using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>The background scenes, each painted in fractions of the picture; each scene's record names its painting.</summary>
internal static partial class SceneDrawings
{
    private static Color C(string hex) => Color.Hex(hex);

    /// <summary>The painting of the scene with this name, from its record.</summary>
    public static Action<Landscape> For(string scene) => SceneCatalogue.Named(scene).Draw;

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Art;

/// <summary>The four background scenes, each painted in fractions of the picture.</summary>
internal static partial class SceneDrawings
{
    private static Color C(string hex) => Color.Hex(hex);

    public static Action<Landscape> For(string scene) => scene switch
    {
        "defaultScence" => Dusk,
        "SnowScence" => Snow,
        "DesertScence" => Desert,
        "SeaScence" => Sea,
        _ => throw new ArgumentException($"no scene named '{scene}'", nameof(scene)),
    };

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}

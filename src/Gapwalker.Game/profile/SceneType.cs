namespace Gapwalker.Game;

/// <summary>The background scenes. Member names are stored as text and form preference keys: never rename them.</summary>
public enum SceneType
{
    Default = 0,
    Snow = 1,
    Desert = 2,
    Sea = 3,
}

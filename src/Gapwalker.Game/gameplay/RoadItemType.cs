namespace Gapwalker.Game;

/// <summary>Kinds of pickup on the road. Only coins do anything.</summary>
public enum RoadItemType
{
    Coin = 11,
    ScoreX2 = 12,
}

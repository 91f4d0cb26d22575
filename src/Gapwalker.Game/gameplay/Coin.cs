using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>A coin hanging beyond a platform. Its flight to the hero comes with the hero holder.</summary>
public class Coin : Component
{
}

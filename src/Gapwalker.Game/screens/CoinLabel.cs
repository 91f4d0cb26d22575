using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Writes a balance into a label (it is set every frame; the label rewrites its digits only when the number changes).</summary>
internal sealed class CoinLabel
{
    public void Show(Text? target, int coins) => target?.SetNumber(coins);
}

using System.Globalization;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Writes a balance into a label, making the text only when the number changes (it is set every frame).</summary>
internal sealed class CoinLabel
{
    private int shown;
    private Text? label;

    public void Show(Text? target, int coins)
    {
        if (target is null) return;
        if (ReferenceEquals(target, label) && coins == shown && target.Value.Length > 0) return;
        label = target;
        shown = coins;
        target.Value = coins.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The shops charge what their rows' buy buttons say.</summary>
internal static class ShopPrice
{
    public static string Write(int price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>The price on a buy button; a label that is not a whole number refuses the sale, logged.</summary>
    public static bool TryRead(Text? label, out int price)
    {
        price = 0;
        if (label is not null && int.TryParse(label.Value, NumberStyles.None, CultureInfo.InvariantCulture, out price)) return true;
        Log.Error($"buy price '{label?.Value}' is not a whole number");
        return false;
    }
}

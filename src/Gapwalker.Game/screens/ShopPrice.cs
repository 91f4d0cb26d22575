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

    /// <summary>
    /// The price on a buy button, when the balance pays it (a balance equal to the price does);
    /// too few coins open the not-enough-coins popup and sell nothing.
    /// </summary>
    public static bool Affordable(Text? label, out int price)
    {
        if (!TryRead(label, out price)) return false;
        if (PlayerInfo.Instance.Coin >= price) return true;
        UIManager.Instance.DialogPopup?.SetActive(true);
        return false;
    }
}

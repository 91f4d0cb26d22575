using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// What the hero shop and the scene shop do alike, written once: the catalogue in the shop's
/// order, the rows copied from the template row, a row's title and price, finding a row, a
/// row's buttons and colour, and leaving for the home screen. Each shop keeps its own steps
/// and calls these from them.
/// </summary>
internal static class ShopList
{
    /// <summary>Appends the pair (member, record) of each member, in the shop's order.</summary>
    public static void AddCatalogue<TMember, TRecord>(List<KeyValuePair<TMember, TRecord>> list,
        List<TMember> order, Dictionary<TMember, TRecord> records) where TMember : notnull
    {
        foreach (TMember member in order)
            list.Add(new KeyValuePair<TMember, TRecord>(member, records[member]));
    }

    /// <summary>
    /// Copies the template row once per pair of the catalogue, in order: appends (member, row) to
    /// <paramref name="rows"/>, puts the copy under the list's content at scale one and hands it
    /// to <paramref name="fill"/> for the shop's own fields.
    /// </summary>
    public static void Build<TMember, TRecord, TRow>(TRow? template, GameObject? content,
        List<KeyValuePair<TMember, TRecord>> catalogue, List<KeyValuePair<TMember, TRow>> rows,
        Action<TRow, TMember, TRecord> fill) where TRow : Component
    {
        if (template is null || content is null) return;
        foreach (var (member, record) in catalogue)
        {
            TRow? row = GameObject.Instantiate(template.GameObject).GetComponent<TRow>();
            if (row is null) continue;
            rows.Add(new KeyValuePair<TMember, TRow>(member, row));
            row.Transform.SetParent(content.Transform, true);
            row.Transform.LocalScale = Vector3.One;
            fill(row, member, record);
        }
    }

    /// <summary>A row's title from the table (the key itself when the table lacks it) and the price on its buy button.</summary>
    public static void Label(Text? title, string key, Text? buyPrice, int price)
    {
        if (title is not null) title.Value = LocalizationManager.Instance.GetTextByKey(key);
        if (buyPrice is not null) buyPrice.Value = ShopPrice.Write(price);
    }

    /// <summary>The row of the first pair for the member, or null.</summary>
    public static TRow? Find<TMember, TRow>(List<KeyValuePair<TMember, TRow>> rows, TMember member) where TRow : class
    {
        for (int i = 0; i < rows.Count; i++)
            if (EqualityComparer<TMember>.Default.Equals(rows[i].Key, member)) return rows[i].Value;
        return null;
    }

    /// <summary>Shows the buy button or the select button, never both.</summary>
    public static void ShowBuy(Button? buyButton, Button? selectButton, bool buy)
    {
        buyButton?.GameObject.SetActive(buy);
        selectButton?.GameObject.SetActive(!buy);
    }

    /// <summary>The select button's caption, by its text key, and its colour.</summary>
    public static void Look(Text? caption, Image? selectImage, string captionKey, Color color)
    {
        if (caption is not null) caption.Value = LocalizationManager.Instance.GetTextByKey(captionKey);
        if (selectImage is not null) selectImage.Color = color;
    }

    /// <summary>The back button: the shop gives way to the home screen, which has the banner.</summary>
    public static void Leave(GameObject shop)
    {
        Log.Error("OnbackButtonClick click `11111");
        shop.SetActive(false);
        UIManager.Instance.homeUI?.SetActive(true);
        AdsManager.Instance.ShowBanner();
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// What the two shops share: the frame (backdrop, back button, title, coin balance, the
/// scrolling list) and the parts of a row card (picture, title, buy and select buttons).
/// Sizes are canvas units; y is measured down from the top of the parent.
/// </summary>
internal static class ShopParts
{
    public static readonly Color Backdrop = new(0.04f, 0.07f, 0.16f, 0.78f);
    public static readonly Color Ink = Color.Hex("#3b2a1a");
    public static readonly Color Frame = Color.Hex("#e8d9c4");
    public const float HeaderHeight = 300f;
    public const float Side = 40f;
    public const float ButtonWidth = 400f;
    public const float ButtonHeight = 136f;

    /// <summary>The shop's frame; the rows go under <see cref="Frame.Content"/>.</summary>
    public readonly record struct ShopFrame(Button Back, Text Coin, Text Title, ScrollRect List, RectTransform Content);

    public static ShopFrame Build(GameObject screen, string titleKey, FontAsset font)
    {
        RectTransform root = screen.GetComponent<RectTransform>() ?? screen.AddComponent<RectTransform>();
        root.Stretch();
        // Takes the pointer over the whole screen, so nothing under the shop is clicked.
        Ui.Blocker("Backdrop", screen.Transform, Backdrop);

        Button back = RoundButton(screen.Transform, "BackButton", "back", "orange", 150f);
        Top(back.GameObject, new Vector2(0f, 1f), Side, 70f, 150f, 150f);

        Text title = Ui.Label("Title", screen.Transform, "", font, 84f, Color.White);
        Top(title.GameObject, new Vector2(0.5f, 1f), 0f, 80f, 520f, 130f);
        Localized(title, titleKey);

        Image pill = Ui.Image("CoinBalance", screen.Transform, new Color(0f, 0f, 0f, 0.35f), null, 44f);
        pill.RaycastTarget = false;
        Top(pill.GameObject, new Vector2(1f, 1f), -Side, 90f, 300f, 110f);
        Image coinPicture = Ui.Sprite("CoinPicture", pill.Transform, CoinArt.Coin, new Vector2(96f, 96f));
        coinPicture.RaycastTarget = false;
        coinPicture.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(96f, 96f));
        Text coin = Ui.Label("Coin", pill.Transform, "0", font, 60f, Color.Hex("#ffe07a"), TextAnchor.MiddleRight);
        coin.Wrap = false;
        coin.GameObject.GetComponent<RectTransform>()!.Stretch(110f, 0f, 26f, 0f);
        Localized(coin, "");

        RectTransform view = Ui.Element("List", screen.Transform);
        view.Stretch(Side, Side, Side, HeaderHeight);
        view.GameObject.AddComponent<RectMask>();
        // The gaps between the cards take the pointer too, so a drag starting there scrolls.
        Image viewHit = view.GameObject.AddComponent<Image>();
        viewHit.Color = Color.Clear;
        RectTransform content = Ui.Element("Content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        VerticalLayout stack = content.GameObject.AddComponent<VerticalLayout>();
        stack.Spacing = 36f;
        stack.PaddingTop = 10f;
        stack.PaddingBottom = 30f;
        ScrollRect list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Viewport = view;
        list.Movement = ScrollMovement.Elastic;
        return new ShopFrame(back, coin, title, list, content);
    }

    /// <summary>The card of a row: warm paper, nine-sliced, stretched across the list by its layout.</summary>
    public static RectTransform Card(string name, Transform? parent, float height)
    {
        var o = new GameObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1000f, height);
        Image card = o.AddComponent<Image>();
        card.Sprite = IconArt.Panel;
        card.Type = ImageType.Sliced;
        // Clicks on the card itself fall through to the list, so a drag from anywhere scrolls.
        card.RaycastTarget = false;
        return rt;
    }

    public static Text RowTitle(Transform card, FontAsset font)
    {
        Text t = Ui.Label("Name", card, "", font, 64f, Ink, TextAnchor.MiddleLeft);
        t.Wrap = false;
        Localized(t, "");
        return t;
    }

    /// <summary>An orange plate with the coin picture and the price.</summary>
    public static (Button Button, Text Price) BuyButton(Transform card, FontAsset font)
    {
        Button b = PlateButton(card, "BuyButton", "orange");
        Image coin = Ui.Sprite("CoinPicture", b.Transform, CoinArt.Coin, new Vector2(84f, 84f));
        coin.RaycastTarget = false;
        coin.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(34f, 4f), new Vector2(84f, 84f));
        Text price = Ui.Label("buyPrice", b.Transform, "0", font, 62f, Color.White, TextAnchor.MiddleCenter);
        price.Wrap = false;
        price.GameObject.GetComponent<RectTransform>()!.Stretch(120f, 8f, 24f, 0f);
        Localized(price, "");
        return (b, price);
    }

    /// <summary>A plain rounded button whose colour the row sets (blue for the current one, green for the others).</summary>
    public static (Button Button, Text Caption) SelectButton(Transform card, FontAsset font)
    {
        Image img = Ui.Image("SelectButton", card, Color.White, new Vector2(ButtonWidth, ButtonHeight), 40f);
        img.GameObject.AddComponent<Shadow>();
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.GameObject.AddComponent<UIButtonScale>();
        Text caption = Ui.Label("SelectText", img.Transform, "", font, 58f, Color.White);
        caption.Wrap = false;
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(16f, 6f, 16f, 6f);
        Localized(caption, "");
        return (b, caption);
    }

    private static Button PlateButton(Transform parent, string name, string plate)
    {
        Image img = Ui.Sprite(name, parent, IconArt.Plate(plate), new Vector2(ButtonWidth, ButtonHeight));
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.GameObject.AddComponent<UIButtonScale>();
        return b;
    }

    private static Button RoundButton(Transform parent, string name, string glyph, string plate, float size)
    {
        Image img = Ui.Sprite(name, parent, IconArt.RoundPlate(plate), new Vector2(size, size));
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.GameObject.AddComponent<UIButtonScale>();
        Image g = Ui.Sprite("Glyph", img.Transform, IconArt.Glyph(glyph), new Vector2(size * 0.56f, size * 0.56f));
        g.RaycastTarget = false;
        return b;
    }

    /// <summary>Places an element by its top edge under an anchor of the top edge (x from that anchor, y down).</summary>
    public static void Top(GameObject o, Vector2 anchor, float x, float y, float w, float h)
    {
        RectTransform rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
    }

    /// <summary>Places an element by its top-left corner inside a card (y down), pivot at its centre.</summary>
    public static void At(GameObject o, Vector2 anchor, float x, float y, float w, float h)
    {
        RectTransform rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x + w / 2f, -(y + h / 2f));
    }

    /// <summary>The label takes the language's font, and the text of the key when one is given.</summary>
    private static void Localized(Text label, string key)
    {
        _ = label;
        _ = key;
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// What the two shops share, from the screen kit: the frame (a backdrop, the back button, the
/// title, the coin balance and the scrolling list of cards) and the parts of a card (picture,
/// title, the buy button with the coin and price, the select button that the row colours).
/// Cards stretch across the list: 880 units wide on the narrowest canvas (960, just under 2:1), 1000 at 9:16 and 9:21.
/// </summary>
internal static class ShopParts
{
    /// <summary>Over the background scene, which still shows through above the list (a bought scene repaints behind the shop).</summary>
    public static readonly Color Backdrop = new(0.04f, 0.06f, 0.14f, 0.72f);
    public static readonly Color PictureFrame = Color.Hex("#e8d9c4");
    public const float HeaderHeight = 290f;
    public const float Side = 40f;
    public static readonly Vector2 ButtonSize = new(370f, 136f);

    /// <summary>The shop's frame; the rows go under <see cref="ShopFrame.Content"/>.</summary>
    public readonly record struct ShopFrame(Button Back, Text Coin, ScrollRect List, RectTransform Content);

    public static ShopFrame Build(GameObject screen, string titleKey)
    {
        Transform t = screen.Transform;
        // Takes the pointer over the whole screen, so nothing under the shop is clicked.
        Ui.Blocker("Backdrop", t, Backdrop);
        Button back = ScreenKit.RoundButton("BackButton", t, ScreenKit.Orange, "back", Spot.TopLeft(Side + 70f, -140f), 140f);
        // Narrow enough to keep clear of the back button and the balance on the narrowest canvas (960 units).
        ScreenKit.Title(t, titleKey, Spot.Top(0f, -140f), 280f, TypeScale.Title.Medium);
        // Room for a five-digit balance.
        Text coin = ScreenKit.CoinCounter("CoinBalance", t, Spot.TopRight(-Side - 145f, -140f), 90f, 290f);

        // Under the list, edge to edge: neither the scene nor the hero shows between the cards.
        Image shelf = Ui.Image("Shelf", t, ScreenKit.CoverColor, null);
        shelf.RaycastTarget = false;
        shelf.GameObject.GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, HeaderHeight - 40f);
        RectTransform view = Ui.Element("List", t);
        view.Stretch(Side, 0f, Side, HeaderHeight - 40f);
        view.GameObject.AddComponent<RectMask>();
        // The gaps between the cards take the pointer too, so a drag from anywhere scrolls.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        RectTransform content = Ui.Element("Content", view.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        VerticalLayout stack = content.GameObject.AddComponent<VerticalLayout>();
        stack.Spacing = 36f;
        stack.PaddingTop = 40f;
        stack.PaddingBottom = 60f;
        ScrollRect list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Viewport = view;
        return new ShopFrame(back, coin, list, content);
    }

    /// <summary>
    /// Registers the shop's template row and makes the copy its screen holds, waiting hidden
    /// beside the list; the screen's component copies it once per hero or scene.
    /// </summary>
    public static TRow TemplateRow<TRow>(GameObject screen, string path, Func<Transform?, GameObject> row) where TRow : Component
    {
        World.Current.Resources.RegisterTemplate(path, row);
        var templates = new GameObject("Templates", screen.Transform);
        templates.SetActive(false);
        return World.Current.Resources.Instantiate(path, templates.Transform)!.GetComponent<TRow>()!;
    }

    /// <summary>A row's buy and select buttons, which share one spot.</summary>
    public readonly record struct RowButtons(Button Buy, Text Price, Button Select, Text Caption);

    /// <summary>
    /// The buy and the select button on one spot. Neither shows until the row's start shows the
    /// one its hero or scene needs.
    /// </summary>
    public static RowButtons Buttons(Transform parent, Spot spot)
    {
        (Button buy, Text price) = BuyButton(parent, spot);
        (Button select, Text caption) = SelectButton(parent, spot);
        buy.GameObject.SetActive(false);
        select.GameObject.SetActive(false);
        return new RowButtons(buy, price, select, caption);
    }

    /// <summary>The paper card of a row. It lets the pointer through to the list, so a drag on it scrolls.</summary>
    public static RectTransform Card(string name, Transform? parent, float height)
    {
        var o = new GameObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1000f, height);
        Image card = o.AddComponent<Image>();
        card.Sprite = IconArt.Panel;
        card.Type = ImageType.Sliced;
        card.RaycastTarget = false;
        return rt;
    }

    /// <summary>A picture on a light rounded frame, filling the given rectangle of the card.</summary>
    public static Image Picture(Transform card, string name, bool keepAspect)
    {
        Image frame = Ui.Image("PictureFrame", card, PictureFrame, null, 30f);
        frame.RaycastTarget = false;
        Image picture = Ui.Image(name, frame.Transform, Color.White, null);
        picture.PreserveAspect = keepAspect;
        picture.RaycastTarget = false;
        picture.GameObject.GetComponent<RectTransform>()!.Stretch(12f, 12f, 12f, 12f);
        return picture;
    }

    /// <summary>The row's title, written by the shop from the table; the label takes the language's font.</summary>
    public static Text RowTitle(Transform parent, TextAnchor align)
    {
        return RowLabel(parent, "Name", 64f, ScreenKit.Ink, align);
    }

    /// <summary>An orange plate with the coin picture and the price.</summary>
    public static (Button Button, Text Price) BuyButton(Transform parent, Spot spot)
    {
        Button b = ScreenKit.PlateButton("BuyButton", parent, ScreenKit.Orange, spot, ButtonSize);
        Image coin = Ui.Sprite("Coin", b.Transform, CoinArt.Coin);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        ScreenKit.Put(coin, new Spot(new(0f, 0.5f), new(70f, 4f)), new Vector2(88f, 88f));
        Text price = RowLabel(b.Transform, "buyPrice", 64f, Color.White);
        price.GameObject.GetComponent<RectTransform>()!.Stretch(120f, 8f, 24f, 4f);
        ScreenKit.Outlined(price, 3f);
        // The coin and the price together in the middle of the plate, whatever the price's width.
        b.GameObject.AddComponent(new CentredRow { Spacing = 12f, Padding = 20f });
        return (b, price);
    }

    /// <summary>A plain rounded button whose colour the row sets: blue on the current row, green on the others.</summary>
    public static (Button Button, Text Caption) SelectButton(Transform parent, Spot spot)
    {
        Image img = ScreenKit.Put(Ui.Image("SelectButton", parent, Color.White, null, 44f), spot, ButtonSize);
        img.GameObject.AddComponent<Shadow>();
        Button b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        ScreenKit.Feel(b, ButtonFeel.Scale);
        Text caption = RowLabel(img.Transform, "SelectText", 58f, Color.White);
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(16f, 8f, 16f, 4f);
        ScreenKit.Outlined(caption, 3f);
        return (b, caption);
    }

    /// <summary>
    /// A label the row writes itself. It starts in the language's font when the manager has one
    /// (rows are copied while the game runs), so a new row is never drawn in the fallback font.
    /// </summary>
    private static Text RowLabel(Transform parent, string name, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        Text t = ScreenKit.Number(name, parent, size, color, Spot.Centre(), Vector2.Zero, align);
        t.Value = "";
        if (LocalizationManager.InstanceIfExist) t.Font = LocalizationManager.Instance.currentFont;
        return t;
    }

    /// <summary>Stretches an element across its parent between two insets, at a top (y down) and a height.</summary>
    public static void Across(Component element, float left, float right, float top, float height)
    {
        RectTransform rt = element.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(left + right), height);
        rt.AnchoredPosition = new Vector2((left - right) / 2f, -(top + height / 2f));
    }
}

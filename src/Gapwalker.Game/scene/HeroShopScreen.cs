using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The hero shop's layout: the shop frame and the template row that <see cref="HeroesUI"/>
/// copies once per hero. A card holds the portrait on the left, the name and the buy or select
/// button on the right.
/// </summary>
public static class HeroShopScreen
{
    public const string RowTemplate = "UI/HeroItem";
    public const string TitleKey = "heroesTitle";
    public const float CardHeight = 520f;

    public static HeroesUI Build(World world, GameObject screen, FontAsset font)
    {
        world.Resources.RegisterTemplate(RowTemplate, parent => Row(parent, font));
        ShopParts.ShopFrame frame = ShopParts.Build(screen, TitleKey, font);

        // The template row waits, hidden, beside the list.
        var templates = new GameObject("Templates", screen.Transform);
        templates.SetActive(false);
        HeroItem template = world.Resources.Instantiate(RowTemplate, templates.Transform)!.GetComponent<HeroItem>()!;

        return screen.AddComponent(new HeroesUI
        {
            backButton = frame.Back,
            heroScrollAnchor = frame.Content.GameObject,
            heroItem = template,
            coin = frame.Coin,
        });
    }

    private static GameObject Row(Transform? parent, FontAsset font)
    {
        RectTransform card = ShopParts.Card("HeroItem", parent, CardHeight);
        Transform t = card.Transform;
        var left = new Vector2(0f, 1f);

        Image frame = Ui.Image("PictureFrame", t, ShopParts.Frame, null, 36f);
        frame.RaycastTarget = false;
        ShopParts.At(frame.GameObject, left, 40f, 40f, 440f, 440f);
        Image picture = Ui.Image("heroSprite", frame.Transform, Color.White, null);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.GameObject.GetComponent<RectTransform>()!.Stretch(14f, 14f, 14f, 14f);

        Text name = ShopParts.RowTitle(t, font);
        Stretched(name.GameObject, 530f, 110f, 40f, 110f);
        (Button buy, Text price) = ShopParts.BuyButton(t, font);
        ShopParts.At(buy.GameObject, left, 530f, 290f, ShopParts.ButtonWidth, ShopParts.ButtonHeight);
        (Button select, Text caption) = ShopParts.SelectButton(t, font);
        ShopParts.At(select.GameObject, left, 530f, 290f, ShopParts.ButtonWidth, ShopParts.ButtonHeight);

        card.GameObject.AddComponent(new HeroItem
        {
            heroSprite = picture,
            Name = name,
            buyButton = buy,
            buyPrice = price,
            selectButton = select,
            SelectText = caption,
        });
        return card.GameObject;
    }

    /// <summary>From x in from the left to <paramref name="right"/> in from the right, at a top and height.</summary>
    internal static void Stretched(GameObject o, float x, float y, float right, float h)
    {
        RectTransform rt = o.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(x + right), h);
        rt.AnchoredPosition = new Vector2((x - right) / 2f, -(y + h / 2f));
    }
}

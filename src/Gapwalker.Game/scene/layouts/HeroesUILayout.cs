using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The hero shop's layout: the shop frame and the template row that <see cref="HeroesUI"/>
/// copies once per hero. A card holds the portrait on the left, the name and the buy or select
/// button on the right.
/// </summary>
public static class HeroesUILayout
{
    public const string RowTemplate = "UI/HeroItem";
    public const string TitleKey = "shop_heroes_title";
    /// <summary>Tall enough that the four cards overflow a 9:21 screen too, so the list always scrolls.</summary>
    public const float CardHeight = 520f;
    private const float PictureSize = 440f;

    public static HeroesUI Build(GameObject screen)
    {
        ShopParts.ShopFrame frame = ShopParts.Build(screen, TitleKey);
        return screen.AddComponent(new HeroesUI
        {
            backButton = frame.Back,
            heroScrollAnchor = frame.Content.GameObject,
            heroItem = ShopParts.TemplateRow<HeroItem>(screen, RowTemplate, Row),
            coin = frame.Coin,
        });
    }

    private static GameObject Row(Transform? parent)
    {
        RectTransform card = ShopParts.Card("HeroItem", parent, CardHeight);
        Image picture = ShopParts.Picture(card.Transform, "heroSprite", keepAspect: true);
        ScreenKit.Put(picture.Transform.Parent!.GameObject.GetComponent<Image>()!, new Spot(new(0f, 0.5f), new(40f + PictureSize / 2f, 0f)), new Vector2(PictureSize, PictureSize));

        // The right-hand side: from the picture to the card's edge, the name over the button.
        RectTransform info = Ui.Element("Info", card.Transform);
        info.Stretch(40f + PictureSize + 20f, 30f, 30f, 30f);
        Text name = ShopParts.RowTitle(info.Transform, TextAnchor.MiddleCenter);
        ShopParts.Across(name, 0f, 0f, 70f, 110f);
        Spot button = Spot.Top(0f, -(290f + ShopParts.ButtonSize.Y / 2f - 30f));
        ShopParts.RowButtons buttons = ShopParts.Buttons(info.Transform, button);
        card.GameObject.AddComponent(new HeroItem
        {
            heroSprite = picture,
            Name = name,
            buyButton = buttons.Buy,
            buyPrice = buttons.Price,
            selectButton = buttons.Select,
            SelectText = buttons.Caption,
        });
        return card.GameObject;
    }
}

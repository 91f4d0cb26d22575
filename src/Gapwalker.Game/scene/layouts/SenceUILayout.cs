using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The scene shop's layout: the shop frame and the template row that <see cref="SenceUI"/>
/// copies once per scene. A card holds the landscape across its top, the name and the buy or
/// select button below it.
/// </summary>
public static class SenceUILayout
{
    public const string RowTemplate = "UI/SceneItem";
    public const string TitleKey = "shop_scenes_title";
    public const float CardHeight = 640f;
    /// <summary>About half the card's width: the landscape keeps nearly its 2:1 shape at every width.</summary>
    private const float PictureHeight = 440f;

    public static SenceUI Build(GameObject screen)
    {
        ShopParts.ShopFrame frame = ShopParts.Build(screen, TitleKey);
        return screen.AddComponent(new SenceUI
        {
            backButton = frame.Back,
            sceneScrollAnchor = frame.Content.GameObject,
            sceneItem = ShopParts.TemplateRow<SceneItem>(screen, RowTemplate, Row),
            coin = frame.Coin,
        });
    }

    private static GameObject Row(Transform? parent)
    {
        RectTransform card = ShopParts.Card("SceneItem", parent, CardHeight);
        Image picture = ShopParts.Picture(card.Transform, "sceneSprite", keepAspect: false);
        ShopParts.Across(picture.Transform.Parent!.GameObject.GetComponent<Image>()!, 30f, 30f, 30f, PictureHeight);

        const float barTop = 30f + PictureHeight + 12f;
        const float barHeight = CardHeight - barTop - 20f;
        Text name = ShopParts.RowTitle(card.Transform, TextAnchor.MiddleLeft);
        ShopParts.Across(name, 56f, ShopParts.ButtonSize.X + 70f, barTop, barHeight);
        Spot button = new(new(1f, 1f), new(-40f - ShopParts.ButtonSize.X / 2f, -(barTop + barHeight / 2f)));
        ShopParts.RowButtons buttons = ShopParts.Buttons(card.Transform, button);
        card.GameObject.AddComponent(new SceneItem
        {
            sceneSprite = picture,
            Name = name,
            buyButton = buttons.Buy,
            buyPrice = buttons.Price,
            selectButton = buttons.Select,
            SelectText = buttons.Caption,
        });
        return card.GameObject;
    }
}

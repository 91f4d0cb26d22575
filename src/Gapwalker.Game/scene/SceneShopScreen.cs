/*
 * Builds the scene shop's screen and hands its controls to a SenceUI component. Build registers
 * Row as the builder for RowTemplate, lays out the shared frame, then instantiates one row as the
 * pattern to copy. Row must leave a SceneItem on the card's root, because Build fetches it from
 * there.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The scene shop's layout: the shop frame and the template row that <see cref="SenceUI"/>
/// copies once per scene. A card holds the landscape across its top, the name and the buy or
/// select button below it.
/// </summary>
public static class SceneShopScreen
{
    public const string RowTemplate = "UI/SceneItem";
    public const string TitleKey = "scenesTitle";
    public const float CardHeight = 660f;
    private const float PictureHeight = 440f;

    public static SenceUI Build(World world, GameObject screen, FontAsset font)
    {
        world.Resources.RegisterTemplate(RowTemplate, parent => Row(parent, font));
        ShopParts.ShopFrame frame = ShopParts.Build(screen, TitleKey, font);

        var templates = new GameObject("Templates", screen.Transform);
        // Deactivated before the row goes in, so the pattern does not show as an extra card.
        templates.SetActive(false);
        SceneItem template = world.Resources.Instantiate(RowTemplate, templates.Transform)!.GetComponent<SceneItem>()!;

        return screen.AddComponent(new SenceUI
        {
            backButton = frame.Back,
            sceneScrollAnchor = frame.Content.GameObject,
            sceneItem = template,
            coin = frame.Coin,
        });
    }

    private static GameObject Row(Transform? parent, FontAsset font)
    {
        RectTransform card = ShopParts.Card("SceneItem", parent, CardHeight);
        Transform t = card.Transform;
        var right = new Vector2(1f, 1f);

        Image frame = Ui.Image("PictureFrame", t, ShopParts.Frame, null, 30f);
        frame.RaycastTarget = false;
        HeroShopScreen.Stretched(frame.GameObject, 30f, 30f, 30f, PictureHeight + 24f);
        Image picture = Ui.Image("sceneSprite", frame.Transform, Color.White, null);
        picture.RaycastTarget = false;
        // The 12-unit inset on both sides takes 24 off the frame's 464, leaving the picture
        // PictureHeight (440) tall.
        picture.GameObject.GetComponent<RectTransform>()!.Stretch(12f, 12f, 12f, 12f);

        // 30 + 440 + 24 + 22 = 516; a 136-high button then ends at 652, only 8 above the card's
        // bottom, so change CardHeight along with these.
        const float barTop = 30f + PictureHeight + 24f + 22f;
        Text name = ShopParts.RowTitle(t, font);
        HeroShopScreen.Stretched(name.GameObject, 50f, barTop, ShopParts.ButtonWidth + 70f, ShopParts.ButtonHeight);
        (Button buy, Text price) = ShopParts.BuyButton(t, font);
        // From the right edge, -440 plus the 400 width leaves a 40-unit margin. The select button
        // takes the same rectangle, so the two overlap when both are active.
        ShopParts.At(buy.GameObject, right, -ShopParts.ButtonWidth - 40f, barTop, ShopParts.ButtonWidth, ShopParts.ButtonHeight);
        (Button select, Text caption) = ShopParts.SelectButton(t, font);
        ShopParts.At(select.GameObject, right, -ShopParts.ButtonWidth - 40f, barTop, ShopParts.ButtonWidth, ShopParts.ButtonHeight);

        card.GameObject.AddComponent(new SceneItem
        {
            sceneSprite = picture,
            Name = name,
            buyButton = buy,
            buyPrice = price,
            selectButton = select,
            SelectText = caption,
        });
        return card.GameObject;
    }
}

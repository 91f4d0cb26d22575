using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The revive offer: a card over the dimmed game with a revive for coins (the price on the
/// orange button), a revive for a video (green, shown only while allowed and ready) and the close
/// control that ends the game. The card fits what it shows: without the video button it is shorter.
/// </summary>
public static class SaveMeUILayout
{
    public static SaveMeUI Build(GameObject screen)
    {
        PopupFrame popup = ScreenKit.Popup(screen.Transform,
            PopupCard.Stack(Spot.Centre(0, 510), 860, Spacing.XLarge, Spacing.Small),
            new PopupTitle("revive_title", TypeScale.Title.XLarge, Spot.Top(), new Vector2(700, 120)));
        Transform c = popup.Card;

        ScreenKit.Label("Body", c, "revive_hint", TypeScale.Body.Large, ScreenKit.InkSoft, Spot.Top(), new Vector2(720, 110));
        ScreenKit.Glyph("Icon", c, "replay", Spot.Top(), 150f, Palette.Accent);

        Button pay = ScreenKit.PlateButton("CoinReviveButton", c, ScreenKit.Orange, Spot.Top(), new Vector2(660, 160), caption: "revive_coins", captionSize: 56f, captionRight: 290f);
        Text price = ScreenKit.CoinAmount("Price", pay.Transform, new Spot(new(1f, 0.5f), new(-150, 4)), 96f, 250f);

        Button video = ScreenKit.PlateButton("freeReviveButton", c, ScreenKit.Green, Spot.Top(), new Vector2(660, 140), glyph: "video", caption: "revive_video", captionSize: 50f);

        Button close = popup.Close();
        SaveMeUI ui = screen.AddComponent(new SaveMeUI { CoinReviveButton = pay, freeReviveButton = video, coinText = price });
        close.OnClick.AddListener(ui.OnCloseButton);
        return ui;
    }
}

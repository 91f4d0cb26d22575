using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// Not enough coins: a card over the dimmed screen offering a video for 20 coins, and a close
/// control. While no video is ready the offer and its line make way for a line that promises nothing.
/// </summary>
public static class DialogPopupLayout
{
    public static DialogPopup Build(GameObject screen)
    {
        // Wider than the revive card it usually opens over, and at least as tall (with the video
        // offer or without it on both), so that card's edges do not show beside it.
        PopupFrame popup = ScreenKit.Popup(screen.Transform,
            PopupCard.Stack(Spot.Centre(0, 535), 880, Spacing.XXLarge, Spacing.Large),
            new PopupTitle("popup_nocoins_title", TypeScale.Title.Medium, Spot.Top(), new Vector2(700, 120)));
        Transform c = popup.Card;

        Image coin = ScreenKit.Put(Ui.Sprite("Coin", c, CoinArt.Coin), Spot.Top(), new Vector2(220, 220));
        coin.RaycastTarget = false;
        Text offer = ScreenKit.Label("Body", c, "popup_nocoins_body", TypeScale.Body.Large, ScreenKit.InkSoft, Spot.Top(), new Vector2(740, 120));
        Text plain = ScreenKit.Label("PlayHint", c, "popup_nocoins_play", TypeScale.Body.Large, ScreenKit.InkSoft, Spot.Top(), new Vector2(740, 120));
        Button video = ScreenKit.VideoButton("freeReviveButton", c, Spot.Top(), new Vector2(580, 160));
        Button close = popup.Close();

        return screen.AddComponent(new DialogPopup { closeButton = close, freeReviveButton = video, videoHint = offer.GameObject, noVideoHint = plain.GameObject });
    }
}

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
        Transform s = screen.Transform;
        ScreenKit.Dim(s);
        // Wider than the revive card it usually opens over, and at least as tall (with the video
        // offer or without it on both), so that card's edges do not show beside it.
        Image card = ScreenKit.StackCard("Card", s, Spot.Centre(0, 535), 880, 95, 50);
        card.GameObject.AddComponent<UIPop>();
        Transform c = card.Transform;

        ScreenKit.Label("Title", c, "popup_nocoins_title", 76f, ScreenKit.Ink, Spot.Top(), new Vector2(700, 120));
        Image coin = ScreenKit.Put(Ui.Sprite("Coin", c, CoinArt.Coin), Spot.Top(), new Vector2(220, 220));
        coin.RaycastTarget = false;
        Text offer = ScreenKit.Label("Body", c, "popup_nocoins_body", 46f, ScreenKit.InkSoft, Spot.Top(), new Vector2(740, 120));
        Text plain = ScreenKit.Label("PlayHint", c, "popup_nocoins_play", 46f, ScreenKit.InkSoft, Spot.Top(), new Vector2(740, 120));
        Button video = ScreenKit.VideoButton("freeReviveButton", c, Spot.Top(), new Vector2(580, 160));
        Button close = ScreenKit.CloseButton(c);

        return screen.AddComponent(new DialogPopup { closeButton = close, freeReviveButton = video, videoHint = offer.GameObject, noVideoHint = plain.GameObject });
    }
}

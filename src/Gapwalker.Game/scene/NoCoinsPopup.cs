using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>Not enough coins: a card over the dimmed screen offering a video for 20 coins, and a close control.</summary>
public static class NoCoinsPopup
{
    public static DialogPopup Build(GameObject screen)
    {
        Transform s = screen.Transform;
        ScreenKit.Dim(s);
        // Big enough to cover the revive card it usually opens over.
        Image card = ScreenKit.Card(s, "Card", Spot.Centre(0, 80), new Vector2(880, 900));
        card.GameObject.AddComponent<UIPop>();
        Transform c = card.Transform;

        ScreenKit.Label(c, "Title", "popup_nocoins_title", 76f, ScreenKit.Ink, Spot.Top(0, -140), new Vector2(700, 120));
        Image coin = ScreenKit.Put(Ui.Sprite("Coin", c, CoinArt.Coin), Spot.Top(0, -350), new Vector2(220, 220));
        coin.RaycastTarget = false;
        ScreenKit.Label(c, "Body", "popup_nocoins_body", 46f, ScreenKit.InkSoft, Spot.Top(0, -560), new Vector2(740, 120));
        Button video = ScreenKit.VideoButton(c, "freeReviveButton", Spot.Bottom(0, 140), new Vector2(580, 160));
        Button close = ScreenKit.CloseButton(c);

        return screen.AddComponent(new DialogPopup { closeButton = close, freeReviveButton = video });
    }
}

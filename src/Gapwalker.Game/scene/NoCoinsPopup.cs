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
        Image card = ScreenKit.Card(s, "Card", Spot.Centre(0, 60), new Vector2(820, 760));
        card.GameObject.AddComponent<UIPop>();
        Transform c = card.Transform;

        ScreenKit.Label(c, "Title", "popup_nocoins_title", 76f, ScreenKit.Ink, Spot.Top(0, -120), new Vector2(640, 120));
        Image coin = ScreenKit.Put(Ui.Sprite("Coin", c, CoinArt.Coin), Spot.Top(0, -300), new Vector2(190, 190));
        coin.RaycastTarget = false;
        ScreenKit.Label(c, "Body", "popup_nocoins_body", 46f, ScreenKit.InkSoft, Spot.Top(0, -470), new Vector2(700, 120));
        Button video = ScreenKit.VideoButton(c, "freeReviveButton", Spot.Bottom(0, 120), new Vector2(560, 150));
        Button close = ScreenKit.CloseButton(c);

        return screen.AddComponent(new DialogPopup { closeButton = close, freeReviveButton = video });
    }
}

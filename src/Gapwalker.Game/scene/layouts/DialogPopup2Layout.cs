using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The reward popup: a card with the amount beside a coin and one button that collects it.</summary>
public static class DialogPopup2Layout
{
    public static DialogPopup2 Build(GameObject screen)
    {
        // No close control: the one button collects.
        PopupFrame popup = ScreenKit.Popup(screen.Transform,
            PopupCard.Fixed(Spot.Centre(0, 60), new Vector2(760, 720)),
            new PopupTitle("popup_reward_title", TypeScale.Title.Large, Spot.Top(0, -120), new Vector2(640, 120)));
        Transform c = popup.Card;

        Text amount = ScreenKit.CoinAmount("Amount", c, Spot.Centre(0, 0), 150f, 420f);
        amount.Value = "20";
        Button collect = ScreenKit.PlateButton("closeButton", c, ScreenKit.Green, Spot.Bottom(0, 130), new Vector2(480, 150), glyph: "check", caption: "popup_reward_ok");

        return screen.AddComponent(new DialogPopup2 { closeButton = collect, NumText = amount });
    }
}

/*
 * Builds the rate popup on a fixed-size card and adds the RatePopup component last, once both
 * buttons it refers to exist. Build binds no click listeners; it only hands the buttons over, and
 * ScreenTable reads closeButton for Back.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>The rate popup's layout: a card over the veil, five gold stars, a line, the rate button and the close control.</summary>
public static class RatePopupLayout
{
    public static RatePopup Build(GameObject popup)
    {
        PopupFrame frame = ScreenKit.Popup(popup.Transform,
            PopupCard.Fixed(Spot.Centre(0, 30), new Vector2(880, 800), springs: false),
            new PopupTitle("rate_title", TypeScale.Title.XSmall, Spot.Top(0, -140), new Vector2(780, 110)));
        frame.Title.Wrap = false;
        Transform card = frame.Card;

        // Subtracting 2 centres the five stars: x runs -264, -132, 0, 132, 264, leaving 8 units
        // between glyphs 124 wide.
        for (int i = 0; i < 5; i++)
            ScreenKit.Glyph("Star" + i, card, "star", Spot.Top((i - 2) * 132f, -300), 124f, Palette.Gold);
        ScreenKit.Label("Body", card, "rate_body", TypeScale.Body.Large, ScreenKit.InkSoft, Spot.Top(0, -470), new Vector2(720, 140));

        Button rate = ScreenKit.PlateButton("RateButton", card, ScreenKit.Orange, Spot.Bottom(0, 150), new Vector2(560, 160),
            glyph: "star", caption: "rate_now", feel: ButtonFeel.Scale, captionSize: 66f);
        Button close = frame.Close();

        return popup.AddComponent(new RatePopup { closeButton = close, rateButton = rate });
    }
}

/*
 * Builds the card and returns a ResetPopup component that holds its buttons and text; no click is
 * bound here. ScreenTable uses closeButton as the back target.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The reset question: a card over the settings, what is lost, then keep (green) and reset (pink).</summary>
public static class ResetPopupLayout
{
    public static ResetPopup Build(GameObject popup)
    {
        PopupFrame frame = ScreenKit.Popup(popup.Transform,
            PopupCard.Fixed(Spot.Centre(0, 20), new Vector2(880, 980)),
            new PopupTitle("reset_title", TypeScale.Title.Small, Spot.Top(0, -130), new Vector2(760, 110)));
        Transform card = frame.Card;
        // Number is given no text key, unlike the captions, so the words are to be set through the
        // lost field.
        Text lost = ScreenKit.Number("Lost", card, TypeScale.Body.Large, ScreenKit.InkSoft, Spot.Top(0, -440), new Vector2(760, 420));
        Button keep = ScreenKit.PlateButton("CancelButton", card, ScreenKit.Green, Spot.Bottom(0, 290), new Vector2(600, 140),
            glyph: "check", caption: "reset_cancel", feel: ButtonFeel.Scale, captionSize: 54f);
        // Spans 55 to 185 above the card's foot; the keep button starts at 220, so 35 units
        // separate the two choices.
        Button reset = ScreenKit.PlateButton("ResetButton", card, ScreenKit.Pink, Spot.Bottom(0, 120), new Vector2(600, 130),
            glyph: "replay", caption: "reset_confirm", feel: ButtonFeel.Scale, captionSize: 54f);
        Button close = frame.Close();
        return popup.AddComponent(new ResetPopup { closeButton = close, cancelButton = keep, resetButton = reset, lost = lost });
    }
}

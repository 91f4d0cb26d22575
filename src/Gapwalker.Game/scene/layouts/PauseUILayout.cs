using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The pause card: a stacked card over the dimmed game with the title, Resume (green, the
/// go-ahead), the settings' gear, and Home (blue) with a line that says what leaving costs. The card grows with what
/// it holds, so another button slots in as one more line here.
/// </summary>
public static class PauseUILayout
{
    public static PauseUI Build(GameObject screen)
    {
        PopupFrame popup = ScreenKit.Popup(screen.Transform,
            PopupCard.Stack(Spot.Centre(0, 430), 820, Spacing.XLarge, Spacing.Medium),
            new PopupTitle("pause_title", TypeScale.Title.XLarge, Spot.Top(), new Vector2(700, 120)));
        Transform c = popup.Card;

        Button resume = ScreenKit.PlateButton("ResumeButton", c, ScreenKit.Green, Spot.Top(), new Vector2(620, 160), glyph: "play", caption: "pause_resume");
        Button settings = ScreenKit.PlateButton("SettingsButton", c, ScreenKit.Grey, Spot.Top(), new Vector2(620, 130), glyph: "gear", caption: "settings_title", captionSize: 50f);
        Button home = ScreenKit.PlateButton("HomeButton", c, ScreenKit.Blue, Spot.Top(), new Vector2(620, 150), glyph: "home", caption: "pause_home", captionSize: 52f);
        ScreenKit.Label("Hint", c, "pause_hint", TypeScale.Body.Medium, ScreenKit.InkSoft, Spot.Top(), new Vector2(700, 110));

        return screen.AddComponent(new PauseUI { resumeButton = resume, homeButton = home, settingsButton = settings });
    }
}

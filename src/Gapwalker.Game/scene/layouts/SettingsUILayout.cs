using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The settings card: one row per setting, its name on the left and its control on the right
/// (a switch that reads On or Off, the volume's minus, ten pips and plus), the three languages
/// side by side, each named in its own script, and the reset of progress at the bottom.
/// </summary>
public static class SettingsUILayout
{
    private const float CardWidth = 960f, RowHeight = 150f, FirstRow = -250f;

    public static SettingsUI Build(GameObject popup)
    {
        PopupFrame frame = ScreenKit.Popup(popup.Transform,
            PopupCard.Fixed(Spot.Centre(0, 20), new Vector2(CardWidth, 1380), springs: false),
            new PopupTitle("settings_title", TypeScale.Title.Medium, Spot.Top(0, -110), new Vector2(700, 110)));
        Transform card = frame.Card;

        Button sound = Switch(card, "SoundButton", Row(card, "settings_sound", 0));
        Row(card, "settings_volume", 1);
        Button down = ScreenKit.RoundButton("VolumeDown", card, ScreenKit.Blue, "minus", Spot.TopRight(-440, Y(1)), 96f);
        Button up = ScreenKit.RoundButton("VolumeUp", card, ScreenKit.Blue, "plus", Spot.TopRight(-80, Y(1)), 96f);
        var pips = new Image[GameSettings.MaxVolume];
        for (int i = 0; i < pips.Length; i++)
            pips[i] = ScreenKit.Put(Ui.Sprite("Pip" + i, card, Art.IconArt.RoundPlate(ScreenKit.Grey)), Spot.TopRight(-375 + i * 25f, Y(1)), new Vector2(20, 44));

        Row(card, "settings_language", 2);
        var languages = new Button[GameSettings.Languages.Count];
        for (int i = 0; i < languages.Length; i++)
            languages[i] = Language(card, i, Spot.Top((i - 1) * 300f, Y(3) + 20f));

        Button fullscreen = Switch(card, "FullscreenButton", Row(card, "settings_fullscreen", 4));
        float keep = Row(card, "settings_keep_scene", 5);
        // Under the row, clear of its switch.
        Text hint = ScreenKit.Label("Hint", card, "settings_keep_scene_hint", TypeScale.Fine.Small, ScreenKit.InkSoft,
            Spot.TopLeft(70 + 410, Y(5) - 88), new Vector2(820, 50), TextAnchor.MiddleLeft);
        hint.Wrap = false;
        Button keepScene = Switch(card, "KeepSceneButton", keep);

        Button reset = ScreenKit.PlateButton("ResetButton", card, ScreenKit.Pink, Spot.Bottom(0, 110), new Vector2(600, 140),
            glyph: "replay", caption: "settings_reset", feel: ButtonFeel.Scale, captionSize: 56f);
        Button close = frame.Close();

        return popup.AddComponent(new SettingsUI
        {
            closeButton = close,
            soundButton = sound,
            volumeDown = down,
            volumeUp = up,
            volumePips = pips,
            languageButtons = languages,
            fullscreenButton = fullscreen,
            keepSceneButton = keepScene,
            resetButton = reset,
        });
    }

    private static float Y(int row) => FirstRow - row * RowHeight;

    /// <summary>A setting's name at the left of its row; returns the row's height on the card for its control.</summary>
    private static float Row(Transform card, string key, int row, float shiftUp = 0f)
    {
        Text name = ScreenKit.Label("Name", card, key, TypeScale.Body.Large, ScreenKit.Ink, Spot.TopLeft(70 + 250, Y(row) + shiftUp),
            new Vector2(500, 90), TextAnchor.MiddleLeft);
        name.Wrap = false;
        return Y(row);
    }

    /// <summary>A switch on the right of a row: a plate that reads On or Off (the screen writes it).</summary>
    private static Button Switch(Transform card, string name, float y)
    {
        Button b = ScreenKit.PlateButton(name, card, ScreenKit.Grey, Spot.TopRight(-190, y), new Vector2(240, 110));
        Text state = ScreenKit.Number("State", b.Transform, 54f, Color.White, Spot.Centre(0, 4), new Vector2(220, 100));
        ScreenKit.Outlined(state, 3f);
        return b;
    }

    /// <summary>A language, named in its own script and font whatever the game's language; the chosen one is green with a check.</summary>
    private static Button Language(Transform card, int index, Spot spot)
    {
        (string name, string font) = GameSettings.Languages[index] switch
        {
            "zh-Hans" => ("简体中文", GameFonts.Simplified),
            "zh-Hant" => ("繁體中文", GameFonts.Traditional),
            _ => ("English", GameFonts.English),
        };
        Button b = ScreenKit.PlateButton("Language" + index, card, ScreenKit.Blue, spot, new Vector2(280, 120));
        Image check = ScreenKit.Glyph("Glyph", b.Transform, "check", Spot.Centre(-106, 4), 40f);
        check.GameObject.SetActive(false);
        Text label = Ui.Label("Name", b.Transform, name, Resources.Load<FontAsset>(font), 48f, Color.White);
        ScreenKit.Put(label, Spot.Centre(18, 4), new Vector2(220, 100));
        label.Wrap = false;
        ScreenKit.Outlined(label, 3f);
        return b;
    }
}

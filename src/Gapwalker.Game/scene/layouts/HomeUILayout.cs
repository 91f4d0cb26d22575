using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The home screen's layout. The hero stands in the lower middle of the home view, so the
/// title and the big start button sit in the sky above it and the shop buttons over the
/// pillars below. Top row: the balance with the coin video under it, the sound switch with the
/// settings' gear under it.
/// Bottom row: more games, leaderboard, the best run, privacy, each with its caption, centred together and
/// clear of the bottom 150 units where an advertising banner shows.
/// </summary>
public static class HomeUILayout
{
    public static HomeUI Build(GameObject screen)
    {
        Transform s = screen.Transform;

        Text coin = ScreenKit.CoinCounter("CoinCounter", s, Spot.TopLeft(210, -100), 100f, 330f);
        Button video = ScreenKit.VideoButton("VideoButton", s, Spot.TopLeft(210, -228), new Vector2(330, 112));

        Button sound = ScreenKit.RoundButton("AudioButton", s, ScreenKit.Blue, "soundOn", Spot.TopRight(-110, -110), 140f, ButtonFeel.Rotation);
        Image soundOn = sound.Transform.Find("Glyph")!.GameObject.GetComponent<Image>()!;
        Image soundOff = ScreenKit.Glyph("GlyphOff", sound.Transform, "soundOff", Spot.Centre(0, 3), 140f * 0.56f);
        Button settings = ScreenKit.RoundButton("SettingsButton", s, ScreenKit.Grey, "gear", Spot.TopRight(-110, -270), 120f, ButtonFeel.Rotation);

        ScreenKit.Title(s, "game_title", Spot.Top(0, -440), 940f, TypeScale.Display.Large);
        Text tagline = ScreenKit.Label("Tagline", s, "home_tagline", 54f, Color.White, Spot.Top(0, -570), new Vector2(900, 80));
        ScreenKit.Outlined(tagline, 4f);

        Button start = ScreenKit.PlateButton("StartButton", s, ScreenKit.Orange, Spot.Centre(0, 170), new Vector2(600, 230),
            glyph: "play", caption: "home_start", feel: ButtonFeel.Scale, captionSize: 92f);

        // The day's challenge sits between Play and the hero; it shows only online.
        Button daily = ScreenKit.PlateButton("DailyButton", s, ScreenKit.Green, Spot.Centre(0, -70), new Vector2(420, 130),
            glyph: "trophy", caption: "home_daily", feel: ButtonFeel.Scale, captionSize: 58f);

        Button heroes = ScreenKit.PlateButton("HeroesButton", s, ScreenKit.Pink, Spot.Bottom(-225, 428), new Vector2(420, 150),
            glyph: "hero", caption: "home_heroes", feel: ButtonFeel.Offset, captionSize: 62f);
        Button scenes = ScreenKit.PlateButton("ScenesButton", s, ScreenKit.Blue, Spot.Bottom(225, 428), new Vector2(420, 150),
            glyph: "scene", caption: "home_scenes", feel: ButtonFeel.Offset, captionSize: 62f);

        // The row closes up around a button that is not offered (more games early on, the
        // leaderboard without a sign-in service).
        Transform row = ScreenKit.Group("BottomRow", s, Spot.Bottom(0, 272), new Vector2(920, 130)).Transform;
        row.GameObject.AddComponent(new CentredRow { Spacing = 140f });
        Button more = Captioned(ScreenKit.RoundButton("MoreGamesButton", row, ScreenKit.Orange, "moreGames", Spot.Centre(), 130f, ButtonFeel.Rotation), "home_more_games");
        Button leaderboard = Captioned(ScreenKit.LeaderBoard("LeaderboardButton", row, Spot.Centre(), 130f), "home_leaderboard");
        Button bestRun = Captioned(ScreenKit.RoundButton("BestRunButton", row, ScreenKit.Green, "replay", Spot.Centre(), 130f, ButtonFeel.Rotation), "home_best_run");
        Button privacy = Captioned(ScreenKit.RoundButton("PrivacyButton", row, ScreenKit.Grey, "privacy", Spot.Centre(), 130f, ButtonFeel.Rotation), "home_privacy");

        HomeUI home = screen.AddComponent(new HomeUI
        {
            startButton = start,
            heroesButton = heroes,
            scenesButton = scenes,
            videoButton = video,
            moreGamesButton = more,
            leaderboardButton = leaderboard,
            settingsButton = settings,
            dailyButton = daily,
            bestRunButton = bestRun,
            imageAudioEnable = soundOn,
            imageAudioDisable = soundOff,
            coin = coin,
        });
        // Bindings of the scene data: the privacy and sound buttons call the screen's public handlers.
        privacy.OnClick.AddListener(home.OnPrivacyButtonClick);
        sound.OnClick.AddListener(home.OnAudioBtnClicked);
        return home;
    }

    /// <summary>A small outlined caption under a round button; it hides with the button.</summary>
    private static Button Captioned(Button b, string key)
    {
        Text t = ScreenKit.Label("Caption", b.Transform, key, 34f, Color.White, Spot.Bottom(0, -30), new Vector2(260, 50));
        t.Wrap = false;
        ScreenKit.Outlined(t, 3f);
        return b;
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The game-over screen: the title on an opaque backdrop (the HUD may stay up beneath it after a
/// declined revive, and its score must not read through the title), a score card (this game's score with
/// the new-record ribbon, the best, this game's coins and the total), then replay, a video for
/// coins and a row of home, rate and leaderboard, clear of the banner's strip.
/// </summary>
public static class GameOverUILayout
{
    public static GameOverUI Build(GameObject screen)
    {
        Transform s = screen.Transform;
        ScreenKit.Cover(s);
        ScreenKit.Title(s, "over_title", Spot.Top(0, -240), 900f, TypeScale.Display.Medium);

        Image card = ScreenKit.Card("Card", s, Spot.Top(0, -800), new Vector2(860, 760));
        card.GameObject.AddComponent<UIPop>();
        Transform c = card.Transform;

        ScreenKit.Label("ScoreCaption", c, "over_score", 48f, ScreenKit.InkSoft, Spot.Top(0, -90), new Vector2(600, 70));
        Text score = ScreenKit.Number("Score", c, 170f, ScreenKit.Ink, Spot.Top(0, -225), new Vector2(600, 230));

        Image ribbon = NewRecordRibbon(c, Spot.TopRight(-150, 0), 0.85f);
        ribbon.GameObject.AddComponent(new UIPop { from = 0.2f, overshoot = 2.5f, duration = 0.45f });

        Text best = Row(c, "Best", "over_best", Spot.Top(0, -400), "trophy");
        Text coins = Row(c, "Coins", "over_coins", Spot.Top(0, -510), null);
        Text total = Row(c, "Total", "over_total", Spot.Top(0, -620), null);

        Button replay = ScreenKit.PlateButton("replayButton", s, ScreenKit.Green, Spot.Bottom(0, 600), new Vector2(640, 170), glyph: "replay", caption: "over_replay", captionSize: 64f);
        // Blue and captioned: it must not read as a second Play again under the green one.
        Button video = ScreenKit.VideoButton("videoButton", s, Spot.Bottom(0, 430), new Vector2(640, 130), plate: ScreenKit.Blue, caption: "over_video");
        // The row closes up around a button whose service is absent.
        Transform row = ScreenKit.Group("BottomRow", s, Spot.Bottom(0, ScreenKit.BannerHeight + 105), new Vector2(920, 150)).Transform;
        row.GameObject.AddComponent(new CentredRow { Spacing = 100f });
        Button home = ScreenKit.RoundButton("homeButton", row, ScreenKit.Orange, "home", Spot.Centre());
        Button rate = ScreenKit.RoundButton("ratButton", row, ScreenKit.Pink, "star", Spot.Centre());
        Button board = ScreenKit.LeaderBoard("leaderboardButton", row, Spot.Centre());

        return screen.AddComponent(new GameOverUI
        {
            homeButton = home,
            replayButton = replay,
            videoButton = video,
            ratButton = rate,
            leaderboardButton = board,
            score = score,
            coin = coins,
            highscore = best,
            coinTotal = total,
            newRecordObj = ribbon.GameObject,
        });
    }

    /// <summary>The new-record ribbon, tilted over the card's corner like a sticker, its caption on the band.</summary>
    private static Image NewRecordRibbon(Transform card, Spot spot, float scale)
    {
        Sprite art = IconArt.RecordRibbon;
        Image ribbon = ScreenKit.Put(Ui.Sprite("NewRecord", card, art), spot, new Vector2(IconArt.RibbonWidth, IconArt.RibbonHeight) * scale);
        ribbon.RaycastTarget = false;
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -10);
        RectF cap = IconArt.RibbonCaption;
        // The caption's rectangle is given from the sprite's top left, y down.
        var centre = new Vector2(cap.X + cap.Width / 2 - IconArt.RibbonWidth / 2f, IconArt.RibbonHeight / 2f - (cap.Y + cap.Height / 2)) * scale;
        Text label = ScreenKit.Label("Label", ribbon.Transform, "over_new_record", cap.Height * scale * 0.8f, Color.White, Spot.Centre(centre.X, centre.Y), new Vector2(cap.Width, cap.Height) * scale);
        label.Wrap = false;
        ScreenKit.Outlined(label, 2f);
        return ribbon;
    }

    /// <summary>A line of the card: an icon (a glyph, or the coin), a caption at the left and the number at the right.</summary>
    private static Text Row(Transform card, string name, string key, Spot spot, string? glyph)
    {
        RectTransform row = ScreenKit.Group(name, card, spot, new Vector2(720, 96));
        Transform r = row.Transform;
        Image line = ScreenKit.Put(Ui.Image("Band", r, new Color(0.55f, 0.42f, 0.25f, 0.10f), null, 30f), Spot.Centre(), new Vector2(720, 92));
        line.RaycastTarget = false;
        if (glyph is not null) ScreenKit.Glyph("Icon", r, glyph, new Spot(new(0f, 0.5f), new(56, 0)), 70f, Palette.GoldDark);
        else
        {
            Image coin = ScreenKit.Put(Ui.Sprite("Icon", r, CoinArt.Coin), new Spot(new(0f, 0.5f), new(56, 0)), new Vector2(76, 76));
            coin.RaycastTarget = false;
        }
        ScreenKit.Label("Caption", r, key, 44f, ScreenKit.Ink, new Spot(new(0f, 0.5f), new(306, 0)), new Vector2(390, 80), TextAnchor.MiddleLeft);
        Text n = ScreenKit.Number("Number", r, 60f, ScreenKit.Ink, new Spot(new(1f, 0.5f), new(-124, 2)), new Vector2(200, 80), TextAnchor.MiddleRight);
        n.GameObject.AddComponent<ShrinkToFit>();
        return n;
    }
}

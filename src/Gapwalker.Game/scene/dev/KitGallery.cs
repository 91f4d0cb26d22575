using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// A developer scene with every piece of <see cref="ScreenKit"/> on one screen over the dusk
/// sky: the plates in each colour, the round buttons with every glyph, the counters, the video
/// and leaderboard buttons, a title and a card. Open it with --scene screen-kit.
/// </summary>
public static class KitGallery
{
    public const string SceneName = "screen-kit";

    public static void Build(World world)
    {
        GameFonts.Register(world);
        var cam = new GameObject("Kit Camera");
        cam.AddComponent(new Camera { OrthographicSize = 5f, ClearColor = Palette.DuskSkyTop });

        Transform s = ScreenKit.Canvas("Kit Canvas").Transform;
        ScreenKit.Title(s, "game_title", Spot.Top(0, -110));
        ScreenKit.CoinCounter("Coins", s, Spot.TopLeft(190, -240), 96f, 300f).Value = "135";
        ScreenKit.LeaderBoard("Leaderboard", s, Spot.TopRight(-190, -240));
        ScreenKit.VideoButton("Video", s, Spot.Top(-10, -240), new Vector2(380, 120));

        string[] plates = [ScreenKit.Orange, ScreenKit.Green, ScreenKit.Blue, ScreenKit.Pink, ScreenKit.Grey];
        string[] captions = ["home_start", "over_replay", "home_scenes", "home_heroes", "shop_back"];
        string[] glyphs = ["play", "replay", "scene", "hero", "back"];
        ButtonFeel[] feels = [ButtonFeel.Scale, ButtonFeel.Scale, ButtonFeel.Offset, ButtonFeel.Rotation, ButtonFeel.Offset];
        for (int i = 0; i < plates.Length; i++)
            ScreenKit.PlateButton("Plate " + plates[i], s, plates[i], Spot.Top(0, -390 - 130 * i), new Vector2(560, 120),
                glyph: glyphs[i], caption: captions[i], feel: feels[i], captionSize: 50f);

        IReadOnlyList<string> names = IconArt.GlyphNames;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % 6, row = i / 6;
            ScreenKit.RoundButton("Round " + names[i], s, plates[i % plates.Length], names[i], Spot.Top(-375 + 150 * col, -1050 - 140 * row), 120f);
        }

        Image card = ScreenKit.Card("Card", s, Spot.Bottom(0, 150), new Vector2(860, 240));
        ScreenKit.Label("Label", card.Transform, "over_total", 48f, ScreenKit.Ink, Spot.Top(0, -55), new Vector2(700, 70));
        ScreenKit.CoinAmount("Amount", card.Transform, Spot.Bottom(0, 70), 110f, 330f).Value = "1200";
        ScreenKit.CloseButton(card.Transform);
    }
}

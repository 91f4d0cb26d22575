/*
 * Builds the more-games popup from a fixed table of entries. Build makes the frame first, because
 * the labels, rows and rate button hang on its card, then calls Row once per entry. Row binds each
 * store button itself, while the rate and close buttons are bound at the end of Build, once the
 * component that handles them exists. ScreenTable holds Build as the popup's builder.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The more-games popup's layout: a card with three of the maker's other games, each a row
/// with its icon, name, one line and a button to its store page; the rate button and the close
/// control. The entries' store addresses are set here, per entry.
/// </summary>
public static class MoreGamesPopupLayout
{
    /// <summary>
    /// Key serves twice: it names the title text, and with "_line" added the description, so
    /// "more_game_tower" also needs "more_game_tower_line".
    /// </summary>
    private readonly record struct Entry(string Key, string Plate, string Glyph, string Url);

    /// <summary>
    /// Array order is the order down the card. The card's height is fixed, so the list can't simply
    /// grow: a fourth row would be placed 1080 units below the top edge, right where the rate
    /// button sits (1210 - 140 = 1070).
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("more_game_tower", ScreenKit.Orange, "trophy", "https://play.google.com/store/apps/details?id=com.corvane.towertumble"),
        new("more_game_glider", ScreenKit.Blue, "scene", "https://play.google.com/store/apps/details?id=com.corvane.paperglider"),
        new("more_game_coins", ScreenKit.Pink, "star", "https://play.google.com/store/apps/details?id=com.corvane.coincascade"),
    ];

    public static MoreGamesPopup Build(GameObject popup)
    {
        PopupFrame frame = ScreenKit.Popup(popup.Transform,
            PopupCard.Fixed(Spot.Centre(0, 0), new Vector2(860, 1210), springs: false),
            new PopupTitle("more_title", TypeScale.Title.Medium, Spot.Top(0, -130), new Vector2(680, 110)));
        Transform card = frame.Card;

        ScreenKit.Label("Body", card, "more_body", TypeScale.Body.Small, ScreenKit.InkSoft, Spot.Top(0, -225), new Vector2(740, 64));
        for (int i = 0; i < Entries.Length; i++) Row(card, i, Entries[i]);

        Button rate = ScreenKit.PlateButton("RateButton", card, ScreenKit.Orange, Spot.Bottom(0, 140), new Vector2(520, 150),
            glyph: "star", caption: "home_rate", feel: ButtonFeel.Scale, captionSize: 62f);
        Button close = frame.Close();

        // The fields take GameObjects, not Buttons, so ScreenTable's Back returns closeButton as
        // it is.
        MoreGamesPopup more = popup.AddComponent(new MoreGamesPopup { closeButton = close.GameObject, rateButton = rate.GameObject });
        // Bindings of the scene data: the handlers take the pressed object; closing goes through Close().
        rate.OnClick.AddListener(() => more.OnRateButton(rate.GameObject));
        close.OnClick.AddListener(() => more.OnCloseButton(close.GameObject));
        close.OnClick.AddListener(more.Close);
        return more;
    }

    private static void Row(Transform card, int index, Entry e)
    {
        // Rows step down by 230 units and are 200 high, which leaves 30 between them: offsets
        // -390, -620 and -850.
        RectTransform row = ScreenKit.Group("Game" + index, card, Spot.Top(0, -390 - index * 230f), new Vector2(780, 200));
        Image back = ScreenKit.Put(Ui.Image("Back", row.Transform, new Color(0.42f, 0.30f, 0.18f, 0.10f), null, 40f), Spot.Centre(), new Vector2(780, 200));
        back.RaycastTarget = false;
        Image icon = ScreenKit.Put(Ui.Sprite("Icon", row.Transform, Art.IconArt.RoundPlate(e.Plate)), new Spot(new(0f, 0.5f), new(100, 0)), new Vector2(150, 150));
        icon.RaycastTarget = false;
        ScreenKit.Glyph("Glyph", icon.Transform, e.Glyph, Spot.Centre(0, 3), 84f);
        ScreenKit.Label("Name", row.Transform, e.Key, 48f, ScreenKit.Ink, new Spot(new(0f, 0.5f), new(385, 48)), new Vector2(380, 66), TextAnchor.MiddleLeft);
        ScreenKit.Label("Line", row.Transform, e.Key + "_line", 32f, ScreenKit.InkSoft, new Spot(new(0f, 0.5f), new(385, -28)), new Vector2(380, 88), TextAnchor.UpperLeft);
        Button get = ScreenKit.PlateButton("GetButton", row.Transform, ScreenKit.Green, new Spot(new(1f, 0.5f), new(-110, 0)), new Vector2(180, 110),
            caption: "more_get", feel: ButtonFeel.Offset, captionSize: 48f);
        // The address travels with the button's own component, so the shared handler opens the
        // right page for each row.
        MoreGameItem item = get.GameObject.AddComponent(new MoreGameItem { gameUrl = e.Url });
        get.OnClick.AddListener(item.OpenGameUrl);
    }
}

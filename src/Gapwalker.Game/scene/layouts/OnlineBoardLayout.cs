/*
 * Fills one OnlineBoard component with the controls it builds, slot by slot, so an index means the
 * same row in each of the board's arrays. The close button is the only control whose click is
 * bound here. ScreenTable's row for the board calls Build and takes its back target from
 * closeButton, so that field must stay assigned.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The online board's layout: a tall card with the two tabs (all time, today) under the title,
/// ten rows of rank, name, score and Watch, a status line over the rows while there is nothing
/// to list, and the player's own rank at the foot.
/// </summary>
public static class OnlineBoardLayout
{
    /// <summary>
    /// Step between row centres; the strips are 10 units shorter, which leaves the gap between
    /// them.
    /// </summary>
    private const float RowHeight = 104f;
    /// <summary>
    /// Centre of row 0 below the card's top edge: its strip starts at -313, 23 units under the
    /// tabs, which end at -290.
    /// </summary>
    private const float FirstRow = -360f;

    public static OnlineBoard Build(GameObject popup)
    {
        PopupFrame frame = ScreenKit.Popup(popup.Transform,
            PopupCard.Fixed(Spot.Centre(0, 0), new Vector2(940, 1560), springs: false),
            new PopupTitle("board_title", TypeScale.Title.Medium, Spot.Top(0, -110), new Vector2(680, 110)));
        Transform card = frame.Card;

        Button all = ScreenKit.PlateButton("AllTimeTab", card, ScreenKit.Blue, Spot.Top(-190, -235), new Vector2(340, 110),
            caption: "board_all_time", feel: ButtonFeel.Offset, captionSize: 46f);
        Button today = ScreenKit.PlateButton("TodayTab", card, ScreenKit.Orange, Spot.Top(190, -235), new Vector2(340, 110),
            caption: "board_today", feel: ButtonFeel.Offset, captionSize: 46f);

        var board = new OnlineBoard { allTimeTab = all, todayTab = today };
        // OnlineBoard.Rows sets the count, and the board's arrays need a slot for each. With ten
        // rows the last is centred at -1296; an eleventh at -1400 would run into the "You" line,
        // whose box starts at -1405.
        for (int i = 0; i < OnlineBoard.Rows; i++)
        {
            RectTransform row = ScreenKit.Group("Row" + i, card, Spot.Top(0, FirstRow - i * RowHeight), new Vector2(840, RowHeight - 10));
            Image back = ScreenKit.Put(Ui.Image("Back", row.Transform, new Color(0.42f, 0.30f, 0.18f, i % 2 == 0 ? 0.10f : 0.05f), null, 24f),
                Spot.Centre(), new Vector2(840, RowHeight - 10));
            back.RaycastTarget = false;
            board.rows[i] = row.GameObject;
            // Columns across the 840 units: rank 5 to 95, name 100 to 500, score 520 to 660, Watch
            // 675 to 825. Widening one means moving its neighbours.
            board.ranks[i] = ScreenKit.Number("Rank", row.Transform, 46f, ScreenKit.InkSoft, new Spot(new(0f, 0.5f), new(50, 0)), new Vector2(90, 80));
            Text name = ScreenKit.Number("Name", row.Transform, 44f, ScreenKit.Ink, new Spot(new(0f, 0.5f), new(300, 0)), new Vector2(400, 80), TextAnchor.MiddleLeft);
            name.Value = "";
            board.names[i] = name;
            board.scores[i] = ScreenKit.Number("Score", row.Transform, 50f, ScreenKit.Ink, new Spot(new(1f, 0.5f), new(-250, 0)), new Vector2(140, 80), TextAnchor.MiddleRight);
            board.watch[i] = ScreenKit.PlateButton("WatchButton", row.Transform, ScreenKit.Green, new Spot(new(1f, 0.5f), new(-90, 0)), new Vector2(150, 80),
                caption: "board_watch", feel: ButtonFeel.Offset, captionSize: 36f);
        }
        Text status = ScreenKit.Label("Status", card, "board_loading", TypeScale.Body.Small, ScreenKit.InkSoft, Spot.Top(0, -620), new Vector2(760, 200));
        board.status = status;
        Text you = ScreenKit.Number("You", card, 50f, ScreenKit.Ink, Spot.Bottom(0, 110), new Vector2(800, 90));
        you.Value = "";
        board.youLine = you;

        Button close = frame.Close();
        board.closeButton = close;
        // Added once its arrays and fields are filled, so it never joins the popup half set up.
        popup.AddComponent(board);
        close.OnClick.AddListener(board.Close);
        return board;
    }
}

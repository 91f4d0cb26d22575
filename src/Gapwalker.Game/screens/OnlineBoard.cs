using System.Globalization;
using Gapwalker.Engine;
using Gapwalker.Game.Online;

namespace Gapwalker.Game;

/// <summary>
/// The online board: the top ten of all time or of today's challenge, the player's own rank
/// under them, and Watch on every entry. It shows what the last answer said and asks again
/// whenever it opens or its tab changes; while the server cannot be reached it says so.
/// </summary>
public sealed class OnlineBoard : Component
{
    public const string AllTime = "all";
    public const string Today = "daily";
    public const int Rows = 10;
    // The player's own row: a deep orange that reads on the light card.
    private static readonly Color YouColour = Color.Hex("#c0661a");

    public Button? closeButton;
    public Button? allTimeTab;
    public Button? todayTab;
    public Text? status;
    public Text? youLine;
    public GameObject?[] rows = new GameObject?[Rows];
    public Text?[] ranks = new Text?[Rows];
    public Text?[] names = new Text?[Rows];
    public Text?[] scores = new Text?[Rows];
    public Button?[] watch = new Button?[Rows];

    private string board = AllTime;
    private readonly string?[] runIds = new string?[Rows];
    private OnlineService? subscribed;

    public string Board => board;

    public override void Start()
    {
        allTimeTab?.OnClick.AddListener(() => Show(AllTime));
        todayTab?.OnClick.AddListener(() => Show(Today));
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            watch[i]?.OnClick.AddListener(() => Watch(row));
        }
    }

    public override void OnEnable()
    {
        OnlineService? online = OnlineService.Current;
        if (online is not null && subscribed != online)
        {
            online.Changed += Refresh;
            subscribed = online;
        }
        online?.LoadBoard(board);
        Refresh();
    }

    public override void OnDestroy()
    {
        if (subscribed is not null) subscribed.Changed -= Refresh;
    }

    /// <summary>Switches to a board and asks the server for it.</summary>
    public void Show(string which)
    {
        board = which;
        OnlineService.Current?.LoadBoard(board);
        Refresh();
    }

    public void Close() => GameObject.SetActive(false);

    private void Refresh()
    {
        if (!GameObject.ActiveInHierarchy) return;
        OnlineService? online = OnlineService.Current;
        BoardView? view = null;
        online?.Boards.TryGetValue(board, out view);
        // A run stored while the board is open clears what it showed: ask again.
        if (online is not null && view is null && online.BoardProblem is null && !online.IsLoading(board)) online.LoadBoard(board);
        Mark(allTimeTab, board == AllTime);
        Mark(todayTab, board == Today);
        int n = view?.Entries.Count ?? 0;
        for (int i = 0; i < Rows; i++)
        {
            BoardRow? e = i < n ? view!.Entries[i] : null;
            rows[i]?.SetActive(e is not null);
            runIds[i] = e?.RunId;
            if (e is null) continue;
            ranks[i]?.SetNumber(e.Rank);
            if (names[i] is { } name) { name.Value = e.Name; name.Color = e.You ? YouColour : ScreenKit.Ink; }
            scores[i]?.SetNumber(e.Score);
        }
        if (status is not null)
        {
            string? key = view is null
                ? online is null || online.IsLoading(board) || online.BoardProblem is null ? "board_loading" : "board_offline"
                : n == 0 ? "board_empty" : null;
            status.GameObject.SetActive(key is not null);
            if (key is not null) status.Value = Texts.Get(key);
        }
        if (youLine is not null)
        {
            BoardRow? you = view?.You;
            youLine.GameObject.SetActive(view is not null);
            youLine.Value = you is null
                ? Texts.Get("board_you_none")
                : Texts.Get("board_you").Replace("{0}", you.Rank.ToString(CultureInfo.InvariantCulture)).Replace("{1}", you.Score.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Watch(int row)
    {
        string? runId = runIds[row];
        OnlineService? online = OnlineService.Current;
        if (runId is null || online is null) return;
        online.LoadReplay(runId, bytes =>
        {
            if (bytes is null) { Log.Warning($"Online: the replay of {runId} could not be fetched"); return; }
            // Shown in the window over the game; the board comes back when the replay is over or left.
            Replays.ReplayWatching watching = Replays.ReplayWatching.Of(World.Current);
            if (!watching.Ask(bytes)) return;
            Log.Info($"Online: watching the replay of {runId}");
            GameObject.SetActive(false);
            void Back()
            {
                watching.Ended -= Back;
                UIManager.Instance.ShowOnlineBoard(board);
            }
            watching.Ended += Back;
        });
    }

    private static void Mark(Button? tab, bool on)
    {
        if (tab?.TargetGraphic is Image img) img.Color = on ? Color.White : new Color(1f, 1f, 1f, 0.55f);
    }

    /// <summary>The table's text for a key, in the current language.</summary>
    private static class Texts
    {
        public static string Get(string key) => LocalizationManager.Instance.GetTextByKey(key);
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The HUD of a game: the score, the balance, the first games' hint and the bonus tip. It also
/// takes the one decision that leads out of a game: after a fall, the revive offer or the
/// game-over screen.
/// </summary>
public sealed class GameUI : Component
{
    public Text? scoreText;
    public Text? coin;
    public Text? tipText;
    public Text? scoreTipText;

    // The label's text is rebuilt only when the number changes.
    private int shownScore = int.MinValue;
    private readonly CoinLabel coinLabel = new();
    // When each bonus tip shown is hidden again, two seconds of game time on: kept here, not in
    // a timed routine each, so a bonus point makes no garbage. Like a routine's, the waits end
    // when the HUD is hidden.
    private readonly Queue<double> scoreTipHides = new(4);

    /// <summary>The profile's count of games that opened with the hint.</summary>
    public const string HintGamesKey = "HintGames";
    /// <summary>The player's first games open with the hint, however they were started; later ones never.</summary>
    public const int HintGames = 3;
    private const float HintSeconds = 3f;
    private double hintHidesAt = double.NegativeInfinity;

    public override void OnEnable()
    {
        coinLabel.Show(coin, PlayerInfo.Instance.Coin);
        scoreTipText?.GameObject.SetActive(false);
    }

    /// <summary>
    /// A game has begun (Play, Play again, a key): the hint shows for a few seconds while the
    /// profile has counted fewer than <see cref="HintGames"/> such games.
    /// </summary>
    public void GameStarted()
    {
        int shown = Prefs.GetInt(HintGamesKey, 0);
        bool hint = shown < HintGames;
        if (hint) Prefs.SetInt(HintGamesKey, shown + 1);
        tipText?.GameObject.SetActive(hint);
        hintHidesAt = hint ? World.Current.Clock.PreciseGameTime + HintSeconds : double.NegativeInfinity;
    }

    public void StartScoreTips()
    {
        scoreTipText?.GameObject.SetActive(true);
        scoreTipHides.Enqueue(World.Current.Clock.PreciseGameTime + ScoreTipSeconds);
    }

    private const float ScoreTipSeconds = 2f;

    public override void OnDisable()
    {
        scoreTipHides.Clear();
        tipText?.GameObject.SetActive(false);
    }

    public override void Update()
    {
        // Escape, a pad's Start or the window going away pause play (the card is the overlay
        // from then on, and this step does not run again until it goes).
        KeyInput keys = World.Current.Keys;
        if ((keys.PressedThisFrame(UiKey.Pause) || keys.WentAway) && PauseUI.TryPause()) return;
        double now = World.Current.Clock.PreciseGameTime;
        if (now >= hintHidesAt)
        {
            hintHidesAt = double.NegativeInfinity;
            tipText?.GameObject.SetActive(false);
        }
        while (scoreTipHides.Count > 0 && now >= scoreTipHides.Peek())
        {
            scoreTipHides.Dequeue();
            scoreTipText?.GameObject.SetActive(false);
        }
        Up up = Up.Instance;
        if (scoreText != null && up.acore != shownScore)
        {
            shownScore = up.acore;
            scoreText.SetNumber(shownScore);
        }
        // Follows the stored balance: after a declined revive the HUD stays up under the
        // game-over screen, which books the game's coins, and a replay does not enable it again.
        coinLabel.Show(coin, PlayerInfo.Instance.Coin);

        if (up.currentPlayState != PlayState.PlayerRevive) return;
        up.currentPlayState = PlayState.PlayerBeginRevive;
        Log.Info("游戏开始复活");
        PlayerInfo player = PlayerInfo.Instance;
        bool canPay = player.Coin >= player.ReviveCoinThisTimes;
        bool canWatch = player.ReviveVideoThisTimes <= 3 && ServiceControls.VideoReady(VideoAdType.ContinueLevel);
        UIManager ui = UIManager.Instance;
        // A ranked run ends at its first fall: coins the server cannot vouch for buy nothing there.
        bool ranked = World.Current.Get<Replays.Runs>()?.Ranked ?? false;
        if ((canPay || canWatch) && up.acore > 0 && !ranked)
        {
            ui.savemeUI?.SetActive(true);
            return;
        }
        Log.Info("游戏结束");
        GameObject.SetActive(false);
        up.currentPlayState = PlayState.None;
        ui.overUI?.SetActive(true);
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The end of every game. Opening it books the game: the game's coins go to the balance, the
/// best score to the leaderboard, the completed-games counter rises, the revive prices start
/// again, and the rate popup or an interstitial may follow. Its buttons lead home or to a new game.
/// </summary>
public sealed class GameOverUI : Component
{
    public Button? homeButton;
    public Button? replayButton;
    public Button? videoButton;
    public Button? ratButton;
    public Button? leaderboardButton;
    public Text? score;
    public Text? coin;
    public Text? highscore;
    public Text? coinTotal;
    public GameObject? newRecordObj;

    // The total follows the balance every frame; its text is rebuilt only when the number changes.
    private int shownTotal = int.MinValue;
    // The game's coins booked so far: one still flying to the fallen hero lands after the booking.
    private int booked;

    public override void OnEnable()
    {
        Up up = Up.Instance;
        PlayerInfo player = PlayerInfo.Instance;
        SetText(score, up.acore);
        SetText(coin, up.coin);
        int n = Book(up, player);
        booked = up.coin;
        ShowTotal(player.Coin);
        SetText(highscore, up.highscore);
        Log.Info("PlayerInfo.Instance.PlayTimes:" + n);

        bool newBest = player.IsHighScore;
        newRecordObj?.SetActive(newBest);
        if (newBest && DataConfigManager.Instance.EnableAudio == 1) up.newRecoreAudio?.Play();

        DataConfigManager config = DataConfigManager.Instance;
        if (config.ShowRate && player.Ratetimes == 0 && n >= 11 && (newBest || n % 10 == 0))
            UIManager.Instance.ratePopup?.SetActive(true);
        else if (n >= 2 && n % 5 == 0)
            Invoke(nameof(showGoogleAd), 0.3f);

        ServiceControls.ShowVideoButton(videoButton, VideoAdType.RewardCoin);
        ServiceControls.ShowLeaderboardButton(leaderboardButton);
        ServiceControls.ShowWebButton(ratButton, config.RatGames);
    }

    /// <summary>
    /// Books a finished run: its coins to the balance, the revive prices back to the start, the
    /// best score to the leaderboard, one more completed game (returned), all in one write. Also
    /// what leaving a run from the pause card does.
    /// </summary>
    public static int Book(Up up, PlayerInfo player)
    {
        int n;
        using (Prefs.Batch())
        {
            player.AddCoin(up.coin);
            player.ReviveThisTimes = 1;
            player.ReviveVideoThisTimes = 1;
            SocialManager.Instance.PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, player.HighScore);
            player.PlayTimes = PlayerInfo.SaturatingAdd(player.PlayTimes, 1);
            n = player.PlayTimes;
        }
        GameEvents.Emit(GameEvents.Booked, null, n);
        World.Current.Get<Replays.Runs>()?.Booked(up.acore);
        return n;
    }

    public override void Start()
    {
        Up up = Up.Instance;
        ShowTotal(PlayerInfo.Instance.Coin);
        SetText(score, up.acore);
        SetText(highscore, up.highscore);
        homeButton?.OnClick.AddListener(OnHomeButtomClick);
        replayButton?.OnClick.AddListener(OnReplayButtomClick);
        videoButton?.OnClick.AddListener(OnVideoButtonClick);
        ratButton?.OnClick.AddListener(OnRatGamesButtonClick);
    }

    public override void Update()
    {
        BookLateCoins();
        ShowTotal(PlayerInfo.Instance.Coin);
    }

    // Also as the screen goes: the next game starts its count from zero.
    public override void OnDisable() => BookLateCoins();

    private void BookLateCoins()
    {
        Up up = Up.Instance;
        if (up.coin <= booked) return;
        PlayerInfo.Instance.AddCoin(up.coin - booked);
        booked = up.coin;
        SetText(coin, up.coin);
    }

    public void OnHomeButtomClick()
    {
        Up.Instance.ReturnHome();
        if (!GameSettings.KeepScene) PlayerInfo.Instance.RandomScene();
        Log.Info("homeButtome click `11111");
    }

    public void OnReplayButtomClick()
    {
        GameEvents.Emit(GameEvents.Started);
        if (!GameSettings.KeepScene) PlayerInfo.Instance.RandomScene();
        if (Online.OnlineRuns.TryStartRanked()) { }
        else if (World.Current.Get<Replays.Runs>() is Replays.Runs runs) runs.Begin(Replays.RunEntry.Again);
        else Up.Instance.ReplayGame();
        Log.Error("replay buttom click !!!!!!!!!!");
    }

    public void OnVideoButtonClick()
    {
        Log.Error("OnVideoButtonClick click !!!!!!!!!!");
        AdsManager ads = AdsManager.Instance;
        if (ServiceControls.VideoReady(VideoAdType.RewardCoin)) ads.ShowRewardVideo(VideoAdType.RewardCoin, FinishVideo);
    }

    public void FinishVideo(bool isSuccess)
    {
        if (isSuccess) UIManager.Instance.ShowRewardPopup(20);
    }

    public void OnRatGamesButtonClick() => BriefNotice.OpenWeb(DataConfigManager.Instance.RatGames);

    /// <summary>Shows an interstitial; only ever called by name, a moment after the screen opens.</summary>
    public void showGoogleAd() => AdsManager.Instance.ShowInterstitialAd();

    private void ShowTotal(int total)
    {
        if (coinTotal == null || total == shownTotal) return;
        shownTotal = total;
        coinTotal.SetNumber(total);
    }

    private static void SetText(Text? label, int value)
    {
        label?.SetNumber(value);
    }
}

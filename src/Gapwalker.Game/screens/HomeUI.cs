using System.Globalization;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The screen shown at launch and after a game is left: the balance, start, the two shops, a
/// video for coins, more games, privacy, the leaderboard and the sound switch. It also fixes
/// the frame rate and starts the advertisements and the banner.
/// </summary>
public sealed class HomeUI : Component
{
    public Button? startButton;
    public Button? heroesButton;
    public Button? scenesButton;
    public Button? videoButton;
    public Button? moreGamesButton;
    public Button? leaderboardButton;
    /// <summary>The gear: opens the settings over the home screen.</summary>
    public Button? settingsButton;
    public Button? dailyButton;
    public Image? imageAudioEnable;
    public Image? imageAudioDisable;
    public Text? coin;
    /// <summary>Watches the player's best run; shown while one is kept.</summary>
    public Button? bestRunButton;
    public bool ShowAdBanner;

    private int shownCoin = int.MinValue;
    private int shownAudio;

    private static AdsManager Ads => AdsManager.Instance;
    private static bool VideoReady => ServiceControls.VideoReady(VideoAdType.RewardCoin);

    public override void Start()
    {
        // Several gameplay steps move a fixed amount per frame, so their speed follows this rate.
        Time.TargetFrameRate = 60;
        startButton?.OnClick.AddListener(OnStartButtonClick);
        heroesButton?.OnClick.AddListener(OnHeroesButtonClick);
        scenesButton?.OnClick.AddListener(OnScenesButtonClick);
        videoButton?.OnClick.AddListener(OnVideoButtonClick);
        moreGamesButton?.OnClick.AddListener(OnMoreGamesButtonClick);
        settingsButton?.OnClick.AddListener(OnSettingsButtonClick);
        bestRunButton?.OnClick.AddListener(OnBestRunButtonClick);
        // The keeper of runs comes with the game's start, after the screen was first shown.
        ShowBestRunButton();
        // Decided once per life of the screen: a third game's button waits for the next launch.
        DataConfigManager config = DataConfigManager.Instance;
        ServiceControls.ShowWebButton(moreGamesButton, config.MoreGames, config.ShowMoreGames && PlayerInfo.Instance.PlayTimes >= 2);
        ServiceControls.ShowLeaderboardButton(leaderboardButton);
        dailyButton?.GameObject.SetActive(ServiceControls.DailyReady);
        dailyButton?.OnClick.AddListener(Online.DailyChallenge.Start);
        ServiceControls.ShowVideoButton(videoButton, VideoAdType.RewardCoin);
        Ads.Init();
        ShowBannerView();
    }

    public override void OnEnable()
    {
        ShowCoin();
        ShowBestRunButton();
        ServiceControls.ShowVideoButton(videoButton, VideoAdType.RewardCoin);
        ShowAudio(DataConfigManager.Instance.EnableAudio);
    }

    // Follows the stored balance, so a reward popup's credit shows a frame after it is closed,
    // and the sound switch, which the settings over this screen also turn.
    public override void Update()
    {
        ShowCoin();
        int audio = DataConfigManager.Instance.EnableAudio;
        if (audio != shownAudio) ShowAudio(audio);
    }

    private void ShowAudio(int audio)
    {
        shownAudio = audio;
        imageAudioEnable?.GameObject.SetActive(audio == 1);
        imageAudioDisable?.GameObject.SetActive(audio == -1);
    }

    public void OnSettingsButtonClick() => UIManager.Instance.settingsUI?.SetActive(true);

    public void ShowBannerView()
    {
        if (PlayerInfo.Instance.PlayTimes <= 1 || ShowAdBanner) return;
        ShowAdBanner = true;
        Ads.ShowBanner();
    }

    public void OnStartButtonClick()
    {
        GameEvents.Emit(GameEvents.Started);
        // Online, Play is a ranked run on the seed the server dealt ahead.
        if (Online.OnlineRuns.TryStartRanked()) return;
        // The play scene keeps its runs: they start from one footing, so each can be replayed.
        if (World.Current.Get<Replays.Runs>() is Replays.Runs runs)
        {
            runs.Begin(Replays.RunEntry.Home);
            return;
        }
        Up up = Up.Instance;
        up.isStartGame = true;
        up.currentPlayState = PlayState.PreRun;
        UIManager.Instance.gameUI?.SetActive(true);
        up.InstantiatefistGround();
        GameObject.SetActive(false);
        PlayerInfo.Instance.IsHighScore = false;
        UIManager.Instance.gameUI?.GetComponent<GameUI>()?.GameStarted();
    }

    public void OnHeroesButtonClick()
    {
        Log.Error("OnHeroesButtonClick click `11111");
        GameObject.SetActive(false);
        UIManager.Instance.heroesUI?.SetActive(true);
    }

    public void OnScenesButtonClick()
    {
        Log.Error("OnScenesButtonClick click `11111");
        GameObject.SetActive(false);
        UIManager.Instance.senceUI?.SetActive(true);
    }

    public void OnVideoButtonClick()
    {
        if (VideoReady) Ads.ShowRewardVideo(VideoAdType.RewardCoin, FinishVideo);
    }

    public void FinishVideo(bool isSuccess)
    {
        if (isSuccess) UIManager.Instance.ShowRewardPopup(20);
        ServiceControls.ShowVideoButton(videoButton, VideoAdType.RewardCoin);
    }

    private void ShowBestRunButton() => bestRunButton?.GameObject.SetActive(World.Current.Get<Replays.RunKeeper>()?.HasBest == true);

    public void OnBestRunButtonClick()
    {
        if (World.Current.Get<Replays.RunKeeper>()?.ReadBest() is Replays.Replay best)
            Replays.ReplayWatching.Of(World.Current).Ask(best);
    }

    public void OnMoreGamesButtonClick()
    {
        Log.Error("OnMoreGamesButtonClick click !!!!!!!!!!");
        BriefNotice.OpenWeb(DataConfigManager.Instance.MoreGames);
    }

    public void OnPrivacyButtonClick()
    {
        Log.Error("OnPrivacyButtonClick click !!!!!!!!!!");
        BriefNotice.OpenWeb(DataConfigManager.Instance.PrivacyUrl);
    }

    public void OnAudioBtnClicked()
    {
        int a = DataConfigManager.Instance.EnableAudio;
        DataConfigManager.Instance.EnableAudio = -a;
        shownAudio = -a;
        imageAudioEnable?.GameObject.SetActive(a == -1);
        imageAudioDisable?.GameObject.SetActive(a == 1);
    }

    private void ShowCoin()
    {
        if (coin is null) return;
        int c = PlayerInfo.Instance.Coin;
        if (c == shownCoin) return;
        shownCoin = c;
        coin.SetNumber(c);
    }
}

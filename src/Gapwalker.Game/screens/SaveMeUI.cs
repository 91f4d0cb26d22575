using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The revive offer after a fall: a revive for coins (20, 40, 60 ... within a game), one for a
/// rewarded video (at most three a game), or the end of the game.
/// </summary>
public sealed class SaveMeUI : Component
{
    public Button? CoinReviveButton;
    public Button? freeReviveButton;
    public Text? coinText;

    public override void OnEnable()
    {
        PlayerInfo player = PlayerInfo.Instance;
        if (coinText != null) coinText.SetNumber(player.ReviveCoinThisTimes);
        ServiceControls.ShowVideoButton(freeReviveButton, VideoAdType.ContinueLevel, player.ReviveVideoThisTimes < 4);
    }

    public override void Start()
    {
        CoinReviveButton?.OnClick.AddListener(OnCoinReviveButton);
        freeReviveButton?.OnClick.AddListener(OnfreeReviveButton);
    }

    public void OnCoinReviveButton()
    {
        Log.Error("OnCoinReviveButton click !!!!!!!!!!");
        PlayerInfo player = PlayerInfo.Instance;
        if (player.Coin < player.ReviveCoinThisTimes)
        {
            UIManager.Instance.DialogPopup?.SetActive(true);
            return;
        }
        // The price and whatever the revive itself stores go to the disk together.
        using (Prefs.Batch())
        {
            player.Coin -= player.ReviveCoinThisTimes;
            GameObject.SetActive(false);
            Up.Instance.StartRevivie();
        }
        player.ReviveThisTimes += 1;
        UpdateTotalCoin();
    }

    public void OnfreeReviveButton()
    {
        Log.Error("OnfreeReviveButton click !!!!!!!!!!");
        AdsManager ads = AdsManager.Instance;
        if (ServiceControls.VideoReady(VideoAdType.ContinueLevel)) ads.ShowRewardVideo(VideoAdType.ContinueLevel, FinishVideo);
    }

    public void FinishVideo(bool isSuccess)
    {
        GameObject.SetActive(false);
        if (!isSuccess)
        {
            UIManager.Instance.overUI?.SetActive(true);
            return;
        }
        Up.Instance.StartRevivie();
        PlayerInfo.Instance.ReviveVideoThisTimes += 1;
    }

    /// <summary>Bound to the revive screen's close control: the game ends.</summary>
    public void OnCloseButton()
    {
        GameObject.SetActive(false);
        UIManager.Instance.overUI?.SetActive(true);
    }

    public void UpdateTotalCoin()
    {
        GameUI? hud = UIManager.Instance.gameUI?.GetComponent<GameUI>();
        if (hud?.coin != null) hud.coin.SetNumber(PlayerInfo.Instance.Coin);
    }
}

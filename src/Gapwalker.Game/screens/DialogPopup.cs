using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Not enough coins: offers a rewarded video worth 20 coins (despite the button's name, not a revive).</summary>
public sealed class DialogPopup : Component
{
    public Button? closeButton;
    public Button? freeReviveButton;

    public override void Start()
    {
        closeButton?.OnClick.AddListener(OnCloseButton);
        freeReviveButton?.OnClick.AddListener(OnfreeReviveButton);
    }

    public void OnCloseButton() => GameObject.SetActive(false);

    public void OnfreeReviveButton()
    {
        Log.Error("OnCoinReviveButton click !!!!!!!!!!");
        AdsManager ads = AdsManager.Instance;
        if (ads.IsRewardVideoReady(VideoAdType.RewardCoin)) ads.ShowRewardVideo(VideoAdType.RewardCoin, FinishVideo);
    }

    public void FinishVideo(bool isSuccess)
    {
        GameObject.SetActive(false);
        if (isSuccess) UIManager.Instance.ShowRewardPopup(20);
    }
}

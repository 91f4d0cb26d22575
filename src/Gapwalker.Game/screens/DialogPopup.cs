using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Not enough coins: offers a rewarded video worth 20 coins (despite the button's name, not a revive).</summary>
public sealed class DialogPopup : Component
{
    public Button? closeButton;
    public Button? freeReviveButton;
    /// <summary>The line that offers the video; shown with the video button.</summary>
    public GameObject? videoHint;
    /// <summary>The line shown instead while no video is ready.</summary>
    public GameObject? noVideoHint;

    public override void OnEnable()
    {
        ServiceControls.ShowVideoButton(freeReviveButton, VideoAdType.RewardCoin);
        bool offered = freeReviveButton?.GameObject.ActiveSelf == true;
        videoHint?.SetActive(offered);
        noVideoHint?.SetActive(!offered);
    }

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
        if (ServiceControls.VideoReady(VideoAdType.RewardCoin)) ads.ShowRewardVideo(VideoAdType.RewardCoin, FinishVideo);
    }

    public void FinishVideo(bool isSuccess)
    {
        GameObject.SetActive(false);
        if (isSuccess) UIManager.Instance.ShowRewardPopup(20);
    }
}

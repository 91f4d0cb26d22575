using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The screens' one way to advertisements. It asks the SDK whether an advertisement is
/// ready, shows it or has one fetched, and hands the SDK's later answer to the one caller
/// waiting for it (the latest). It decides no reward: the caller pays on success.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    private bool hasInit;
    public int RewardTimes;
    private Action<bool>? currentVideoAdCallback;
    private Action<bool>? currentRewardInterstitialAdCallback;

    public static AdsManager Instance
    {
        get
        {
            AdsManager? m = World.Current.Get<AdsManager>();
            if (m is not null && !m.IsDestroyed) return m;
            // Its own root object: no scene owns it, so it lasts for the whole run.
            m = new GameObject(ObjectName).AddComponent<AdsManager>();
            World.Current.Set(m);
            return m;
        }
    }

    private static CorvaneSdkManager Sdk => CorvaneSdkManager.Instance;

    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        Sdk.AdInit();
    }

    /// <summary>The coins one rewarded video pays.</summary>
    public int GetRewardCoin()
    {
        RewardTimes++;
        return 20;
    }

    public bool IsRewardVideoReady(VideoAdType gameAdType) => Sdk.IsVideoAdReady();

    public void ShowRewardVideo(VideoAdType videoAdType, Action<bool>? callback)
    {
        currentVideoAdCallback = callback;
        if (Sdk.IsVideoAdReady())
        {
            CorvaneSdkController.VideoADCallBackEvent -= SdkVideoAdCallBack;
            CorvaneSdkController.VideoADCallBackEvent += SdkVideoAdCallBack;
            Sdk.ShowVideoAd();
        }
        else
        {
            Sdk.LoadVideoAd();
        }
    }

    public void SdkVideoAdCallBack(bool success)
    {
        Log.Info("SdkVideoAdCallBack success:" + success);
        CorvaneSdkController.VideoADCallBackEvent -= SdkVideoAdCallBack;
        Action<bool>? callback = currentVideoAdCallback;
        currentVideoAdCallback = null;
        callback?.Invoke(success);
    }

    public void ShowInterstitialAd()
    {
        if (Sdk.IsInterstitialAdReady()) Sdk.ShowInterstitialAd();
        else Sdk.LoadInterstitialAd();
    }

    public bool IsRewardInterstitialAdReady()
    {
        if (!Sdk.IsRewardInterstitialAdReady()) Sdk.LoadRewardInterstitialAd();
        return Sdk.IsRewardInterstitialAdReady();
    }

    public void ShowRewardInterstitialAd(Action<bool>? callback)
    {
        currentRewardInterstitialAdCallback = callback;
        if (Sdk.IsRewardInterstitialAdReady())
        {
            CorvaneSdkController.RewardInterstitialADCallBackEvent -= SdkRewardInterstitialAdCallBack;
            CorvaneSdkController.RewardInterstitialADCallBackEvent += SdkRewardInterstitialAdCallBack;
            Sdk.ShowRewardInterstitialAd();
        }
        else
        {
            Sdk.LoadRewardInterstitialAd();
        }
    }

    public void SdkRewardInterstitialAdCallBack(bool success)
    {
        Log.Info("SdkRewardInterstitialAdCallBack success:" + success);
        CorvaneSdkController.RewardInterstitialADCallBackEvent -= SdkRewardInterstitialAdCallBack;
        Action<bool>? callback = currentRewardInterstitialAdCallback;
        currentRewardInterstitialAdCallback = null;
        callback?.Invoke(success);
    }

    public void ShowBanner() => Sdk.ShowBanner();

    public void HideBanner() => Sdk.HideBanner();
}

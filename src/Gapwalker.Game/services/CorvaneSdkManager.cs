using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The maker's SDK as the game sees it. This base answers as if no SDK were there: nothing is
/// ready, nothing answers, and the configuration is the built-in one, so the game runs
/// unchanged on any platform. The Android subclass forwards every operation to the host activity.
/// </summary>
public class CorvaneSdkManager
{
    /// <summary>The configuration used when no SDK supplies one: every button on, the Google Play build.</summary>
    public const string DefaultConfig = "{ \"leadboard\":true,\"rate\":true,\"share\":true,\"moregames\":true,\"channel\":\"GOOGLE\"}";

    /// <summary>Made on first use and never replaced: the Android manager when the game runs on Android with a Java bridge.</summary>
    public static CorvaneSdkManager Instance => World.Current.GetOrCreate<CorvaneSdkManager>(Create);

    private static CorvaneSdkManager Create()
    {
        if (!World.Current.Platform.IsAndroid) return new CorvaneSdkManager();
        IJavaBridge? bridge = JavaRuntime.Current.Bridge;
        if (bridge is not null) return new CorvaneSdkManager_Android(bridge);
        Log.Warning("CorvaneSdkManager: running on Android without a Java bridge; no SDK");
        return new CorvaneSdkManager();
    }

    /// <summary>Makes this the manager of the process (the desktop stand-in SDK installs itself so).</summary>
    public static void Install(CorvaneSdkManager manager) => World.Current.Set<CorvaneSdkManager>(manager);

    public virtual string GetDataConfig(string key) => "";
    public virtual string GetAllDataConfig() => DefaultConfig;
    public virtual void AdInit() { }
    public virtual bool IsVideoAdReady() => false;
    public virtual void LoadVideoAd() { }
    public virtual void ShowVideoAd() { }
    public virtual bool IsInterstitialAdReady() => false;
    public virtual void LoadInterstitialAd() { }
    public virtual void ShowInterstitialAd() { }
    public virtual bool IsRewardInterstitialAdReady() => false;
    public virtual void LoadRewardInterstitialAd() { }
    public virtual void ShowRewardInterstitialAd() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual void LoginGoogle(bool isSilent) { }
    public virtual bool IsGoogleSignedIn() => false;
    public virtual void ShowAllLeaderboardsUI() { }
    public virtual void PostScoreToLeaderboard(string leaderboardID, int score) { }
    public virtual void UnlockAchievement(string id) => Log.Info("UnlockAchievement:" + id);
}

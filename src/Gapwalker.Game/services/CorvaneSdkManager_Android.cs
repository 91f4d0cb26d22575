/*
 * Each override hands its own Java method name, with any arguments wrapped as JavaValue, to one of
 * three private helpers chosen by the result it needs: none, bool or string. The helper fetches
 * the activity, makes the bridge call, and turns an exception into a warning and a neutral answer.
 * The cached activity is the only state that changes after construction. LoginGoogle returns no
 * result: SocialManager learns the outcome later through CorvaneSdkController.GoogleLoginEvent.
 */
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Forwards every operation to the SDK's method of the same name on the host activity. The
/// activity is looked up once; after that each operation is exactly one call over the bridge.
/// </summary>
public class CorvaneSdkManager_Android : CorvaneSdkManager
{
    private readonly IJavaBridge bridge;
    /// <summary>
    /// Null until a lookup succeeds. A failed lookup is not remembered, so the next operation
    /// tries, and warns, again.
    /// </summary>
    private IJavaObject? currentActivity;

    public CorvaneSdkManager_Android(IJavaBridge bridge) => this.bridge = bridge;

    protected IJavaObject? getAndroidActivity()
    {
        if (currentActivity is not null) return currentActivity;
        currentActivity = bridge.GetStaticObjectField(JavaRuntime.PlayerClass, JavaRuntime.ActivityField);
        if (currentActivity is null) Log.Warning("CorvaneSdkManager_Android: no host activity");
        return currentActivity;
    }

    /// <summary>
    /// A null key becomes "" so that the argument still carries a string; StandInJavaBridge rejects
    /// a String argument whose value is null.
    /// </summary>
    public override string GetDataConfig(string key) => CallString("GetDataConfig", JavaValue.Of(key ?? ""));
    public override string GetAllDataConfig() => CallString("GetAllDataConfig");
    public override void AdInit() => Call("AdInit");
    public override bool IsVideoAdReady() => CallBool("IsVideoAdReady");
    public override void LoadVideoAd() => Call("LoadVideoAd");
    public override void ShowVideoAd() => Call("ShowVideoAd");
    public override bool IsInterstitialAdReady() => CallBool("IsInterstitialAdReady");
    public override void LoadInterstitialAd() => Call("LoadInterstitialAd");
    public override void ShowInterstitialAd() => Call("ShowInterstitialAd");
    public override bool IsRewardInterstitialAdReady() => CallBool("IsRewardInterstitialAdReady");
    public override void LoadRewardInterstitialAd() => Call("LoadRewardInterstitialAd");
    public override void ShowRewardInterstitialAd() => Call("ShowRewardInterstitialAd");
    public override void ShowBanner() => Call("ShowBanner");
    public override void HideBanner() => Call("HideBanner");
    public override void LoginGoogle(bool isSilent) => Call("LoginGoogle", JavaValue.Of(isSilent));
    public override bool IsGoogleSignedIn() => CallBool("IsGoogleSignedIn");
    public override void ShowAllLeaderboardsUI() => Call("ShowAllLeaderboardsUI");
    /// <summary>
    /// Argument order and types are part of the Java signature: String first, then int. Swapped,
    /// the call would find no method and end as a warning.
    /// </summary>
    public override void PostScoreToLeaderboard(string leaderboardID, int score) =>
        Call("PostScoreToLeaderboard", JavaValue.Of(leaderboardID ?? ""), JavaValue.Of(score));
    public override void UnlockAchievement(string id) => Call("UnlockAchievement", JavaValue.Of(id ?? ""));

    // A missing or failing method on the Java side must not reach the game: queries then
    // answer false or empty and the other operations do nothing.
    private void Call(string method, params JavaValue[] args)
    {
        IJavaObject? activity = getAndroidActivity();
        if (activity is null) return;
        try { bridge.Call(activity, method, args); }
        catch (Exception e) { Failed(method, e); }
    }

    private bool CallBool(string method, params JavaValue[] args)
    {
        IJavaObject? activity = getAndroidActivity();
        if (activity is null) return false;
        try { return bridge.CallBool(activity, method, args); }
        catch (Exception e) { Failed(method, e); return false; }
    }

    /// <summary>
    /// Never returns null, even if the bridge does. An empty answer to GetAllDataConfig is not
    /// replaced by DefaultConfig: DataConfigManager.Fill returns early on it, leaving the four show
    /// flags false and the channel IOS.
    /// </summary>
    private string CallString(string method, params JavaValue[] args)
    {
        IJavaObject? activity = getAndroidActivity();
        if (activity is null) return "";
        try { return bridge.CallString(activity, method, args) ?? ""; }
        catch (Exception e) { Failed(method, e); return ""; }
    }

    /// <summary>
    /// Logs the exception's type and message without a stack trace, so the method name is what
    /// identifies the failed operation.
    /// </summary>
    private static void Failed(string method, Exception e) =>
        Log.Warning($"CorvaneSdkManager_Android: {method} failed: {e.GetType().Name}: {e.Message}");
}

using System.Text.Json;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>What the stand-in SDK is showing over the game.</summary>
public enum StandInOverlay { None, RewardVideo, Interstitial, RewardInterstitial, SignIn, Leaderboard }

/// <summary>One advertisement slot: empty, fetching (about a second), ready, or on screen.</summary>
public enum StandInAdState { Empty, Loading, Ready, Showing }

/// <summary>
/// A host activity for the desktop that behaves like the maker's SDK: advertisements load
/// after about a second, rewarded ones count down and answer "1" when watched to the end or
/// "0" when closed early, sign-in asks in a dialog, the leaderboard lists this profile's
/// posted scores. It answers, as the SDK does, by messages to the controller's object.
/// The window's overlay (<see cref="StandInSdkView"/>) draws its state and presses its buttons.
/// </summary>
public sealed class StandInHostActivity : IJavaObject
{
    public const float LoadSeconds = 1f;
    public const float RewardSeconds = 5f;

    private readonly AdSlot video = new();
    private readonly AdSlot interstitial = new();
    private readonly AdSlot rewardInterstitial = new();
    private readonly string configText;

    public StandInHostActivity(string? configText = null, StandInLeaderboard? leaderboard = null)
    {
        this.configText = configText ?? CorvaneSdkManager.DefaultConfig;
        Leaderboard = leaderboard ?? new StandInLeaderboard(null);
    }

    public string ClassName => "com.corvane.gapwalker.StandInActivity";

    public StandInLeaderboard Leaderboard { get; }
    public StandInOverlay Overlay { get; private set; }
    /// <summary>Seconds left of the rewarded advertisement on screen.</summary>
    public float Countdown { get; private set; }
    public bool BannerVisible { get; private set; }
    public bool SignedIn { get; private set; }
    public bool Initialised { get; private set; }
    public StandInAdState VideoState => video.State;
    public StandInAdState InterstitialState => interstitial.State;
    public StandInAdState RewardInterstitialState => rewardInterstitial.State;

    /// <summary>Raised when something on screen changed (the overlay rebuilds itself).</summary>
    public event Action? Changed;

    // ---- the SDK's methods, called by name through the bridge ----

    public string GetDataConfig(string key)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(configText);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out JsonElement v))
                return v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { }
        return "";
    }

    public string GetAllDataConfig() => configText;

    public void AdInit()
    {
        if (Initialised) return;
        Initialised = true;
        Log.Info("Stand-in SDK: advertisements initialised");
        video.Load();
        interstitial.Load();
        rewardInterstitial.Load();
    }

    public bool IsVideoAdReady() => video.State == StandInAdState.Ready;
    public void LoadVideoAd() => video.Load();
    public void ShowVideoAd() => ShowRewarded(video, StandInOverlay.RewardVideo, "OnVideoADCallBack");

    public bool IsInterstitialAdReady() => interstitial.State == StandInAdState.Ready;
    public void LoadInterstitialAd() => interstitial.Load();

    public void ShowInterstitialAd()
    {
        if (interstitial.State != StandInAdState.Ready || Overlay != StandInOverlay.None) return;
        interstitial.State = StandInAdState.Showing;
        Open(StandInOverlay.Interstitial);
    }

    public bool IsRewardInterstitialAdReady() => rewardInterstitial.State == StandInAdState.Ready;
    public void LoadRewardInterstitialAd() => rewardInterstitial.Load();
    public void ShowRewardInterstitialAd() => ShowRewarded(rewardInterstitial, StandInOverlay.RewardInterstitial, "OnRewardInterstitialADCallBack");

    public void ShowBanner() { BannerVisible = true; Changed?.Invoke(); }
    public void HideBanner() { BannerVisible = false; Changed?.Invoke(); }

    public void LoginGoogle(bool isSilent)
    {
        if (isSilent)
        {
            // The game signs in silently only when its last sign-in succeeded: the account is known.
            SignedIn = true;
            Answer("OnGoogleLogin", "1");
            return;
        }
        if (Overlay == StandInOverlay.SignIn) return; // the open dialog will answer
        if (Overlay != StandInOverlay.None)
        {
            Answer("OnGoogleLogin", "0");
            return;
        }
        Open(StandInOverlay.SignIn);
    }

    public bool IsGoogleSignedIn() => SignedIn;

    public void ShowAllLeaderboardsUI()
    {
        if (Overlay == StandInOverlay.None) Open(StandInOverlay.Leaderboard);
    }

    public void PostScoreToLeaderboard(string leaderboardID, int score)
    {
        Leaderboard.Add(score);
        Log.Info($"Stand-in SDK: posted {score} to {leaderboardID}");
        Changed?.Invoke();
    }

    public void UnlockAchievement(string id) => Log.Info("Stand-in SDK: achievement unlocked: " + id);

    // ---- what the player does in the overlays ----

    /// <summary>The close control: a rewarded advertisement closed early earns nothing.</summary>
    public void Close()
    {
        switch (Overlay)
        {
            case StandInOverlay.RewardVideo: FinishRewarded(video, "OnVideoADCallBack", "0"); break;
            case StandInOverlay.RewardInterstitial: FinishRewarded(rewardInterstitial, "OnRewardInterstitialADCallBack", "0"); break;
            case StandInOverlay.Interstitial:
                interstitial.State = StandInAdState.Empty;
                interstitial.Load();
                Open(StandInOverlay.None);
                break;
            case StandInOverlay.SignIn: Cancel(); break;
            case StandInOverlay.Leaderboard: Open(StandInOverlay.None); break;
        }
    }

    /// <summary>The sign-in dialog's accept button.</summary>
    public void Accept()
    {
        if (Overlay != StandInOverlay.SignIn) return;
        SignedIn = true;
        Open(StandInOverlay.None);
        Answer("OnGoogleLogin", "1");
    }

    /// <summary>The sign-in dialog's cancel button.</summary>
    public void Cancel()
    {
        if (Overlay != StandInOverlay.SignIn) return;
        SignedIn = false;
        Open(StandInOverlay.None);
        Answer("OnGoogleLogin", "0");
    }

    /// <summary>Advances the loads and the countdown by real seconds (the game's time scale does not apply).</summary>
    public void Tick(float seconds)
    {
        if (video.Tick(seconds) | interstitial.Tick(seconds) | rewardInterstitial.Tick(seconds)) Changed?.Invoke();
        if (Overlay is not (StandInOverlay.RewardVideo or StandInOverlay.RewardInterstitial)) return;
        Countdown = MathF.Max(0f, Countdown - seconds);
        if (Countdown > 0f) return;
        if (Overlay == StandInOverlay.RewardVideo) FinishRewarded(video, "OnVideoADCallBack", "1");
        else FinishRewarded(rewardInterstitial, "OnRewardInterstitialADCallBack", "1");
    }

    /// <summary>Opens an overlay without the game asking (for screenshots and trying the overlays out).</summary>
    public void OpenForDemo(StandInOverlay overlay)
    {
        switch (overlay)
        {
            case StandInOverlay.RewardVideo: video.State = StandInAdState.Ready; ShowVideoAd(); break;
            case StandInOverlay.RewardInterstitial: rewardInterstitial.State = StandInAdState.Ready; ShowRewardInterstitialAd(); break;
            case StandInOverlay.Interstitial: interstitial.State = StandInAdState.Ready; ShowInterstitialAd(); break;
            case StandInOverlay.SignIn: LoginGoogle(false); break;
            case StandInOverlay.Leaderboard: ShowAllLeaderboardsUI(); break;
        }
    }

    private void ShowRewarded(AdSlot slot, StandInOverlay overlay, string message)
    {
        if (slot.State != StandInAdState.Ready || Overlay != StandInOverlay.None)
        {
            // Nothing to show: answer at once so that no caller waits for ever.
            Log.Warning("Stand-in SDK: no advertisement ready to show");
            Answer(message, "0");
            return;
        }
        slot.State = StandInAdState.Showing;
        Countdown = RewardSeconds;
        Open(overlay);
    }

    private void FinishRewarded(AdSlot slot, string message, string answer)
    {
        slot.State = StandInAdState.Empty;
        slot.Load();
        Countdown = 0f;
        Open(StandInOverlay.None);
        Answer(message, answer);
    }

    private void Open(StandInOverlay overlay)
    {
        Overlay = overlay;
        Changed?.Invoke();
    }

    private static void Answer(string message, string arg) =>
        World.Current.Messages.Send(CorvaneSdkController.ObjectName, message, arg);

    private sealed class AdSlot
    {
        public StandInAdState State;
        private float left;

        public void Load()
        {
            if (State != StandInAdState.Empty) return;
            State = StandInAdState.Loading;
            left = LoadSeconds;
        }

        /// <summary>True when the slot became ready.</summary>
        public bool Tick(float seconds)
        {
            if (State != StandInAdState.Loading) return false;
            left -= seconds;
            if (left > 0f) return false;
            State = StandInAdState.Ready;
            return true;
        }
    }
}

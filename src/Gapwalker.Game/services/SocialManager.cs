using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Google Play Games for the game: sign-in, the high-score leaderboard and achievements. A best
/// score posted while signed out waits in the preferences and goes out after the next
/// successful sign-in.
/// </summary>
public sealed class SocialManager : Component
{
    public const string ObjectName = "SocialManager";
    private const string HasLoginKey = "hasLogin";

    private bool isAuthenticated;
    private bool hasInit;

    public static SocialManager Instance
    {
        get
        {
            SocialManager? m = World.Current.Get<SocialManager>();
            if (m is not null && !m.IsDestroyed) return m;
            // Its own root object: no scene owns it, so it lasts for the whole run.
            m = new GameObject(ObjectName).AddComponent<SocialManager>();
            World.Current.Set(m);
            return m;
        }
    }

    /// <summary>Called once after the next successful sign-in, then emptied; add and remove handlers freely.</summary>
    public static Action? AuthenticateEvent
    {
        get => World.Current.GetOrCreate<PendingAuthentication>().Handlers;
        set => World.Current.GetOrCreate<PendingAuthentication>().Handlers = value;
    }

    public bool IsAuthenticated { get => isAuthenticated; set => isAuthenticated = value; }

    private static CorvaneSdkManager Sdk => CorvaneSdkManager.Instance;

    /// <summary>Whether <see cref="Init"/> signs in silently: the last sign-in succeeded.</summary>
    public static bool SignsInSilently => Prefs.GetInt(HasLoginKey, 0) == 1;

    /// <summary>Silent sign-in for a player whose last sign-in succeeded; runs once.</summary>
    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        Log.Info("SocialManager 0.0");
        if (SignsInSilently)
        {
            Log.Info("SocialManager 1.0");
            Authenticate(true);
        }
    }

    public void Authenticate(bool isSilent)
    {
        Log.Info("Login Authenticate isSilent:" + isSilent);
        CorvaneSdkController.GoogleLoginEvent -= AuthenticateCallBack;
        CorvaneSdkController.GoogleLoginEvent += AuthenticateCallBack;
        Sdk.LoginGoogle(isSilent);
    }

    public void AuthenticateCallBack(bool success)
    {
        CorvaneSdkController.GoogleLoginEvent -= AuthenticateCallBack;
        Log.Info("Login 1.0 AuthenticateCallBack success:" + success);
        isAuthenticated = success;
        if (!success)
        {
            // The waiting handlers stay for the next successful sign-in.
            Prefs.SetInt(HasLoginKey, 0);
            return;
        }
        Prefs.SetInt(HasLoginKey, 1);
        Action? handlers = AuthenticateEvent;
        AuthenticateEvent = null;
        Handlers.Raise(handlers, this);
        int pending = Prefs.GetInt(GPGSIds.leaderboard_high_score, 0);
        if (pending > 0) PostScoreToLeaderboard(GPGSIds.leaderboard_high_score, pending);
    }

    public void PostScoreToLeaderboard(string leaderboardID, int score)
    {
        Log.Info("Login 1.0 PostScoreToLeaderboard leaderboardID" + leaderboardID + " score:" + score);
        if (Prefs.GetInt(leaderboardID, 0) < score) Prefs.SetInt(leaderboardID, score);
        if (!isAuthenticated) return;
        Log.Info("Login 2.0 PostScoreToLeaderboard leaderboardID" + leaderboardID + " score:" + score);
        Sdk.PostScoreToLeaderboard(leaderboardID, score);
        Prefs.SetInt(leaderboardID, 0);
    }

    public void ShowLeaderboardsUI()
    {
        if (isAuthenticated)
        {
            Sdk.ShowAllLeaderboardsUI();
            return;
        }
        AuthenticateEvent -= ShowLeaderboardsUI;
        AuthenticateEvent += ShowLeaderboardsUI;
        Authenticate(false);
    }

    public void UnlockAchievement(string id)
    {
        if (isAuthenticated) Sdk.UnlockAchievement(id);
    }

    public void IncrementAchievement(string achievementID, float increment) { }

    public void ShowAchievementsUI() { }

    public void SignOut() { }

    private sealed class PendingAuthentication
    {
        public Action? Handlers;
    }
}

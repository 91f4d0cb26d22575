using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The one rule for the controls a service stands behind: a control is shown only while its
/// service can serve it, so no button does nothing and no badge or caption on it promises what
/// cannot come. Every screen asks here.
/// </summary>
public static class ServiceControls
{
    /// <summary>A rewarded video is ready (without the maker's SDK, never).</summary>
    public static bool VideoReady(VideoAdType why) => AdsManager.Instance.IsRewardVideoReady(why);

    /// <summary>
    /// The configuration allows the leaderboard and a sign-in service is there to open it: only
    /// the maker's SDK (or the desktop stand-in, which speaks for it) or the game server signs in.
    /// </summary>
    public static bool LeaderboardReady => DataConfigManager.Instance.ShowLeadboard
        && CorvaneSdkManager.Instance is CorvaneSdkManager_Android or Online.OnlineSdkManager;

    /// <summary>The day's challenge is played only against the game server.</summary>
    public static bool DailyReady => CorvaneSdkManager.Instance is Online.OnlineSdkManager;

    /// <summary>Shows a video button exactly while a video is ready and the screen's own rule allows one.</summary>
    public static void ShowVideoButton(Button? button, VideoAdType why, bool allowed = true) =>
        button?.GameObject.SetActive(allowed && VideoReady(why));

    /// <summary>Shows a leaderboard button, its reward badge with it, exactly while the leaderboard can open.</summary>
    public static void ShowLeaderboardButton(Button? button) => button?.GameObject.SetActive(LeaderboardReady);

    /// <summary>Shows a button that opens a web page exactly while the screen's rule allows it and there is a page to open.</summary>
    public static void ShowWebButton(Button? button, string address, bool allowed = true) =>
        button?.GameObject.SetActive(allowed && WebOpener.IsAllowed(address, out _));
}

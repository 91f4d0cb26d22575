using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// The home screen's Daily: signs in if need be, asks the server for the day's seed and plays
/// it. The first try of a UTC day is ranked on the day's board; later tries play the same seed
/// unranked. The answer arrives on a later frame; the home screen stays up until then.
/// </summary>
public static class DailyChallenge
{
    public static void Start()
    {
        OnlineService? online = OnlineService.Current;
        if (online is null) return;
        if (!online.SignedIn)
        {
            SocialManager.AuthenticateEvent -= Start;
            SocialManager.AuthenticateEvent += Start;
            CorvaneSdkController.GoogleLoginEvent -= SignInFailed;
            CorvaneSdkController.GoogleLoginEvent += SignInFailed;
            SocialManager.Instance.Authenticate(false);
            return;
        }
        if (Pending) return;
        Pending = true;
        online.StartDaily((ticket, problem) =>
        {
            Pending = false;
            if (ticket is null)
            {
                Log.Warning($"Online: the day's challenge cannot be had: {problem}");
                UIManager.Instance.ShowOnlineBoard(OnlineBoard.Today);
                return;
            }
            // Only from the home screen: a player who went elsewhere meanwhile is not pulled into a game.
            if (UIManager.Instance.homeUI is not { ActiveInHierarchy: true }) return;
            if (!OnlineRuns.Play(ticket)) Log.Warning("Online: the day's challenge could not start");
        });
    }

    // A sign-in that could not reach the server says so on the day's board instead of doing nothing.
    private static void SignInFailed(bool success)
    {
        CorvaneSdkController.GoogleLoginEvent -= SignInFailed;
        if (success) return;
        SocialManager.AuthenticateEvent -= Start;
        UIManager.Instance.ShowOnlineBoard(OnlineBoard.Today);
    }

    private static bool Pending
    {
        get => World.Current.GetOrCreate<State>().Pending;
        set => World.Current.GetOrCreate<State>().Pending = value;
    }

    private sealed class State
    {
        public bool Pending;
    }
}

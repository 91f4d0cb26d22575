using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// On a leaderboard button: the first sign-in made through it pays a one-time reward of 100
/// coins and takes its badge away for good.
/// </summary>
public sealed class LeaderBoardButton : Component
{
    public GameObject? rewardObj;

    public override void OnEnable() => rewardObj?.SetActive(PlayerInfo.Instance.ShowLeaderBoardTimes == 0);

    public void OnLeaderBoardButtonPressed()
    {
        Log.Error("OnHomeButtonPressed~~~~~~~~~~~~~~~~~~~");
        if (PlayerInfo.Instance.ShowLeaderBoardTimes != 0)
        {
            rewardObj?.SetActive(false);
        }
        else
        {
            SocialManager.AuthenticateEvent -= GetReward;
            SocialManager.AuthenticateEvent += GetReward;
        }
        SocialManager.Instance.ShowLeaderboardsUI();
    }

    public void GetReward()
    {
        rewardObj?.SetActive(false);
        SocialManager.AuthenticateEvent -= GetReward;
        // Taken meanwhile (offered again at a launch, see below): paid once only.
        if (PlayerInfo.Instance.ShowLeaderBoardTimes != 0) return;
        // Marked taken only with the credit, when the popup is closed: a game quit with the
        // popup up keeps the reward for the next sign-in instead of losing it.
        UIManager.Instance.ShowRewardPopup(100, MarkRewardTaken);
        Log.Error("login GetReward~~~~~~~~~~~~~~~~~~~");
    }

    /// <summary>
    /// Run before the launch's silent sign-in. A player who signed in but never collected the
    /// reward (the game ended with its popup up) is signed in silently from now on, so no
    /// press of the button ever signs in again: the reward is offered after that silent
    /// sign-in instead, until it is collected.
    /// </summary>
    public static void OfferUncollectedReward()
    {
        if (PlayerInfo.Instance.ShowLeaderBoardTimes != 0 || !SocialManager.SignsInSilently) return;
        SocialManager.AuthenticateEvent -= PayUncollected;
        SocialManager.AuthenticateEvent += PayUncollected;
    }

    private static void PayUncollected()
    {
        SocialManager.AuthenticateEvent -= PayUncollected;
        if (PlayerInfo.Instance.ShowLeaderBoardTimes != 0) return;
        // As when a press pays it: the badges go with the popup.
        UIManager ui = UIManager.Instance;
        foreach (Button? button in new[] { ui.homeUI?.GetComponent<HomeUI>()?.leaderboardButton, ui.overUI?.GetComponent<GameOverUI>()?.leaderboardButton })
            button?.GetComponent<LeaderBoardButton>()?.rewardObj?.SetActive(false);
        ui.ShowRewardPopup(100, MarkRewardTaken);
        Log.Info("The sign-in reward shown before the game last ended is offered again");
    }

    private static void MarkRewardTaken() => PlayerInfo.Instance.ShowLeaderBoardTimes = 1;
}

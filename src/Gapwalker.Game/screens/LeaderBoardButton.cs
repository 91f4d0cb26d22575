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
        // Marked taken only with the credit, when the popup is closed: a game quit with the
        // popup up keeps the reward for the next sign-in instead of losing it.
        UIManager.Instance.ShowRewardPopup(100, MarkRewardTaken);
        Log.Error("login GetReward~~~~~~~~~~~~~~~~~~~");
    }

    private static void MarkRewardTaken() => PlayerInfo.Instance.ShowLeaderBoardTimes = 1;
}

/*
 * Follows the coin reward from the moment it is offered to the moment it is credited. A
 * leaderboard press starts a sign-in whose answer comes from the fake SDK; success opens the
 * reward popup, and closing that popup adds the coins and marks the reward as taken. Between those
 * two points the reward is only owed, which is why the tests check the balance and the stored mark
 * separately. The later tests open the popup directly to try a replaced amount and an amount of
 * zero.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class RewardTests
{
    /// <summary>
    /// Plays one losing game with the leaderboard switched on in the config, since the badge and
    /// its button sit on the game-over screen.
    /// </summary>
    private static ScreenFixture AtGameOver(int coins = 0)
    {
        var f = ScreenFixture.Load(coins: coins, config: "{\"leadboard\":true}");
        f.StartGame();
        Assert.False(f.Fall());
        return f;
    }

    private static GameObject Badge(ScreenFixture f) => f.Over.leaderboardButton!.GetComponent<LeaderBoardButton>()!.rewardObj!;

    [Fact]
    public void TheFirstSignInThroughTheLeaderboardPaysAHundredOnceAndTheBadgeGoesForGood()
    {
        var f = AtGameOver(coins: 10);
        // The fake SDK's reply to a sign-in: "1" succeeds, "0" fails, and null leaves it open
        // until a test sends the answer itself.
        f.Sdk.LoginAnswer = "1";
        Assert.True(Badge(f).ActiveSelf);

        f.Click(f.Over.leaderboardButton!);
        f.Host.Step(3);
        Assert.True(f.Ui.dialogPopup2!.ActiveSelf);
        Assert.Equal("100", f.Reward.NumText!.Value);
        Assert.False(Badge(f).ActiveSelf);
        // Taken, and so marked, only when the popup credits it.
        Assert.Equal(0, Prefs.GetInt("ShowLeaderBoardNewTimes"));
        // The same press that signs the player in also opens the boards, so the next press brings
        // this running count to 2.
        Assert.Equal(1, f.Sdk.Count("ShowAllLeaderboardsUI"));
        Assert.Equal(1, Log.Count("login GetReward~~~~~~~~~~~~~~~~~~~"));
        f.Settle();
        f.Click(f.Reward.closeButton!);
        // Closing the popup is what pays: 10 + 100 = 110.
        Assert.Equal(110, f.Player.Coin);
        Assert.Equal(1, Prefs.GetInt("ShowLeaderBoardNewTimes"));

        // Signed in now: a press opens the boards only.
        f.Click(f.Over.leaderboardButton!);
        f.Host.Step(3);
        Assert.False(f.Ui.dialogPopup2.ActiveSelf);
        Assert.Equal(2, f.Sdk.Count("ShowAllLeaderboardsUI"));
        Assert.Equal(110, f.Player.Coin);

        // And in later games the badge stays away.
        f.Click(f.Over.replayButton!);
        Assert.False(f.Fall());
        Assert.False(Badge(f).ActiveSelf);
    }

    [Fact]
    public void AFailedSignInKeepsTheRewardAndTheBadge()
    {
        var f = AtGameOver();
        f.Sdk.LoginAnswer = "0";
        f.Click(f.Over.leaderboardButton!);
        f.Host.Step(3);
        Assert.False(f.Ui.dialogPopup2!.ActiveSelf);
        Assert.True(Badge(f).ActiveSelf);
        // The stored mark stays 0 after a failure, so a later success can still pay.
        Assert.Equal(0, Prefs.GetInt("ShowLeaderBoardNewTimes"));

        // Two presses while the sign-in is still open, then it succeeds: one reward.
        f.Sdk.LoginAnswer = null;
        f.Click(f.Over.leaderboardButton!);
        f.Click(f.Over.leaderboardButton!);
        f.Sdk.SignedIn = true;
        // Delivers the answer by hand, as the SDK would from its own thread; the host steps that
        // follow let the game handle it.
        FakeHostActivity.SendFromSdkThread("OnGoogleLogin", "1");
        f.Host.Step(3);
        Assert.True(f.Ui.dialogPopup2.ActiveSelf);
        // Both waiting presses share one answer, and it must be turned into a reward once, not
        // once per press.
        Assert.Equal(1, Log.Count("login GetReward~~~~~~~~~~~~~~~~~~~"));
    }

    [Fact]
    public void ASignInRewardShownWhenTheGameEndedIsPaidOnceAtALaterLaunch()
    {
        // A folder of its own for this run, shared by the launches below so that each reads what
        // the one before it stored.
        string folder = Path.Combine(Path.GetTempPath(), "gapwalker-reward-" + Guid.NewGuid().ToString("N"));
        const string config = "{\"leadboard\":true}";
        try
        {
            var first = ScreenFixture.Load(config: config, profileFolder: folder, loginAnswer: "1");
            first.Player.Coin = 100;
            first.Click(first.Ui.homeUI!.GetComponent<HomeUI>()!.leaderboardButton!);
            first.Host.Step(3);
            Assert.True(first.Ui.dialogPopup2!.ActiveSelf);
            // The game ends here, the popup up: nothing more is written. Twice, to show it stays owed.
            for (int launch = 2; launch <= 3; launch++)
            {
                // Loading again on the same folder stands for a new launch. The reward must come
                // up without a press, because the player is already signed in and could not earn
                // it by signing in again.
                var again = ScreenFixture.Load(config: config, profileFolder: folder, loginAnswer: "1");
                again.Host.Step(3);
                Assert.True(again.Ui.dialogPopup2!.ActiveSelf, $"launch {launch}: no reward offered");
                Assert.Equal("100", again.Reward.NumText!.Value);
                Assert.Equal(100, again.Player.Coin);
                // The badge is hidden even while the coins are owed, so it does not tell whether
                // the reward was paid.
                Assert.False(again.Ui.homeUI!.GetComponent<HomeUI>()!.leaderboardButton!.GetComponent<LeaderBoardButton>()!.rewardObj!.ActiveSelf);
                // Launch 2 stops here with the popup unanswered, so launch 3 must offer it again;
                // only that one closes it, for 100 + 100 = 200.
                if (launch < 3) continue;
                again.Settle();
                again.Click(again.Reward.closeButton!);
                Assert.Equal(200, again.Player.Coin);
                // Signed in and paid: the boards open, nothing more is offered.
                again.Click(again.Ui.homeUI!.GetComponent<HomeUI>()!.leaderboardButton!);
                again.Host.Step(3);
                Assert.False(again.Ui.dialogPopup2.ActiveSelf);
            }
            // A launch after the payment: no popup, and the 200 coins were stored.
            var last = ScreenFixture.Load(config: config, profileFolder: folder, loginAnswer: "1");
            last.Host.Step(3);
            Assert.False(last.Ui.dialogPopup2!.ActiveSelf);
            Assert.Equal(200, last.Player.Coin);
        }
        finally
        {
            // Lets go of the profile before its folder is deleted.
            World.Current.Preferences = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ARewardOpenedAgainBeforeItClosedCreditsOnlyTheLatestAmountOnce()
    {
        var f = AtGameOver(coins: 3);
        f.Ui.ShowRewardPopup(20);
        f.Host.Step();
        // The second amount replaces the first while the popup is up: 3 + 100 = 103, not 123.
        f.Ui.ShowRewardPopup(100);
        f.Settle();
        Assert.True(f.Ui.dialogPopup2!.ActiveSelf);
        Assert.Equal("100", f.Reward.NumText!.Value);

        f.Click(f.Reward.closeButton!);
        Assert.Equal(103, f.Player.Coin);
        Assert.False(f.Ui.dialogPopup2.ActiveSelf);
        // Gives a late or second credit time to appear before the balance is read again.
        f.Host.Step(30);
        Assert.Equal(103, f.Player.Coin);
        Assert.Equal("103", f.Over.coinTotal!.Value);
    }

    [Fact]
    public void ARewardOfNothingChangesNoBalance()
    {
        var f = AtGameOver(coins: 3);
        f.Ui.ShowRewardPopup(0);
        f.Settle();
        f.Click(f.Reward.closeButton!);
        Assert.Equal(3, f.Player.Coin);
        Assert.False(f.Ui.dialogPopup2!.ActiveSelf);
    }
}

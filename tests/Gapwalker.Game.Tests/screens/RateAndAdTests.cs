/*
 * Checks when the game-over screen brings the rate popup, when it brings an interstitial, and how
 * long the interstitial waits. One test plays thirty games in a row and compares the game numbers
 * at which each appeared. The other two set the stored count to 4, so that the game they play is
 * the fifth and an interstitial is due. They step frame by frame from the moment the screen opens,
 * because the delay is what they measure.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class RateAndAdTests
{
    // Games that set a new best; every other game scores 0 against a best of 0.
    private static readonly int[] NewBests = [3, 11, 17];

    /// <summary>
    /// With asking on and no answer yet, game 3 is a new best but too early, and game 10 brings an
    /// ad. Games 11 and 17 ask as new bests past the tenth, and 20 and 30 ask without one, taking
    /// the place of that game's ad. In the other rows each fifth game brings an ad.
    /// </summary>
    [Theory]
    [InlineData(true, false, "11 17 20 30", "5 10 15 25")]
    [InlineData(true, true, "", "5 10 15 20 25 30")]
    [InlineData(false, false, "", "5 10 15 20 25 30")]
    [InlineData(false, true, "", "5 10 15 20 25 30")]
    public void OverThirtyGamesTheRatePopupOrAnInterstitialFollowTheCountOfGames(bool showRate, bool rated, string rateGames, string adGames)
    {
        var f = ScreenFixture.Load();
        f.Sdk.InterstitialReady = true;
        DataConfigManager.Instance.ShowRate = showRate;
        if (rated) f.Player.Ratetimes = 1;
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        var rates = new List<int>();
        var ads = new List<int>();
        try
        {
            f.StartGame();
            for (int game = 1; game <= 30; game++)
            {
                // A score of 0 beats -1, so this game counts as a new best without a crossing.
                if (Array.IndexOf(NewBests, game) >= 0) f.Up.highscore = -1;
                // The fake SDK's count runs on across games, so only a rise during this game marks
                // an ad as its own.
                int adsBefore = f.Sdk.Count("ShowInterstitialAd");
                Assert.False(f.Fall());
                Assert.Equal(game, f.Player.PlayTimes);
                // Outlasts the interstitial's 0.3 s, which is 18 frames at 60 a second.
                f.Host.Step(20);
                if (f.Ui.ratePopup!.ActiveSelf) rates.Add(game);
                if (f.Sdk.Count("ShowInterstitialAd") > adsBefore) ads.Add(game);
                // Left unanswered, so it may ask again; the popup's own answers are its own.
                f.Ui.ratePopup.SetActive(false);
                f.Click(f.Over.replayButton!);
            }
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
        Assert.Equal(rateGames, string.Join(" ", rates));
        Assert.Equal(adGames, string.Join(" ", ads));
        // Hiding the popup directly is no answer, so the stored count must be as it began.
        Assert.Equal(rated ? 1 : 0, f.Player.Ratetimes);
    }

    [Fact]
    public void TheInterstitialComesAMomentAfterTheScreenOpens()
    {
        var f = ScreenFixture.Load();
        f.Sdk.InterstitialReady = true;
        f.Player.PlayTimes = 4;
        f.StartGame();
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        f.Host.Tap();
        Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 2000));
        f.Host.Step(15);
        Assert.Equal(0, f.Sdk.Count("ShowInterstitialAd"));
        f.Host.Step(5);
        Assert.Equal(1, f.Sdk.Count("ShowInterstitialAd"));
    }
    [Theory]
    [InlineData("replay")]
    [InlineData("home")]
    public void TheFifthGamesInterstitialStillComesWhenTheScreenIsLeftAsSoonAsItArms(string way)
    {
        var f = ScreenFixture.Load();
        f.Sdk.InterstitialReady = true;
        f.Player.PlayTimes = 4;
        f.StartGame();
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        f.Host.Tap();
        Assert.True(f.Host.StepUntil(() => f.Ui.overUI!.ActiveSelf, 2000));
        // Its buttons arm as its card lands, still before the interstitial's 0.3 s.
        Assert.True(f.Host.StepUntil(() => !PlayFixture.StillArming(), 30));
        Assert.True(f.Sdk.Count("ShowInterstitialAd") == 0, "the interstitial came before the buttons armed");
        Button leave = way == "replay" ? f.Over.replayButton! : f.Over.homeButton!;
        // The screen must be gone before another host step, so the ad is still pending when the
        // player leaves.
        UiEventSystem.Current!.Click(leave.GameObject);
        Assert.False(f.Ui.overUI!.ActiveSelf);
        // Well past the delay, so a lost ad would show as 0 and a repeated one as 2.
        f.Host.Step(30);
        Assert.Equal(5, f.Player.PlayTimes);
        Assert.Equal(1, f.Sdk.Count("ShowInterstitialAd"));
        Assert.Equal(way == "home", f.Ui.homeUI!.ActiveSelf);
    }
}

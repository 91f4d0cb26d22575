/*
 * Plays short games through ScreenFixture and checks the in-game display: its score, balance,
 * opening hint and bonus tip. It also checks what a fall leads to, which depends on the score, the
 * balance, the revive counters and whether a video is ready. Timed checks count frames at 60 a
 * second and look shortly before and shortly after the moment something should change. Begin
 * starts a game in the way a test row names, and the hint test calls it once per game.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the log and
/// the preferences are reached through static calls.
/// </summary>
[Collection(WorldCollection.Name)]
public class HudTests
{
    /// <summary>
    /// What a fall leads to: the offer to revive or the game-over screen.
    /// </summary>
    public enum After { Revive, GameOver }

    // score, balance, coin revives bought, video revives used (counter), video ready, expected
    [Theory]
    [InlineData(0, 500, 1, 1, true, After.GameOver)]
    [InlineData(2, 20, 1, 1, false, After.Revive)]
    [InlineData(2, 19, 1, 1, false, After.GameOver)]
    [InlineData(2, 19, 1, 1, true, After.Revive)]
    [InlineData(2, 19, 1, 3, true, After.Revive)]
    [InlineData(2, 19, 1, 4, true, After.GameOver)]
    [InlineData(2, 40, 2, 4, false, After.Revive)]
    [InlineData(2, 39, 2, 4, false, After.GameOver)]
    public void AFallOffersARevivePaidOrWatchedOnlyWithAScore(int score, int coins, int coinRevives, int videoCounter, bool videoReady, After expected)
    {
        var f = ScreenFixture.Load(coins, videoReady);
        f.StartGame();
        f.Score(score);
        // Both counters are set after the game starts and before the fall that reads them. The
        // rows show a coin price of 20 times the first counter: with a counter of 2, 40 coins are
        // enough and 39 are not. A ready video still counts at 3 but not at 4.
        f.Player.ReviveThisTimes = coinRevives;
        f.Player.ReviveVideoThisTimes = videoCounter;

        bool revive = f.Fall();

        Assert.Equal(expected == After.Revive, revive);
        Assert.Equal(1, Log.Count("游戏开始复活"));
        if (expected == After.Revive)
        {
            Assert.Equal(PlayState.PlayerBeginRevive, f.Up.currentPlayState);
            Assert.True(f.Ui.gameUI!.ActiveSelf);
            Assert.False(f.Ui.overUI!.ActiveSelf);
        }
        else
        {
            Assert.Equal(PlayState.None, f.Up.currentPlayState);
            Assert.False(f.Ui.gameUI!.ActiveSelf);
            Assert.True(f.Ui.overUI!.ActiveSelf);
        }
    }

    [Fact]
    public void WithTheHudHiddenAFallenGameWaits()
    {
        var f = ScreenFixture.Load(coins: 500);
        f.StartGame();
        f.Score(1);
        // The HUD is hidden before the miss. Two seconds later the game still stands in
        // PlayerRevive, with neither screen open and nothing logged.
        f.Ui.gameUI!.SetActive(false);
        f.Play.Miss();
        f.Host.Step(120);
        Assert.Equal(PlayState.PlayerRevive, f.Up.currentPlayState);
        Assert.False(f.Ui.savemeUI!.ActiveSelf);
        Assert.False(f.Ui.overUI!.ActiveSelf);
        Assert.Equal(0, Log.Count("游戏开始复活"));
    }

    [Fact]
    public void TheScoreFollowsTheGameAndTheBalanceIsReadWhenTheHudShows()
    {
        var f = ScreenFixture.Load(coins: 35);
        f.StartGame();
        Assert.Equal("35", f.Hud.coin!.Value);
        Assert.Equal("0", f.Hud.scoreText!.Value);
        f.Score(2);
        Assert.Equal("2", f.Hud.scoreText.Value);
        // Coins picked up in a game reach the balance only on the game-over screen.
        f.Up.coin = 4;
        f.Host.Step(5);
        Assert.Equal("35", f.Hud.coin.Value);
    }

    /// <summary>Begins a game the way a player does: Play, Enter on the home screen, or Play again after a declined revive.</summary>
    private static void Begin(ScreenFixture f, string how, bool first)
    {
        // The first game has no game-over screen to replay from, so even "play again" begins it
        // with the home screen's button.
        if (how == "play again" && !first)
        {
            // The game before ends in a fall with a revive on offer, declined.
            f.Score(1);
            Assert.True(f.Fall());
            f.Click(ScreenFixture.Find<Button>(f.Ui.savemeUI!, "Card/CloseButton"));
            f.Host.Step();
            Assert.True(f.Ui.overUI!.ActiveSelf);
            f.Settle();
            f.Click(f.Over.replayButton!);
            f.Host.Step();
            return;
        }
        if (!first)
        {
            f.Up.ReturnHome();
            // Past the cut's veil and a button's guard against a double click.
            f.Host.Step(60);
        }
        if (how == "key")
        {
            f.Play.World.Keys.Press(UiKey.Confirm);
            f.Host.Step();
        }
        else f.Click(f.Ui.homeUI!.GetComponent<HomeUI>()!.startButton!);
        f.Host.Step();
    }

    [Theory]
    [InlineData("play")]
    [InlineData("key")]
    [InlineData("play again")]
    public void TheHintOpensEachOfTheFirstThreeGamesForThreeSecondsAndNoneAfter(string how)
    {
        var f = ScreenFixture.Load(coins: 500);
        GameObject tip = f.Hud.tipText!.GameObject;
        Assert.False(tip.ActiveInHierarchy);
        var shown = new List<bool>();
        // Five games give three with the hint and two without, so the cutoff is seen to hold
        // beyond the fourth.
        for (int game = 0; game < 5; game++)
        {
            Begin(f, how, first: game == 0);
            Assert.True(f.Ui.gameUI!.ActiveSelf && f.Up.currentPlayState != PlayState.None, $"game {game + 1} did not begin");
            shown.Add(tip.ActiveInHierarchy);
            if (game == 0)
            {
                // Brackets the three seconds, which are 180 frames: the hint is still up after 170
                // more frames and gone after 185. Only the first game is timed.
                f.Host.Step(170);
                Assert.True(tip.ActiveSelf, "the hint went before three seconds");
                f.Host.Step(15);
                Assert.False(tip.ActiveSelf, "the hint stayed after three seconds");
            }
        }
        Assert.Equal(new[] { true, true, true, false, false }, shown);
        // The stored count stops at the limit, although five games were begun.
        Assert.Equal(GameUI.HintGames, Prefs.GetInt(GameUI.HintGamesKey));
    }

    [Fact]
    public void ARedZoneHitScoresTwoShowsTheBonusTipAndPopsTheScore()
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        Transform score = f.Hud.scoreText!.Transform;
        f.Host.Step(30);
        // A stick can only be dropped once the game waits for one, so the test steps until that
        // state comes.
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        // Holds just long enough for the stick to reach the next floor's own X position, which is
        // the hit that scores two.
        f.Play.DropStick(f.Play.FramesToReach(f.Up.NextFloor!.Transform.Position.X));
        Assert.True(f.Host.StepUntil(() => f.Up.acore > 0, 200));
        f.Host.Step();

        Assert.Equal(2, f.Up.acore);
        Assert.True(f.Hud.scoreTipText!.GameObject.ActiveSelf);
        Assert.Equal("2", f.Hud.scoreText.Value);
        // The score springs from larger than its rest size and settles back.
        Assert.True(score.LocalScale.X > 1.05f, $"score scale {score.LocalScale.X}");
        f.Host.Step(40);
        Assert.Equal(1f, score.LocalScale.X, 3);
    }

    // Seconds from the first hit to a second one, and when the tip is seen hidden (seconds after the first hit).
    [Theory]
    [InlineData(1.0, 2.0)]
    [InlineData(1.9, 2.0)]
    public void TheBonusTipHidesTwoSecondsAfterTheFirstOfTwoQuickHits(double gap, double hiddenAt)
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        GameObject tip = f.Hud.scoreTipText!.GameObject;
        int gapFrames = (int)Math.Round(gap * 60);
        int hideFrames = (int)Math.Round(hiddenAt * 60);

        f.Hud.StartScoreTips();
        f.Host.Step(gapFrames);
        f.Hud.StartScoreTips();
        // Stops three frames before the hide and then passes it by two. With a gap of 1.0 the
        // second hit comes at frame 60, the tip is seen at frame 117 and is gone at 122.
        f.Host.Step(hideFrames - gapFrames - 3);
        Assert.True(tip.ActiveSelf);
        f.Host.Step(5);
        Assert.False(tip.ActiveSelf);
        // The second routine still runs out later and only hides it again.
        f.Host.Step(gapFrames + 5);
        Assert.False(tip.ActiveSelf);
    }
}

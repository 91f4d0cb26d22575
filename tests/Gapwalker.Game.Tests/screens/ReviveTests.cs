/*
 * Plays whole games through the real screens and checks when a fall offers a revive, what each
 * revive costs and what ends the game. Each test loads a ScreenFixture with a coin balance and a
 * video state, starts a game and scores before falling, because a fall at score 0 gets no offer.
 * Fall then reports whether the revive screen opened, and clicks go to the buttons where they are
 * drawn. Balances, the price shown and the video count carry over from one fall to the next, so
 * the order of steps within a test matters.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The screens, player and preferences are reached through static members, so these tests share one
/// collection, which keeps xUnit from running them in parallel with others that use the same world.
/// </summary>
[Collection(WorldCollection.Name)]
public class ReviveTests
{
    [Fact]
    public void CoinRevivesCostTwentyThenFortyAndTheNextGameStartsAtTwentyAgain()
    {
        // 60 coins pay for exactly two revives, 20 + 40, which leaves 0 when the third price is
        // due.
        var f = ScreenFixture.Load(coins: 60);
        f.StartGame();
        f.Score(1);

        Assert.True(f.Fall());
        Assert.Equal("20", f.Revive.coinText!.Value);
        // No video is ready in this fixture, so only the coin button is offered.
        Assert.False(f.Revive.freeReviveButton!.GameObject.ActiveSelf);
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(40, f.Player.Coin);
        Assert.False(f.Ui.savemeUI!.ActiveSelf);
        Assert.Equal("40", f.Hud.coin!.Value);
        Assert.Equal(1, Log.Count("OnCoinReviveButton click !!!!!!!!!!"));
        // Back on the platform it fell from, with the score kept.
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(1, f.Up.acore);

        Assert.True(f.Fall());
        Assert.Equal("40", f.Revive.coinText.Value);
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(0, f.Player.Coin);

        // 60 is too dear now and no video is ready: the game ends at once.
        Assert.False(f.Fall());
        Assert.True(f.Ui.overUI!.ActiveSelf);

        // Exactly the first price: had the price stayed raised from the last game, this fall would
        // bring no offer.
        f.Player.Coin = 20;
        f.Click(f.Over.replayButton!);
        f.Score(1);
        Assert.True(f.Fall());
        Assert.Equal("20", f.Revive.coinText.Value);
    }

    [Fact]
    public void ShortOfCoinsTheVideoPopupPaysTwentyOnceWhenTheRewardIsClosed()
    {
        // 10 coins are below the price of 20, so it is the ready video that makes the fall open
        // the revive screen.
        var f = ScreenFixture.Load(coins: 10, videoReady: true);
        f.StartGame();
        f.Score(1);
        Assert.True(f.Fall());

        f.Click(f.Revive.CoinReviveButton!);
        Assert.True(f.Ui.DialogPopup!.ActiveSelf);
        Assert.True(f.Ui.savemeUI!.ActiveSelf);
        // The popup's opening spring must finish first, so that the next press meets it at its
        // final size.
        f.Settle();

        // The popup's veil takes the pointer: the revive screen beneath cannot be pressed.
        Assert.False(f.TryClick(f.Revive.CoinReviveButton!));
        Assert.Equal(1, Log.Count("OnCoinReviveButton click !!!!!!!!!!"));

        f.Click(f.NoCoins.freeReviveButton!);
        // The video's answer reaches the game over the next frames, not within the click.
        f.Host.Step(3);
        Assert.Equal(1, f.Sdk.Count("ShowVideoAd"));
        Assert.False(f.Ui.DialogPopup.ActiveSelf);
        Assert.True(f.Ui.dialogPopup2!.ActiveSelf);
        Assert.Equal("20", f.Reward.NumText!.Value);
        // The popup only announces the 20; the balance moves from 10 to 30 when it is closed.
        Assert.Equal(10, f.Player.Coin);
        f.Settle();

        f.Click(f.Reward.closeButton!);
        Assert.False(f.Ui.dialogPopup2.ActiveSelf);
        Assert.Equal(30, f.Player.Coin);
        Assert.Equal(30, Prefs.GetInt("coin"));
        Assert.Equal("30", f.Hud.coin!.Value);
        // Sixty more frames would expose a second credit arriving late.
        f.Host.Step(60);
        Assert.Equal(30, f.Player.Coin);

        // The revive screen still asks its old price, and now it can be paid.
        Assert.Equal("20", f.Revive.coinText!.Value);
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(10, f.Player.Coin);
        Assert.False(f.Ui.savemeUI!.ActiveSelf);
    }

    [Fact]
    public void ThreeVideoRevivesAGameThenTheVideoButtonIsGone()
    {
        var f = ScreenFixture.Load(coins: 0, videoReady: true);
        f.StartGame();
        f.Score(1);
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(f.Fall());
            f.Click(f.Revive.freeReviveButton!);
            f.Host.Step(3);
            Assert.False(f.Ui.savemeUI!.ActiveSelf);
            // The counter is one ahead of the revives used: it reads 2, 3 and 4 after the three
            // videos, and the game over below puts it back to 1.
            Assert.Equal(i + 1, f.Player.ReviveVideoThisTimes);
        }
        Assert.Equal(3, Log.Count("OnfreeReviveButton click !!!!!!!!!!"));
        // A fourth fall with no coins and no video revive left ends the game.
        Assert.False(f.Fall());
        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.Equal(1, f.Player.ReviveVideoThisTimes);
    }

    [Fact]
    public void AfterThreeVideoRevivesAFourthFallWithTwentyCoinsOffersTheCoinReviveOnly()
    {
        var f = ScreenFixture.Load(coins: 20, videoReady: true);
        f.StartGame();
        f.Score(1);
        for (int i = 1; i <= 3; i++)
        {
            Assert.True(f.Fall());
            Assert.True(f.Revive.freeReviveButton!.GameObject.ActiveSelf, $"fall {i}: no video button");
            f.Click(f.Revive.freeReviveButton!);
            f.Host.Step(3);
        }
        // Video revives cost no coins, and they leave the coin price at 20 for the fourth fall.
        Assert.Equal(20, f.Player.Coin);

        Assert.True(f.Fall());
        Assert.True(f.Revive.CoinReviveButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("20", f.Revive.coinText!.Value);
        Assert.False(f.Revive.freeReviveButton!.GameObject.ActiveSelf);
        f.Click(f.Revive.CoinReviveButton!);
        Assert.Equal(0, f.Player.Coin);
        // Still three: the coin revive showed no video.
        Assert.Equal(3, f.Sdk.Count("ShowVideoAd"));
    }

    [Fact]
    public void AFailedVideoAndTheCloseControlBothEndTheGameWithTheHudLeftUp()
    {
        var f = ScreenFixture.Load(coins: 0, videoReady: true);
        // With "0" the video is shown but reported as not earned, so no revive follows.
        f.Sdk.VideoAnswer = "0";
        f.StartGame();
        f.Score(1);
        Assert.True(f.Fall());
        f.Click(f.Revive.freeReviveButton!);
        f.Host.Step(3);
        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.True(f.Ui.gameUI!.ActiveSelf);
        // The hero was not put back on its platform; after a paid revive the state would be
        // StickBeginStreth.
        Assert.Equal(PlayState.PlayerBeginRevive, f.Up.currentPlayState);

        f.Sdk.VideoAnswer = "1";
        f.Click(f.Over.replayButton!);
        f.Score(1);
        Assert.True(f.Fall());
        // This time the offer is declined without a video, and the game must end in the same way.
        Button close = ScreenFixture.Find<Button>(f.Ui.savemeUI!, "Card/CloseButton");
        f.Click(close);
        Assert.False(f.Ui.savemeUI!.ActiveSelf);
        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.True(f.Ui.gameUI.ActiveSelf);
    }
}

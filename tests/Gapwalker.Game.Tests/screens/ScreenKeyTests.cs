/*
 * Drives the play scene with two keys, Escape as UiKey.Back and Enter as UiKey.Confirm, and checks
 * which screen is up, the balance and the play state after each press. Each test seeds Prefs
 * before the scene loads where it needs a balance or a game count, then walks through home, play,
 * revive offer and game-over in order. The steps of a test build on each other, so moving one
 * changes what the later asserts see.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>Escape and Enter on the real screens: each does what the topmost screen's control does.</summary>
[Collection(WorldCollection.Name)]
public class ScreenKeyTests
{
    /// <summary>
    /// Waits for the hand before pressing, then runs a single frame so that the asserts after the
    /// call see what the key did.
    /// </summary>
    private static void Key(PlayFixture f, UiKey key)
    {
        f.WaitForHand();
        f.World.Keys.Press(key);
        f.Host.Step();
    }

    [Fact]
    public void EnterStartsEscapeClosesTheReviveOfferThenEnterReplaysAndEscapeGoesHome()
    {
        // The 100 coins make the revive offer possible after a miss, and later show that no key
        // spent them.
        PlayFixture f = PlayFixture.Load(beforeLoad: _ => Prefs.SetInt("coin", 100));
        UIManager ui = UIManager.Instance;
        Key(f, UiKey.Back);
        Assert.True(ui.homeUI!.ActiveSelf);

        Key(f, UiKey.Confirm);
        Assert.False(ui.homeUI.ActiveSelf);
        Assert.Equal(PlayState.PreRun, f.Up.currentPlayState);
        // One platform is crossed first, since a fall at score 0 goes straight to the game-over
        // screen.
        f.Cross();
        f.Miss();
        f.Host.Step();
        Assert.True(ui.savemeUI!.ActiveSelf);
        // Nothing to confirm on the revive offer: Enter does not buy.
        Key(f, UiKey.Confirm);
        Assert.Equal(100, PlayerInfo.Instance.Coin);
        Assert.True(ui.savemeUI.ActiveSelf);
        Key(f, UiKey.Back);
        Assert.False(ui.savemeUI.ActiveSelf);
        Assert.True(ui.overUI!.ActiveSelf);
        Assert.Equal(100, PlayerInfo.Instance.Coin);

        Key(f, UiKey.Confirm);
        Assert.False(ui.overUI.ActiveSelf);
        Assert.Equal(PlayState.PreRun, f.Up.currentPlayState);
        // A stick of no length at score 0: no offer, straight to the game-over screen.
        f.DropStick(0);
        Assert.True(f.Host.StepUntil(() => ui.overUI.ActiveSelf, 400));
        Key(f, UiKey.Back);
        Assert.True(ui.homeUI.ActiveSelf);
        Assert.False(ui.overUI.ActiveSelf);
        // Two games were booked: the one ended by refusing the offer and the one ended by the
        // stick of no length.
        Assert.Equal(2, PlayerInfo.Instance.PlayTimes);
        Assert.Contains("homeButtome click `11111", Log.Recent().Select(e => e.Message));
    }

    [Fact]
    public void EscapeClosesOnlyThePopupOnTop()
    {
        PlayFixture f = PlayFixture.Load(beforeLoad: _ => Prefs.SetInt("coin", 10));
        UIManager ui = UIManager.Instance;
        Key(f, UiKey.Confirm);
        f.Cross();
        // With 10 coins and no video there is no offer; buy one anyway to meet the popup.
        PlayerInfo.Instance.Coin = 20;
        f.Miss();
        f.Host.Step();
        // The offer is already open, so lowering the balance now leaves its coin button clickable
        // but too dear, which brings up the popup.
        PlayerInfo.Instance.Coin = 10;
        f.Click(ui.savemeUI!.GetComponent<SaveMeUI>()!.CoinReviveButton!);
        Assert.True(ui.DialogPopup!.ActiveSelf);

        Key(f, UiKey.Back);
        Assert.False(ui.DialogPopup.ActiveSelf);
        Assert.True(ui.savemeUI.ActiveSelf);

        ui.ShowRewardPopup(20);
        f.Host.Step();
        Key(f, UiKey.Back);
        Assert.False(ui.dialogPopup2!.ActiveSelf);
        // Escape on the reward popup still pays the reward: 10 coins plus 20 makes 30.
        Assert.Equal(30, PlayerInfo.Instance.Coin);
        Assert.True(ui.savemeUI.ActiveSelf);

        ui.moreGamesPopup!.SetActive(true);
        f.Host.Step();
        Key(f, UiKey.Back);
        Assert.False(ui.moreGamesPopup.ActiveSelf);
        Assert.True(ui.savemeUI.ActiveSelf);
    }

    [Fact]
    public void EscapeOnTheRatePopupAnswersItAndLeavesTheGameOverScreen()
    {
        PlayFixture f = PlayFixture.Load(beforeLoad: _ => Prefs.SetInt("PlayTimes", 10));
        UIManager ui = UIManager.Instance;
        Key(f, UiKey.Confirm);
        f.Cross();
        f.Miss();
        f.Host.Step();
        Assert.True(ui.ratePopup!.ActiveSelf);
        // Enter must neither answer the rating question nor reach the game-over screen beneath it,
        // where it would start a replay.
        Key(f, UiKey.Confirm);
        Assert.True(ui.ratePopup.ActiveSelf);
        Assert.True(ui.overUI!.ActiveSelf);
        Key(f, UiKey.Back);
        Assert.False(ui.ratePopup.ActiveSelf);
        Assert.True(ui.overUI.ActiveSelf);
        Assert.Equal(1, PlayerInfo.Instance.Ratetimes);
    }

    [Fact]
    public void EscapeLeavesEitherShopForHomeAndEnterThenStarts()
    {
        PlayFixture f = PlayFixture.Load();
        UIManager ui = UIManager.Instance;
        HomeUI home = ui.homeUI!.GetComponent<HomeUI>()!;
        foreach (Button shop in new[] { home.heroesButton!, home.scenesButton! })
        {
            f.Click(shop);
            Assert.False(ui.homeUI.ActiveSelf);
            f.Host.Step();
            // A shop has nothing to confirm.
            Key(f, UiKey.Confirm);
            Assert.False(ui.homeUI.ActiveSelf);
            Key(f, UiKey.Back);
            Assert.True(ui.homeUI.ActiveSelf);
            Assert.False(ui.heroesUI!.ActiveSelf || ui.senceUI!.ActiveSelf);
        }
        // One line for each shop: Escape ends in the same logged handler for both.
        Assert.Equal(2, Log.Count("OnbackButtonClick click `11111"));
        Key(f, UiKey.Confirm);
        Assert.Equal(PlayState.PreRun, f.Up.currentPlayState);
    }
}

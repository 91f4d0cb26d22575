using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// Declining the revive offer leaves the HUD up beneath the game-over screen; what it and the
/// game-over screen show must still be the balance the game-over screen has just booked.
/// </summary>
[Collection(WorldCollection.Name)]
public class DeclinedReviveTests
{
    private static void Decline(ScreenFixture f, string how)
    {
        switch (how)
        {
            case "close":
                f.Click(ScreenFixture.Find<Button>(f.Ui.savemeUI!, "Card/CloseButton"));
                break;
            case "escape":
                f.Play.World.Keys.Press(UiKey.Back);
                f.Host.Step();
                break;
            case "video closed early":
                f.Sdk.VideoAnswer = "0";
                f.Click(f.Revive.freeReviveButton!);
                f.Host.Step(3);
                break;
        }
    }

    /// <summary>The coin labels shown anywhere on the screens' canvas, by the screen that owns them.</summary>
    private static Dictionary<string, string> ShownCoinLabels(ScreenFixture f)
    {
        var shown = new Dictionary<string, string>();
        if (f.Hud.coin!.GameObject.ActiveInHierarchy) shown["hud"] = f.Hud.coin.Value;
        if (f.Over.coinTotal!.GameObject.ActiveInHierarchy) shown["game over"] = f.Over.coinTotal.Value;
        return shown;
    }

    [Theory]
    [InlineData("close")]
    [InlineData("escape")]
    [InlineData("video closed early")]
    public void EveryCoinLabelShowsTheBookedBalanceAlsoAfterPlayAgain(string how)
    {
        var f = ScreenFixture.Load(coins: 20, videoReady: how == "video closed early");
        f.StartGame();
        f.Score(1);
        Assert.True(f.Fall());
        // Coins picked up in this game; the game-over screen adds them to the balance.
        f.Up.coin = 7;

        Decline(f, how);
        f.Host.Step();

        Assert.True(f.Ui.overUI!.ActiveSelf);
        Assert.True(f.Ui.gameUI!.ActiveSelf, "the HUD stays up beneath the game-over screen");
        Assert.Equal(27, Prefs.GetInt("coin"));
        Assert.Equal(new Dictionary<string, string> { ["hud"] = "27", ["game over"] = "27" }, ShownCoinLabels(f));

        f.Settle();
        f.Click(f.Over.replayButton!);
        f.Host.Step();
        Assert.False(f.Ui.overUI.ActiveSelf);
        Assert.Equal(new Dictionary<string, string> { ["hud"] = "27" }, ShownCoinLabels(f));
    }
}

/*
 * Plays a round through ScreenFixture and checks the side effects of landing and of collecting
 * coins. The landing tests wait for StickBeginStreth, work out how many frames reach a chosen X on
 * NextFloor, drop the stick and step until the score moves. The coin tests write the game's coin
 * count directly and watch CoinGainPop over the following frames. Sound is judged by the growth of
 * PlayRequests, so the earlier count has to be read before the drop.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>What a player feels beyond the numbers: a perfect hit's chime and flash, a coin's "+1".</summary>
[Collection(WorldCollection.Name)]
public class FeedbackTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void APerfectHitChimesThroughTheSoundSwitchAndFlashesTheZoneItHit(int enableAudio, int chimes)
    {
        var f = ScreenFixture.Load();
        DataConfigManager.Instance.EnableAudio = enableAudio;
        f.StartGame();
        f.Host.Step(30);
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        GameObject zone = f.Up.NextFloor!.Transform.Find("red")!.GameObject;
        var flash = zone.GetComponent<ZoneFlash>()!;
        var box = zone.GetComponent<BoxRenderer>()!;
        int before = f.Up.perfectAudio!.PlayRequests;

        // Aiming at the platform's own X puts the tip in the red zone, which scores 2 where a
        // plain landing scores 1.
        f.Play.DropStick(f.Play.FramesToReach(f.Up.NextFloor!.Transform.Position.X));
        Assert.True(f.Host.StepUntil(() => f.Up.acore > 0, 200));

        Assert.Equal(2, f.Up.acore);
        Assert.Equal(chimes, f.Up.perfectAudio.PlayRequests - before);
        Assert.True(flash.IsPlaying);
        Assert.NotEqual(Gapwalker.Game.Art.Palette.RedZone, box.Color);
        Assert.True(zone.Transform.Find("glow")!.GameObject.ActiveInHierarchy);
        // Cooled back to red within half a second, the glow gone.
        f.Host.Step(30);
        Assert.False(flash.IsPlaying);
        Assert.Equal(Gapwalker.Game.Art.Palette.RedZone, box.Color);
        Assert.False(zone.Transform.Find("glow")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APlainLandingNeitherChimesNorFlashes()
    {
        var f = ScreenFixture.Load();
        f.StartGame();
        f.Host.Step(30);
        Assert.True(f.Host.StepUntil(() => f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        Floor next = f.Up.NextFloor!;
        var flash = next.Transform.Find("red")!.GameObject.GetComponent<ZoneFlash>()!;
        int before = f.Up.perfectAudio!.PlayRequests;
        // The near edge of the next platform: across, but short of its red zone.
        float near = next.Transform.Position.X - next.Transform.LocalScale.X * 0.4f;
        // The position is the platform's centre, so 0.4 of the width back from it leaves the tip a
        // tenth of the width inside the near edge.
        f.Play.DropStick(f.Play.FramesToReach(near));
        Assert.True(f.Host.StepUntil(() => f.Up.acore > 0, 200));

        Assert.Equal(1, f.Up.acore);
        Assert.Equal(before, f.Up.perfectAudio.PlayRequests);
        Assert.False(flash.IsPlaying);
    }

    [Fact]
    public void ACoinPickedUpPopsAPlusOneWhileThePillKeepsTheBookedBalance()
    {
        var f = ScreenFixture.Load(coins: 35);
        f.StartGame();
        var pop = f.Ui.gameUI!.GetComponent<CoinGainPop>()!;
        GameObject label = pop.label!.GameObject;
        Assert.False(pop.Showing);

        // Only the running game's count changes here. The pill shows the stored balance, so it
        // stays at 35 and not 36.
        f.Up.coin++;
        f.Host.Step();
        Assert.True(pop.Showing);
        Assert.Equal("+1", pop.label.Value);
        Assert.Equal("35", f.Hud.coin!.Value);
        f.Host.Step(10);
        float risen = label.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        f.Host.Step(40);
        Assert.False(pop.Showing);
        Assert.True(risen > label.GetComponent<RectTransform>()!.AnchoredPosition.Y, "the +1 rises, then goes back home hidden");
    }

    [Fact]
    public void ANewGameStartsWithoutAPopForTheLastGamesCoins()
    {
        var f = ScreenFixture.Load();
        // Six coins are left over before the game starts. The reset must not be read as a gain, so
        // nothing may pop on the first frame.
        f.Up.coin = 6;
        f.StartGame();
        f.Host.Step();
        Assert.False(f.Ui.gameUI!.GetComponent<CoinGainPop>()!.Showing);
    }
}

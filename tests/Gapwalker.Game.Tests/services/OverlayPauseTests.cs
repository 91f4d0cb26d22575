using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>An overlay of the SDK covers the game as an advertisement covers it on a phone: the game waits.</summary>
[Collection("World")]
public class OverlayPauseTests
{
    [Theory]
    [InlineData(StandInOverlay.RewardVideo)]
    [InlineData(StandInOverlay.Interstitial)]
    [InlineData(StandInOverlay.SignIn)]
    [InlineData(StandInOverlay.Leaderboard)]
    public void TheGameBehindAnOverlaySeesNoPointerAndNoTimePassesWhileTheOverlayCountsOn(StandInOverlay overlay)
    {
        PlayFixture f = PlayFixture.Load(options: new LaunchOptions { Sdk = StandInSdk.Name });
        StandInHostActivity sdk = StandInSdk.Current!;
        f.StartAtPlayPosition();
        f.StepUntil(PlayState.StickBeginStreth);
        float length = f.Stick.LocalScale.Y;
        double gameTime = f.World.Clock.PreciseGameTime;
        Vector3Snapshot camera = new(f.Camera.Position);

        sdk.OpenForDemo(overlay);
        Assert.Equal(overlay, sdk.Overlay);
        float countdown = sdk.Countdown;
        f.Host.Hold(30); // held on the overlay, 30 frames, then let go

        Assert.Equal(length, f.Stick.LocalScale.Y);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(gameTime, f.World.Clock.PreciseGameTime);
        Assert.Equal(camera, new Vector3Snapshot(f.Camera.Position));
        if (overlay == StandInOverlay.RewardVideo) PlayFixture.Near(countdown - 31f / 60f, sdk.Countdown, 1e-3f);

        f.World.Pointer.Press(); // pressed on the overlay, released after it has gone
        f.Host.Step();
        sdk.Close();
        f.Host.Step(3);
        f.World.Pointer.Release();
        f.Host.Step();
        Assert.Equal(StandInOverlay.None, sdk.Overlay);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(length, f.Stick.LocalScale.Y);

        // Uncovered, the game plays on from where it was.
        f.Host.Hold(5);
        PlayFixture.Near(length + 5 * 0.02f, f.Stick.LocalScale.Y);
        Assert.True(f.World.Clock.PreciseGameTime > gameTime);
    }

    [Fact]
    public void TheBotWhoseHoldAnOverlayTookHoldsTheRestAfterwardAndPlaysOn()
    {
        PlayFixture f = PlayFixture.Load(options: new LaunchOptions { Sdk = StandInSdk.Name, Autoplay = true, Seed = 5 });
        Assert.True(f.Host.StepUntil(() => f.World.Pointer.Held && f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        f.Host.Step(3);

        StandInSdk.Current!.OpenForDemo(StandInOverlay.RewardVideo);
        Assert.True(f.Host.StepUntil(() => StandInSdk.Current!.Overlay == StandInOverlay.None, 400));

        // The crossing it had begun goes on to score.
        Assert.True(f.Host.StepUntil(() => f.Up.acore > 0, 2000), "the bot never crossed after the overlay");
    }

    private readonly record struct Vector3Snapshot(System.Numerics.Vector3 Value);
}

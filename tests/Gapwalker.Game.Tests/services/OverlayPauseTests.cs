using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>An overlay of the SDK covers the game as an advertisement covers it on a phone: the game waits.</summary>
[Collection(WorldCollection.Name)]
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

        // Uncovered, the game plays on from where it was (once the tapping on the overlay is over:
        // a press at once on the same spot would be the same gesture, across the change of screen).
        f.WaitForHand();
        f.Host.Hold(5);
        PlayFixture.Near(length + 5 * 0.02f, f.Stick.LocalScale.Y);
        Assert.True(f.World.Clock.PreciseGameTime > gameTime);
    }

    [Fact]
    public void TheBotWhoseHoldAnOverlayTookHoldsTheRestAfterwardAndPlaysOn()
    {
        PlayFixture f = PlayFixture.Load(options: new LaunchOptions { Sdk = StandInSdk.Name, Autoplay = true, Seed = 5 });
        // Waits until the bot is in the middle of a hold, because that is the press the overlay
        // has to interrupt. The fixed seed makes the run repeatable.
        Assert.True(f.Host.StepUntil(() => f.World.Pointer.Held && f.Up.currentPlayState == PlayState.StickBeginStreth, 2000));
        f.Host.Step(3);

        StandInSdk.Current!.OpenForDemo(StandInOverlay.RewardVideo);
        // The test doesn't close the video itself; it must be gone within 400 frames.
        Assert.True(f.Host.StepUntil(() => StandInSdk.Current!.Overlay == StandInOverlay.None, 400));

        // The crossing it had begun goes on to score.
        Assert.True(f.Host.StepUntil(() => f.Up.acore > 0, 2000), "the bot never crossed after the overlay");
    }

    /// <summary>The centre of a part of the stand-in's canvas in window pixels ("Banner", "Interstitial/Close").</summary>
    private static System.Numerics.Vector2 CentreOf(string path)
    {
        // Goes down one child name at a time from the canvas, so the part must exist and be laid
        // out before its centre means anything.
        Transform t = GameObject.Find(StandInSdkView.CanvasName)!.Transform;
        foreach (string name in path.Split('/')) t = t.Find(name)!;
        return UiScreenPoint.Centre(t.GameObject.GetComponent<RectTransform>()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void APressOnTheBannerOverPlayIsNoTouchAndAPressBesideItIs(int heldFrames)
    {
        PlayFixture f = PlayFixture.Load(options: new LaunchOptions { Sdk = StandInSdk.Name });
        StandInSdk.Current!.ShowBanner();
        f.StartAtPlayPosition();
        f.StepUntil(PlayState.StickBeginStreth);
        System.Numerics.Vector2 banner = CentreOf("Banner");
        // Makes sure the banner really is what lies under this point; otherwise the checks below
        // could pass without testing it.
        Assert.Same(GameObject.Find("Banner"), UiLayout.Raycast(f.World, banner, out _, out _));

        f.World.Pointer.MoveTo(banner);
        if (heldFrames == 0) f.Host.Tap();
        else f.Host.Hold(heldFrames);
        // Leaves time for a touch to show a late effect before the state is compared.
        f.Host.Step(30);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);

        // The counterpart: the same kind of press 200 pixels away does stretch the stick, 8 frames
        // giving 0.16.
        f.World.Pointer.MoveTo(banner - new System.Numerics.Vector2(0f, 200f));
        f.Host.Hold(8);
        PlayFixture.Near(8 * 0.02f, f.Stick.LocalScale.Y);
    }

    [Fact]
    public void TheSecondClickOfADoubleClickThatClosesAnInterstitialIsNoTouch()
    {
        PlayFixture f = PlayFixture.Load(options: new LaunchOptions { Sdk = StandInSdk.Name });
        StandInHostActivity sdk = StandInSdk.Current!;
        f.StartAtPlayPosition();
        f.StepUntil(PlayState.StickBeginStreth);
        sdk.OpenForDemo(StandInOverlay.Interstitial);
        f.Host.Step(2); // shown, then laid out
        f.World.Pointer.MoveTo(CentreOf("Interstitial/Close"));
        // The first click closes the overlay. The pointer then stays put, so the second hold, four
        // frames later, lands on the bare game where the button was.
        f.Host.Hold(3);
        Assert.Equal(StandInOverlay.None, sdk.Overlay);

        f.Host.Step(4);
        f.Host.Hold(6);
        f.Host.Step(30);
        Assert.Equal(PlayState.StickBeginStreth, f.Up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
    }

    /// <summary>
    /// Holds a copy of the camera position, compared by value.
    /// </summary>
    private readonly record struct Vector3Snapshot(System.Numerics.Vector3 Value);
}

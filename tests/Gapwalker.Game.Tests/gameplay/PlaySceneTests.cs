/*
 * Checks that the play scene is put together consistently: where the hero, stick and starting
 * platform stand, how the platform template is built, which sounds and screens are wired, and
 * whether the autoplay bot is present. Each test loads the scene, which runs one frame and stops
 * at the home screen, and then compares measured geometry or references with the start values held
 * by Up.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class PlaySceneTests
{
    [Fact]
    public void TheHeroStandsOnTheStartingPlatformNextToTheStick()
    {
        PlayFixture f = Load();
        Transform start = GameObject.Find("StartPlatform")!.Transform;
        float top = start.Position.Y + 0.5f * start.LocalScale.Y;
        Near(-1.42f, top, 1e-5f);
        Near(f.Up.InitGunPos.X, start.Position.X + 0.5f * start.LocalScale.X, 1e-5f);

        // The figure's feet on the platform top, about 0.4 units tall.
        SpriteRenderer figure = f.Up.player.GetComponentInChildren<SpriteRenderer>()!;
        Sprite s = figure.Sprite!;
        // Pixels divided by pixels per unit give the sprite's own height, and the lossy scale adds
        // that of its parents. The pivot is a fraction of this height: at 0.5, a figure 0.4 tall
        // would have its feet 0.2 below its position.
        float height = s.Rect.Height / s.PixelsPerUnit * figure.Transform.LossyScale.Y;
        float feet = figure.Transform.Position.Y - s.Pivot.Y * height;
        Assert.InRange(height, 0.3f, 0.5f);
        Assert.InRange(feet, top - 0.03f, top + 0.03f);
        Assert.InRange(f.Hero.Position.X, start.Position.X - 0.5f * start.LocalScale.X, f.Up.InitGunPos.X);
    }

    [Fact]
    public void ThePlatformTemplateHasItsGroundEdgeMarkerAndRedZone()
    {
        PlayFixture f = Load();
        // No game has begun, so there may be no platform ahead yet; one is then drawn from the
        // pool.
        Floor p = f.Up.NextFloor ?? f.Floors.GetFloor();
        p.Transform.Position = f.Up.fistGroundPos;
        p.Transform.LocalScale = f.Up.fistGroundScale;
        Assert.Equal("Ground", p.Tag);
        Assert.NotNull(p.GetComponent<Collider>());
        // The platform is 0.6 wide, so the marker belongs 0.3 to the right of its centre, at the
        // height of its top.
        Near(new Vector3(-13.4917f + 0.3f, -1.42f, 15.01f), p.Fe2.Transform.Position);
        Assert.Equal("Red", p.Red.Tag);
        Collider red = p.Red.GetComponent<Collider>()!;
        Assert.True(ContactSystem.Overlap(red, p.GetComponent<Collider>()!));
        Assert.Equal(p.Transform.Position.X, p.Red.Transform.Position.X, 1e-5f);
    }

    [Fact]
    public void TheSceneWiresTheCameraSoundsAndTenScreens()
    {
        PlayFixture f = Load();
        Assert.NotNull(f.Up.mainCamera.GetComponent<Camera>());
        Assert.NotNull(f.Up.mainCamera.GetComponent<ShakeCamera>());
        Assert.Equal(f.Up.cameraHomePos, f.Camera.Position);
        Assert.Equal(f.Up.InitPlayerPos, f.Hero.Position);
        Assert.Equal(f.Up.InitGunPos, f.Stick.Position);
        Assert.Equal(f.Up.InitGunScale, f.Stick.LocalScale);
        foreach (AudioSource a in new[] { f.Up.GunScaleMuisc, f.Up.GundownMuisc, f.Up.coinAudio, f.Up.fallAudio, f.Up.newRecoreAudio })
            Assert.True(a.Clip is { Samples.Length: > 0 }, a.Name);
        UIManager ui = UIManager.Instance;
        GameObject?[] screens = { ui.homeUI, ui.gameUI, ui.overUI, ui.savemeUI, ui.heroesUI, ui.DialogPopup, ui.senceUI, ui.dialogPopup2, ui.ratePopup, ui.moreGamesPopup };
        Assert.All(screens, Assert.NotNull);
        // A set drops repeats, so ten entries prove that no two slots were wired to the same
        // screen.
        Assert.Equal(10, new HashSet<GameObject?>(screens).Count);
        Assert.True(ui.homeUI!.ActiveSelf);
        // Together with the line above, this means that home is the one screen showing.
        Assert.Single(screens, s => s!.ActiveSelf);
    }

    [Fact]
    public void WithAutoplayABotPlaysAndWithoutItNone()
    {
        PlayFixture f = Load(options: new LaunchOptions { Autoplay = true });
        Assert.NotNull(GameObject.Find("AutoPlayer"));
        f.Host.Step(1200);
        Assert.True(f.Up.acore >= 3, $"score {f.Up.acore}");
        // Loading again replaces the world, so the search below looks in a scene started without
        // the option.
        Load();
        Assert.Null(GameObject.Find("AutoPlayer"));
    }
}

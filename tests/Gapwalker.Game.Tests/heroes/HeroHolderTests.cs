/*
 * Checks the hero holder: which model it starts with, how ChangeHero replaces it, and how the coin
 * sparks are shown. Player owns the model and its animator, while Up keeps a reference to the same
 * animator, so both must agree after every change. Tests load the scene, step the host so that
 * start-up work is done, and then compare the two singletons.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class HeroHolderTests
{
    [Theory]
    [InlineData(null, "Jack")]
    [InlineData("Santa", "Santa")]
    [InlineData("StickGirl", "StickGirl")]
    [InlineData("Ninjia", "Ninjia")]
    public void TheHolderStartsWithTheStoredHerosModelAndItsAnimator(string? stored, string model)
    {
        World w = TestWorld.Create(rethrow: true);
        // The choice has to be stored before the scene loads and takes its first step, since the
        // holder picks its model while starting. With nothing stored it falls back to Jack.
        if (stored is not null) Prefs.SetString("CurrentHero", stored);
        GameScenes.Load(w, GameScenes.Default);
        new HeadlessHost().Step();
        Player p = Player.Instance;
        Assert.Same(Up.Instance.player, p.GameObject);
        Assert.Equal(model, p.heroObj!.Name);
        Assert.Same(p.GameObject.Transform, p.heroObj.Transform.Parent);
        Assert.Same(p.heroObj.GetComponent<Animator>(), p.playAnimator);
        Assert.Same(p.playAnimator, Up.Instance.playAnimator);
    }

    [Fact]
    public void ChangeHeroToTheSameHeroStillMakesANewModel()
    {
        PlayFixture f = PlayFixture.Load();
        Player p = Player.Instance;
        GameObject old = p.heroObj!;
        // The count is compared one frame after the change, when the old model is destroyed, so
        // any part of it left behind would show as a surplus.
        int objects = f.World.ObjectCount();

        p.ChangeHero(HeroType.Jack);
        f.Host.Step();

        Assert.NotSame(old, p.heroObj);
        Assert.True(old.IsDestroyed);
        Assert.Equal("Jack", p.heroObj!.Name);
        Assert.Equal(objects, f.World.ObjectCount());
        Assert.Same(p.playAnimator, f.Up.playAnimator);
    }

    [Fact]
    public void TheControllerWalksAndStopsTheNewModelAfterAChange()
    {
        PlayFixture f = PlayFixture.Load();
        // No frame is stepped before the controller is used, so ChangeHero itself must already
        // have passed the new animator on.
        Player.Instance.ChangeHero(HeroType.StickGirl);
        f.Up.PlayPlayer(true);
        Assert.Equal("Walk", Player.Instance.playAnimator!.Current!.Name);
        f.Up.IdlePlayer();
        Assert.Equal("Idle", Player.Instance.playAnimator.Current!.Name);
    }

    [Fact]
    public void WithoutAModelTheControllersAnimationCallsDoNothing()
    {
        PlayFixture f = PlayFixture.Load();
        // No model can be found under this path, which leaves the holder with neither a model nor
        // an animator. The controller must accept that null.
        HeroesManager.Instance.path = "Nowhere/";
        Player.Instance.ChangeHero(HeroType.Santa);
        f.Host.Step();
        Assert.Null(Player.Instance.heroObj);
        Assert.Null(Player.Instance.playAnimator);
        f.Up.PlayPlayer(true);
        f.Up.IdlePlayer();
        f.Host.Step();
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void TheSparksCollectOnlyActiveEffectsAndShowForAFifthOfASecond()
    {
        World w = TestWorld.Create(rethrow: true);
        GameScenes.Load(w, GameScenes.Default);
        GameObject fx = Player.Instance.disableCoinFXObj!;
        // One effect switched off in the scene before the first frame is left out.
        var extra = new GameObject("Off", fx.Transform);
        extra.AddComponent(new ParticleEffect());
        extra.SetActive(false);
        var host = new HeadlessHost();
        host.Step();

        Player p = Player.Instance;
        Assert.Equal(2, p.disableCoinFx.Length);
        Assert.False(fx.ActiveSelf);

        p.PlayDisableCoinFx();
        Assert.True(fx.ActiveSelf);
        Assert.All(p.disableCoinFx, e => Assert.True(e.IsPlaying && e.AliveCount > 0));
        // A fifth of a second is 12 frames at 60 a second, so the sparks are checked one frame
        // before that and one after.
        host.Step(11);
        Assert.True(fx.ActiveSelf);
        host.Step(2);
        Assert.False(fx.ActiveSelf);
        Assert.All(p.disableCoinFx, e => Assert.False(e.IsPlaying));
    }

    [Fact]
    public void TheModelStandsOnThePlatformTop()
    {
        PlayFixture f = PlayFixture.Load();
        SpriteRenderer body = Player.Instance.heroObj!.GetComponentInChildren<SpriteRenderer>()!;
        // Platform tops are at y -1.42; the sprite's pivot is at the feet.
        PlayFixture.Near(-1.42f, body.Transform.Position.Y, 1e-3f);
        float height = body.Sprite!.WorldSize.Y * body.Transform.LossyScale.Y;
        Assert.InRange(height, 0.35f, 0.8f);
        // The sprite hangs from the model and the model from the player object, hence two parents
        // up.
        Assert.Same(f.Up.player.Transform, body.Transform.Parent!.Parent);
    }
}

using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class CatalogueTests
{
    [Theory]
    [InlineData(HeroType.Jack, "Jack", 0, HeroesData.UnlockType.free)]
    [InlineData(HeroType.Santa, "Santa", 1000, HeroesData.UnlockType.coins)]
    [InlineData(HeroType.StickGirl, "StickGirl", 3000, HeroesData.UnlockType.coins)]
    [InlineData(HeroType.Ninjia, "Ninjia", 5000, HeroesData.UnlockType.coins)]
    public void EachHeroHasItsRecordAndATemplateAtItsPath(HeroType hero, string name, int price, HeroesData.UnlockType unlock)
    {
        HeroesData.Model m = HeroesData.heroDatas[hero];
        Assert.Equal((name, name, name, price, unlock), (m.name, m.spriteName, m.templateName, m.Price, m.unlockType));

        PlayFixture f = Load();
        Assert.Equal("Heroes/", HeroesManager.Instance.path);
        Assert.True(f.World.Resources.HasTemplate("Heroes/" + name));
        GameObject model = HeroesManager.Instance.CreateHeroeObj(hero, null)!;
        Animator animator = model.GetComponentInChildren<Animator>()!;
        Assert.True(animator.HasState("Idle"));
        Assert.Equal("Idle", animator.Current!.Name);
        animator.SetBool("isPlay", true);
        Assert.Equal("Walk", animator.Current!.Name);
        animator.SetBool("isPlay", false);
        Assert.Equal("Idle", animator.Current!.Name);
    }

    [Theory]
    [InlineData(SceneType.Default, "defaultScence", 0, SceneData.UnlockType.free)]
    [InlineData(SceneType.Snow, "SnowScence", 200, SceneData.UnlockType.coins)]
    [InlineData(SceneType.Desert, "DesertScence", 500, SceneData.UnlockType.coins)]
    [InlineData(SceneType.Sea, "SeaScence", 500, SceneData.UnlockType.coins)]
    public void EachSceneHasItsRecordAndATemplateWhosePictureIsReadWithoutBuilding(SceneType scene, string name, int price, SceneData.UnlockType unlock)
    {
        SceneData.Model m = SceneData.scenceDatas[scene];
        Assert.Equal((name, name, name, price, unlock), (m.name, m.spriteName, m.templateName, m.Price, m.unlockType));

        PlayFixture f = Load();
        Assert.Equal("scences/", ScenesManager.Instance.path);
        int objects = f.World.ObjectCount();
        Sprite picture = ScenesManager.Instance.GetSpriteById(scene)!;
        Assert.Equal(objects, f.World.ObjectCount());
        // A wide landscape, the width of one layer of the strip.
        Assert.Equal(10.24f, picture.WorldSize.X, 3);
        Assert.True(picture.WorldSize.X >= 2f * picture.WorldSize.Y);

        GameObject obj = ScenesManager.Instance.CreateSceneeObj(scene, null)!;
        Assert.Null(obj.Transform.Parent);
        Assert.Same(picture, obj.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void TheShopOrdersDoNotDependOnTheMaps()
    {
        Assert.Equal(new[] { HeroType.Jack, HeroType.Santa, HeroType.StickGirl, HeroType.Ninjia }, HeroesData.heroesOrder);
        Assert.Equal(new[] { SceneType.Default, SceneType.Snow, SceneType.Desert, SceneType.Sea }, SceneData.scenesOrder);
        Assert.Equal(4, HeroesData.heroDatas.Count);
        Assert.Equal(4, SceneData.scenceDatas.Count);
    }

    [Fact]
    public void AHeroMissingFromTheShopPicturesGetsTheFirstEntrysPicture()
    {
        Load();
        HeroesManager m = HeroesManager.Instance;
        Assert.Equal(4, m.heroSpriteInfo.Count);
        Sprite santa = m.heroSpriteInfo[1].sprite;
        Assert.Same(santa, m.GetSpriteByHeroId(HeroType.Santa));
        Assert.NotSame(santa, m.GetSpriteByHeroId(HeroType.Jack));

        Sprite first = m.heroSpriteInfo[2].sprite;
        m.heroSpriteInfo = new List<HeroSprieInfo> { new(HeroType.StickGirl, first), new(HeroType.Santa, santa), new(HeroType.Santa, m.heroSpriteInfo[3].sprite) };
        Assert.Same(first, m.GetSpriteByHeroId(HeroType.Ninjia));
        Assert.Same(santa, m.GetSpriteByHeroId(HeroType.Santa));
    }

    [Fact]
    public void CreateHeroeObjPutsAFreshChildAtTheHoldersOriginEachCall()
    {
        PlayFixture f = Load();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(3f, -2f, 1f);
        holder.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        holder.Transform.Rotate(Vector3.UnitZ, 30f);

        GameObject a = HeroesManager.Instance.CreateHeroeObj(HeroType.Santa, holder.Transform)!;
        GameObject b = HeroesManager.Instance.CreateHeroeObj(HeroType.Santa, holder.Transform)!;

        Assert.NotSame(a, b);
        foreach (GameObject o in new[] { a, b })
        {
            Assert.Same(holder.Transform, o.Transform.Parent);
            Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
            Assert.Equal(Vector3.One, o.Transform.LocalScale);
            Near(holder.Transform.Position, o.Transform.Position);
            Assert.Equal("Santa", o.Name);
        }
    }

    [Fact]
    public void AMissingTemplateGivesNoObjectAndALoggedError()
    {
        Load();
        HeroesManager.Instance.path = "Nowhere/";
        Assert.Null(HeroesManager.Instance.CreateHeroeObj(HeroType.Jack, null));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere/Jack"));
    }

    [Fact]
    public void TheLoadersReadTheStoredChoiceOnCreation()
    {
        World w = TestWorld.Create();
        Prefs.SetString("CurrentHero", "Ninjia");
        Prefs.SetString("CurrentScene", "Sea");
        GameScenes.Load(w, GameScenes.Default);
        Assert.Equal(HeroType.Ninjia, HeroesManager.Instance.currentHeroType);
        Assert.Equal(SceneType.Sea, ScenesManager.Instance.currentSceneType);
    }
}

/*
 * Runs the hero and scene catalogues through a loaded game world: templates, animations, shop
 * pictures, purchases and the stored choice. Most tests load a fixture first and then go through
 * the manager singletons, which the load has to set up before they are used. The shop test instead
 * drives a shop's rows by clicking them and compares coins, ownership and the current choice after
 * each click. Some tests overwrite manager fields such as the template path, so each test loads
 * its own world.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// the static manager and player instances.
/// </summary>
[Collection(WorldCollection.Name)]
public class CatalogueTests
{
    public static TheoryData<HeroType> Heroes => new(Enum.GetValues<HeroType>());
    public static TheoryData<SceneType> Scenes => new(Enum.GetValues<SceneType>());

    [Theory]
    [MemberData(nameof(Heroes))]
    public void EachHeroHasATemplateAtItsPathThatStandsAndWalks(HeroType hero)
    {
        PlayFixture f = Load();
        string template = HeroesManager.Instance.path + HeroesData.heroDatas[hero].templateName;
        Assert.True(f.World.Resources.HasTemplate(template), $"no template {template}");
        GameObject model = HeroesManager.Instance.CreateHeroeObj(hero, null)!;
        Animator animator = model.GetComponentInChildren<Animator>()!;
        Assert.True(animator.HasState("Idle"));
        Assert.Equal("Idle", animator.Current!.Name);
        // No frame is stepped between setting the flag and reading the state, so the animator has
        // to change state inside SetBool itself.
        animator.SetBool("isPlay", true);
        Assert.Equal("Walk", animator.Current!.Name);
        animator.SetBool("isPlay", false);
        Assert.Equal("Idle", animator.Current!.Name);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachSceneHasATemplateWhosePictureIsReadWithoutBuilding(SceneType scene)
    {
        PlayFixture f = Load();
        // Counted before the picture is read, so that an object built just to get at its sprite
        // would show as a difference.
        int objects = f.World.ObjectCount();
        Sprite picture = ScenesManager.Instance.GetSpriteById(scene)!;
        Assert.Equal(objects, f.World.ObjectCount());
        // A wide landscape, the width of one layer of the strip.
        Assert.Equal(10.24f, picture.WorldSize.X, 3);
        // At a width of 10.24 the height may be at most 5.12.
        Assert.True(picture.WorldSize.X >= 2f * picture.WorldSize.Y);

        GameObject obj = ScenesManager.Instance.CreateSceneeObj(scene, null)!;
        Assert.Null(obj.Transform.Parent);
        Assert.Same(picture, obj.GetComponent<SpriteRenderer>()!.Sprite);
    }

    // Two records of one name would share a template, a shop title and their pictures.
    [Fact]
    public void NoTwoItemsOfAShopShareANameOrAMember()
    {
        Assert.Equal(HeroCatalogue.All.Count, HeroCatalogue.All.Select(h => h.Name).Distinct().Count());
        Assert.Equal(HeroCatalogue.All.Count, HeroCatalogue.All.Select(h => h.Type).Distinct().Count());
        Assert.Equal(SceneCatalogue.All.Count, SceneCatalogue.All.Select(s => s.Name).Distinct().Count());
        Assert.Equal(SceneCatalogue.All.Count, SceneCatalogue.All.Select(s => s.Type).Distinct().Count());
    }

    /// <summary>
    /// With exactly the catalogue's prices in hand, every item on sale is bought in turn for what
    /// its button says, worn or shown at once, and every one (the free one too) can be chosen again.
    /// </summary>
    [Theory]
    [InlineData(Shop.Heroes)]
    [InlineData(Shop.Scenes)]
    public void EveryItemOnSaleIsBoughtForItsShownPriceAndCanBeChosenAfter(Shop shop)
    {
        // The sum of the prices is exactly enough for one purchase of each item, so a wrong charge
        // anywhere leaves the final balance off zero.
        int total = shop == Shop.Heroes ? HeroCatalogue.All.Sum(h => h.Price) : SceneCatalogue.All.Sum(s => s.Price);
        ShopFixture f = ShopFixture.Load(shop, () => PlayerInfo.Instance.Coin = total);
        f.Open();
        string[] keys = f.Rows().Select(r => r.Key).ToArray();
        int onSale = 0;
        foreach (string key in keys)
        {
            // The item in use at the start has no price to pay. It is the one row left out of the
            // onSale count, hence the keys.Length - 1 below.
            if (f.Row(key).Look == "current") continue;
            string look = f.Row(key).Look;
            Assert.StartsWith("buy ", look);
            int shown = int.Parse(look["buy ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            // Read afresh on each turn, since the balance falls with each purchase: with 300 in
            // hand and a button saying "buy 200", 100 must remain.
            int before = PlayerInfo.Instance.Coin;
            f.Click(f.Row(key).Buy);
            Assert.Equal((before - shown, true, key, key), (PlayerInfo.Instance.Coin, f.Owned(key), f.Current, f.Shown()));
            onSale++;
        }
        Assert.Equal(keys.Length - 1, onSale);
        Assert.Equal(0, PlayerInfo.Instance.Coin);

        // Buying also selects, so the last key is still current after the first loop. Going
        // backwards and skipping it makes each click a real change from one owned item to another.
        foreach (string key in keys.Reverse().Skip(1))
        {
            Assert.Equal("owned", f.Row(key).Look);
            f.Click(f.Row(key).Select);
            Assert.Equal((key, key, "current"), (f.Current, f.Shown(), f.Row(key).Look));
        }
        Assert.Equal(0, PlayerInfo.Instance.Coin);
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
        // StickGirl leads the list so that the fallback picture differs from Santa's. Santa is
        // listed twice with different sprites, which shows that the first matching entry wins.
        m.heroSpriteInfo = new List<HeroSprieInfo> { new(HeroType.StickGirl, first), new(HeroType.Santa, santa), new(HeroType.Santa, m.heroSpriteInfo[3].sprite) };
        Assert.Same(first, m.GetSpriteByHeroId(HeroType.Ninjia));
        Assert.Same(santa, m.GetSpriteByHeroId(HeroType.Santa));
    }

    [Fact]
    public void CreateHeroeObjPutsAFreshChildAtTheHoldersOriginEachCall()
    {
        PlayFixture f = Load();
        var holder = new GameObject("Holder");
        // The holder is moved, shrunk and turned so that local and world values differ. A child
        // placed at the world origin, or one that kept its world scale, would fail the checks
        // below.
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
        // Changed after loading, so the lookup for Jack becomes "Nowhere/Jack", the text expected
        // in the log.
        HeroesManager.Instance.path = "Nowhere/";
        Assert.Null(HeroesManager.Instance.CreateHeroeObj(HeroType.Jack, null));
        Assert.Contains(Log.Recent(), e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere/Jack"));
    }

    [Fact]
    public void TheLoadersReadTheStoredChoiceOnCreation()
    {
        World w = TestWorld.Create();
        // Both choices must be stored before the scene loads, because the managers read them as
        // they are created.
        Prefs.SetString("CurrentHero", "Ninjia");
        Prefs.SetString("CurrentScene", "Sea");
        GameScenes.Load(w, GameScenes.Default);
        Assert.Equal(HeroType.Ninjia, HeroesManager.Instance.currentHeroType);
        Assert.Equal(SceneType.Sea, ScenesManager.Instance.currentSceneType);
    }
}

using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The scene shop after a game-over has drawn a background of its own, bought or not.</summary>
[Collection(WorldCollection.Name)]
public class SceneShopTests
{
    /// <summary>Opens the shop once (the rows are built), leaves it, lets the end of a game draw the scene, and opens it again.</summary>
    private static ShopFixture AfterARandomPick(SceneType picked, int coins, params SceneType[] owned)
    {
        ShopFixture f = ShopFixture.Load(Shop.Scenes, () =>
        {
            PlayerInfo.Instance.Coin = coins;
            foreach (SceneType s in owned) PlayerInfo.Instance.SetSceneUnLocked(s);
        });
        f.Open();
        f.Click(f.Back);
        f.World.Random = new ScriptedRandom(((int)picked + 0.5f) / 4f);
        PlayerInfo.Instance.RandomScene();
        Assert.Equal(picked, PlayerInfo.Instance.CurrentScene);
        f.Open();
        return f;
    }

    [Fact]
    public void TheRowsAreNotRefreshedWhenAGameOverDrawsAnotherScene()
    {
        ShopFixture f = AfterARandomPick(SceneType.Desert, 0);
        Assert.Equal(new[] { "current", "buy 200", "buy 500", "buy 500" }, f.Looks());
        Assert.Equal("Desert", f.Shown());
    }

    [Fact]
    public void BuyingTheSceneThatTheRandomPickMadeCurrentChargesItAndLeavesItsRowBlue()
    {
        ShopFixture f = AfterARandomPick(SceneType.Desert, 500);

        f.Click(f.Row("Desert").Buy);

        Assert.Equal(0, PlayerInfo.Instance.Coin);
        Assert.True(f.Owned("Desert"));
        Assert.Equal("Desert", f.Current);
        Assert.Equal("current", f.Row("Desert").Look);
        Assert.Equal("Desert", f.Shown());
        // The row that showed blue before the pick is touched by no flow, so it keeps its look.
        Assert.Equal("current", f.Row("Default").Look);
    }

    [Fact]
    public void ABuyStoresTheChoiceBeforeTheBackgroundRepaints()
    {
        ShopFixture f = ShopFixture.Load(Shop.Scenes, () => PlayerInfo.Instance.Coin = 200);
        f.Open();
        var storedAtRepaint = new List<SceneType>();
        Scene.Instance.PictureChanged += _ => storedAtRepaint.Add(PlayerInfo.Instance.CurrentScene);

        f.Click(f.Row("Snow").Buy);

        Assert.Equal(new[] { SceneType.Snow }, storedAtRepaint);
    }

    [Theory]
    // The stored current row is unselected: owned, it turns green; not bought, it shows its buy button again.
    [InlineData(SceneType.Sea, "buy", "Snow", new SceneType[0], new[] { "current", "current", "buy 500", "buy 500" })]
    [InlineData(SceneType.Sea, "select", "Snow", new[] { SceneType.Snow }, new[] { "current", "current", "buy 500", "buy 500" })]
    [InlineData(SceneType.Snow, "select", "Desert", new[] { SceneType.Snow, SceneType.Desert }, new[] { "current", "owned", "current", "buy 500" })]
    [InlineData(SceneType.Default, "buy", "Sea", new SceneType[0], new[] { "owned", "buy 200", "buy 500", "current" })]
    public void TheFlowsUnselectTheRowOfTheStoredCurrentScene(SceneType picked, string action, string key, SceneType[] owned, string[] looks)
    {
        ShopFixture f = AfterARandomPick(picked, 500, owned);
        RowView row = f.Row(key);

        f.Click(action == "buy" ? row.Buy : row.Select);

        Assert.Equal(looks, f.Looks());
        Assert.Equal(key, f.Current);
        Assert.Equal(key, f.Shown());
        // Unselecting gives the look only: the picked scene is owned exactly as before.
        Assert.Equal(owned.Contains(picked), f.Owned(picked.ToString()));
    }
}

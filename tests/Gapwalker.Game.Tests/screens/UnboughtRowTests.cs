using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>
/// A row whose item is current but not bought (a game-over's random scene, or a hero written into
/// the profile by hand) must never hand it out through its select button.
/// </summary>
[Collection(WorldCollection.Name)]
public class UnboughtRowTests
{
    /// <summary>The shop open with <paramref name="current"/> current and not owned, 1000 coins to spend.</summary>
    private static ShopFixture WithUnboughtCurrent(Shop shop, string current)
    {
        ShopFixture f = ShopFixture.Load(shop, () =>
        {
            PlayerInfo.Instance.Coin = 1000;
            if (shop == Shop.Heroes) Prefs.SetString("CurrentHero", current);
        });
        if (shop == Shop.Scenes)
        {
            // As the end of a game does: the background is drawn at random, bought or not.
            f.World.Random = new ScriptedRandom(((int)Enum.Parse<SceneType>(current) + 0.5f) / 4f);
            PlayerInfo.Instance.RandomScene();
        }
        f.Open();
        return f;
    }

    private static void AssertNoUnboughtRowOffersSelect(ShopFixture f)
    {
        foreach (RowView r in f.Rows())
            if (r.Key != ShopFixture.Keys(f.Shop)[0] && !f.Owned(r.Key))
                Assert.True(r.Look.StartsWith("buy "), $"{r.Key} is not bought but reads '{r.Look}'");
    }

    [Theory]
    [InlineData(Shop.Scenes, "Sea")]
    [InlineData(Shop.Heroes, "Santa")]
    public void PressingEveryShownSelectButtonNeverOffersAnUnboughtRow(Shop shop, string current)
    {
        ShopFixture f = WithUnboughtCurrent(shop, current);
        AssertNoUnboughtRowOffersSelect(f);

        // Twice round: the first press frees the stored current row, the second would take it.
        for (int round = 0; round < 2; round++)
            foreach (RowView r in f.Rows())
                if (r.Select.GameObject.ActiveSelf)
                {
                    f.Click(r.Select);
                    AssertNoUnboughtRowOffersSelect(f);
                }

        Assert.False(f.Owned(current));
        Assert.NotEqual(current, f.Current);
        Assert.Equal(1000, PlayerInfo.Instance.Coin);
    }

    [Theory]
    [InlineData(Shop.Scenes, "Sea", 500, true)]
    [InlineData(Shop.Heroes, "Santa", 0, true)]
    [InlineData(Shop.Scenes, "Sea", 500, false)]
    [InlineData(Shop.Heroes, "Santa", 0, false)]
    public void BuyingTheUnboughtCurrentItemChargesOwnsAndSelectsIt(Shop shop, string current, int left, bool freedFirst)
    {
        ShopFixture f = WithUnboughtCurrent(shop, current);
        // Free the current row first, as a player trying the other rows would; or buy it as it is.
        if (freedFirst) f.Click(f.Rows()[0].Select);

        f.Click(f.Row(current).Buy);

        Assert.Equal(left, PlayerInfo.Instance.Coin);
        Assert.True(f.Owned(current));
        Assert.Equal(current, f.Current);
        Assert.Equal("current", f.Row(current).Look);
        if (freedFirst) Assert.Equal("owned", f.Rows()[0].Look);
    }
}

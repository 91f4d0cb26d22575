/*
 * Pins down how the platform and coin pools hand out, recycle and take back their objects. Both
 * keep a free list and an in-use list: handing out takes the first free object, and once none is
 * free the oldest one in use is given out again. The order of both lists therefore decides which
 * object comes next, which is why the tests compare whole lists. Every test loads its own scene,
 * whose first frame fills the pools.
 */
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class PoolTests
{
    [Fact]
    public void PoolsFillOnceFromTheirTemplatesAllFree()
    {
        PlayFixture f = Load();
        Assert.Equal(3, f.Floors.floorList.Count);
        Assert.Equal(3, f.Coins.floorList.Count);
        Assert.All(f.Floors.floorList, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(f.Coins.floorList, c => Assert.False(c.GameObject.ActiveSelf));
        // Three distinct objects, not one entered three times.
        Assert.Equal(3, new HashSet<Floor>(f.Floors.floorList).Count);
    }

    [Fact]
    public void AFourthPlatformRecyclesTheOneHandedOutFirst()
    {
        PlayFixture f = Load();
        floorPools pool = f.Floors;
        Floor a = pool.GetFloor(), b = pool.GetFloor(), c = pool.GetFloor();
        Assert.Empty(pool.floorList);
        Assert.Equal(new[] { a, b, c }, pool.floorUserList);
        Floor d = pool.GetFloor();
        Assert.Same(a, d);
        // The recycled platform moves to the end of the list, so b is now the oldest and would be
        // the next to go.
        Assert.Equal(new[] { b, c, a }, pool.floorUserList);
        Assert.Empty(pool.floorList);
        Assert.True(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReturnAllFoorTakesBackInReverseAfterTheFreeOnes()
    {
        PlayFixture f = Load();
        floorPools pool = f.Floors;
        // Objects are taken from the front, so after two requests the third entry is the one left
        // over.
        Floor free = pool.floorList[2];
        Floor a = pool.GetFloor(), b = pool.GetFloor();
        Assert.Equal(new[] { free }, pool.floorList);
        // Free objects are switched off too, even one that was switched on behind the pool's back.
        free.GameObject.SetActive(true);
        pool.ReturnAllFoor();
        // The free one keeps its place at the front, and those in use follow with the last handed
        // out first.
        Assert.Equal(new[] { free, b, a }, pool.floorList);
        Assert.Empty(pool.floorUserList);
        Assert.All(pool.floorList, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Same(free, pool.GetFloor());
    }

    [Fact]
    public void ReturnAllFoorWithEverythingHandedOutGivesTheLastOneFirst()
    {
        PlayFixture f = Load();
        floorPools pool = f.Floors;
        Floor a = pool.GetFloor(), b = pool.GetFloor(), c = pool.GetFloor();
        pool.ReturnAllFoor();
        // With no free object ahead of them, the reversed order makes c, the last one handed out,
        // the first to come back.
        Assert.Equal(new[] { c, b, a }, pool.floorList);
        Assert.Same(c, pool.GetFloor());
    }

    [Fact]
    public void ReturnAllFoorWithNothingInUseLeavesTheFreeListAlone()
    {
        PlayFixture f = Load();
        // Copied so that the comparison would notice a change in the live list.
        var before = new List<Floor>(f.Floors.floorList);
        // With nothing in use it stops at once, so not even the free ones are switched off.
        before[1].GameObject.SetActive(true);
        f.Floors.ReturnAllFoor();
        Assert.Equal(before, f.Floors.floorList);
        Assert.True(before[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void AFourthCoinRecyclesTheOneHandedOutFirst()
    {
        PlayFixture f = Load();
        CoinPools pool = f.Coins;
        Coin a = pool.GetCoin(), b = pool.GetCoin(), c = pool.GetCoin();
        // A picked-up coin switches itself off but stays in use until it is recycled.
        a.GameObject.SetActive(false);
        Assert.Same(a, pool.GetCoin());
        // Recycling has to switch the coin on again, since its pick-up had switched it off.
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(new[] { b, c, a }, pool.floorUserList);
        Assert.Empty(pool.floorList);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyPoolSaysSoInsteadOfHandingOutNothing(bool coins)
    {
        // The size must be changed before the first frame, because that is when the pools fill
        // from it.
        PlayFixture f = Load(beforeFirstFrame: w =>
        {
            if (coins) CoinPools.Instance.num = 0;
            else floorPools.Instance.num = 0;
        });
        var e = Assert.Throws<InvalidOperationException>(() => { if (coins) f.Coins.GetCoin(); else f.Floors.GetFloor(); });
        Assert.Contains(coins ? "coin pool" : "platform pool", e.Message);
    }

    [Fact]
    public void ReturnAllFoorSkipsAnEntryWhoseObjectIsGone()
    {
        PlayFixture f = Load();
        floorPools pool = f.Floors;
        Floor a = pool.GetFloor(), b = pool.GetFloor();
        // The destroyed platform keeps its entry in the in-use list, while b, further along, must
        // still be returned. One dead entry may not stop the rest from coming back.
        f.World.DestroyImmediate(a.GameObject);
        pool.ReturnAllFoor();
        Assert.Equal(new[] { a }, pool.floorUserList);
        Assert.Contains(b, pool.floorList);
    }

    [Fact]
    public void CoinsAreNotTakenBackWhenAGameStarts()
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.5f));
        f.Up.SetCoin(new System.Numerics.Vector3(-12f, -2.42f, 15.01f));
        Coin coin = Assert.Single(f.Coins.floorUserList);
        f.Up.ReplayGame();
        // ReplayGame takes the platforms back but leaves this coin both in use and visible.
        Assert.Same(coin, Assert.Single(f.Coins.floorUserList));
        Assert.True(coin.GameObject.ActiveSelf);
    }
}

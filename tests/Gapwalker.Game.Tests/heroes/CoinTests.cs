/*
 * Exercises a coin's life in the play scene: idle spin and bob, the flight to a near hero, the
 * pickup and the return to the pool. A test takes a coin from the pool, places it relative to the
 * hero and steps the headless host frame by frame, at 60 frames a second. Pickups are seen through
 * the coin going inactive, the run's coin count, the sound's play requests and the effect object.
 * The time limit on effects is a static field shared by the coins, so it has to be cleared between
 * worlds.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class CoinTests
{
    /// <summary>The scene with a coin handed out by the pool and placed relative to the resting hero.</summary>
    private static (PlayFixture F, Coin Coin) WithCoin(Vector3 fromHero, float rotaSpeed = 0f, float jumpSpeed = 0f)
    {
        // The coin is placed after GetCoin, since handing it out resets it. Both speeds default to
        // zero, which keeps it exactly where it was put until the magnet takes it.
        PlayFixture f = Load();
        Coin c = f.Coins.GetCoin();
        c.rotaSpeed = rotaSpeed;
        c.jumpSpeed = jumpSpeed;
        c.Transform.Position = f.Hero.Position + fromHero;
        return (f, c);
    }

    private static float DistanceToHero(PlayFixture f, Coin c) => Vector3.Distance(c.Transform.Position, f.Hero.Position);

    [Fact]
    public void ACoinWithZeroSpeedsNeitherSpinsNorBobs()
    {
        // This offset is about 2.06 units long, well outside the 0.8 at which a coin starts to
        // fly, so a flight cannot disturb the position.
        var (f, c) = WithCoin(new Vector3(2f, -0.5f, 0f));
        Vector3 at = c.Transform.Position;
        f.Host.Step(120);
        Assert.Equal(at, c.Transform.Position);
        Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
    }

    [Fact]
    public void TheCoinTemplateSpinsAndBobsGentlyAboveItsRestHeight()
    {
        PlayFixture f = Load();
        Coin c = f.Coins.GetCoin();
        Assert.True(c.rotaSpeed != 0f && c.jumpSpeed != 0f);
        c.Transform.Position = new Vector3(0f, -1.7f, 15f);
        float low = float.MaxValue, high = float.MinValue;
        // Ten seconds of frames, to catch both the lowest and the highest point of the bob.
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            low = MathF.Min(low, c.Transform.Position.Y);
            high = MathF.Max(high, c.Transform.Position.Y);
        }
        // The rest height follows the place given after the hand-out, not the height the coin had
        // in the pool.
        Assert.Equal(-1.7f, c.defaultYPos, 4);
        Assert.InRange(low, -1.72f, -1.69f);
        Assert.InRange(high, -1.7f + c.jumpHight - 0.01f, -1.7f + c.jumpHight + 0.02f);
        Assert.True(high - low < 0.35f);
        Assert.NotEqual(Quaternion.Identity, c.Transform.Rotation);
        Assert.False(c.isFly);
    }

    [Theory]
    [InlineData(0.81f, false)]
    [InlineData(0.79f, true)]
    public void TheFlightBeginsWithinMagnetDistance(float distance, bool flies)
    {
        // The two distances lie just either side of 0.8. Two frames are enough to start a flight
        // but far too few to finish it, so the coin is still active in both cases.
        var (f, c) = WithCoin(new Vector3(distance, 0f, 0f));
        f.Host.Step(2);
        Assert.Equal(flies, c.isFly);
        Assert.True(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFlyingCoinHomesInEverFasterAndIsPickedUp()
    {
        var (f, c) = WithCoin(new Vector3(0.7f, 0f, 0f));
        f.Host.Step();
        Assert.True(c.isFly);
        // The frame that starts the flight does not move the coin yet, so the steps measured below
        // begin at the full 0.7.
        Assert.Equal(0.7f, DistanceToHero(f, c), 4);

        var steps = new List<float>();
        float last = DistanceToHero(f, c);
        AudioSource sound = f.Up.coinAudio;
        int plays = sound.PlayRequests;
        while (c.GameObject.ActiveSelf && steps.Count < 200)
        {
            f.Host.Step();
            // A picked-up coin counts as having no distance left, so the last step takes in
            // whatever remained.
            float now = c.GameObject.ActiveSelf ? DistanceToHero(f, c) : 0f;
            steps.Add(last - now);
            last = now;
        }
        Assert.False(c.GameObject.ActiveSelf);
        // Each step covers a growing share of what is left: 1/300, 2/300, ... of the distance at 60 frames a second.
        Near(0.7f * (1f / 300f), steps[0], 1e-4f);
        // In numbers, the first step is about 0.00233 and the second about 0.00465, taken from the
        // 0.69767 left. With such growing shares the distance falls below the pickup radius of
        // 0.03 after some 42 steps, inside the range checked next.
        Near((0.7f - steps[0]) * (2f / 300f), steps[1], 1e-4f);
        Assert.InRange(steps.Count, 30, 60);
        Assert.Equal(1, f.Up.coin);
        Assert.Equal(plays + 1, sound.PlayRequests);
        Assert.Contains(c, f.Coins.floorUserList);
    }

    [Fact]
    public void AFlyingCoinFollowsAMovingHero()
    {
        var (f, c) = WithCoin(new Vector3(0.5f, 0.3f, 0f));
        f.Host.Step();
        for (int i = 0; i < 400 && c.GameObject.ActiveSelf; i++)
        {
            // The hero moves away at 1.2 units a second. The coin still arrives because its share
            // of the remaining gap grows with each frame.
            f.Hero.Position += new Vector3(0.02f, 0f, 0f);
            f.Host.Step();
        }
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(1, f.Up.coin);
    }

    [Fact]
    public void ACoinIsPickedUpOnlyWithinThreeHundredthsOfAUnit()
    {
        var (f, c) = WithCoin(new Vector3(0.031f, 0f, 0f));
        // So long a flight time leaves the coin practically where it was put, and the radius alone
        // decides.
        c.flyTime = 1e9f;
        f.Host.Step(3);
        Assert.True(c.GameObject.ActiveSelf);
        c.Transform.Position = f.Hero.Position + new Vector3(0.029f, 0f, 0f);
        f.Host.Step();
        Assert.False(c.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second pickup comes framesApart + 1 frames after the first: 4 gives 5 frames, or 0.083
    /// s, inside the tenth of a second, while 7 gives 8 frames, or 0.133 s, outside it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(7, 2)]
    public void PickupsWithinATenthOfASecondShareOneEffectButEachSoundsAndCounts(int framesApart, int effects)
    {
        PlayFixture f = Load();
        Player p = Player.Instance;
        int plays = f.Up.coinAudio.PlayRequests;
        int starts = 0;
        Coin a = f.Coins.GetCoin(), b = f.Coins.GetCoin();
        // Held inactive so that it cannot be collected before its turn.
        b.GameObject.SetActive(false);
        a.Transform.Position = f.Hero.Position;
        f.Host.Step();
        if (p.disableCoinFXObj!.ActiveSelf) starts++;
        for (int i = 0; i < framesApart; i++) f.Host.Step();
        // Switches the first effect off by hand, so that an active effect object after the second
        // pickup can only mean a new start.
        p.StopCoinFx();
        b.GameObject.SetActive(true);
        b.Transform.Position = f.Hero.Position;
        f.Host.Step();
        if (p.disableCoinFXObj.ActiveSelf) starts++;

        Assert.Equal(effects, starts);
        Assert.Equal(plays + 2, f.Up.coinAudio.PlayRequests);
        Assert.Equal(2, f.Up.coin);
    }

    [Fact]
    public void TwoCoinsReachingTheHeroInOneFrameStartOneEffect()
    {
        PlayFixture f = Load();
        Coin a = f.Coins.GetCoin(), b = f.Coins.GetCoin();
        a.Transform.Position = b.Transform.Position = f.Hero.Position;
        // Each effect books the call that stops it.
        int calls = f.World.Scheduler.PendingCalls;
        f.Host.Step();
        Assert.Equal(calls + 1, f.World.Scheduler.PendingCalls);
        Assert.Equal(2, f.Up.coin);
        // The field holds the moment from which a new effect is allowed, 0.1 s after the pickup,
        // not the moment the effect began.
        Assert.Equal(f.World.Clock.GameTime + 0.1f, Coin.lastEffectCreateTime, 4);
    }

    [Fact]
    public void NoSoundWhenAudioIsOffButTheCoinStillCounts()
    {
        var (f, c) = WithCoin(Vector3.Zero);
        DataConfigManager.Instance.EnableAudio = 0;
        int plays = f.Up.coinAudio.PlayRequests;
        f.Host.Step();
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(plays, f.Up.coinAudio.PlayRequests);
        Assert.Equal(1, f.Up.coin);
    }

    [Fact]
    public void EveryHandOutResetsTheCoin()
    {
        var (f, c) = WithCoin(new Vector3(0.5f, 0f, 0f));
        f.Host.Step();
        Assert.True(c.isFly);
        c.beanNormal!.SetActive(false);
        c.isChange = true;
        c.ItemId = 5;
        f.Coins.ReturnCoin(c);
        // The coin is taken off the list of used coins by hand, as the test has already given it
        // back itself.
        f.Coins.floorUserList.Remove(c);

        // The pool may hand out other coins first, so the test draws until the same one comes
        // round. Only that coin carries the altered state to check.
        Coin again = f.Coins.GetCoin();
        while (!ReferenceEquals(again, c)) again = f.Coins.GetCoin();
        Assert.False(c.isFly);
        Assert.False(c.isChange);
        Assert.Equal(11001, c.ItemId);
        Assert.True(c.beanNormal.ActiveSelf);
    }

    [Fact]
    public void TheSharedEffectClockStartsAtZeroInEveryWorld()
    {
        World.Reset();
        // Left uncleared, this value would hold back coin effects for the first 7 seconds of the
        // next world.
        Coin.lastEffectCreateTime = 7f;
        World.Reset();
        Assert.Equal(0f, Coin.lastEffectCreateTime);
    }
}

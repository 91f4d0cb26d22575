/*
 * Checks what a contact between the stick's tip and a platform does to the score, the next
 * platform, its coin and the best score, and where and how the hero falls after a miss. Some tests
 * call OnTriggerEnter directly on a game prepared by Ready; others play whole frames through the
 * fixture's stick helpers. Random draws are scripted in the order the game consumes them, so a
 * change in that order shifts the values a test relies on. Walk-off checks share
 * AssertFellJustPast.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

/// <summary>
/// The tests touch process-wide state such as PlayerInfo.Instance and Prefs. xUnit runs the tests
/// of one collection one after another, which keeps two games from changing that state at once.
/// </summary>
[Collection(WorldCollection.Name)]
public class ContactRuleTests
{
    /// <summary>A game on its first stick with a stick of some length, ready for a contact.</summary>
    private static PlayFixture Ready(ScriptedRandom random)
    {
        PlayFixture f = Load(random: random);
        f.StartAtPlayPosition();
        f.Host.Step();
        // The length must not be zero, because contacts of a zero-length stick are ignored and the
        // tests built on this would score nothing.
        f.Stick.LocalScale = new Vector3(0.05f, 0.5f, 0.235f);
        return f;
    }

    private static Collider GroundOf(Floor floor) => floor.GetComponent<Collider>()!;
    private static Collider RedOf(Floor floor) => floor.Red.GetComponent<Collider>()!;

    /// <summary>
    /// The score after the contact picks the width range: 1 and 2 give a fixed 0.5, 3 to 7 start at
    /// 0.3, 8 to 14 run from 0.2 to 0.5, and from 15 on the top drops to 0.4. For example, 13
    /// before the contact becomes 14 and a fraction of 1 still gives 0.5, while 14 becomes 15 and
    /// gives 0.4.
    /// </summary>
    [Theory]
    // score before the contact, width fraction, expected width
    [InlineData(0, 0f, 0.5f)]
    [InlineData(1, 0f, 0.5f)]
    [InlineData(2, 0f, 0.3f)]
    [InlineData(2, 1f, 0.5f)]
    [InlineData(6, 0f, 0.3f)]
    [InlineData(7, 0f, 0.2f)]
    [InlineData(7, 1f, 0.5f)]
    [InlineData(13, 1f, 0.5f)]
    [InlineData(14, 0f, 0.2f)]
    [InlineData(14, 1f, 0.4f)]
    [InlineData(150, 1f, 0.4f)]
    public void TheWidthOfTheNextPlatformFollowsTheScoreAfterTheContact(int scoreBefore, float fraction, float width)
    {
        // Draws: distance, coin chance (0.999: none), width.
        PlayFixture f = Ready(new ScriptedRandom(0.5f, 0.999f, fraction));
        f.Up.acore = scoreBefore;
        // Taken before the contact, which replaces NextFloor with the newly placed platform.
        Floor target = f.Up.NextFloor!;
        // Off the usual height and depth: the next platform keeps the contacted one's.
        target.Transform.Position += new Vector3(0f, -0.3f, 0.5f);
        f.Up.OnTriggerEnter(GroundOf(target));
        Assert.Equal(scoreBefore + 1, f.Up.acore);
        Floor next = f.Up.NextFloor!;
        Near(width, next.Transform.LocalScale.X, 1e-6f);
        Assert.Equal(2f, next.Transform.LocalScale.Y);
        // The distance counts from the contacted platform's position: a draw of 0.5 gives 1.5
        // units, where a draw of 0 gives 1.
        Near(target.Transform.Position + new Vector3(1.5f, 0f, 0f), next.Transform.Position, 1e-5f);
    }

    /// <summary>
    /// A coin is placed when the draw is strictly below the chance: 0.4 at score 2, 0.3 from 3 to
    /// 99, and nothing at 100, where even a draw of 0 fails.
    /// </summary>
    [Theory]
    // score, chance draw, coin placed
    [InlineData(2, 0.39f, true)]
    [InlineData(2, 0.4f, false)]
    [InlineData(3, 0.29f, true)]
    [InlineData(3, 0.35f, false)]
    [InlineData(99, 0.29f, true)]
    [InlineData(99, 0.3f, false)]
    [InlineData(100, 0f, false)]
    public void TheCoinChanceDependsOnTheScore(int score, float r, bool placed)
    {
        PlayFixture f = Load(random: new ScriptedRandom(r, 0.25f));
        f.Up.acore = score;
        var v = new Vector3(-10f, -2.42f, 15.01f);
        f.Up.SetCoin(v);
        Assert.Equal(placed ? 1 : 0, f.Coins.floorUserList.Count);
        if (!placed) return;
        Coin c = f.Coins.floorUserList[0];
        Assert.True(c.GameObject.ActiveSelf);
        // X is 0.5 beyond the given point and Z is kept, but the height comes from the second draw
        // alone: -1.8 + 0.2 * 0.25 = -1.75, whatever the given Y.
        Near(new Vector3(-9.5f, -1.8f + 0.2f * 0.25f, 15.01f), c.Transform.Position, 1e-5f);
    }

    [Fact]
    public void ACoinHangsHalfAUnitBeyondTheNewPlatform()
    {
        // Draws: distance (1.5 on), coin chance (placed), coin height (middle).
        PlayFixture f = Ready(new ScriptedRandom(0.5f, 0.1f, 0.5f));
        // Because a coin is placed, the third draw sets its height. Without a coin the third draw
        // goes to the width, as in the width test.
        f.Up.OnTriggerEnter(GroundOf(f.Up.NextFloor!));
        Vector3 next = f.Up.NextFloor!.Transform.Position;
        Coin coin = Assert.Single(f.Coins.floorUserList);
        Near(new Vector3(next.X + 0.5f, -1.7f, next.Z), coin.Transform.Position, 1e-5f);
    }

    [Fact]
    public void ARedContactAloneAddsOneAndLeavesTheMachineAlone()
    {
        PlayFixture f = Ready(new ScriptedRandom());
        f.Up.currentPlayState = PlayState.StickBeginRotation;
        f.Up.OnTriggerEnter(RedOf(f.Up.NextFloor!));
        Assert.Equal(1, f.Up.acore);
        Assert.Equal(PlayState.StickBeginRotation, f.Up.currentPlayState);
        // Still one platform in use: the red contact neither places a new one nor starts the walk,
        // which is the ground contact's work.
        Assert.Single(f.Floors.floorUserList);
    }

    [Fact]
    public void ATipOnTheRedZoneEarnsTwoPoints()
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        // Aims the tip at the platform's centre, so it meets both the ground and the red collider,
        // for one point each.
        f.DropStick(f.FramesToReach(f.Up.fistGroundPos.X));
        f.StepUntil(PlayState.PlayerBeginRun, 40);
        f.Host.Step();
        Assert.Equal(2, f.Up.acore);
    }

    [Theory]
    [InlineData(PlayState.PlayerDead)]
    [InlineData(PlayState.GameOver)]
    public void ContactsAreIgnoredWhileFallingOrOver(PlayState state)
    {
        PlayFixture f = Ready(new ScriptedRandom());
        f.Up.currentPlayState = state;
        Floor target = f.Up.NextFloor!;
        f.Up.OnTriggerEnter(GroundOf(target));
        f.Up.OnTriggerEnter(RedOf(target));
        Assert.Equal(0, f.Up.acore);
        Assert.Equal(state, f.Up.currentPlayState);
        Assert.Single(f.Floors.floorUserList);
    }

    [Fact]
    public void OnTheFirstStickTheWalkOffPointUsesThePlatformAhead()
    {
        PlayFixture f = Load();
        f.StartAtPlayPosition();
        // Ten held frames give a length of 0.2 and a reach of 0.4, too short for the platform
        // ahead. A quarter of its 0.6 width adds 0.15, so the walk ends 0.55 past the base.
        f.DropStick(10);
        f.StepUntil(PlayState.PlayerDead, 200);
        AssertFellJustPast(f, f.Up.InitGunPos.X + 2f * 0.2f + 0.25f * 0.6f);
    }

    [Fact]
    public void OnALaterStickTheWalkOffPointUsesThePlatformStoodOn()
    {
        // The first platform is 0.6 wide, the one drawn next 0.5.
        PlayFixture f = Load(random: new ScriptedRandom(1f, 0.99f));
        f.StartAtPlayPosition();
        f.Cross();
        Assert.Equal(0.5f, f.Up.NextFloor!.Transform.LocalScale.X);
        // Read after the crossing, which moves the stick's base to the edge of the platform
        // reached.
        float baseX = f.Stick.Position.X;
        f.DropStick(5);
        f.StepUntil(PlayState.PlayerDead, 200);
        // The end lies 0.2 + 0.15 = 0.35 past the base. The 0.5 wide platform ahead would give
        // 0.325, one walking frame less, which the helper's lower bound rejects.
        AssertFellJustPast(f, baseX + 2f * 0.1f + 0.25f * 0.6f);
    }

    [Fact]
    public void AfterASecondCrossingTheHeroStandsAndFallsByThePlatformItReached()
    {
        PlayFixture f = Load(random: new ScriptedRandom(1f, 0.99f));
        f.StartAtPlayPosition();
        f.Cross();
        Transform second = f.Up.NextFloor!.Transform;
        // A width unlike 0.6 and 0.5 shows which platform is measured. At 0.3 the quarter is
        // 0.075, both for where the hero stands and for how far it walks past the stick.
        second.LocalScale = new Vector3(0.3f, second.LocalScale.Y, second.LocalScale.Z);
        f.Cross();
        Assert.Same(second.GameObject, f.Up.NextGround);
        Near(second.Position.X + 0.25f * 0.3f, f.Hero.Position.X, 1e-5f);
        float baseX = f.Stick.Position.X;
        f.DropStick(5);
        f.StepUntil(PlayState.PlayerDead, 200);
        AssertFellJustPast(f, baseX + 2f * 0.1f + 0.25f * 0.3f);
    }

    /// <summary>
    /// The fall starts on the first frame that takes the hero beyond the end, so it may overshoot
    /// by at most one walking frame, 1.5 / 60 = 0.025 units. This holds at 60 frames a second only.
    /// The fall does not change X, so the position can be read later too.
    /// </summary>
    private static void AssertFellJustPast(PlayFixture f, float end)
    {
        float x = f.Hero.Position.X;
        Assert.True(x > end, $"fell at {x}, before {end}");
        Assert.True(x - 1.5f / 60f <= end + 1e-5f, $"fell at {x}, a frame after {end}");
    }

    [Fact]
    public void TheBestScoreChangesOnlyDuringTheFall()
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f));
        f.StartAtPlayPosition();
        f.Cross();
        Assert.Equal(1, f.Up.acore);
        Assert.Equal(0, PlayerInfo.Instance.HighScore);
        f.DropStick(5);
        // The score of 1 already beats the stored 0 here, yet the record must wait until the hero
        // falls.
        f.StepUntil(PlayState.StickEndRotation, 40);
        Assert.False(PlayerInfo.Instance.IsHighScore);
        Assert.Equal(0, f.Up.highscore);
        f.StepUntil(PlayState.PlayerDead, 200);
        Assert.Equal(1, PlayerInfo.Instance.HighScore);
        Assert.True(PlayerInfo.Instance.IsHighScore);
        Assert.Equal(1, f.Up.highscore);
        f.StepUntil(PlayState.PlayerRevive, 200);
        Assert.Equal(1, PlayerInfo.Instance.HighScore);
    }

    /// <summary>
    /// Covers a best above the score and one equal to it: with a score of 1, a best of 1 is not a
    /// new record, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    public void AScoreThatDoesNotBeatTheLoadedBestChangesNothing(int best)
    {
        // Stored before the first frame because the game loads its best score at launch.
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f), beforeFirstFrame: _ => Prefs.SetInt("highscore", best));
        Assert.Equal(best, f.Up.highscore);
        f.StartAtPlayPosition();
        f.Cross();
        Assert.Equal(1, f.Up.acore);
        f.Miss();
        Assert.Equal(best, PlayerInfo.Instance.HighScore);
        Assert.False(PlayerInfo.Instance.IsHighScore);
    }

    [Fact]
    public void TheFallEndsAtTheDeadHeightWithAShakeAndTheFallSound()
    {
        PlayFixture f = Load();
        f.StartAtPlayPosition();
        f.Miss();
        Assert.True(f.Hero.Position.Y <= f.Up.deadPos);
        // The fall stops on the first frame at or below deadPos, so it overshoots by less than one
        // frame of falling at 5 units a second.
        Assert.True(f.Hero.Position.Y > f.Up.deadPos - 5f / 60f);
        Assert.True(f.Up.mainCamera.GetComponent<ShakeCamera>()!.isshakeCamera);
        Assert.Equal(1, f.Up.fallAudio.PlayRequests);
        // The stick hangs down: 90 degrees more than flat.
        Near(180f, f.Stick.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(0f, f.Up.time);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2f)]
    public void TheHeroFallsStraightDownAtTheFallingSpeed(float speed)
    {
        PlayFixture f = Load();
        f.Up.PlayMoveDownSpeed = speed;
        f.StartAtPlayPosition();
        f.DropStick(5);
        f.StepUntil(PlayState.PlayerDead, 200);
        // Read once the state is PlayerDead, so the next step contains falling only and X and Z
        // must stay put.
        Vector3 before = f.Hero.Position;
        f.Host.Step();
        Near(before - new Vector3(0f, speed / 60f, 0f), f.Hero.Position, 1e-5f);
    }

    [Fact]
    public void WithTheSoundSwitchedOffNoSoundStarts()
    {
        PlayFixture f = Load(beforeFirstFrame: _ => DataConfigManager.Instance.EnableAudio = -1);
        f.StartAtPlayPosition();
        f.Miss();
        // Play requests are counted, not audible output, so this shows that the game does not even
        // ask for the growing, landing or falling sound.
        Assert.Equal(0, f.Up.GunScaleMuisc.PlayRequests + f.Up.GundownMuisc.PlayRequests + f.Up.fallAudio.PlayRequests);
    }
}

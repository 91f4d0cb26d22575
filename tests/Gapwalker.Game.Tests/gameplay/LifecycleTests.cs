/*
 * Checks what survives and what is reset when a game is initialised, sent home, replayed, saved or
 * revived. MidGame builds a used game whose values differ from a fresh one, so that a missed reset
 * shows up. One theory runs four operations by name and compares their shared and differing
 * results; the remaining tests cover the games counter, repeated replays, touches after returning
 * home, StartRevivie and the stored restart state. Score and counters live in Up, while the record
 * flag, stored preferences and screens are reached through static access and must be set up for
 * the test.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class LifecycleTests
{
    /// <summary>A game mid-way: two crossings, three coins picked up, the stick turned, the game-over screen up.</summary>
    private static PlayFixture MidGame()
    {
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f, 0f, 0.99f, 0.5f));
        f.StartAtPlayPosition();
        f.Cross();
        f.Cross();
        f.Miss();
        // Set by hand, because the 0.99 coin draws place no coin to pick up.
        f.Up.coin = 3;
        PlayerInfo.Instance.IsHighScore = true;
        UIManager.Instance.overUI!.SetActive(true);
        UIManager.Instance.gameUI!.SetActive(true);
        UIManager.Instance.homeUI!.SetActive(false);
        Assert.Equal(2, f.Up.acore);
        // The platform the game starts with, plus one placed by each of the two crossings.
        Assert.Equal(3, f.Floors.floorUserList.Count);
        return f;
    }

    /// <summary>
    /// These names are matched by the switch in the test below. A name without a case there would
    /// run nothing and fail on the games counter.
    /// </summary>
    public static TheoryData<string> Operations => new() { "InitGame", "ReturnHome", "ReplayGame", "SaveMe" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void WhatEachOperationLeavesBehind(string op)
    {
        PlayFixture f = MidGame();
        Up up = f.Up;
        int gamesBefore = Prefs.GetInt("games");
        // Snapshots for InitGame, which must leave camera, hero, stick position and platform
        // references as they were.
        Vector3 cam = f.Camera.Position, hero = f.Hero.Position, stickPos = f.Stick.Position;
        GameObject? nextGround = up.NextGround;
        Floor? currentFloor = up.currentFloor, nextFloor = up.NextFloor;
        int coinsInUse = f.Coins.floorUserList.Count;
        // Counters a game leaves at any value, and a best score raised elsewhere since the game began.
        (up.time, up.time1, up.time2, up.i) = (13.5f, 1f, 4f, 6);
        up.isStartGame = true;
        // Up still holds 2 from the fall, so reading 9 afterwards proves that the best score is
        // loaded again from the preferences.
        Prefs.SetInt("highscore", 9);
        f.Hero.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);

        switch (op)
        {
            case "InitGame": up.InitGame(); break;
            case "ReturnHome": up.ReturnHome(); break;
            case "ReplayGame": up.ReplayGame(); break;
            case "SaveMe": up.SaveMe(); break;
        }

        // Common to all: counters reset, "games" one higher, the game-over screen hidden, best score loaded.
        Assert.Equal(gamesBefore + 1, Prefs.GetInt("games"));
        Assert.Equal(gamesBefore + 1, up.games);
        Assert.Equal(0, up.acore);
        Assert.Equal(0, up.coin);
        Assert.Equal(1, up.num);
        Assert.Equal((0f, 0f, 0f, 0f), (up.time, up.time1, up.time2, up.time3));
        Assert.Equal(0, up.i);
        Assert.Equal(9, up.highscore);
        Assert.Equal(9, Prefs.GetInt("highscore"));
        Assert.True(up.isStartGame);
        Assert.Equal(Vector3.Zero, f.Stick.LocalEulerAngles);
        Assert.False(UIManager.Instance.overUI!.ActiveSelf);
        Assert.Equal(coinsInUse, f.Coins.floorUserList.Count);

        // ReplayGame and SaveMe go straight on to PreRun with a platform in place; the other two
        // wait in state None without one.
        bool replay = op is "ReplayGame" or "SaveMe";
        Assert.Equal(replay ? PlayState.PreRun : PlayState.None, up.currentPlayState);
        if (op == "InitGame")
        {
            Assert.Equal(cam, f.Camera.Position);
            Assert.Equal(hero, f.Hero.Position);
            Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), f.Hero.LocalScale);
            Assert.Equal(stickPos, f.Stick.Position);
            // InitGame takes the platforms out of use, as the empty list below shows, but does not
            // clear these references. They go on pointing at platforms that are no longer in play.
            Assert.Same(nextGround, up.NextGround);
            Assert.Same(currentFloor, up.currentFloor);
            Assert.Same(nextFloor, up.NextFloor);
        }
        else
        {
            // Home position for ReturnHome, play position for the two replays. Hero and stick go
            // back to the same start values in these three cases.
            Assert.Equal(op == "ReturnHome" ? up.cameraHomePos : up.startVt, f.Camera.Position);
            Assert.Equal(up.InitPlayerPos, f.Hero.Position);
            Assert.Equal(up.InitPlayerScale, f.Hero.LocalScale);
            Assert.Equal(up.InitGunPos, f.Stick.Position);
            Assert.Equal(up.InitGunScale, f.Stick.LocalScale);
        }

        if (replay)
        {
            // The three platforms of the old game are gone and the first one is laid out again at
            // its original place and size.
            GameObject only = Assert.Single(f.ActivePlatforms());
            Assert.Single(f.Floors.floorUserList);
            Assert.Equal(up.fistGroundPos, only.Transform.Position);
            Assert.Equal(up.fistGroundScale, only.Transform.LocalScale);
            Assert.Same(only, up.NextGround);
            Assert.Same(only.GetComponent<Floor>(), up.NextFloor);
            Assert.True(UIManager.Instance.gameUI!.ActiveSelf);
        }
        else
        {
            Assert.Empty(f.Floors.floorUserList);
            Assert.Empty(f.ActivePlatforms());
        }
        // InitGame touches neither screen, so they keep MidGame's setting: home hidden, game
        // shown.
        Assert.Equal(op == "ReturnHome", UIManager.Instance.homeUI!.ActiveSelf);
        Assert.Equal(op != "ReturnHome", UIManager.Instance.gameUI!.ActiveSelf);
        // Only a replay clears the new-record flag.
        Assert.Equal(op != "ReplayGame", PlayerInfo.Instance.IsHighScore);
    }

    [Fact]
    public void EveryInitGameCountsAGameIncludingTheOneAtLaunch()
    {
        // Launch itself runs InitGame and turns 41 into 42. The three calls below then add one
        // each, for 45.
        PlayFixture f = Load(beforeFirstFrame: _ => Prefs.SetInt("games", 41));
        Assert.Equal(42, Prefs.GetInt("games"));
        Assert.Equal(42, f.Up.games);
        f.Up.ReplayGame();
        f.Up.ReturnHome();
        f.Up.SaveMe();
        Assert.Equal(45, Prefs.GetInt("games"));
    }

    [Fact]
    public void ReplayTwiceLeavesOnlyTheFirstPlatform()
    {
        PlayFixture f = MidGame();
        f.Up.ReplayGame();
        // The second replay starts from a fresh layout, where a platform left over from the first
        // would appear as a duplicate.
        f.Up.ReplayGame();
        GameObject only = Assert.Single(f.ActivePlatforms());
        Assert.Equal(f.Up.fistGroundPos, only.Transform.Position);
        Assert.Equal(new Vector3(0.6f, 2f, 0.235f), only.Transform.LocalScale);
    }

    [Fact]
    public void AfterReturnHomeTouchesDoNothing()
    {
        PlayFixture f = MidGame();
        f.Up.ReturnHome();
        // The hold is long enough to grow a stick to 0.6 if state None still read the pointer.
        f.Host.Hold(30);
        f.Host.Step(30);
        Assert.Equal(PlayState.None, f.Up.currentPlayState);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
    }

    [Fact]
    public void StartRevivieKeepsTheGameAndPutsTheHeroOnTheLastPlatform()
    {
        PlayFixture f = MidGame();
        Up up = f.Up;
        up.currentPlayState = PlayState.PlayerBeginRevive;
        int games = Prefs.GetInt("games");
        // Copied, because floorUserList is the live list and comparing it with itself would prove
        // nothing.
        var platforms = new List<Floor>(f.Floors.floorUserList);
        Vector3 cam = f.Camera.Position;
        // The revive puts the stick's base at the right edge of the last platform reached, so
        // currentFloor must be set here.
        Vector3 edge = up.currentFloor!.Fe2.Transform.Position;

        up.StartRevivie();

        Assert.Equal(PlayState.PreRun, up.currentPlayState);
        Assert.Equal((2, 3, 2), (up.acore, up.coin, up.highscore));
        Assert.Equal(games, Prefs.GetInt("games"));
        Assert.Equal(platforms, f.Floors.floorUserList);
        Assert.Equal(cam, f.Camera.Position);
        Assert.Equal(edge, f.Stick.Position);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        Assert.Equal(Quaternion.Identity, f.Stick.Rotation);
        // The hero is placed at the edge itself, not at the quarter-width stand where a crossing
        // leaves it.
        Assert.Equal(new Vector3(edge.X, up.InitPlayerPos.Y, 14.975f), f.Hero.LocalPosition);

        // A revive passes through PreRun like a new game, so a touch already held is ignored for
        // one frame and grows the stick on the second.
        f.World.Pointer.Press();
        f.Host.Step();
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        f.Host.Step();
        Near(0.02f, f.Stick.LocalScale.Y, 1e-6f);
    }

    [Fact]
    public void StartRevivieBeforeAnyPlatformWasReachedPutsTheStickOnTheScenesPlatform()
    {
        PlayFixture f = Load();
        f.StartAtPlayPosition();
        f.Miss();
        // No crossing has set currentFloor, so there is no edge to use and the stick must fall
        // back to its starting position.
        Assert.Null(f.Up.currentFloor);
        f.Up.StartRevivie();
        Assert.Equal(f.Up.InitGunPos, f.Stick.Position);
        Assert.Equal(0f, f.Stick.LocalScale.Y);
        Assert.Equal(Quaternion.Identity, f.Stick.Rotation);
        Assert.Equal(PlayState.PreRun, f.Up.currentPlayState);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void ARevivedGameCrossesOnFromTheLastPlatform()
    {
        PlayFixture f = MidGame();
        f.Up.StartRevivie();
        f.Cross();
        // The score goes on from the 2 that MidGame reached, which shows that the revived game
        // accepts contacts again.
        Assert.Equal(3, f.Up.acore);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void RestartStateIsAStoredString()
    {
        PlayFixture f = Load();
        // With nothing stored yet the property reads "0"; setting it writes straight to the
        // preferences under its own name.
        Assert.Equal("0", f.Up.RestartState);
        f.Up.RestartState = "1";
        Assert.Equal("1", f.World.Preferences!.Strings["RestartState"]);
        Assert.Equal("1", f.Up.RestartState);
    }
}

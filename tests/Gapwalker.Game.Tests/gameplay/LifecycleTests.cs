/*
 * Checks what starting, restarting, leaving and reviving a game do to the score, stored counters,
 * platforms, screens, camera, hero and stick. Most tests bring a real scene to a half-played state
 * through MidGame, call one operation on Up and compare what is left. The large theory then plays
 * a first crossing, records it frame by frame and compares it with the same crossing in a newly
 * loaded scene. The fixture reads static instances that a load replaces, so a test must finish
 * with one scene before it loads the next. The last test carries a stored value across two
 * launches through a temporary folder.
 */
using System.Numerics;
using System.Text.Json;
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
        // Scripted draws make the platforms come out the same on every run, so the score and
        // platform counts asserted below can be exact.
        PlayFixture f = Load(random: new ScriptedRandom(0f, 0.99f, 0f, 0.99f, 0.5f));
        f.StartAtPlayPosition();
        f.Cross();
        f.Cross();
        f.Miss();
        // Written straight into the counter, because it only has to be non-zero for a later reset
        // to show.
        f.Up.coin = 3;
        PlayerInfo.Instance.IsHighScore = true;
        // The three screens are set by hand so that the starting point does not depend on what the
        // fall left showing. Home is off and the other two are on, so hiding or showing one of
        // them is a visible change.
        UIManager.Instance.overUI!.SetActive(true);
        UIManager.Instance.gameUI!.SetActive(true);
        UIManager.Instance.homeUI!.SetActive(false);
        Assert.Equal(2, f.Up.acore);
        // One platform from the start plus one for each of the two crossings. Three is also the
        // pool's full size, so a new game has to take platforms back or recycle one.
        Assert.Equal(3, f.Floors.floorUserList.Count);
        return f;
    }

    /// <summary>
    /// Each name must have a case in the switch of the theory. A name without one would run nothing
    /// and fail on the "games" count.
    /// </summary>
    public static TheoryData<string> Operations => new() { "InitGame", "ReturnHome", "ReplayGame", "SaveMe" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void WhatEachOperationLeavesBehind(string op)
    {
        PlayFixture f = MidGame();
        Up up = f.Up;
        // Read after MidGame, since the launch has already counted a game of its own.
        int gamesBefore = Prefs.GetInt("games");
        Vector3 cam = f.Camera.Position, hero = f.Hero.Position, stickPos = f.Stick.Position;
        GameObject? nextGround = up.NextGround;
        Floor? currentFloor = up.currentFloor, nextFloor = up.NextFloor;
        int coinsInUse = f.Coins.floorUserList.Count;
        // Counters a game leaves at any value, and a best score raised elsewhere since the game began.
        (up.time, up.time1, up.time3) = (13.5f, 1f, 5f);
        // The flag is already true here, so the later check shows that no operation ends with it
        // cleared, not that one of them sets it.
        up.isStartGame = true;
        // The running game's own best is 2, from its two crossings. Finding 9 in both places
        // afterwards means the operation loaded the stored value and did not write the old 2 over
        // it.
        Prefs.SetInt("highscore", 9);
        // An unusual scale tells the operations apart: InitGame must leave it alone, the others
        // must put InitPlayerScale back.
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
        Assert.Equal(9, up.highscore);
        Assert.Equal(9, Prefs.GetInt("highscore"));
        Assert.True(up.isStartGame);
        Assert.Equal(Vector3.Zero, f.Stick.LocalEulerAngles);
        Assert.False(UIManager.Instance.overUI!.ActiveSelf);
        // Platforms go back to their pool but coins do not, so the number of coins in use must not
        // change.
        Assert.Equal(coinsInUse, f.Coins.floorUserList.Count);

        // ReplayGame and SaveMe go straight into a new game in PreRun. The other two stop in None,
        // where no game runs.
        bool replay = op is "ReplayGame" or "SaveMe";
        Assert.Equal(replay ? PlayState.PreRun : PlayState.None, up.currentPlayState);
        if (op == "InitGame")
        {
            Assert.Equal(cam, f.Camera.Position);
            Assert.Equal(hero, f.Hero.Position);
            Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), f.Hero.LocalScale);
            Assert.Equal(stickPos, f.Stick.Position);
            // These references outlive the platforms' return: the pool has none in use after
            // InitGame, yet all three still point at what they held before. Code that runs after a
            // bare InitGame must not take them for platforms in play.
            Assert.Same(nextGround, up.NextGround);
            Assert.Same(currentFloor, up.currentFloor);
            Assert.Same(nextFloor, up.NextFloor);
        }
        else
        {
            Assert.Equal(op == "ReturnHome" ? up.cameraHomePos : up.startVt, f.Camera.Position);
            Assert.Equal(up.InitPlayerPos, f.Hero.Position);
            Assert.Equal(up.InitPlayerScale, f.Hero.LocalScale);
            Assert.Equal(up.InitGunPos, f.Stick.Position);
            Assert.Equal(up.InitGunScale, f.Stick.LocalScale);
        }

        if (replay)
        {
            GameObject only = Assert.Single(f.ActivePlatforms());
            Assert.Single(f.Floors.floorUserList);
            Assert.Equal(up.fistGroundPos, only.Transform.Position);
            Assert.Equal(up.fistGroundScale, only.Transform.LocalScale);
            // Both references must move to the newly placed platform, because the next crossing is
            // aimed at NextFloor.
            Assert.Same(only, up.NextGround);
            Assert.Same(only.GetComponent<Floor>(), up.NextFloor);
            Assert.True(UIManager.Instance.gameUI!.ActiveSelf);
        }
        else
        {
            Assert.Empty(f.Floors.floorUserList);
            Assert.Empty(f.ActivePlatforms());
        }
        Assert.Equal(op == "ReturnHome", UIManager.Instance.homeUI!.ActiveSelf);
        Assert.Equal(op != "ReturnHome", UIManager.Instance.gameUI!.ActiveSelf);
        // Only a replay clears the new-record flag.
        Assert.Equal(op != "ReplayGame", PlayerInfo.Instance.IsHighScore);

        // The game begun after it plays frame for frame as one begun the same way after a fresh
        // launch: nothing of the game before (its frame counters, the turn) carries over.
        if (op == "InitGame") return;
        // This crossing has to be played before the fresh load below. The fixture looks up Up and
        // the world through static instances, so after that load f would drive the new scene. The
        // recorded strings are unaffected by it.
        List<string> after = FirstCrossing(f, op);
        PlayFixture fresh = Load(random: new ScriptedRandom(0f, 0.99f, 0f, 0.99f, 0.5f));
        Begin(fresh, op);
        Assert.Equal(FirstCrossing(fresh, op), after);
    }

    /// <summary>
    /// Starts the fresh scene with the same operation, so that both recordings begin alike.
    /// InitGame has no case because the theory returns before it gets here.
    /// </summary>
    private static void Begin(PlayFixture f, string op)
    {
        switch (op)
        {
            case "ReturnHome": f.Up.ReturnHome(); break;
            case "ReplayGame": f.Up.ReplayGame(); break;
            case "SaveMe": f.Up.SaveMe(); break;
        }
    }

    /// <summary>Each frame of the first crossing, from the operation on: state, stick, hero and camera.</summary>
    private static List<string> FirstCrossing(PlayFixture f, string op)
    {
        var frames = new List<string>();
        // Rounding to three decimals, one for the angle, sets how fine the comparison is: smaller
        // differences between the two runs pass unnoticed.
        void Record() => frames.Add($"{f.Up.currentPlayState} {f.Stick.LocalScale.Y:F3} {f.Stick.LocalEulerAngles.Z:F1} {f.Hero.Position.X:F3} {f.Camera.Position.X:F3}");
        // Used as the wait condition, it also records, so the frames spent waiting end up in the
        // list as well.
        bool Ready()
        {
            Record();
            return f.Up.currentPlayState == PlayState.StickBeginStreth;
        }
        // ReturnHome stops at the home screen in None, so the start button's handler has to begin
        // the game. After a replay it is already in PreRun.
        if (op == "ReturnHome") f.StartFromHome();
        Assert.True(f.Host.StepUntil(Ready, 600), $"the stick never got ready: {f.Up.currentPlayState}");
        // Left of the red zone, as a plain crossing.
        Transform next = f.Up.NextFloor!.Transform;
        // A platform reaches half its width either side of its centre, so 0.3 of the width lands
        // on it. With the first platform, 0.6 wide and centred at -13.4917, the tip aims at
        // -13.6717, which is 0.12 inside the left edge.
        int hold = f.FramesToReach(next.Position.X - 0.3f * next.LocalScale.X);
        // Pressed and stepped by hand instead of through DropStick, because every held frame has
        // to be recorded.
        f.World.Pointer.Press();
        for (int i = 0; i < hold; i++)
        {
            f.Host.Step();
            Record();
        }
        f.World.Pointer.Release();
        f.Host.Step();
        Assert.True(f.Host.StepUntil(Ready, 2000), $"the crossing never ended: {f.Up.currentPlayState}");
        // Makes sure the recording holds a successful crossing, so two equal recordings mean
        // something.
        Assert.Equal(1, f.Up.acore);
        return frames;
    }

    [Fact]
    public void EveryInitGameCountsAGameIncludingTheOneAtLaunch()
    {
        // The stored 41 is in place before the first frame, where the launch counts its game and
        // makes it 42. The three calls below bring it to 45.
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
        // The second call finds the first call's platform still in use. It has to take that one
        // back before placing its own, or two would be active.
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
        // Sets the state by hand, so the revive starts from the same point whatever the fall ended
        // in.
        up.currentPlayState = PlayState.PlayerBeginRevive;
        int games = Prefs.GetInt("games");
        // A copy, because floorUserList is the live list and would otherwise be compared with
        // itself.
        var platforms = new List<Floor>(f.Floors.floorUserList);
        Vector3 cam = f.Camera.Position;
        // Fe2 marks the top right corner of the platform the hero last reached, which is where the
        // next stick has to stand.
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
        Assert.Equal(new Vector3(edge.X, up.InitPlayerPos.Y, 14.975f), f.Hero.LocalPosition);

        f.World.Pointer.Press();
        // The first frame after the press does not lengthen the stick yet; the second adds the
        // first 0.02.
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
        // Missing the very first platform leaves currentFloor null, so the revive has no edge
        // marker to use and must fall back to InitGunPos.
        f.Miss();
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
        // Cross aims at NextFloor, so the platform that was missed must still stand ahead after
        // the revive. The score goes on from 2 to 3.
        f.Cross();
        Assert.Equal(3, f.Up.acore);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    // Nothing in the game reads it, so it only matters that a profile keeps it: written under its
    // own key as a string, read back by the next launch.
    [Fact]
    public void RestartStateIsKeptInTheProfileFromOneLaunchToTheNext()
    {
        // A new folder name for each run keeps leftovers of another run from supplying the value.
        string folder = Path.Combine(Path.GetTempPath(), "gapwalker-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            PlayFixture first = Load(beforeLoad: w => w.Preferences = new PreferenceStore(folder));
            Assert.Equal("0", first.Up.RestartState);
            first.Up.RestartState = "1";
            // Nothing between the assignment and this read asks for a save, so setting the
            // property must itself have written the file.
            using (JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, PreferenceStore.FileName))))
                Assert.Equal("1", file.RootElement.GetProperty("strings").GetProperty("RestartState").GetString());

            // A second store on the same folder has only the file to go by, so the value cannot
            // come from the first store's memory.
            PlayFixture second = Load(beforeLoad: w => w.Preferences = new PreferenceStore(folder));
            Assert.Equal("1", second.Up.RestartState);
        }
        finally
        {
            // The current world is static and outlives the test, so the store is detached before
            // its folder is deleted.
            World.Current.Preferences = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}

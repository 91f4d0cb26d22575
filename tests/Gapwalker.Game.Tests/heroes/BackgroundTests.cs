/*
 * Tests the scrolling backdrop, a strip of three picture layers that Scene keeps ahead of the
 * hero. While a game runs, Scene compares the hero's x with a trigger point; far enough away, it
 * moves the leftmost layer to the right end, mirrored, and sets the trigger point to the hero. The
 * tests place the hero by hand, step a frame and compare the positions and mirroring of the
 * layers. Others cover changing the picture, restoring the strip for a new game and the separate
 * camera that draws it.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;
using static Gapwalker.Game.Tests.PlayFixture;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class BackgroundTests
{
    /// <summary>A game under way with the hero at x = 0, which is also the trigger point.</summary>
    private static (PlayFixture F, Scene S) Running(IRandomSource? random = null)
    {
        PlayFixture f = Load(random: random);
        Scene s = Scene.Instance;
        // Wrapping needs a running game, so the state is set directly instead of playing up to it.
        f.Up.currentPlayState = PlayState.StickBeginStreth;
        MoveHeroTo(f, 0f);
        // Moving the trigger point as well makes the hero's x in each test equal to the distance
        // travelled.
        s.playCurrentPos = f.Hero.Position;
        return (f, s);
    }

    private static void MoveHeroTo(PlayFixture f, float x)
    {
        Vector3 p = f.Hero.Position;
        f.Hero.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>
    /// The sign of the x scale tells whether a layer is mirrored: -1 is mirrored, 1 is not.
    /// </summary>
    private static (float X, float ScaleX) Layer(GameObject bg) => (bg.Transform.Position.X, bg.Transform.LocalScale.X);

    /// <summary>
    /// Listed by name, not from left to right, so after a wrap the first entry may be the rightmost
    /// layer.
    /// </summary>
    private static (float, float)[] Layers(Scene s) => new[] { Layer(s.BG1), Layer(s.BG2), Layer(s.BG3) };

    [Fact]
    public void TheStripStartsInItsPlacesShowingTheChosenScene()
    {
        // The choice is stored before the first frame, in which the strip takes its picture.
        PlayFixture f = Load(beforeFirstFrame: _ => Prefs.SetString("CurrentScene", "Desert"));
        Scene s = Scene.Instance;
        Assert.Equal(new[] { (0f, 1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
        Assert.Equal(new[] { s.BG1.Transform, s.BG2.Transform, s.BG3.Transform }, s.bgList);
        Assert.Same(s.BG1, s.currentObj);
        Assert.Equal(f.Hero.Position, s.playInitPos);
        Sprite desert = ScenesManager.Instance.GetSpriteById(SceneType.Desert)!;
        Assert.All(new[] { s.BG1, s.BG2, s.BG3 }, bg => Assert.Same(desert, bg.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal(16f, s.realdis);
    }

    [Fact]
    public void EachWrapMovesTheLeftmostLayerPastTheRightmostMirrored()
    {
        var (f, s) = Running();
        var moved = new List<(string, float, float)>();
        // Each position is 10 past the one before, just over the 9.9 a wrap needs, so every step
        // makes exactly one.
        foreach (float x in new[] { 10f, 20f, 30f })
        {
            MoveHeroTo(f, x);
            f.Host.Step();
            moved.Add((s.currentObj!.Name, s.currentObj.Transform.Position.X, s.currentObj.Transform.LocalScale.X));
        }
        // The moved layer lands 10 past the rightmost one: BG1 goes to 20.4 + 10 = 30.4, BG2 to
        // 40.4 and BG3 to 50.4. Its scale takes the opposite sign to that of its new neighbour.
        Assert.Equal(new[] { ("BG1", 30.4f, -1f), ("BG2", 40.4f, 1f), ("BG3", 50.4f, -1f) }, moved);
        Assert.Equal(9.9f, s.realdis);
        // Neighbours stay mirror images of each other, so every seam matches.
        Assert.Equal(new[] { (30.4f, -1f), (40.4f, 1f), (50.4f, -1f) }, Layers(s));
    }

    [Theory]
    [InlineData(9.89f, false)]
    [InlineData(9.9f, true)]
    [InlineData(-9.9f, true)]
    public void AWrapNeedsTheFullDistanceFromTheTriggerPoint(float x, bool wraps)
    {
        var (f, s) = Running();
        MoveHeroTo(f, x);
        f.Host.Step();
        // The distance counts in both directions, so a hero at -9.9 triggers a wrap too, and the
        // layer still goes to the right end.
        Assert.Equal(wraps ? 30.4f : 0f, s.BG1.Transform.Position.X);
        Assert.Equal(wraps ? x : 0f, s.playCurrentPos.X);
    }

    [Fact]
    public void AFarJumpWrapsOnceAndMovesTheTriggerPointToTheHero()
    {
        var (f, s) = Running();
        // 25 is more than two wrap distances, yet one layer moves. The trigger point jumps to 25
        // rather than to 9.9, so the distance is zero afterwards and the further steps find
        // nothing to catch up on.
        MoveHeroTo(f, 25f);
        f.Host.Step();
        Assert.Equal(new[] { (30.4f, -1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
        Assert.Equal(25f, s.playCurrentPos.X);
        f.Host.Step(3);
        Assert.Equal(new[] { (30.4f, -1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
    }

    [Fact]
    public void NoWrapWhileNoGameRuns()
    {
        var (f, s) = Running();
        f.Up.currentPlayState = PlayState.None;
        // Ten times the usual distance, so it can only be the None state that holds the wrap back.
        MoveHeroTo(f, 100f);
        f.Host.Step(5);
        Assert.Equal(new[] { (0f, 1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
        Assert.Equal(0f, s.playCurrentPos.X);
    }

    [Fact]
    public void ChangeSceneSwapsThePictureAndMovesNothing()
    {
        var (f, s) = Running();
        // One wrap first, so the layers and the trigger point are away from their start values and
        // an accidental reset would show.
        MoveHeroTo(f, 10f);
        f.Host.Step();
        var before = Layers(s);
        Vector3 trigger = s.playCurrentPos;
        int objects = f.World.ObjectCount();

        s.ChangeScene(SceneType.Snow);
        f.Host.Step();

        Sprite snow = ScenesManager.Instance.GetSpriteById(SceneType.Snow)!;
        Assert.All(new[] { s.BG1, s.BG2, s.BG3 }, bg => Assert.Same(snow, bg.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal(before, Layers(s));
        Assert.Equal(trigger, s.playCurrentPos);
        // An equal count shows that the existing layers got the new picture and none were added.
        Assert.Equal(objects, f.World.ObjectCount());
    }

    [Fact]
    public void initBgInitPutsTheLayersBackWhateverWrapsHappened()
    {
        var (f, s) = Running();
        // Five wraps move BG1 and BG2 twice and BG3 once, leaving the order and mirroring far from
        // the start.
        for (int i = 1; i <= 5; i++)
        {
            MoveHeroTo(f, 10f * i);
            f.Host.Step();
        }
        s.initBgInit();
        Assert.Equal(new[] { (0f, 1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
        Assert.Equal(new Vector3(0f, 2.8f, 3.6f), s.BG1.Transform.LocalPosition);
        // The trigger point returns to the hero's start position, not to the x = 0 that Running
        // had given it.
        Assert.Equal(s.playInitPos, s.playCurrentPos);
        Assert.Equal(16f, s.realdis);
    }

    [Fact]
    public void ANewGameRestoresTheStrip()
    {
        var (f, s) = Running();
        MoveHeroTo(f, 10f);
        f.Host.Step();
        // The test never calls initBgInit itself, so starting the game has to be what restores the
        // strip.
        f.Up.ReplayGame();
        Assert.Equal(new[] { (0f, 1f), (10.24f, -1f), (20.4f, 1f) }, Layers(s));
        Assert.Equal(s.playInitPos, s.playCurrentPos);
    }

    /// <summary>
    /// The four draws fall one in each quarter of the range from 0 to 1, and each leads to a
    /// different scene.
    /// </summary>
    [Theory]
    [InlineData(0.0f, SceneType.Default)]
    [InlineData(0.3f, SceneType.Snow)]
    [InlineData(0.6f, SceneType.Desert)]
    [InlineData(0.99f, SceneType.Sea)]
    public void RandomSceneShowsAnyScene_BoughtOrNot_AndKeepsItsName(float draw, SceneType expected)
    {
        var random = new ScriptedRandom();
        var (f, s) = Running(random);
        // Queued after the scene has loaded, so that nothing drawn during start-up can use it up.
        random.Enqueue(draw);
        // Emptied so that the index found below was logged by this call.
        Log.ClearRecent();

        PlayerInfo.Instance.RandomScene();

        Assert.Equal(expected.ToString(), Prefs.GetString("CurrentScene"));
        Assert.Equal(expected, PlayerInfo.Instance.CurrentScene);
        // The scene is chosen and stored although it is still locked; the random choice does not
        // unlock it either.
        Assert.False(PlayerInfo.Instance.GetSceneUnLocked(expected));
        Assert.True(Log.Contains("RandomScene index:" + (int)expected));
        Assert.Same(ScenesManager.Instance.GetSpriteById(expected), s.BG2.GetComponent<SpriteRenderer>()!.Sprite);
        _ = f;
    }

    [Fact]
    public void TheStripIsDrawnOnlyByItsOwnCameraWhichFollowsTheMainOne()
    {
        PlayFixture f = Load();
        Camera main = f.Up.mainCamera.GetComponent<Camera>()!;
        Camera back = GameObject.Find("BackgroundCamera")!.GetComponent<Camera>()!;
        // The two cameras split the layers between them: the main one leaves out the strip's, and
        // the background one leaves out layer 0. The strip is therefore not drawn twice.
        Assert.False(main.Shows(BackgroundCamera.Layer));
        Assert.True(back.Shows(BackgroundCamera.Layer));
        Assert.False(back.Shows(0));
        Assert.True(back.Depth < main.Depth);
        Assert.All(new[] { Scene.Instance.BG1, Scene.Instance.BG2, Scene.Instance.BG3 }, bg => Assert.Equal(BackgroundCamera.Layer, bg.Layer));

        // Both the position and the view rectangle are changed, since the background camera must
        // copy both within one frame, adding its fixed offset to the position.
        f.Up.SetCameraPostion(new Vector3(3f, 1.6f, 11.5f));
        main.Rect = new RectF(0f, 0.01f, 1f, 0.99f);
        f.Host.Step();
        Near(new Vector3(3f, 1.6f, 11.5f) + HeroScene.BackgroundCameraOffset, back.Transform.Position);
        Assert.Equal(main.Rect, back.Rect);
    }
}

/*
 * Checks what stands still and what keeps running while the world has a modal overlay. Small
 * counting components record updates, contacts, coroutine frames and delayed calls, and the tests
 * compare those counts before, during and after the overlay. Setting the overlay on the world
 * pauses the game, and either clearing it or destroying its object lets the game go on. Each test
 * takes one or more frames first, so that components have started before the counts are noted.
 */
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ModalOverlayTests
{
    private sealed class Ticker : Component
    {
        public int Updates, Lates, Calls, HeldFrames;
        public float SeenTime;
        public override void Update()
        {
            Updates++;
            SeenTime += Time.DeltaTime;
            if (Input.PointerHeld) HeldFrames++;
        }
        public override void LateUpdate() => Lates++;
        public void Ring() => Calls++;
    }

    private sealed class Player : Component
    {
        public int Updates;
        /// <summary>
        /// Lets this component update although it sits outside the overlay's object tree.
        /// </summary>
        public override bool RunsUnderOverlay => true;
        public override void Update() => Updates++;
    }

    /// <summary>Counts frames by waiting one frame at a time, and notes trigger contacts.</summary>
    private sealed class FrameCounter : Component
    {
        public int Frames, Contacts;
        public override void Start() => StartCoroutine(Count());
        private System.Collections.IEnumerator Count()
        {
            while (true)
            {
                // Yields before counting, so Frames rises only when the routine is resumed on a
                // later frame.
                yield return null;
                Frames++;
            }
        }
        public override void OnTriggerEnter(Collider other) => Contacts++;
    }

    private static FrameCounter Box(string name, System.Numerics.Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        o.AddComponent(new Collider { IsTrigger = true });
        return o.AddComponent<FrameCounter>();
    }

    [Fact]
    public void UnderAnOverlayNoContactBeginsAndNoFrameWaitingRoutineMovesOn()
    {
        World w = TestWorld.Create(rethrow: true);
        var host = new HeadlessHost();
        FrameCounter mover = Box("Mover", new(-5, 0, 0));
        FrameCounter wall = Box("Wall", new(0, 0, 0));
        host.Step(3);
        int frames = mover.Frames;
        Assert.True(frames > 0);

        w.ModalOverlay = new GameObject("Overlay");
        // Puts the mover almost on the wall, from five units away to 0.2. The overlap exists
        // during all ten overlay frames but may only count as a contact once the overlay is gone.
        mover.Transform.Position = new(0.2f, 0, 0);
        host.Step(10);
        Assert.Equal((frames, 0, 0), (mover.Frames, mover.Contacts, wall.Contacts));

        w.ModalOverlay = null;
        host.Step(2);
        Assert.Equal((1, 1), (mover.Contacts, wall.Contacts));
        Assert.True(mover.Frames > frames);
    }

    [Fact]
    public void ADestroyedOverlayFreesTheGame()
    {
        World w = TestWorld.Create(rethrow: true);
        var host = new HeadlessHost();
        Ticker game = new GameObject("Game").AddComponent<Ticker>();
        FrameCounter counter = Box("Counter", new(9, 9, 0));
        host.Step();
        // At 60 frames a second 0.1 seconds is about six frames of game time. The overlay goes up
        // before any of them, so the call has to wait until it is destroyed.
        game.Invoke(nameof(Ticker.Ring), 0.1f);
        var overlay = new GameObject("Overlay");
        w.ModalOverlay = overlay;
        host.Step(5);
        int updates = game.Updates, frames = counter.Frames;
        double time = w.Clock.PreciseGameTime;

        // The overlay goes away by being destroyed, never cleared from the world.
        GameObject.Destroy(overlay);
        host.Step();
        host.Hold(10);

        Assert.True(game.Updates >= updates + 10);
        Assert.True(game.HeldFrames > 0, "the pointer does not reach the game");
        Assert.True(w.Clock.PreciseGameTime > time);
        Assert.Equal(1, game.Calls);
        Assert.True(counter.Frames > frames);
    }

    [Fact]
    public void OnlyTheOverlayRunsWhileItIsUpAndTheGameResumesWhereItWas()
    {
        World w = TestWorld.Create(rethrow: true);
        var host = new HeadlessHost();
        Ticker game = new GameObject("Game").AddComponent<Ticker>();
        var overlay = new GameObject("Overlay");
        Ticker onOverlay = new GameObject("Part", overlay.Transform).AddComponent<Ticker>();
        Player bot = new GameObject("Bot").AddComponent<Player>();
        host.Step();
        game.Invoke(nameof(Ticker.Ring), 0.1f);
        double gameTime = w.Clock.PreciseGameTime, realTime = w.Clock.PreciseUnscaledTime;

        long frame = w.Clock.FrameCount;
        int overlayUpdates = onOverlay.Updates;
        w.ModalOverlay = overlay;
        host.Hold(20);

        // The single Update and LateUpdate come from the step before the overlay. Twenty held
        // frames add nothing, and the delayed call stays pending although more than 0.1 real
        // seconds go by.
        Assert.Equal((1, 1, 0, 0), (game.Updates, game.Lates, game.Calls, game.HeldFrames));
        Assert.Equal(w.Clock.FrameCount - frame, onOverlay.Updates - overlayUpdates);
        Assert.Equal(w.Clock.FrameCount, bot.Updates); // the player's stand-in acts on the overlay
        Assert.Equal(0, onOverlay.HeldFrames); // the overlay's own parts take the pointer through the UI, not the game's input
        Assert.Equal(gameTime, w.Clock.PreciseGameTime);
        // Real time keeps running: twenty frames at 1/60 make about 0.333 seconds, with a small
        // allowance for rounding.
        Assert.True(w.Clock.PreciseUnscaledTime - realTime > 20 / 60.0 - 1e-6);

        // Pressed while the overlay is up, released after it has gone: the game never sees that press.
        w.Pointer.Press();
        host.Step();
        w.ModalOverlay = null;
        // The pointer is still down during these three frames, yet HeldFrames must stay at zero
        // because the press began under the overlay.
        host.Step(3);
        w.Pointer.Release();
        host.Step();
        Assert.Equal(0, game.HeldFrames);

        // A fresh press does reach the game, and counts exactly the three frames it is held.
        host.Hold(3);
        Assert.Equal(3, game.HeldFrames);
        // Together with the frames since the overlay closed this is well past 0.1 seconds of game
        // time, so the pending call has run, and only once.
        host.Step(6);
        Assert.Equal(1, game.Calls);
    }
}

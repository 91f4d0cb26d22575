/*
 * Lets the autoplaying bot cross 1500 gaps while the hero is swapped now and then, to show that a
 * long run neither leaks nor loses objects. Each pass steps one frame, updates the counters by
 * comparing with the previous frame, and checks the background strip. The totals at the end prove
 * that coins, wraps and swaps really occurred.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class HeroSoakTests
{
    [Fact]
    public void TheBotCollectsCoinsAndTheStripWrapsWithNothingMadeOrLostButTheSwappedHero()
    {
        bool echo = Log.EchoToStandardError;
        // The switch is static, so its old value is put back in the finally block.
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: 11).With(new LaunchOptions { Autoplay = true, MissRate = 0.05f });
            GameScenes.Load(w, GameScenes.Default);
            var host = new HeadlessHost();
            // Start-up gets two frames before the object count is taken as the baseline.
            host.Step(2);
            int objects = w.ObjectCount();
            Up up = Up.Instance;
            Scene strip = Scene.Instance;
            Player holder = Player.Instance;

            int coins = 0, wraps = 0, swaps = 0, lastCoin = 0, crossings = 0;
            Vector3 trigger = strip.playCurrentPos;
            GameObject model = holder.heroObj!;
            PlayState last = up.currentPlayState;
            for (int frame = 1; crossings < 1500; frame++)
            {
                host.Step();
                // Only rises are added up, because the counter can drop when a run restarts: 5 to
                // 8 adds 3, 8 to 0 adds nothing.
                if (up.coin > lastCoin) coins += up.coin - lastCoin;
                lastCoin = up.coin;
                // A jump back to playInitPos is a restart, not a wrap, so it is left out.
                if (strip.playCurrentPos != trigger && strip.playCurrentPos != strip.playInitPos) wraps++;
                trigger = strip.playCurrentPos;
                if (up.currentPlayState != last && up.currentPlayState == PlayState.PlayerBeginRun) crossings++;
                last = up.currentPlayState;

                if (frame % 5000 == 0)
                {
                    Assert.Same(model, holder.heroObj);
                    holder.ChangeHero((HeroType)(swaps++ % 4));
                    // The swap needs this extra frame to remove the old model before objects are
                    // counted again.
                    host.Step();
                    model = holder.heroObj!;
                }
                if ((frame & 511) == 0) Assert.Equal(objects, w.ObjectCount());
                // The layers stay side by side: no gap opens in the strip.
                var xs = new[] { strip.BG1.Transform.Position.X, strip.BG2.Transform.Position.X, strip.BG3.Transform.Position.X };
                Array.Sort(xs);
                Assert.True(xs[1] - xs[0] <= 10.24f + 1e-3f && xs[2] - xs[1] <= 10.24f + 1e-3f);
                // Ends the test with a failure if the bot stops making progress.
                Assert.True(frame < 2_000_000);
            }

            Assert.Equal(0, w.ExceptionCount);
            Assert.Equal(objects, w.ObjectCount());
            Assert.True(coins > 100, $"only {coins} coins");
            Assert.True(wraps > 50, $"only {wraps} wraps");
            Assert.True(swaps > 3);
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }
}

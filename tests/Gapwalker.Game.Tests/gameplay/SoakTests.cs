/*
 * Lets the autoplay bot play ten thousand crossings, with deliberate misses, to show up leaks,
 * stuck states and pool errors that short tests cannot reach. The loop steps one frame at a time
 * and counts crossings and falls from changes of the play state, checking objects and pools at
 * intervals. At the end its own counts are matched against those kept by the bot, the stored
 * "games" number and the high score.
 */
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class SoakTests
{
    [Fact]
    public void TheBotPlaysTenThousandCrossingsWithMissesAndReplays()
    {
        bool echo = Log.EchoToStandardError;
        // Echoing is a static setting shared with other tests, so it is switched off for the long
        // run and restored in the finally block.
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: 4).With(new LaunchOptions { Autoplay = true, MissRate = 0.08f });
            GameScenes.Load(w, GameScenes.Default);
            var host = new HeadlessHost();
            // The object count is taken after the first frames, once start-up has created its
            // objects; from then on it may not change.
            host.Step(2);
            int objects = w.ObjectCount();
            Up up = Up.Instance;
            AutoPlayer bot = GameObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;

            int crossings = 0, falls = 0, frames = 0, best = 0;
            PlayState last = up.currentPlayState;
            while (crossings < 10_000)
            {
                host.Step();
                frames++;
                PlayState now = up.currentPlayState;
                // Counting changes rather than frames makes a state that lasts many frames count
                // once.
                if (now != last)
                {
                    if (now == PlayState.PlayerBeginRun) crossings++;
                    if (now == PlayState.PlayerDead) falls++;
                    last = now;
                }
                best = Math.Max(best, up.acore);
                // True every 1024th frame, which keeps the full object and pool checks from
                // slowing every step.
                if ((frames & 1023) == 0)
                {
                    Assert.Equal(objects, w.ObjectCount());
                    AssertEachPooledObjectInOneList(floorPools.Instance.floorList, floorPools.Instance.floorUserList, 3);
                    AssertEachPooledObjectInOneList(CoinPools.Instance.floorList, CoinPools.Instance.floorUserList, 3);
                }
                // Allows 300 frames per crossing on average, so a stuck game fails instead of
                // looping forever.
                Assert.True(frames < 3_000_000, "the bot stopped making progress");
            }

            Assert.Equal(0, w.ExceptionCount);
            Assert.Equal(objects, w.ObjectCount());
            AssertEachPooledObjectInOneList(floorPools.Instance.floorList, floorPools.Instance.floorUserList, 3);
            AssertEachPooledObjectInOneList(CoinPools.Instance.floorList, CoinPools.Instance.floorUserList, 3);
            // The bot's planned misses are the only falls, and every fall led to a revive or to a
            // game-over screen whose replay or home set up a new game.
            Assert.InRange(falls, bot.PlannedMisses - 1, bot.PlannedMisses);
            // A miss rate of 0.08 over 10,000 crossings gives about 800 falls, so 500 leaves room
            // for chance and still proves that misses happened.
            Assert.True(falls > 500, $"only {falls} falls");
            // Each fall not bought back ends in a game over. The extra one allows for a fall still
            // being played out when the loop stops.
            Assert.InRange(falls - bot.RevivesBought, bot.GamesOver, bot.GamesOver + 1);
            Assert.InRange(Prefs.GetInt("games"), bot.GamesOver, bot.GamesOver + 1);
            // Holds exactly when the stored high score is at least the best score seen in the
            // loop.
            Assert.Equal(PlayerInfo.Instance.HighScore, Math.Max(best, PlayerInfo.Instance.HighScore));
            Assert.True(PlayerInfo.Instance.HighScore > 20);
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }

    /// <summary>
    /// Free objects must be switched off, but those in use may be on or off, because a picked-up
    /// coin hides itself and stays in use. The count at the end catches an object missing from both
    /// lists.
    /// </summary>
    private static void AssertEachPooledObjectInOneList<T>(List<T> free, List<T> inUse, int count) where T : Component
    {
        var seen = new HashSet<T>();
        foreach (T t in free)
        {
            Assert.True(seen.Add(t), "an object twice in the lists");
            Assert.False(t.GameObject.ActiveSelf, "a free object is active");
        }
        foreach (T t in inUse) Assert.True(seen.Add(t), "an object twice in the lists");
        Assert.Equal(count, seen.Count);
    }
}

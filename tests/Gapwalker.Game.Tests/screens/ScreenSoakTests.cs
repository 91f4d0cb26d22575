using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

/// <summary>The bot plays whole games through the screens, as a player clicking them would.</summary>
[Collection(WorldCollection.Name)]
public class ScreenSoakTests
{
    [Fact]
    public void TheBotPlaysTwoThousandGamesThroughTheScreensAndTheBooksBalance()
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: 11);
            // A balance to start from, so revives are bought from the first games on.
            const int start = 2000;
            Prefs.SetInt("coin", start);
            // Misses often, so games are short; quick to click, so the run is too.
            w.Set(new LaunchOptions { Autoplay = true, MissRate = 0.35f });
            GameScenes.Load(w, GameScenes.Default);
            var host = new HeadlessHost();
            AutoPlayer bot = GameObject.Find("AutoPlayer")!.GetComponent<AutoPlayer>()!;
            bot.ReactionFrames = 3;
            host.Step(2);
            int objects = w.ObjectCount();
            Up up = Up.Instance;
            UIManager ui = UIManager.Instance;

            int finished = 0, homes = 0, picked = 0, late = 0, frames = 0, lastCoin = 0;
            bool overShown = false, homeShown = true;
            while (finished < 2000)
            {
                host.Step();
                frames++;
                // Coins count for the game as they reach the hero; the counter restarts with each
                // game. The game-over screen books the game as it opens, and a coin still flying to
                // the fallen hero as it lands.
                bool over = ui.overUI!.ActiveSelf;
                if (up.coin > lastCoin)
                {
                    if (over && overShown) late += up.coin - lastCoin;
                    else picked += up.coin - lastCoin;
                }
                lastCoin = up.coin;
                if (over && !overShown) finished++;
                overShown = over;
                bool home = ui.homeUI!.ActiveSelf;
                if (home && !homeShown) homes++;
                homeShown = home;
                if ((frames & 4095) == 0) Assert.Equal(objects, w.ObjectCount());
                Assert.True(frames < 4_000_000, $"the bot stopped making progress in {up.currentPlayState} after {finished} games");
            }

            Assert.Equal(0, w.ExceptionCount);
            Assert.Equal(objects, w.ObjectCount());
            Assert.Equal(finished, PlayerInfo.Instance.PlayTimes);
            Assert.Equal(finished, Prefs.GetInt("PlayTimes"));
            Assert.Equal(start + picked + late - bot.CoinsSpent, Prefs.GetInt("coin"));
            // Every way through the screens was taken many times.
            Assert.True(bot.RevivesBought > 50, $"{bot.RevivesBought} revives");
            Assert.True(homes > 300, $"{homes} returns home");
            // The bot's own draws are not seeded, so the count varies from run to run (996 has been seen).
            Assert.True(picked > 700, $"{picked} coins");
            Assert.Equal(1, PlayerInfo.Instance.Ratetimes);
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }

    [Fact]
    public void WithTheStandInSdkTheBotClosesTheInterstitialsAndTheRatePopupAndPlaysOn()
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        try
        {
            World w = TestWorld.Create(seed: 5);
            // Every stick misses: each game ends at score 0, straight to the game-over screen.
            w.Set(new LaunchOptions { Autoplay = true, MissRate = 1f, Sdk = StandInSdk.Name });
            GameScenes.Load(w, GameScenes.Default);
            var host = new HeadlessHost();
            StandInHostActivity sdk = StandInSdk.Current!;
            int interstitials = 0, frames = 0;
            StandInOverlay last = StandInOverlay.None;
            bool rateSeen = false;
            while (PlayerInfo.Instance.PlayTimes < 22)
            {
                host.Step();
                if (sdk.Overlay != last && sdk.Overlay == StandInOverlay.Interstitial) interstitials++;
                last = sdk.Overlay;
                rateSeen |= UIManager.Instance.ratePopup!.ActiveSelf;
                Assert.True(++frames < 100_000, $"stuck after {PlayerInfo.Instance.PlayTimes} games with {sdk.Overlay} shown");
            }
            Assert.Equal(0, w.ExceptionCount);
            // Games 5, 10, 15 and 20 end with an advertisement, except that the twentieth asks for a rating instead.
            Assert.Equal(3, interstitials);
            Assert.True(rateSeen);
            Assert.Equal(1, PlayerInfo.Instance.Ratetimes);
        }
        finally
        {
            Log.EchoToStandardError = echo;
        }
    }
}

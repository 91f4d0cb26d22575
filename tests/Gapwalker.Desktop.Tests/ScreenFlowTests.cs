using System.Text.Json;
using Gapwalker.Game;

namespace Gapwalker.Desktop.Tests;

/// <summary>Whole games played through the screens in the real window, with the mouse, through the window system.</summary>
[Collection(WorldCollection.Name)]
public class ScreenFlowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-flow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    private static string At((int X, int Y) p) => $"{p.X} {p.Y}";

    /// <summary>The script's shared part: start the game, helpers to wait for a log line and to click.</summary>
    private string Prelude(int coins, string sdk) => $$$"""
        set -u
        P='{{{temp}}}'
        printf '{"ints":{"coin":{{{coins}}}}}\n' >"$P/preferences.json"
        # Waits until the log holds the line N times (default once).
        wait_for() { for i in $(seq 200); do [ "$(grep -c -F -- "$1" "$P/gapwalker.log" 2>/dev/null)" -ge "${2:-1}" ] && return 0; sleep 0.1; done; echo "never saw $1 (${2:-1})" >&2; kill $pid; exit 1; }
        click() { xdotool mousemove --window "$W" $1 $2; sleep 0.15; xdotool click 1; }
        "$GAME" --profile "$P" --seed 5 --sdk {{{sdk}}} --size 540x960 2>"$P/err" &
        pid=$!
        W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' | head -1)
        wait_for 'First frame drawn'
        sleep 1
        """;

    /// <summary>From the home screen: start, then a stick held half a second crosses the first gap (score 1).</summary>
    private static string StartAndCross((int X, int Y) start) => $$"""
        click {{At(start)}}
        sleep 1
        xdotool mousedown 1
        sleep 0.5
        xdotool mouseup 1
        sleep 3.5
        """;

    private JsonElement Ints()
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        return prefs.RootElement.GetProperty("ints").Clone();
    }

    private string Log() => File.Exists(Path.Combine(temp, "gapwalker.log")) ? File.ReadAllText(Path.Combine(temp, "gapwalker.log")) : "";

    [WindowFact(Xdotool = true)]
    public void AGameWithACoinReviveThenAReplayAndHomeBooksCoinsAndGames()
    {
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        var buy = ButtonSpots.Of(u => u.savemeUI, "CoinReviveButton");
        var close = ButtonSpots.Of(u => u.savemeUI, "CloseButton");
        var replay = ButtonSpots.Of(u => u.overUI, "replayButton");
        var home = ButtonSpots.Of(u => u.overUI, "homeButton");
        // A click drops a stick of no length: the hero walks off and falls.
        string script = Prelude(100, "none") + "\n" + StartAndCross(start) + "\n" + $$"""
            xdotool click 1
            wait_for '游戏开始复活'
            sleep 1
            click {{At(buy)}}
            wait_for 'OnCoinReviveButton click !!!!!!!!!!'
            sleep 1
            xdotool click 1
            wait_for '游戏开始复活' 2
            sleep 1
            click {{At(close)}}
            wait_for 'PlayerInfo.Instance.PlayTimes:1'
            sleep 1
            # The game-over screen after the declined revive, the HUD still up beneath it.
            xdotool key --window "$W" F12
            wait_for 'Screenshot saved:' 1
            click {{At(replay)}}
            wait_for 'replay buttom click !!!!!!!!!!'
            sleep 1.5
            xdotool click 1
            wait_for 'PlayerInfo.Instance.PlayTimes:2'
            sleep 1
            # The same screen after a fall with no offer: the HUD hidden.
            xdotool key --window "$W" F12
            wait_for 'Screenshot saved:' 2
            click {{At(home)}}
            wait_for 'homeButtome click `11111'
            sleep 0.5
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        JsonElement ints = Ints();
        // 100, less the first revive's 20; the sticks of no length never reached a coin.
        Assert.Equal(80, ints.GetProperty("coin").GetInt32());
        Assert.Equal(2, ints.GetProperty("PlayTimes").GetInt32());
        // One crossing: 1 point, or 2 with the red zone.
        Assert.InRange(ints.GetProperty("highscore").GetInt32(), 1, 2);
        // Three falls for the HUD to decide: bought, declined, and the replay's at score 0.
        Assert.Equal(3, log.Split('\n').Count(l => l.Contains("游戏开始复活")));
        Assert.Single(log.Split('\n'), l => l.Contains("OnCoinReviveButton click !!!!!!!!!!"));
        Assert.Contains("homeButtome click `11111", log);
        AssertNoHudReadsThroughTheGameOverTitle();
    }

    /// <summary>
    /// The two game-over screens the flow photographed, after the declined revive (the HUD up
    /// beneath) and after a fall with no offer (the HUD hidden), show the same title band.
    /// </summary>
    private void AssertNoHudReadsThroughTheGameOverTitle()
    {
        string[] shots = Directory.GetFiles(temp, "screenshot-*.png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, shots.Length);
        PngReader declined = PngReader.Read(shots[0]), plain = PngReader.Read(shots[1]);
        int differing = 0;
        for (int y = 70; y < 175; y++)
            for (int x = 60; x < 480; x++)
            {
                var (a, b) = (declined.At(x, y), plain.At(x, y));
                if (Math.Abs(a.R - b.R) > 16 || Math.Abs(a.G - b.G) > 16 || Math.Abs(a.B - b.B) > 16) differing++;
            }
        Assert.True(differing == 0, $"{differing} pixels of the game-over title's band differ with the HUD beneath");
    }

    [WindowFact(Xdotool = true)]
    public void DoubleClicksOnPlayReviveAndPlayAgainDropNoStick()
    {
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        var buy = ButtonSpots.Of(u => u.savemeUI, "CoinReviveButton");
        var close = ButtonSpots.Of(u => u.savemeUI, "CloseButton");
        var replay = ButtonSpots.Of(u => u.overUI, "replayButton");
        // Each double-click is followed by 3 s of nothing: a stick dropped by its second click
        // would have the hero walk off ("游戏结束") and, at score 0, end the game.
        string script = Prelude(100, "none") + "\n" + $$"""
            dclick() { xdotool mousemove --window "$W" $1 $2; sleep 0.15; xdotool click --repeat 2 --delay 120 1; }
            falls() { grep -c -F '游戏结束' "$P/gapwalker.log"; }
            expect_falls() { [ "$(falls)" -eq "$1" ] || { echo "after $2: $(falls) falls, expected $1" >&2; kill $pid; exit 1; }; }
            dclick {{At(start)}}
            sleep 3
            expect_falls 0 'the double-click on Play'
            xdotool mousedown 1
            sleep 0.5
            xdotool mouseup 1
            sleep 3.5
            xdotool click 1
            wait_for '游戏开始复活'
            sleep 1
            dclick {{At(buy)}}
            wait_for 'OnCoinReviveButton click !!!!!!!!!!'
            sleep 3
            expect_falls 1 'the double-click on Revive'
            xdotool click 1
            wait_for '游戏开始复活' 2
            sleep 1
            click {{At(close)}}
            wait_for 'PlayerInfo.Instance.PlayTimes:1'
            sleep 1
            dclick {{At(replay)}}
            wait_for 'replay buttom click !!!!!!!!!!'
            sleep 3
            expect_falls 2 'the double-click on Play again'
            grep -q -F 'PlayerInfo.Instance.PlayTimes:2' "$P/gapwalker.log" && { echo 'the replayed game ended by itself' >&2; kill $pid; exit 1; }
            xdotool click 1
            wait_for 'PlayerInfo.Instance.PlayTimes:2'
            sleep 0.5
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        JsonElement ints = Ints();
        // One revive bought (20) by two clicks; the second paid for nothing.
        Assert.Equal(80, ints.GetProperty("coin").GetInt32());
        Assert.Equal(2, ints.GetProperty("PlayTimes").GetInt32());
        Assert.InRange(ints.GetProperty("highscore").GetInt32(), 1, 2);
        Assert.Single(log.Split('\n'), l => l.Contains("OnCoinReviveButton click !!!!!!!!!!"));
        Assert.Single(log.Split('\n'), l => l.Contains("replay buttom click !!!!!!!!!!"));
        // The HUD decided three falls: two revives offered, and the replay's at score 0.
        Assert.Equal(3, log.Split('\n').Count(l => l.Contains("游戏开始复活")));
    }

    [WindowFact(Xdotool = true)]
    public void WithTheDemoSdkTheReviveVideoIsWatchedToTheEndAndTheGameGoesOn()
    {
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        var video = ButtonSpots.Of(u => u.savemeUI, "freeReviveButton");
        var close = ButtonSpots.Of(u => u.savemeUI, "CloseButton");
        string script = Prelude(0, "demo") + "\n" + StartAndCross(start) + "\n" + $$"""
            xdotool click 1
            wait_for '游戏开始复活'
            sleep 1
            click {{At(video)}}
            wait_for 'OnfreeReviveButton click !!!!!!!!!!'
            sleep 2
            xdotool key --window "$W" F12
            wait_for 'SdkVideoAdCallBack success:True'
            sleep 1
            xdotool click 1
            wait_for '游戏开始复活' 2
            sleep 1
            click {{At(close)}}
            wait_for 'PlayerInfo.Instance.PlayTimes:1'
            sleep 0.5
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        JsonElement ints = Ints();
        Assert.Equal(1, ints.GetProperty("PlayTimes").GetInt32());
        Assert.Equal(0, ints.TryGetProperty("coin", out JsonElement c) ? c.GetInt32() : 0);
        Assert.Single(log.Split('\n'), l => l.Contains("SdkVideoAdCallBack success:True"));
        Assert.DoesNotContain("SdkVideoAdCallBack success:False", log);
        // The picture taken while the video played shows the stand-in's overlay: a dark, nearly
        // full window.
        string shot = Assert.Single(Directory.GetFiles(temp, "screenshot-*.png"));
        PngReader png = PngReader.Read(shot);
        var corner = png.At(20, 900);
        Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 50, $"no video overlay in the screenshot: {corner}");
    }

    [WindowFact]
    public void TheBotClicksThroughTheScreensInTheWindow()
    {
        // Every stick misses: each game ends at score 0 with no offer, and the bot replays.
        // The window's own mouse, lying still, must not pull the bot's pointer off its buttons.
        GameExe.Outcome r = GameExe.RunInXvfb("--profile", temp, "--autoplay", "--miss-rate", "1", "--seed", "3", "--frames", "900");
        string log = Log();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("replay buttom click !!!!!!!!!!", log);
        Assert.True(Ints().GetProperty("PlayTimes").GetInt32() >= 2, log);
    }

    [WindowFact(Xdotool = true)]
    public void TheFirstLeaderboardSignInPaysAHundredCoinsAndTheKeysWorkTheScreens()
    {
        var board = ButtonSpots.Of(u => u.homeUI, "LeaderboardButton");
        // Enter signs in on the stand-in's dialog, Escape collects the reward and closes the
        // leaderboard, Enter starts a game; a click drops a stick of no length, and the game at
        // score 0 ends at once; Escape goes home from the game-over screen.
        string script = Prelude(0, "demo") + "\n" + $$"""
            click {{At(board)}}
            wait_for 'OnHomeButtonPressed~~~~~~~~~~~~~~~~~~~'
            sleep 1
            xdotool key --window "$W" Return
            wait_for 'login GetReward~~~~~~~~~~~~~~~~~~~'
            sleep 1
            xdotool key --window "$W" Escape
            sleep 1
            xdotool key --window "$W" Escape
            sleep 0.5
            xdotool key --window "$W" Return
            sleep 1.5
            xdotool click 1
            wait_for 'PlayerInfo.Instance.PlayTimes:1'
            sleep 1
            xdotool key --window "$W" Escape
            wait_for 'homeButtome click `11111'
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        JsonElement ints = Ints();
        Assert.Equal(100, ints.GetProperty("coin").GetInt32());
        Assert.Equal(1, ints.GetProperty("ShowLeaderBoardNewTimes").GetInt32());
        Assert.Equal(1, ints.GetProperty("PlayTimes").GetInt32());
        Assert.Contains("Login 1.0 AuthenticateCallBack success:True", log);
    }
}

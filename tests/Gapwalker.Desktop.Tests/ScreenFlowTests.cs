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

    private string Events => Path.Combine(temp, "events");

    /// <summary>
    /// The script's shared part: start the game and wait for its home screen; click moves the
    /// pointer, lets the game see it there for two frames, then clicks. A game's stick is ready
    /// (state StickBeginStreth) once per stand: `ready N` waits for the N-th.
    /// </summary>
    private string Prelude(int coins, string sdk) => $$$"""
        set -u
        P='{{{temp}}}'
        printf '{"ints":{"coin":{{{coins}}}}}\n' >"$P/preferences.json"
        click() { xdotool mousemove --window "$W" $1 $2; wait_frames 2; xdotool click 1; }
        ready() { wait_event state StickBeginStreth "$1"; }
        # A fall, past the double-click window of the click that closed a screen: a stick held
        # 2.5 s of the game's time overshoots any gap. A click would drop a stick of no length,
        # except through a stalled frame on a loaded machine, where it was taken for a hold and crossed.
        fall() { wait_game_time 0.5; xdotool mousedown 1; wait_game_time 2.5; xdotool mouseup 1; }
        "$GAME" --profile "$P" --seed 5 --sdk {{{sdk}}} --size 540x960 2>"$P/err" &
        pid=$!
        W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
        wait_event shown HomeUI
        """;

    /// <summary>From the home screen: start, then a stick held half a second of the game's time crosses the first gap (score 1).</summary>
    private static string StartAndCross((int X, int Y) start) => $$"""
        click {{At(start)}}
        wait_event shown GameUI
        ready 1
        wait_game_time 0.5
        xdotool mousedown 1
        wait_game_time 0.5
        xdotool mouseup 1
        ready 2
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
        // A stick held far too long: the hero walks off its end and falls.
        string script = Prelude(100, "none") + "\n" + StartAndCross(start) + "\n" + $$"""
            fall
            wait_event shown SaveMeUI
            click {{At(buy)}}
            wait_event pressed CoinReviveButton
            ready 3
            fall
            wait_event shown SaveMeUI 2
            click {{At(close)}}
            wait_event booked
            wait_event shown GameOverUI
            # The game-over screen after the declined revive, the HUD still up beneath it.
            xdotool key --window "$W" F12
            wait_event saved screenshot
            click {{At(replay)}}
            wait_event pressed replayButton
            ready 4
            fall
            wait_event booked "" 2
            wait_event shown GameOverUI 2
            # The same screen after a fall with no offer: the HUD hidden.
            xdotool key --window "$W" F12
            wait_event saved screenshot 2
            click {{At(home)}}
            wait_event pressed homeButton
            wait_event shown HomeUI 2
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Events);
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
    public void TripleClicksMashingAndALostFocusDropNoStickAndPayOneRevive()
    {
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        var buy = ButtonSpots.Of(u => u.savemeUI, "CoinReviveButton");
        var close = ButtonSpots.Of(u => u.savemeUI, "CloseButton");
        var replay = ButtonSpots.Of(u => u.overUI, "replayButton");
        // Each triple-click is followed by 3 s of the game's time with the stick ready: a stick
        // dropped by a later click would leave the ready state (the stick let go) and have the
        // hero walk off. The revive offer is mashed: 30 clicks at 10 a second pay one revive.
        // Then a stick is held while the focus goes to another window and let go there: the game
        // pauses, drops nothing, and goes on after Enter.
        string script = Prelude(100, "none") + "\n" + $$"""
            tclick() { xdotool mousemove --window "$W" $1 $2; wait_frames 2; xdotool click --repeat 3 --delay 60 1; }
            # Still standing ready with no stick let go: exactly N "StickEndStreth" so far.
            expect_drops() { wait_game_time 3; [ "$(count_events state StickEndStreth)" -eq "$1" ] || events_failed "after $2: $(count_events state StickEndStreth) sticks let go, expected $1"; }
            tclick {{At(start)}}
            ready 1
            expect_drops 0 'the triple-click on Play'
            xdotool mousedown 1
            wait_game_time 0.5
            xdotool mouseup 1
            ready 2
            fall
            wait_event shown SaveMeUI
            xdotool mousemove --window "$W" {{At(buy)}}
            wait_frames 2
            xdotool click --repeat 30 --delay 100 1
            wait_event pressed CoinReviveButton
            ready 3
            expect_drops 2 'mashing the revive offer'
            # Held past any gap first: the clock runs on while the other window opens, so the
            # stick grows by however long that takes, and a shorter one could land on a pillar.
            xdotool mousedown 1
            wait_game_time 2.5
            xmessage -geometry 200x80+0+0 elsewhere &
            other=$!
            # Focused once it can be: the other window is viewable and the focus moved to it.
            M=$(timeout 60 xdotool search --sync --onlyvisible --name '^xmessage$' | head -1)
            timeout 60 xdotool windowfocus --sync "$M"
            wait_event shown PauseUI
            xdotool mouseup 1
            xdotool windowfocus "$W"
            kill $other
            xdotool key --window "$W" Return
            wait_event hidden PauseUI
            expect_drops 2 'the stick held while the focus went away'
            fall
            wait_event shown SaveMeUI 2
            click {{At(close)}}
            wait_event booked
            wait_event shown GameOverUI
            tclick {{At(replay)}}
            wait_event pressed replayButton
            ready 4
            expect_drops 3 'the triple-click on Play again'
            [ "$(count_events booked)" -eq 1 ] || events_failed 'the replayed game ended by itself'
            fall
            wait_event booked "" 2
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Events);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        JsonElement ints = Ints();
        // The lost focus paused the game and Enter resumed it.
        Assert.Contains("[info] Paused", log);
        Assert.Contains("[info] Resumed", log);
        // One revive bought (20) by thirty clicks; the rest paid for nothing.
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
            fall
            wait_event shown SaveMeUI
            click {{At(video)}}
            wait_event pressed freeReviveButton
            # Two seconds into the five of the video, as the game counts them.
            wait_game_time 2
            xdotool key --window "$W" F12
            wait_event saved screenshot
            ready 3
            fall
            wait_event shown SaveMeUI 2
            click {{At(close)}}
            wait_event booked
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Events);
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
        // Enter signs in on the stand-in's dialog, Escape closes the leaderboard, Escape collects
        // the reward, Enter starts a game; a click drops a stick of no length, and the game at
        // score 0 ends at once; Escape goes home from the game-over screen.
        string script = Prelude(0, "demo") + "\n" + $$"""
            click {{At(board)}}
            wait_event shown SignIn
            xdotool key --window "$W" Return
            wait_event shown Leaderboard
            xdotool key --window "$W" Escape
            wait_event hidden Leaderboard
            # The reward popup waited beneath the leaderboard.
            wait_event shown DialogPopup2
            xdotool key --window "$W" Escape
            wait_event hidden DialogPopup2
            xdotool key --window "$W" Return
            wait_event started
            ready 1
            fall
            wait_event booked
            wait_event shown GameOverUI
            xdotool key --window "$W" Escape
            wait_event pressed homeButton
            wait_event shown HomeUI 2
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Events);
        string log = Log();
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        JsonElement ints = Ints();
        Assert.Equal(100, ints.GetProperty("coin").GetInt32());
        Assert.Equal(1, ints.GetProperty("ShowLeaderBoardNewTimes").GetInt32());
        Assert.Equal(1, ints.GetProperty("PlayTimes").GetInt32());
        Assert.Contains("Login 1.0 AuthenticateCallBack success:True", log);
    }
}

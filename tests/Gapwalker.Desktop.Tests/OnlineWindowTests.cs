/*
 * Builds one bash script that runs the built game server and the game in a virtual X display, then
 * judges the session by what both processes left on disk. C# works out the click positions, a port
 * and the server's path first, because they are pasted into the script as text. The script drives
 * the mouse and moves on when the game's event file or the server's output shows the step it waits
 * for. The assertions start once the script has ended, and read the game's log, the server's
 * output and the profile's data folder, which share one temporary folder.
 */
using System.Net;
using System.Net.Sockets;

namespace Gapwalker.Desktop.Tests;

/// <summary>The game against the real game server, in the window, with the mouse.</summary>
[Collection(WorldCollection.Name)]
public class OnlineWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test starts with an empty
    /// profile and an empty server store.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-online-").FullName;

    /// <summary>
    /// xUnit calls this after the test whether it passed or failed, so the assertion messages have
    /// to carry the logs themselves.
    /// </summary>
    public void Dispose()
    {
        // A file that can't be deleted leaves the folder behind instead of turning a finished test
        // into a failure.
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Makes two shell words of a point, (270, 480) becoming "270 480", which the script's click
    /// takes as $1 and $2.
    /// </summary>
    private static string At((int X, int Y) p) => $"{p.X} {p.Y}";

    /// <summary>The server as built beside the game (this project builds it first).</summary>
    private static string ServerDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            // The output folder ends in bin/config/tfm, so for bin/Release the server is also
            // taken from its Release output, not from an older build of another configuration.
            string tfm = here.Name, config = here.Parent!.Name;
            // Climbs from the test's output to the folder holding the solution file, so the path
            // doesn't depend on the directory the tests are started from.
            DirectoryInfo? root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Gapwalker.slnx"))) root = root.Parent;
            return Path.Combine(root!.FullName, "src", "Gapwalker.Server", "bin", config, tfm, "Gapwalker.Server.dll");
        }
    }

    /// <summary>
    /// Asks the system for an unused port by binding port 0. The number is known only after Start,
    /// and the listener is disposed on return so that the server can bind the same port.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Sign in through the leaderboard button (its reward paid), play a ranked run to its fall,
    /// and see it on the board with the player's rank; then the same with the server stopped:
    /// the run is kept, and sent once the server is back; then the day's challenge twice. The
    /// board's Watch plays the entry in the window and comes back to the board.
    /// </summary>
    [WindowFact(Xdotool = true)]
    public void ARankedRunReachesTheBoardAndARunPlayedWhileTheServerIsAwayIsSentWhenItReturns()
    {
        // The script moves the mouse relative to the game's window, so these spots have to agree
        // with the --size it passes.
        var board = ButtonSpots.Of(u => u.homeUI, "LeaderboardButton");
        var collect = ButtonSpots.Of(u => u.dialogPopup2, "closeButton");
        var closeBoard = ButtonSpots.Of(u => u.onlineBoard, "CloseButton");
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        // The second run starts from the game-over screen the first one ended on, so it needs this
        // button and not the home screen's.
        var again = ButtonSpots.Of(u => u.overUI, "replayButton");
        var overBoard = ButtonSpots.Of(u => u.overUI, "leaderboardButton");
        var daily = ButtonSpots.Of(u => u.homeUI, "DailyButton");
        var watch = ButtonSpots.Of(u => u.onlineBoard, "WatchButton");
        int port = FreePort();
        // With three dollar signs only triple braces are filled in from C#, and the shell's own
        // braces, as in ${EVENT_DEADLINE:-60}, stay as written. The numbers after wait_event count
        // from the start of the session: the board is shown first after sign-in, second from the
        // game-over screen and third after the replay, so an added step shifts those behind it.
        // The server's output is appended to one file, which is why the restart waits for a second
        // "Now listening".
        string script = $$$"""
            set -u
            P='{{{temp}}}/profile'; S='{{{temp}}}/server'
            mkdir -p "$P" "$S"
            URL=http://127.0.0.1:{{{port}}}
            spid=
            # The server never outlives the script, whichever way it ends.
            trap '[ -n "$spid" ] && kill $spid 2>/dev/null' EXIT
            # Starts the server and waits until its output says it listens for the N-th time.
            serve() {
              dotnet '{{{ServerDll}}}' --urls $URL --data "$S" --Logging:LogLevel:Microsoft.AspNetCore=Warning >>"$S/out" 2>&1 &
              spid=$!
              local end=$((SECONDS + ${EVENT_DEADLINE:-60}))
              until [ "$(grep -c 'Now listening' "$S/out" 2>/dev/null)" -ge "$1" ]; do
                [ $SECONDS -ge $end ] && events_failed "the server did not start"
                sleep 0.05
              done
            }
            # Past the double-click window of the last click: the cards' close buttons share a spot.
            click() { wait_game_time 0.5; xdotool mousemove --window "$W" $1 $2; wait_frames 2; xdotool click 1; }
            # A stick held far too long, once the game's stick is ready: the hero walks off its
            # end and the run is over.
            overshoot() { next_event state StickBeginStreth; wait_game_time 0.5; xdotool mousedown 1; wait_game_time 2.5; xdotool mouseup 1; }
            # Starts a game with a click at X Y, overshoots, and waits for its game-over screen.
            play_over() {
              local over
              over=$(count_events shown GameOverUI)
              mark state StickBeginStreth
              click $1 $2
              overshoot
              wait_event shown GameOverUI $((over + 1))
            }
            # Escape goes home from the game-over screen.
            escape_home() {
              local home
              home=$(count_events shown HomeUI)
              xdotool key --window "$W" Escape
              wait_event shown HomeUI $((home + 1))
            }
            serve 1
            "$GAME" --profile "$P" --sdk online --server $URL --size 540x960 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            click {{{At(board)}}}
            wait_event online signed-up
            wait_event online ticket
            wait_event shown DialogPopup2
            click {{{At(collect)}}}
            wait_event hidden DialogPopup2
            wait_event shown OnlineBoard
            click {{{At(closeBoard)}}}
            wait_event hidden OnlineBoard
            play_over {{{At(start)}}}
            wait_event online stored
            wait_event online ticket 2
            mark online board
            click {{{At(overBoard)}}}
            next_event online board
            wait_event shown OnlineBoard 2
            xdotool key --window "$W" F12
            wait_event saved screenshot
            # Watch plays the entry's run over the game; the board is back after it.
            mark online board
            click {{{At(watch)}}}
            wait_event replay watching
            wait_event replay back
            next_event online board
            # The board went while the replay showed (hidden #2) and is back (shown #3).
            wait_event shown OnlineBoard 3
            click {{{At(closeBoard)}}}
            wait_event hidden OnlineBoard 3
            # The server goes away; the next ranked run is played all the same and kept.
            kill $spid; wait $spid
            play_over {{{At(again)}}}
            wait_event online waits
            ls "$P"/online-*/pending/ >"$P/pending-while-away"
            serve 2
            wait_event online stored 2
            # The day's challenge: its first try is ranked, the next plays the same seed unranked.
            escape_home
            play_over {{{At(daily)}}}
            wait_event online stored 3
            escape_home
            play_over {{{At(daily)}}}
            wait_event booked "" 4
            kill $pid; wait $pid
            kill $spid; wait $spid
            spid=
            exit 0
            """;
        // On its successful path the script waits for the game and the server to exit, so their
        // files are complete when read below.
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, events: Path.Combine(temp, "events"));
        // A script that fails early may leave no log; the empty text lets the exit code assertion
        // report the cause instead of a missing file.
        string log = File.Exists(Path.Combine(temp, "profile", "gapwalker.log")) ? File.ReadAllText(Path.Combine(temp, "profile", "gapwalker.log")) : "";
        string server = File.Exists(Path.Combine(temp, "server", "out")) ? File.ReadAllText(Path.Combine(temp, "server", "out")) : "";
        // Checked before the contents, so a step that timed out shows up with both logs rather
        // than as a missing line further down.
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}\n{server}");

        // The first-use reward was paid with the sign-in.
        Assert.Contains("login GetReward", log);
        // The board after the first run had the player first; the day's runs were ranked, then not.
        Assert.Contains(", you #1 with", log);
        Assert.Contains("Online: ranked run on the day's seed", log);
        Assert.Contains("Online: unranked run on the day's seed", log);
        // Four games were played: one from Play, one from the replay button and two daily tries.
        Assert.Contains("PlayerInfo.Instance.PlayTimes:4", log);
        // While the server was away the run waited in the data folder, and was sent after.
        Assert.Single(File.ReadAllLines(Path.Combine(temp, "profile", "pending-while-away")), l => l.EndsWith(".json"));
        // Single also fails when the session left more than one online folder, as the run kept
        // during the outage must be looked for in the same place it was sent from.
        string online = Directory.GetDirectories(Path.Combine(temp, "profile"), "online-*").Single();
        Assert.Empty(Directory.GetFiles(Path.Combine(online, "pending")));
        // The server stored each ranked run exactly once, the day's on the day's board; the unranked try was not sent.
        string[] stored = server.Split('\n').Where(l => l.Contains("stored:") && l.Contains("\"Message\":\"Run ")).ToArray();
        // The three are the first run, the one kept while the server was away and the first daily
        // try. A kept run stored twice would make four.
        Assert.Equal(3, stored.Length);
        // The other two ranked runs came from the ordinary buttons and must not land on the day's
        // board.
        Assert.Single(stored, l => l.Contains(" on daily "));
        // F12 was pressed once, while the board was open, so one picture is expected wherever
        // under the temporary folder it was saved.
        Assert.Single(Directory.GetFiles(temp, "screenshot-*.png", SearchOption.AllDirectories));
    }
}

using System.Net;
using System.Net.Sockets;

namespace Gapwalker.Desktop.Tests;

/// <summary>The game against the real game server, in the window, with the mouse.</summary>
[Collection(WorldCollection.Name)]
public class OnlineWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-online-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    private static string At((int X, int Y) p) => $"{p.X} {p.Y}";

    /// <summary>The server as built beside the game (this project builds it first).</summary>
    private static string ServerDll
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = here.Name, config = here.Parent!.Name;
            DirectoryInfo? root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Gapwalker.slnx"))) root = root.Parent;
            return Path.Combine(root!.FullName, "src", "Gapwalker.Server", "bin", config, tfm, "Gapwalker.Server.dll");
        }
    }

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
        var board = ButtonSpots.Of(u => u.homeUI, "LeaderboardButton");
        var collect = ButtonSpots.Of(u => u.dialogPopup2, "closeButton");
        var closeBoard = ButtonSpots.Of(u => u.onlineBoard, "CloseButton");
        var start = ButtonSpots.Of(u => u.homeUI, "StartButton");
        var again = ButtonSpots.Of(u => u.overUI, "replayButton");
        var overBoard = ButtonSpots.Of(u => u.overUI, "leaderboardButton");
        var daily = ButtonSpots.Of(u => u.homeUI, "DailyButton");
        var watch = ButtonSpots.Of(u => u.onlineBoard, "WatchButton");
        int port = FreePort();
        string script = $$$"""
            set -u
            P='{{{temp}}}/profile'; S='{{{temp}}}/server'
            mkdir -p "$P" "$S"
            URL=http://127.0.0.1:{{{port}}}
            serve() {
              dotnet '{{{ServerDll}}}' --urls $URL --data "$S" --Logging:LogLevel:Microsoft.AspNetCore=Warning >>"$S/out" 2>&1 &
              spid=$!
              for i in $(seq 300); do grep -q 'Now listening' "$S/out" 2>/dev/null && [ "$(grep -c 'Now listening' "$S/out")" -ge "$1" ] && return 0; sleep 0.1; done
              echo "the server did not start" >&2; exit 1
            }
            # Waits until the log holds the line N times (default once).
            wait_for() { for i in $(seq 300); do [ "$(grep -c -F -- "$1" "$P/gapwalker.log" 2>/dev/null)" -ge "${2:-1}" ] && return 0; sleep 0.1; done; echo "never saw $1 (${2:-1})" >&2; kill $pid $spid; exit 1; }
            click() { xdotool mousemove --window "$W" $1 $2; sleep 0.15; xdotool click 1; }
            # A stick held far too long: the hero walks off its end and the ranked run is over.
            overshoot() { sleep 1; xdotool mousedown 1; sleep 2.5; xdotool mouseup 1; }
            serve 1
            "$GAME" --profile "$P" --sdk online --server $URL --size 540x960 2>"$P/err" &
            pid=$!
            W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_for 'First frame drawn'
            sleep 1
            click {{{At(board)}}}
            wait_for 'Online: signed up as'
            wait_for 'Online: the next ranked run is ready'
            sleep 1.5
            click {{{At(collect)}}}
            sleep 1
            click {{{At(closeBoard)}}}
            sleep 1
            click {{{At(start)}}}
            wait_for 'Online: ranked run on'
            overshoot
            wait_for 'stored ('
            wait_for 'Online: the next ranked run is ready' 2
            sleep 1
            click {{{At(overBoard)}}}
            wait_for ', you #1 with'
            sleep 1
            xdotool key --window "$W" F12
            wait_for 'Screenshot saved:' 1
            # Watch plays the entry's run over the game; the board is back after it.
            click {{{At(watch)}}}
            wait_for 'Online: watching the replay of'
            wait_for 'Back from the replay'
            wait_for ', you #1 with' 2
            sleep 1
            click {{{At(closeBoard)}}}
            sleep 1
            # The server goes away; the next ranked run is played all the same and kept.
            kill $spid; wait $spid
            click {{{At(again)}}}
            wait_for 'Online: ranked run on' 2
            overshoot
            wait_for ' waits: '
            ls "$P"/online-*/pending/ >"$P/pending-while-away"
            serve 2
            wait_for 'stored (' 2
            sleep 1
            # The day's challenge: its first try is ranked, the next plays the same seed unranked.
            # Escape goes home from the game-over screen.
            xdotool key --window "$W" Escape
            sleep 1.5
            click {{{At(daily)}}}
            wait_for "Online: ranked run on the day's seed"
            overshoot
            wait_for 'stored (' 3
            sleep 1
            xdotool key --window "$W" Escape
            sleep 1.5
            click {{{At(daily)}}}
            wait_for "Online: unranked run on the day's seed"
            overshoot
            wait_for 'PlayerInfo.Instance.PlayTimes:4'
            sleep 1
            kill $pid; wait $pid
            kill $spid; wait $spid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = File.Exists(Path.Combine(temp, "profile", "gapwalker.log")) ? File.ReadAllText(Path.Combine(temp, "profile", "gapwalker.log")) : "";
        string server = File.Exists(Path.Combine(temp, "server", "out")) ? File.ReadAllText(Path.Combine(temp, "server", "out")) : "";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}\n{server}");

        // The first-use reward was paid with the sign-in.
        Assert.Contains("login GetReward", log);
        // While the server was away the run waited in the data folder, and was sent after.
        Assert.Single(File.ReadAllLines(Path.Combine(temp, "profile", "pending-while-away")), l => l.EndsWith(".json"));
        string online = Directory.GetDirectories(Path.Combine(temp, "profile"), "online-*").Single();
        Assert.Empty(Directory.GetFiles(Path.Combine(online, "pending")));
        // The server stored each ranked run exactly once, the day's on the day's board; the unranked try was not sent.
        string[] stored = server.Split('\n').Where(l => l.Contains("stored:") && l.Contains("\"Message\":\"Run ")).ToArray();
        Assert.Equal(3, stored.Length);
        Assert.Single(stored, l => l.Contains(" on daily "));
        Assert.Single(Directory.GetFiles(temp, "screenshot-*.png", SearchOption.AllDirectories));
    }
}

namespace Gapwalker.Desktop.Tests;

/// <summary>The real game against what comes from outside it: early quit signals, a developer scene, a pipe as the screenshot.</summary>
public class OutsideFilesWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-outside-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void AQuitSignalWhileTheGameStartsEndsItAsClosingItDoes()
    {
        // Twelve launches, SIGTERM, SIGINT and SIGHUP (the terminal closed) in turn, each at one
        // of three moments: as soon as the game has its log open (it takes the signals before
        // that, first thing in Main), so the window is still opening and the scene building; at
        // its first frame; once the home screen has settled. Timed from the launch instead, a
        // loaded machine may still be starting the runtime, which no game code can answer.
        // The game keeps a signal ignored that it was started with ignored (as nohup and a
        // background job of a script ask): each launch starts with the three at their default,
        // however the suite itself was started (a suite run in the background had SIGINT ignored
        // all the way down, and every SIGINT launch ran on).
        GameExe.Outcome o = GameExe.RunScriptInXvfb($$"""
            P='{{temp}}/profile'
            mkdir -p "$P"
            for i in $(seq 0 11); do
              sig=TERM; [ $((i % 3)) -eq 1 ] && sig=INT; [ $((i % 3)) -eq 2 ] && sig=HUP
              moment=$(( (i / 3) % 3 ))
              export GAPWALKER_EVENTS='{{temp}}'/events-$i
              before=$(stat -c %s "$P/gapwalker.log" 2>/dev/null || echo 0)
              env --default-signal=HUP,INT,TERM "$GAME" --profile "$P" >/dev/null 2>&1 &
              pid=$!
              case $moment in
                0) end=$((SECONDS + 60))
                   until ls -l /proc/$pid/fd 2>/dev/null | grep -q 'gapwalker\.log$'; do
                     [ $SECONDS -ge $end ] && events_failed "launch $i never opened its log"
                     sleep 0.005
                   done ;;
                1) wait_event frame ;;
                # The scene is stepped ahead of the window: its home screen may settle before the first frame.
                2) wait_event shown HomeUI; wait_event frame ;;
              esac
              kill -$sig $pid
              # A game that does not end on the signal is a failure with its own message, not the backstop's.
              end=$((SECONDS + 60))
              while kill -0 $pid 2>/dev/null; do
                [ $SECONDS -ge $end ] && { echo "launch $i still running 60 s after SIG$sig"; kill -9 $pid; break; }
                sleep 0.02
              done
              wait $pid
              echo "launch $i at moment $moment on $sig: $?"
              tail -c +$((before + 1)) "$P/gapwalker.log" >'{{temp}}'/log-$i
            done
            """);
        string[] lines = o.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 12, $"{o.StdOut}\n{o.StdErr}");
        Assert.All(lines, l => Assert.EndsWith(": 0", l));
        // Where the signals landed, from what each game had done by then: the first moment's
        // before the first frame (at least half of them; the rest were a frame too quick), the
        // others on a drawn window, and each game said why it quit.
        int beforeFirstFrame = 0;
        for (int i = 0; i < 12; i++)
        {
            string log = File.ReadAllText(Path.Combine(temp, $"log-{i}"));
            bool drawn = log.Contains("First frame drawn");
            string sig = (i % 3) switch { 0 => "SIGTERM", 1 => "SIGINT", _ => "SIGHUP" };
            Assert.True(log.TrimEnd().EndsWith($"Quitting on {sig}"), $"launch {i}: the log does not end on its {sig}\n{log}");
            if ((i / 3) % 3 == 0) beforeFirstFrame += drawn ? 0 : 1;
            else Assert.True(drawn, $"launch {i} was stopped after its first frame, but its log has none\n{log}");
        }
        Assert.True(beforeFirstFrame >= 3, $"only {beforeFirstFrame} of the 6 early signals landed before the first frame");
    }

    private const string Rich = """{"ints":{"coin":10000,"heroSanta":1,"highscore":50},"strings":{}}""";

    [WindowFact]
    public void ADeveloperSceneLeavesTheRealFolderAsItWasAndRunsBesideTheGameUnlessAProfileIsGiven()
    {
        string profile = Path.Combine(temp, "profile");
        Directory.CreateDirectory(profile);
        string prefs = Path.Combine(profile, "preferences.json");
        File.WriteAllText(prefs, Rich);
        // The system's temporary folder, for this test alone: what the scene leaves there shows.
        string tmp = Path.Combine(temp, "tmp");
        Directory.CreateDirectory(tmp);

        // The data folder from the environment, as a player's own: the scene takes nothing of it,
        // neither its lock nor its log nor its pictures, and buys nothing there.
        GameExe.Outcome o = GameExe.RunScriptInXvfb($$"""
            export TMPDIR='{{tmp}}'
            GAPWALKER_PROFILE='{{profile}}' "$GAME" --scene shop-heroes-nocoins --frames 30 2>/dev/null
            echo "alone=$?"
            echo "left: $(ls -A '{{profile}}' | tr '\n' ' ')."
            [ "$(cat '{{prefs}}')" = '{{Rich}}' ] && echo "profile kept"
            # Beside a game on that folder: both run. The scene writes no events of its own.
            export GAPWALKER_EVENTS='{{temp}}/events'
            "$GAME" --profile '{{profile}}' 2>/dev/null &
            pid=$!
            wait_event frame
            GAPWALKER_EVENTS= GAPWALKER_PROFILE='{{profile}}' "$GAME" --scene shop-heroes-nocoins --frames 30 2>/dev/null
            echo "beside=$?"
            kill -0 $pid && echo "game still running"
            kill $pid; wait $pid
            echo "game=$?"
            """);
        Assert.Contains("alone=0", o.StdOut);
        Assert.Contains("left: preferences.json .", o.StdOut);
        Assert.Contains("profile kept", o.StdOut);
        Assert.Contains("beside=0", o.StdOut);
        Assert.Contains("game still running", o.StdOut);
        Assert.Contains("game=0", o.StdOut);
        // The game beside it keeps its own bookkeeping there, and nothing of the scene's purchase.
        Assert.DoesNotContain("heroNinjia", File.ReadAllText(prefs));
        Assert.DoesNotContain("Developer scene", File.ReadAllText(Path.Combine(profile, "gapwalker.log")));
        Assert.Empty(Directory.GetFileSystemEntries(tmp));

        // Given with --profile, the scene plays on it: the ninja is bought.
        o = GameExe.RunInXvfb("--profile", profile, "--scene", "shop-heroes-nocoins", "--frames", "30");
        Assert.Equal(0, o.ExitCode);
        string after = File.ReadAllText(prefs);
        Assert.Contains("\"heroNinjia\": 1", after);
        Assert.Contains("\"coin\": 5000", after);
    }

    [WindowFact]
    public void AScreenshotOntoANamedPipeFailsAtOnceAndLeavesNoTempFile()
    {
        string pipe = Path.Combine(temp, "shot.png");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [pipe])) mk.WaitForExit();
        GameExe.Outcome o = GameExe.RunInXvfb("--profile", Path.Combine(temp, "p"), "--frames", "2", "--screenshot", pipe);
        Assert.Equal(1, o.ExitCode);
        Assert.Contains($"Screenshot could not be written to {pipe}: it is not a regular file", o.StdErr);
        Assert.Empty(Directory.GetFiles(temp, "*.tmp"));
    }
}

/// <summary>The profile lock of a Release build, whose collector frees what nothing uses any more.</summary>
public class ReleaseLockWindowTests
{
    [WindowFact]
    public void TheLockIsStillHeldAfterTheFirstFrameInAReleaseBuild()
    {
        string game = ReleaseBuild.GamePath ?? throw new InvalidOperationException(ReleaseBuild.Problem);
        string profile = Directory.CreateTempSubdirectory("gapwalker-release-lock-").FullName;
        try
        {
            // The first game paints its art ahead and collects what the painting left (a full
            // collection); a lock held only by a dropped local would be let go by then. Without
            // tiered compilation every method is optimised at once, as in the native build players get
            // (a quickly compiled method, like a Debug one, keeps its locals alive to its end).
            GameExe.Outcome o = GameExe.RunScriptInXvfb($$"""
                export DOTNET_TieredCompilation=0
                '{{game}}' --profile '{{profile}}' --autoplay >/dev/null 2>&1 &
                pid=$!
                # A second of frames after the first: the painting's collection is long over.
                wait_event frame
                wait_frames 60
                GAPWALKER_EVENTS= '{{game}}' --profile '{{profile}}' --frames 10 >/dev/null 2>&1
                echo "second=$?"
                kill $pid; wait $pid
                echo "first=$?"
                """, events: Path.Combine(profile, "events"));
            Assert.Contains("second=3", o.StdOut);
            Assert.Contains("first=0", o.StdOut);
        }
        finally { Directory.Delete(profile, true); }
    }
}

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
        // Twelve launches, SIGTERM, SIGINT and SIGHUP (the terminal closed) in turn, from 0 to 0.35 s after the game has its log
        // open (it takes the signals before that, first thing in Main): the window opening, the
        // scene building, the first frames. Timed from the launch instead, a loaded machine may
        // still be starting the runtime, which no game code can answer.
        // With job control on, as in a terminal, a game started in the background does not ignore SIGINT.
        GameExe.Outcome o = GameExe.RunScriptInXvfb($$"""
            set -m
            for i in $(seq 0 11); do
              d=$(awk -v i=$i 'BEGIN { printf "%.3f", 0.35 * i / 11 }')
              sig=TERM; [ $((i % 3)) -eq 1 ] && sig=INT; [ $((i % 3)) -eq 2 ] && sig=HUP
              "$GAME" --profile '{{temp}}' >/dev/null 2>&1 &
              pid=$!
              for t in $(seq 500); do
                ls -l /proc/$pid/fd 2>/dev/null | grep -q 'gapwalker\.log$' && break
                sleep 0.01
              done
              sleep $d; kill -$sig $pid; wait $pid
              echo "after $d s on $sig: $?"
            done
            """);
        string[] lines = o.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(": 0", l));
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
            # Beside a game on that folder: both run.
            "$GAME" --profile '{{profile}}' 2>/dev/null &
            game=$!
            for t in $(seq 500); do grep -q 'First frame drawn' '{{profile}}/gapwalker.log' 2>/dev/null && break; sleep 0.02; done
            GAPWALKER_PROFILE='{{profile}}' "$GAME" --scene shop-heroes-nocoins --frames 30 2>/dev/null
            echo "beside=$?"
            kill -0 $game && echo "game still running"
            kill $game; wait $game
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
                first=$!
                for i in $(seq 400); do grep -q "First frame drawn" '{{profile}}/gapwalker.log' 2>/dev/null && break; sleep 0.1; done
                sleep 2
                '{{game}}' --profile '{{profile}}' --frames 10 >/dev/null 2>&1
                echo "second=$?"
                kill $first; wait $first
                echo "first=$?"
                """);
            Assert.Contains("second=3", o.StdOut);
            Assert.Contains("first=0", o.StdOut);
        }
        finally { Directory.Delete(profile, true); }
    }
}

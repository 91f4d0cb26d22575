/*
 * Runs the real game under Xvfb to record, watch and reject replays, and judges each run by its
 * exit code, its log and the files it leaves. Each game gets its own profile folder below one
 * temporary folder, so a log or a saved preference belongs to one game alone. Recordings pass from
 * game to game as files: one test feeds a recording back through --replay and the headless
 * verifier, another plants it as a player's best run and clicks through to it.
 */
using System.Text.RegularExpressions;
using Gapwalker.Game.Replays;

namespace Gapwalker.Desktop.Tests;

/// <summary>A bot's run recorded in the window, watched with --replay, and checked headless.</summary>
[Collection(WorldCollection.Name)]
public class ReplayWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-replay-").FullName;

    public void Dispose()
    {
        // A folder that can't be removed must not fail a test that has passed.
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void AWatchedReplayEndsOnTheRunsOwnLastPictureAndVerifiesToItsScore()
    {
        // Both recording games get these same arguments; the byte comparison below holds only
        // while seed and miss rate are equal.
        string[] bot = ["--autoplay", "--miss-rate", "0.3", "--seed", "7"];
        // The run's last step, as the recording game logs it.
        string first = Path.Combine(temp, "p1");
        Ok(GameExe.RunInXvfb([.. bot, "--profile", first, "--record", Path.Combine(temp, "r1"), "--frames", "4000"]), first);
        // A log line "Run 1 ended on frame 812 with score 4" gives end 812 and score 4, and the
        // second game then runs with --frames 812.
        Match ended = Regex.Match(File.ReadAllText(Path.Combine(first, "gapwalker.log")), @"Run 1 ended on frame (\d+) with score (\d+)");
        Assert.True(ended.Success, "no run ended in 4000 frames");
        int end = int.Parse(ended.Groups[1].Value), score = int.Parse(ended.Groups[2].Value);

        // The same session again, stopped on that step with its picture: it records the same run.
        string second = Path.Combine(temp, "p2");
        string live = Path.Combine(temp, "live.png");
        Ok(GameExe.RunInXvfb([.. bot, "--profile", second, "--record", Path.Combine(temp, "r2"), "--frames", end.ToString(), "--screenshot", live]), second);
        string recorded = Assert.Single(Directory.GetFiles(Path.Combine(temp, "r2")));
        // 4000 frames can hold more than one run, so r1 may have several files; the first by name
        // is taken as run 1, which needs names that sort in recording order.
        Assert.Equal(File.ReadAllBytes(Directory.GetFiles(Path.Combine(temp, "r1")).Order().First()), File.ReadAllBytes(recorded));

        string third = Path.Combine(temp, "p3");
        string watched = Path.Combine(temp, "watched.png");
        // No --frames here: the game has to exit by itself, with code 0, once the replay is over.
        Ok(GameExe.RunInXvfb("--profile", third, "--replay", recorded, "--screenshot", watched), third);
        Assert.Contains($"with a score of {score}", File.ReadAllText(Path.Combine(third, "gapwalker.log")));
        PngReader a = PngReader.Read(live), b = PngReader.Read(watched);
        // Sizes are compared first so that a mismatch is reported as one, not as differing pixels.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), "the watched replay's last picture is not the run's own");

        Replay replay = ReplayFile.Read(File.ReadAllBytes(recorded));
        VerifyResult v = ReplayVerifier.Verify(replay, VerifyBudget.Default, claim: score);
        Assert.True(v.Reproduced, v.Failure);
    }

    [WindowFact(Xdotool = true)]
    public void TheHomeScreensBestRunIsWatchedInTheWindowAndTheGameGoesOnAfterIt()
    {
        // A short run of the bot's, kept as the player's best.
        string rec = Path.Combine(temp, "rec");
        Ok(GameExe.RunInXvfb("--profile", Path.Combine(temp, "bot"), "--autoplay", "--miss-rate", "0.9", "--seed", "3", "--record", rec, "--frames", "1500"), Path.Combine(temp, "bot"));
        string profile = Path.Combine(temp, "player");
        Directory.CreateDirectory(profile);
        // Copied before the game starts, under the name the game keeps its best run by.
        File.Copy(Directory.GetFiles(rec).Order().First(), Path.Combine(profile, RunKeeper.BestRunFileName));
        var (bx, by) = ButtonSpots.Of(u => u.homeUI, "BestRunButton");
        string script = $$"""
            set -u
            P='{{profile}}'
            "$GAME" --profile "$P" 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            xdotool mousemove --window "$W" {{bx}} {{by}}
            wait_frames 2
            xdotool click 1
            wait_event replay watching
            wait_event replay ended
            wait_event replay back
            kill $pid; wait $pid
            exit 0
            """;
        // The script ends in exit 0 because wait returns the killed game's own status, which would
        // otherwise read as a failure.
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, events: Path.Combine(temp, "events"));
        string log = File.ReadAllText(Path.Combine(profile, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        Assert.Contains("Watching a replay: ", log);
        Assert.Contains("Back from the replay", log);
        // The replay's game-over screen booked its game in the replay's own world: the player's
        // profile has no game played and no coins from it.
        string prefs = Path.Combine(profile, "preferences.json");
        // With no preferences file nothing was booked either, so its absence passes.
        if (File.Exists(prefs)) Assert.DoesNotContain("PlayTimes", File.ReadAllText(prefs));
    }

    [WindowFact]
    public void AReplayThatCannotBeWatchedIsSaidAtOnce()
    {
        string bad = Path.Combine(temp, "bad.gwreplay");
        File.WriteAllBytes(bad, "GWRP\u0001 not really"u8.ToArray());
        GameExe.Outcome r = GameExe.RunInXvfb("--profile", Path.Combine(temp, "p"), "--replay", bad);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot be watched: The replay is damaged", r.StdErr);
    }

    private static void Ok(GameExe.Outcome r, string profile)
    {
        // A game that failed early may have left no log; reading it unchecked would throw and hide
        // the exit code and error text.
        string log = Path.Combine(profile, "gapwalker.log");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
    }
}

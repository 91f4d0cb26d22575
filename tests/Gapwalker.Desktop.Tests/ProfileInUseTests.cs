/*
 * Runs one game on a fresh profile folder and, once it has reported a frame, a second on the same
 * folder, then checks the name=value lines the script echoes and the second game's error text.
 */
namespace Gapwalker.Desktop.Tests;

public class ProfileInUseTests
{
    [WindowFact]
    public void ASecondGameOnAProfileInUseSaysSoAndLeavesTheFirstOneAlone()
    {
        string profile = Directory.CreateTempSubdirectory("gapwalker-lock-").FullName;
        try
        {
            // The first game plays on (its window is up); the second starts on the same folder meanwhile.
            GameExe.Outcome o = GameExe.RunScriptInXvfb($$"""
                "$GAME" --profile '{{profile}}' --autoplay >/dev/null 2>&1 &
                first=$!
                pid=$first
                wait_event frame
                # The second game writes no events: the first one's stream stays whole.
                GAPWALKER_EVENTS= "$GAME" --profile '{{profile}}' --frames 30 2>second.err.$$ >/dev/null
                echo "second=$?"
                echo "first-alive=$(kill -0 $first 2>/dev/null && echo yes || echo no)"
                echo "log-grew-by-second=$(grep -c 'Gapwalker starting' '{{profile}}/gapwalker.log')"
                cat second.err.$$ >&2; rm -f second.err.$$
                kill $first; wait $first
                echo "first=$?"
                """, events: Path.Combine(profile, "events"));

            Assert.Contains("second=3", o.StdOut);
            Assert.Contains("first-alive=yes", o.StdOut);
            // The grep counts the start lines in the whole log, so 1 is the first game's own; a
            // second start written there would make it 2.
            Assert.Contains("log-grew-by-second=1", o.StdOut);
            // The process number differs from run to run, so the match stops just before it.
            Assert.Contains($"Gapwalker: the profile folder {profile} is in use by another Gapwalker (process ", o.StdErr);
            Assert.Contains("--profile DIR", o.StdErr);
        }
        finally { Directory.Delete(profile, true); }
    }
}

/*
 * Runs the real game twice on one profile folder and checks that the second run exits with code 3
 * and names the folder, while the first plays on. A shell script starts both and echoes what it
 * finds as name=value lines, which the assertions look for in its output.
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
                for i in $(seq 400); do grep -q "First frame drawn" '{{profile}}/gapwalker.log' 2>/dev/null && break; sleep 0.1; done
                lines=$(wc -l < '{{profile}}/gapwalker.log')
                "$GAME" --profile '{{profile}}' --frames 30 2>second.err.$$ >/dev/null
                echo "second=$?"
                echo "first-alive=$(kill -0 $first 2>/dev/null && echo yes || echo no)"
                echo "log-grew-by-second=$(grep -c 'Gapwalker starting' '{{profile}}/gapwalker.log')"
                cat second.err.$$ >&2; rm -f second.err.$$
                kill $first; wait $first
                echo "first=$?"
                """);

            Assert.Contains("second=3", o.StdOut);
            Assert.Contains("first-alive=yes", o.StdOut);
            // One starting line, the first game's own, shows that the second added none to the
            // shared log.
            Assert.Contains("log-grew-by-second=1", o.StdOut);
            // The process number differs from run to run, so the match stops before it.
            Assert.Contains($"Gapwalker: the profile folder {profile} is in use by another Gapwalker (process ", o.StdErr);
            Assert.Contains("--profile DIR", o.StdErr);
        }
        finally { Directory.Delete(profile, true); }
    }
}

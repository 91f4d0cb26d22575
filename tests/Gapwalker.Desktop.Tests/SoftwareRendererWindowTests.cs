namespace Gapwalker.Desktop.Tests;

public class SoftwareRendererWindowTests
{
    // Mesa's software renderer names its rasteriser threads "llvmpipe-N": the game asks it for at
    // most four, and a count the player set stands. On a GPU there are none and nothing to check.
    [WindowFact]
    public void TheSoftwareRendererRunsFourThreadsOrThePlayersCount()
    {
        string temp = Directory.CreateTempSubdirectory("gapwalker-threads-").FullName;
        try
        {
            GameExe.Outcome r = GameExe.RunScriptInXvfb($$"""
                for set in - 3; do
                  if [ "$set" = - ]; then unset LP_NUM_THREADS; else export LP_NUM_THREADS=$set; fi
                  "$GAME" --profile '{{temp}}/profile' --seed 1 >/dev/null 2>&1 &
                  game=$!
                  wait_frames 3
                  echo "threads $set $(cat /proc/$game/task/*/comm | grep -c '^llvmpipe')"
                  kill $game; wait $game
                done
                """, Path.Combine(temp, "events"));
            string[] lines = r.StdOut.Split('\n');
            int Count(string set) => int.Parse(lines.Single(l => l.StartsWith($"threads {set} ")).Split(' ')[2]);
            if (Count("-") == 0 && Count("3") == 0) return;
            Assert.Equal(Math.Min(4, Environment.ProcessorCount), Count("-"));
            Assert.Equal(3, Count("3"));
        }
        finally { Directory.Delete(temp, true); }
    }
}

using System.Text.Json;

namespace Gapwalker.Desktop.Tests;

/// <summary>A game played in the real window with the mouse, through the window system.</summary>
public class PlayThroughTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-play-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact(Xdotool = true)]
    public void HoldingTheMouseCrossesAndAFallIsBookedInTheProfile()
    {
        // The first platform's near edge is 0.91 units from the stick and its far edge 1.51, so
        // anything from 23 to 37 frames held (0.38 to 0.62 s) crosses; half a second aims at the middle.
        // Then a click drops a stick of no length: the hero falls, the best score is written,
        // and a second later the next game starts, which counts a game.
        string script = $$"""
            set -u
            P='{{temp}}'
            wait_for() { for i in $(seq 150); do grep -q "$1" "$P/gapwalker.log" 2>/dev/null && return 0; sleep 0.1; done; echo "never saw $1" >&2; return 1; }
            "$GAME" --profile "$P" --seed 5 2>"$P/err" &
            pid=$!
            W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_for 'First frame drawn'
            sleep 1
            xdotool mousemove --window "$W" 270 400
            xdotool mousedown 1
            sleep 0.5
            xdotool mouseup 1
            sleep 3.5
            xdotool click 1
            wait_for '游戏结束'
            for i in $(seq 50); do grep -q '"games": 2' "$P/preferences.json" 2>/dev/null && break; sleep 0.1; done
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string log = File.ReadAllText(Path.Combine(temp, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        JsonElement ints = prefs.RootElement.GetProperty("ints");
        // One game at launch, one after the fall.
        Assert.Equal(2, ints.GetProperty("games").GetInt32());
        // Written only during a fall with a score above the best: the first stick crossed
        // (1 point, or 2 with the red zone).
        Assert.True(ints.TryGetProperty("highscore", out JsonElement best), $"no best score: the first stick did not cross\n{log}");
        Assert.InRange(best.GetInt32(), 1, 2);
        Assert.Single(log.Split('\n'), l => l.Contains("游戏结束"));
    }
}

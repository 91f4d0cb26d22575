using System.Text.Json;

namespace Gapwalker.Desktop.Tests;

/// <summary>A game played in the real window with the mouse, through the window system.</summary>
[Collection(WorldCollection.Name)]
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
        // The home screen's Play starts the game. The first platform's near edge is 0.91 units
        // from the stick and its far edge 1.51, so anything from 23 to 37 frames held (0.38 to
        // 0.62 s) crosses; half a second aims at the middle. Then a click drops a stick of no
        // length: the hero falls, the best score is written, and with no coins and no video
        // the game-over screen books the game.
        var (sx, sy) = ButtonSpots.Of(u => u.homeUI, "StartButton");
        string script = $$"""
            set -u
            P='{{temp}}'
            "$GAME" --profile "$P" --seed 5 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            xdotool mousemove --window "$W" {{sx}} {{sy}}
            wait_frames 2
            xdotool click 1
            wait_event state StickBeginStreth 1
            # Past the double-click window of the click on Play; then half a second of the game's time.
            wait_game_time 0.5
            xdotool mousedown 1
            wait_game_time 0.5
            xdotool mouseup 1
            wait_event state StickBeginStreth 2
            wait_game_time 0.5
            xdotool click 1
            wait_event booked
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Path.Combine(temp, "events"));
        string log = File.ReadAllText(Path.Combine(temp, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        JsonElement ints = prefs.RootElement.GetProperty("ints");
        // One game set up at launch, and booked once.
        Assert.Equal(1, ints.GetProperty("games").GetInt32());
        Assert.Equal(1, ints.GetProperty("PlayTimes").GetInt32());
        // Written only during a fall with a score above the best: the first stick crossed
        // (1 point, or 2 with the red zone).
        Assert.True(ints.TryGetProperty("highscore", out JsonElement best), $"no best score: the first stick did not cross\n{log}");
        Assert.InRange(best.GetInt32(), 1, 2);
        Assert.Single(log.Split('\n'), l => l.Contains("PlayerInfo.Instance.PlayTimes:1"));
        // The walk off the end, and the HUD's end of the game.
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("游戏结束")));
    }
}

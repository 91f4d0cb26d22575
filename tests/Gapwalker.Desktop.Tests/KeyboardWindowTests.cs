/*
 * Plays one scripted session in the real window and then judges it by what the game left on disk.
 * The bash script sends keys with xdotool and waits on the game's event stream between steps, so
 * each key meets the screen it is meant for. Once the game has been stopped, the test reads the
 * log, the saved preferences and the screenshot from the temporary folder, which is also the
 * game's profile.
 */
using System.Text.Json;

namespace Gapwalker.Desktop.Tests;

/// <summary>The game played with the keyboard alone in the real window, keys sent through the window system.</summary>
[Collection(WorldCollection.Name)]
public class KeyboardWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-keys-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact(Xdotool = true)]
    public void ArrowsSpaceAndEscapeBuyAHeroPlayAGameAndShowTheRingOnTheGameOverScreen()
    {
        // Three dollar signs make only triple braces interpolate, so the shell's own braces and
        // the JSON pass through as written. A missed wait ends the script with 1; the closing exit
        // 0 keeps the killed game's status from becoming the result.
        string script = $$$"""
            set -u
            P='{{{temp}}}'
            printf '{"ints":{"coin":1000}}\n' >"$P/preferences.json"
            # A key is sent, then the game is given three frames to read it.
            key() { xdotool key --window "$W" "$@"; wait_frames 3; }
            "$GAME" --profile "$P" --seed 5 --size 540x960 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            # The first key shows the ring on Play; down to the heroes, Space opens the shop.
            key Tab
            key Down
            key space
            wait_event shown HeroesUI
            # Santa's row is the second: buy it with Enter (one write), then back home.
            mark saved preferences.json
            key Down
            key Down
            key Return
            next_event saved preferences.json
            key Escape
            wait_event shown HomeUI 2
            # Space presses Play; then Space held half a second of the game's time crosses the first gap.
            key space
            wait_event state StickBeginStreth 1
            wait_game_time 0.5
            xdotool keydown --window "$W" space
            wait_game_time 0.5
            xdotool keyup --window "$W" space
            wait_event state StickBeginStreth 2
            # A tap drops a stick of no length; no coins left for a revive: the game is over.
            wait_game_time 0.5
            key space
            wait_event booked
            wait_event shown GameOverUI
            key F12
            wait_event saved screenshot
            key Escape
            wait_event pressed homeButton
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Path.Combine(temp, "events"));
        // A game that died early may leave no log; empty text then lets the exit code assertion
        // below report the failure.
        string logFile = Path.Combine(temp, "gapwalker.log");
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        // The screens' own lines, each once.
        foreach (string line in new[] { "OnHeroesButtonClick click `11111", "OnbackButtonClick click `11111", "PlayerInfo.Instance.PlayTimes:1", "homeButtome click `11111" })
            Assert.Single(log.Split('\n'), l => l.Contains(line, StringComparison.Ordinal));

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        JsonElement root = prefs.RootElement;
        Assert.Equal("Santa", root.GetProperty("strings").GetProperty("CurrentHero").GetString());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("PlayTimes").GetInt32());
        Assert.InRange(root.GetProperty("ints").GetProperty("highscore").GetInt32(), 1, 2);

        // The gold ring runs round the replay button, a few pixels out from its left edge.
        var replay = ButtonSpots.Of(u => u.overUI, "replayButton");
        // The script waited for the screenshot's saved event before going on, and F12 was pressed
        // once, so exactly one file is expected.
        PngReader png = PngReader.Read(Assert.Single(Directory.GetFiles(temp, "screenshot-*.png")));
        // 640 canvas units wide at half a pixel a unit.
        int edge = replay.X - 160;
        bool gold = false;
        for (int x = edge - 12; x < edge; x++)
        {
            var c = png.At(x, replay.Y);
            // Red must also lead blue clearly: (190, 150, 115) passes the first three limits but
            // fails the last, as 190 is not above 195. One matching pixel among the twelve is
            // enough.
            gold |= c.R > 180 && c.G > 140 && c.B < 120 && c.R > c.B + 80;
        }
        Assert.True(gold, "no focus ring left of the replay button");
    }
}

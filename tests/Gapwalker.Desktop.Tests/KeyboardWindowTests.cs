/*
 * Plays one game by keyboard in a virtual display, then checks what it left on disk. A bash script
 * writes a profile with 1000 coins, starts the game, sends keys with xdotool and paces itself by
 * lines appearing in gapwalker.log. Only after the script ends does the C# side read the saved
 * preferences for the purchase and the booked game, and the screenshot for the focus ring.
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
        // With three dollar signs only triple braces interpolate, so the shell's own $ and single
        // braces pass through unchanged. wait_for polls up to 200 times, 0.1 s apart, for a fixed
        // string on at least the given number of log lines (one by default); on timeout it kills
        // the game and exits 1, which fails the exit code check below.
        string script = $$$"""
            set -u
            P='{{{temp}}}'
            printf '{"ints":{"coin":1000}}\n' >"$P/preferences.json"
            wait_for() { for i in $(seq 200); do [ "$(grep -c -F -- "$1" "$P/gapwalker.log" 2>/dev/null)" -ge "${2:-1}" ] && return 0; sleep 0.1; done; echo "never saw $1" >&2; kill $pid; exit 1; }
            key() { xdotool key --window "$W" "$@"; sleep 0.3; }
            "$GAME" --profile "$P" --seed 5 --size 540x960 2>"$P/err" &
            pid=$!
            W=$(timeout 20 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_for 'First frame drawn'
            sleep 1
            # The first key shows the ring on Play; down to the heroes, Space opens the shop.
            key Tab
            key Down
            key space
            wait_for 'OnHeroesButtonClick click `11111'
            sleep 0.5
            # Santa's row is the second: buy it with Enter, then back home.
            key Down
            key Down
            key Return
            sleep 0.5
            key Escape
            wait_for 'OnbackButtonClick click `11111'
            sleep 0.5
            # Space presses Play; then Space held half a second crosses the first gap.
            key space
            sleep 1.2
            xdotool keydown --window "$W" space
            sleep 0.5
            xdotool keyup --window "$W" space
            sleep 3.5
            # A tap drops a stick of no length; no coins left for a revive: the game is over.
            key space
            wait_for 'PlayerInfo.Instance.PlayTimes:1'
            sleep 1.5
            key F12
            wait_for 'Screenshot saved'
            key Escape
            wait_for 'homeButtome click `11111'
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        string logFile = Path.Combine(temp, "gapwalker.log");
        // A script that fails before the log exists must still reach the assertion, whose message
        // carries its error output.
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp, "preferences.json")));
        JsonElement root = prefs.RootElement;
        Assert.Equal("Santa", root.GetProperty("strings").GetProperty("CurrentHero").GetString());
        Assert.Equal(1, root.GetProperty("ints").GetProperty("PlayTimes").GetInt32());
        // One crossing scores 1, or 2 with the red zone.
        Assert.InRange(root.GetProperty("ints").GetProperty("highscore").GetInt32(), 1, 2);

        // The gold ring runs round the replay button, a few pixels out from its left edge.
        var replay = ButtonSpots.Of(u => u.overUI, "replayButton");
        // F12 is pressed once, so exactly one screenshot must exist.
        PngReader png = PngReader.Read(Assert.Single(Directory.GetFiles(temp, "screenshot-*.png")));
        // 640 canvas units wide at half a pixel a unit.
        int edge = replay.X - 160;
        // The scan covers the 12 pixels just outside the button's left edge, on its middle row;
        // one gold pixel is enough. A button centred at x = 270 would have its edge at 110 and be
        // scanned from 98 to 109.
        bool gold = false;
        for (int x = edge - 12; x < edge; x++)
        {
            var c = png.At(x, replay.Y);
            // High red and green with low blue: (255, 200, 50) passes, while white fails on blue.
            // The last test also rejects duller tones such as (190, 150, 115).
            gold |= c.R > 180 && c.G > 140 && c.B < 120 && c.R > c.B + 80;
        }
        Assert.True(gold, "no focus ring left of the replay button");
    }
}

namespace Gapwalker.Desktop.Tests;

/// <summary>Back home from the scene shop after a purchase made with the keys alone, in the real window.</summary>
public class ShopReturnWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-shop-return-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    // The home screen after the shop is drawn whole, over the scene just bought, not over what
    // the shop showed last.
    [WindowFact(Xdotool = true)]
    public void HomeAfterAKeyboardPurchaseShowsTheBoughtSceneBehindIt()
    {
        string script = $$$"""
            set -u
            P='{{{temp}}}'
            printf '{"ints":{"coin":5000}}\n' >"$P/preferences.json"
            key() { xdotool key --window "$W" "$@"; wait_frames 3; }
            "$GAME" --profile "$P" --size 540x960 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            # Tab three times reaches Scenes; twice more in the shop reaches Snow's price.
            key Tab
            key Tab
            key Tab
            key Return
            wait_event shown SenceUI
            mark saved preferences.json
            key Tab
            key Tab
            key Return
            next_event saved preferences.json
            key Escape
            wait_event shown HomeUI 2
            wait_game_time 1
            xdotool key --window "$W" F12
            wait_event saved screenshot
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, events: Path.Combine(temp, "events"));
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}");
        Assert.Contains("\"sceneSnow\":1", File.ReadAllText(Path.Combine(temp, "preferences.json")).Replace(" ", ""));

        string[] shots = Directory.GetFiles(temp, "screenshot-*.png");
        Assert.True(shots.Length == 1, $"{shots.Length} screenshots");
        PngReader png = PngReader.Read(shots[0]);
        // Above the title the bought Snow sky is light blue; the shop's header there is dark navy.
        (byte R, byte G, byte B) sky = png.At(270, 130);
        Assert.True(sky.B > 180, $"the sky above the title is {sky}");
    }
}

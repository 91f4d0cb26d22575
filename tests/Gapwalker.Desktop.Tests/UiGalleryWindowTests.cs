namespace Gapwalker.Desktop.Tests;

/// <summary>The UI gallery in the real window, driven by the window system's pointer.</summary>
public class UiGalleryWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-gallery-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact(Xdotool = true)]
    public void HoverGrowsTheScaleButtonAndClicksReachButtonsButNotThroughThePopup()
    {
        // At 540x960 the 1080x1920 canvas is drawn at half size: the Scale button's centre is
        // at (145, 237), "Open popup" at (395, 347), the popup's close button at (270, 565).
        string script = $$"""
            set -u
            P='{{temp}}'
            # A click lands where the game has seen the pointer arrive, not where it was a frame before.
            click() { xdotool mousemove --window "$W" $1 $2; wait_frames 2; xdotool click 1; }
            "$GAME" --scene ui-gallery --size 540x960 --profile "$P" 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event frame
            xdotool mousemove --window "$W" 145 237
            wait_frames 2
            # The hover's growth has played out.
            wait_game_time 0.6
            xdotool key --window "$W" F12
            wait_event saved screenshot
            xdotool click 1
            wait_event pressed Scale
            click 395 347
            wait_event pressed "Open Popup"
            click 145 237
            # Past the double-click window, so the next click is a press of its own.
            wait_game_time 0.5
            click 270 565
            wait_event pressed Close
            echo "Scale pressed $(count_events pressed Scale) times"
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, events: Path.Combine(temp, "events"));
        string log = File.ReadAllText(Path.Combine(temp, "gapwalker.log"));
        string context = $"{log}\n{r.StdErr}";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{context}");
        Assert.Contains("UI gallery: pointer entered Scale", log);
        Assert.Contains("UI gallery: clicked Open Popup", log);
        Assert.Contains("UI gallery: clicked Close", log);
        // The second click on Scale landed on the popup's background and reached nothing.
        Assert.True(CountOf(log, "UI gallery: clicked Scale") == 1, context);
        Assert.Contains("Scale pressed 1 times", r.StdOut);

        string[] shots = Directory.GetFiles(temp, "screenshot-*.png");
        Assert.True(shots.Length == 1, $"{shots.Length} screenshots\n{context}");
        PngReader png = PngReader.Read(shots[0]);
        // Hovered, the button has grown to 1.1 times its 220-pixel width: 5 pixels left of its
        // resting edge is now blue, not the white of its card.
        (int R, int G, int B) edge = png.At(30, 237);
        Assert.True(edge.B > 200 && edge.R < 120, $"pixel beside the hovered button is {edge}\n{context}");
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}

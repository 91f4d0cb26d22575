/*
 * Runs the game in narrow windows and checks both the picture and the input. One test takes
 * screenshots at two sizes and looks for black bars at the edges; the other clicks a button near
 * the bottom, at a position computed for that window size, and looks for the press in the events
 * and the log. Each test works in its own temporary folder, deleted in Dispose.
 */
namespace Gapwalker.Desktop.Tests;

/// <summary>Windows of a tall phone's shape: the game fills them, and their buttons take clicks where they are drawn.</summary>
[Collection(WorldCollection.Name)]
public class TallWindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-tall-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Only pure black counts as a bar; a very dark pixel of the scene, such as (0, 0, 1), does
    /// not.
    /// </summary>
    private static bool Black((byte R, byte G, byte B) c) => c == (0, 0, 0);

    [WindowFact]
    public void A9By20WindowIsFilledAndA9By25OneGetsBarsAboveAndBelow()
    {
        string full = Path.Combine(temp, "full.png"), barred = Path.Combine(temp, "barred.png");
        GameExe.Outcome r = GameExe.RunInXvfb("--screenshot", full, "--frames", "20", "--size", "432x960", "--profile", Path.Combine(temp, "a"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        PngReader png = PngReader.Read(full);
        Assert.Equal((432, 960), (png.Width, png.Height));
        // One point near each corner, where a bar on any side would show: 3 pixels in from the
        // left and right, 1 row in from the top and bottom.
        foreach ((int x, int y) in new[] { (3, 1), (428, 1), (3, 958), (428, 958) })
            Assert.False(Black(png.At(x, y)), $"({x}, {y}) is a bar: {png.At(x, y)}");

        // 360 wide makes a 9:21 area 840 high: 80 rows of bar above and below.
        r = GameExe.RunInXvfb("--screenshot", barred, "--frames", "20", "--size", "360x1000", "--profile", Path.Combine(temp, "b"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        png = PngReader.Read(barred);
        // The picture fills rows 80 to 919, so row 40 is the middle of the top bar and row 960 the
        // middle of the bottom one.
        Assert.True(Black(png.At(180, 40)) && Black(png.At(180, 960)), $"no bars: {png.At(180, 40)} {png.At(180, 960)}");
        // Rows 82 and 917 lie two rows inside the picture's first and last, so bars slightly too
        // tall would fail here.
        Assert.False(Black(png.At(3, 82)), $"the picture starts under the top bar: {png.At(3, 82)}");
        Assert.False(Black(png.At(3, 917)), $"the picture ends over the bottom bar: {png.At(3, 917)}");
    }

    [WindowFact(Xdotool = true)]
    public void AButtonAtTheBottomOfA9By20WindowTakesAClick()
    {
        // Anchored to the bottom, the button sits 96 pixels lower than in a letterboxed picture.
        var board = ButtonSpots.Of(u => u.homeUI, "LeaderboardButton", 432, 960);
        // The size given to the window must match the one the button's position was computed for,
        // or the click lands elsewhere.
        string script = $$"""
            set -u
            P='{{temp}}'
            "$GAME" --profile "$P" --sdk demo --size 432x960 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            wait_event shown HomeUI
            xdotool mousemove --window "$W" {{board.X}} {{board.Y}}; wait_frames 2; xdotool click 1
            wait_event pressed LeaderboardButton
            kill $pid; wait $pid
            exit 0
            """;
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, Path.Combine(temp, "events"));
        string log = File.Exists(Path.Combine(temp, "gapwalker.log")) ? File.ReadAllText(Path.Combine(temp, "gapwalker.log")) : "";
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode}) clicking {board}\n{r.StdErr}\n{log}");
        // The pressed event shows that the button took the click; this line, which the click is
        // expected to log whatever its wording, shows that a handler ran.
        Assert.Contains("OnHomeButtonPressed~~~~~~~~~~~~~~~~~~~", log);
    }
}

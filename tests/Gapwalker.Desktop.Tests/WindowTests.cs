/*
 * Runs the game executable as a separate process and judges it from outside, by its exit code,
 * output, log and the pixels of its screenshots. Tests that need a window run it in a virtual X
 * display, alone or driven by a shell script; the others start it directly with chosen environment
 * variables. xUnit builds a new instance for each test, so each gets its own temporary folder for
 * profile, log and pictures, and Dispose removes it afterwards.
 */
namespace Gapwalker.Desktop.Tests;

/// <summary>The real executable, started as a player would start it.</summary>
public class WindowTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("gapwalker-window-").FullName;

    public void Dispose()
    {
        // A file still in use can make the delete fail with an IOException. It is swallowed so
        // that tidying up does not fail a test whose checks passed; other exceptions still
        // surface.
        try { Directory.Delete(temp, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void AScreenshotRunWritesADrawnPictureAndExitsCleanly()
    {
        // The shots folder does not exist yet, so the game has to create it before it can write
        // the picture.
        string shot = Path.Combine(temp, "shots", "out.png");
        string profile = Path.Combine(temp, "profile");
        GameExe.Outcome r = GameExe.RunInXvfb("--screenshot", shot, "--frames", "30", "--profile", profile);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        PngReader png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() >= 16, $"only {png.DistinctColours()} colours: the picture looks blank");
        Assert.True(File.Exists(Path.Combine(profile, "gapwalker.log")), "the log goes into the profile folder");
    }

    [WindowFact]
    public void AWideWindowIsLetterboxedToPortraitWithYUp()
    {
        string shot = Path.Combine(temp, "wide.png");
        GameExe.Outcome r = GameExe.RunInXvfb("--scene", "demo", "--screenshot", shot, "--frames", "2", "--size", "900x500", "--profile", temp);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        PngReader png = PngReader.Read(shot);
        // In a 900x500 window the 9:16 picture is 500 * 9 / 16, about 281 pixels wide, and starts
        // at x 309. So x 5 and 894 fall in the bars, while 356 and 450 fall in the picture.
        Assert.Equal((0, 0, 0), png.At(5, 250));          // bar
        Assert.Equal((0, 0, 0), png.At(894, 250));        // bar
        // The demo's sky runs from blue at the top to orange at the bottom; a pillar stands at the left.
        var top = png.At(450, 3);
        var bottom = png.At(450, 495);
        var pillar = png.At(356, 495);
        // PNG rows count from the top, so a picture drawn upside down would swap the two colours
        // and fail both comparisons.
        Assert.True(top.B > top.R, $"top {top}");
        Assert.True(bottom.R > bottom.B, $"bottom {bottom}");
        Assert.True(pillar.R < 60 && pillar.G < 60 && pillar.B < 60, $"pillar {pillar}");
    }

    [WindowFact(Xdotool = true)]
    public void ClicksSoundResizeAndTheScreenshotKeyWorkInTheRealWindow()
    {
        // xdotool's click and key press and release within a few milliseconds, inside one frame.
        string script = $$"""
            set -u
            P='{{temp}}'
            # A sound device that swallows everything, so the sound path runs too.
            printf 'pcm.!default { type null }\n' >"$P/asound.conf"
            cd "$P"   # where Raylib's own F12 screenshot would land
            ALSA_CONFIG_PATH="$P/asound.conf" "$GAME" --scene demo --profile "$P" 2>"$P/err" &
            pid=$!
            W=$(timeout 60 xdotool search --sync --name '^Gapwalker$' | head -1)
            # The device opens once the game shows; a press plays the blip only after that.
            wait_event audio
            mark played demo-blip
            xdotool mousemove --window "$W" 200 300 click 1
            # Two frames see the click where there is no device.
            if [ "$(count_events audio ready)" -ge 1 ]; then next_event played demo-blip; else wait_frames 2; fi
            xdotool windowsize --sync "$W" 900 500
            wait_frames 2
            xdotool key --window "$W" F12
            wait_event saved screenshot
            kill $pid; wait $pid
            echo "game exit $?"
            exit 0
            """;
        // The script ends with exit 0 whatever the game returned, so this exit code speaks for the
        // script alone; the game's own code arrives through the echoed line.
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script, events: Path.Combine(temp, "events"));
        string log = File.ReadAllText(Path.Combine(temp, "gapwalker.log"));
        Assert.True(r.ExitCode == 0, $"script failed ({r.ExitCode})\n{r.StdErr}\n{log}");
        // SIGTERM quits the way closing the window does: a clean exit with the log closed behind it.
        Assert.Contains("game exit 0", r.StdOut);
        // Must be the very last line: anything logged after the quit fails here.
        Assert.EndsWith("Quitting on SIGTERM", log.TrimEnd());
        // Press and release can both fall between two frames, so reading only the button's state
        // once per frame would miss the click.
        Assert.True(log.Contains("Demo: pointer pressed") && log.Contains("Demo: pointer released"), $"{log}\n{r.StdErr}");
        // The click plays the demo's blip: made into a wave, loaded and played without a fault.
        if (!log.Contains("No audio device")) Assert.Contains("Sound 'demo-blip' loaded (0.125 s)", log);
        // The hyphen in the pattern keeps Raylib's screenshot000.png out of this count, so the
        // check for that file below stays separate.
        string[] shots = Directory.GetFiles(temp, "screenshot-*.png");
        Assert.True(shots.Length == 1, $"F12 left {shots.Length} screenshots\n{log}");
        Assert.False(File.Exists(Path.Combine(temp, "screenshot000.png")), "F12 also left Raylib's own screenshot in the working directory");
        PngReader png = PngReader.Read(shots[0]);
        // The picture has the size set by xdotool, not the 540x960 the window starts with, so the
        // resize reached the drawing as well as the window.
        Assert.Equal((900, 500), (png.Width, png.Height));
        Assert.Equal((0, 0, 0), png.At(5, 250));
        Assert.NotEqual((0, 0, 0), png.At(450, 3));
    }

    [WindowFact]
    public void TwentyLaunchesInARowAllOpenTheirWindow()
    {
        // The virtual screen resets each time its last client leaves, between every two launches.
        string script = $$"""
            P='{{temp}}'
            for i in $(seq 20); do
              "$GAME" --profile "$P" --seed 1 --frames 1 >/dev/null 2>"$P/err-$i" || { echo "launch $i failed: $(cat "$P/err-$i")"; exit 1; }
            done
            echo "all launched"
            """;
        // The loop stops at the first failed launch with exit 1 and prints that launch's standard
        // error, so "all launched" appears only after all twenty.
        GameExe.Outcome r = GameExe.RunScriptInXvfb(script);
        Assert.True(r.ExitCode == 0 && r.StdOut.Contains("all launched"), r.StdOut + r.StdErr);
    }

    [WindowFact]
    public void ThePictureIsTheSameWhetherTheArtWasPaintedOrReadBack()
    {
        string profile = Path.Combine(temp, "profile");
        string painted = Path.Combine(temp, "painted.png"), kept = Path.Combine(temp, "kept.png");
        // Both runs share the profile, the seed and the frame count. The first fills the art cache
        // and the second finds it filled, so a pixel that differs points at the reading back or at
        // a run that does not repeat.
        string[] args = ["--profile", profile, "--seed", "5", "--autoplay", "--frames", "150"];
        GameExe.Outcome first = GameExe.RunInXvfb([.. args, "--screenshot", painted]);
        Assert.True(first.ExitCode == 0, first.StdErr);
        // With an empty cache the second run would have nothing to read back, and equal pictures
        // would prove nothing.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(profile, "art-cache")));
        GameExe.Outcome second = GameExe.RunInXvfb([.. args, "--screenshot", kept]);
        Assert.True(second.ExitCode == 0, second.StdErr);
        Assert.Equal(PngReader.Read(painted).Pixels, PngReader.Read(kept).Pixels);
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenIsAFailure()
    {
        // The parent of x.png is a regular file, so the folder cannot be created whatever rights
        // the test runs with.
        string shot = Path.Combine(temp, "not-a-folder", "x.png");
        File.WriteAllText(Path.Combine(temp, "not-a-folder"), "a file where the folder should be");
        GameExe.Outcome r = GameExe.RunInXvfb("--scene", "demo", "--screenshot", shot, "--frames", "1", "--profile", temp);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Screenshot could not be written", r.StdErr);
    }

    // A display named but not answering (a stale DISPLAY) had Raylib crash on a null window.
    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":4987", "cannot open the display \":4987\"")]
    public void WithoutADisplayItExitsWithAMessage(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A socket of that name would mean the display may answer, and the second case depends on
        // it not answering.
        Assert.False(File.Exists("/tmp/.X11-unix/X4987"), "a display :4987 runs here");
        // WAYLAND_DISPLAY is null in both cases, so a Wayland session on the tester's desktop
        // cannot stand in for the missing X display.
        GameExe.Outcome r = GameExe.RunDirect(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null },
            "--profile", temp);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(message, r.StdErr);
    }

    [Theory]
    [InlineData("unknown option '--nope'", "--nope")]
    [InlineData("--frames 'many' is not a whole number", "--screenshot", "x.png", "--frames", "many")]
    public void ABadOptionExitsTwoWithTheUsage(string message, params string[] args)
    {
        // Exit code 2 sets a bad command line apart from the 1 of a run that failed.
        GameExe.Outcome r = GameExe.RunDirect(new Dictionary<string, string?>(), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        Assert.Contains("Usage: Gapwalker", r.StdErr);
    }

    [Fact]
    public void HelpPrintsTheUsage()
    {
        // Help that was asked for goes to standard output with exit 0; after a bad option the
        // usage goes to standard error.
        GameExe.Outcome r = GameExe.RunDirect(new Dictionary<string, string?>(), "--help");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--screenshot FILE", r.StdOut);
    }
}

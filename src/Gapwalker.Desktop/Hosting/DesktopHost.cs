using System.Diagnostics;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Gapwalker.Game;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The desktop host: boots the game from the launch options, opens the window, then per
/// display refresh reads input, steps the engine in fixed frames, plays sounds and draws.
/// </summary>
internal sealed class DesktopHost(LaunchOptions options, WindowOptions window)
{
    public const string WindowTitle = "Gapwalker";
    public const string LogFileName = "gapwalker.log";
    /// <summary>The exit code when another game holds the profile folder.</summary>
    public const int ProfileInUseExit = 3;

    private string dataFolder = "";
    private string logPath = "";
    private bool demo;
    private GameBoot boot = null!;

    public int Run()
    {
        // Taken again in case a host runs without Main (it is a no-op after the first).
        QuitSignals.Take();
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return 1;
        }

        dataFolder = DataFolder.Resolve(window.ProfileFolder);
        // Two games on one profile would each overwrite the other's progress: the second one stops.
        using ProfileLock? profileLock = ProfileLock.TryTake(dataFolder, out string? inUse, out string? noLock);
        if (inUse is not null)
        {
            Console.Error.WriteLine("Gapwalker: " + inUse);
            return ProfileInUseExit;
        }
        logPath = Path.Combine(dataFolder, LogFileName);
        // The terminal stays quiet while the game plays: the log is in its file, and on the
        // terminal only when asked for, or when there is no file to hold it.
        Log.EchoToStandardError = Log.OpenFile(logPath) ? window.Verbose : true;
        Log.Info(AppVersion.Describe());
        if (noLock is not null) Log.Warning(noLock);
        if (profileLock?.Notice is string notice) Log.Warning(notice);
        try
        {
            // A developer scene stages purchases and bookings: on a real profile they would stay.
            bool throwaway = window.ProfileFolder is null && options.Scene is string scene
                && !string.Equals(scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase);
            boot = GameBoot.Prepare(options, dataFolder, profileInMemory: throwaway);
            return RunWindow(boot.World);
        }
        catch (Exception e)
        {
            Log.Error($"Gapwalker stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return Stopped($"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // A write the disk refused earlier gets a last try before the game goes.
            World.Current.Preferences?.RetrySave();
            Log.CloseFile();
        }
    }

    private int RunWindow(World world)
    {
        if (!WindowOpener.Open(window, WindowTitle))
        {
            Log.Error("The window could not be opened");
            return Stopped("the window could not be opened");
        }
        RaylibFiles.DropRaylibWrites();
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (back), not to a silent quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (window.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"Display refresh {RefreshRate()} Hz");

        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var textures = new TextureCache(assets);
        var drawer = new SceneDrawer(textures);
        var painter = new CanvasPainter(textures, assets);
        var sounds = new SoundPlayer();
        try
        {
            // Components that read the screen size on creation must see the window's, not the default.
            PixelRect start = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Platform.ScreenWidth = start.Width;
            world.Platform.ScreenHeight = start.Height;
            LoadScene(world);
            return Loop(world, drawer, painter, sounds);
        }
        finally
        {
            sounds.Dispose();
            if (window.Frames is not null) painter.LogSummary();
            painter.Dispose();
            drawer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void LoadScene(World world)
    {
        string? name = options.Scene;
        if (name is null && GameScenes.Exists(GameScenes.Default)) name = GameScenes.Default;
        if (name is null || (string.Equals(name, CommandLine.DemoScene, StringComparison.OrdinalIgnoreCase) && !GameScenes.Exists(name)))
        {
            demo = true;
            DemoScene.Build(world);
            Log.Info("Showing the demo scene");
            return;
        }
        boot.Load(name);
        Log.Info($"Loaded scene '{name}'");
    }

    /// <summary>Runs until the window closes or the counted frames are done; 1 when the screenshot failed.</summary>
    private int Loop(World world, SceneDrawer drawer, CanvasPainter painter, SoundPlayer sounds)
    {
        using var input = new InputReader(world.Pointer, world.Keys);
        var stepper = new FixedStepper();
        var clock = Stopwatch.StartNew();
        // A counted run draws uncapped, for measuring; play draws once per display refresh.
        FramePacer? pacer = window.Frames is null
            ? new FramePacer(RefreshRate(), () => clock.Elapsed.TotalSeconds, s => Thread.Sleep(TimeSpan.FromSeconds(s)))
            : null;
        double last = 0;
        int drawn = 0;
        var still = new StillScreen();
        AudioQueue audio = world.GetOrCreate<AudioQueue>();
        FrameAllocations? allocations = window.Frames is int count ? new FrameAllocations(count) : null;

        while (!Raylib.WindowShouldClose())
        {
            if (QuitSignals.Received is string signal)
            {
                Log.Info($"Quitting on {signal}");
                return 0;
            }
            PixelRect area = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Platform.ScreenWidth = area.Width;
            world.Platform.ScreenHeight = area.Height;

            input.Read(area);
            if (input.FullscreenPressed)
            {
                Raylib.ToggleBorderlessWindowed();
                if (pacer is not null) pacer.RefreshRate = RefreshRate();
            }
            bool saveShot = input.ScreenshotPressed;

            double now = clock.Elapsed.TotalSeconds;
            // A counted run steps exactly one frame per picture, so its screenshot is repeatable.
            float step = world.Clock.FixedStep;
            int frames = window.Frames is not null || drawn == 0 ? 1 : stepper.Advance(RefreshSnap.Snap(now - last, step), step);
            last = now;
            for (int i = 0; i < frames; i++) world.Step(step);
            sounds.Drain(audio);

            drawn++;
            bool lastFrame = window.Frames is int n && drawn >= n;
            string? shotFile = lastFrame ? window.ScreenshotFile : null;
            // A screenshot reads the picture being drawn, so its frame is always drawn.
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            if (still.NeedsDrawing(world, area, ww, wh, force: drawn == 1 || saveShot || shotFile is not null))
            {
                Raylib.BeginDrawing();
                drawer.Draw(world, area, ww, wh);
                if (demo) DemoLabel.Draw(area);
                painter.Draw(world, area.X, area.Y, area.Width, area.Height);
                if (drawn == 1)
                {
                    LogFirstFrame();
                    boot.FirstFrameDrawn();
                }
                if (saveShot) Screenshot.Save(Screenshot.NextPath(dataFolder));
            }
            else
            {
                // Nothing changed: the window keeps showing the last picture. The input is read
                // all the same, as showing a picture would have read it.
                pacer?.WaitForRefresh();
                Raylib.PollInputEvents();
                allocations?.Drawn(drawn);
                if (lastFrame) return EndCounted(allocations, still, failed: null);
                continue;
            }
            allocations?.Drawn(drawn);
            string? failed = null;
            if (shotFile is not null && !Screenshot.Save(shotFile, out failed)) failed ??= $"the screenshot {shotFile} could not be saved";
            pacer?.WaitForRefresh();
            Raylib.EndDrawing();
            if (lastFrame) return EndCounted(allocations, still, failed);
        }
        return 0;
    }

    private int EndCounted(FrameAllocations? allocations, StillScreen still, string? failed)
    {
        if (allocations?.Summary(still.Drawn + still.Kept) is string summary) Log.Info(summary);
        Log.Info($"Frames: {still.Drawn} drawn, {still.Kept} kept the last picture");
        return failed is null ? 0 : Stopped(failed);
    }

    /// <summary>
    /// A stop on an error says so in one line on the terminal, with where the log is (which
    /// holds the rest); the exit code is 1.
    /// </summary>
    private int Stopped(string reason)
    {
        // One line, and nothing in a file name or a message that a terminal would act on.
        string line = $"Gapwalker stopped: {reason}; the log is {logPath}".ReplaceLineEndings(" ");
        Console.Error.WriteLine(string.Create(line.Length, line, (span, text) =>
        {
            for (int i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        }));
        return 1;
    }

    private static int RefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 1000 ? rate : FramePacer.UnknownRefreshRate;
    }

    private static void LogFirstFrame()
    {
        TimeSpan sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame drawn {sinceLaunch.TotalMilliseconds:F0} ms after launch");
    }
}

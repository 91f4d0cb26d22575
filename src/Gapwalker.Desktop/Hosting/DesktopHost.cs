using System.Diagnostics;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Art;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The desktop host: prepares the world from the launch options, opens the window, then per
/// display refresh reads input, steps the engine in fixed frames, plays sounds and draws.
/// </summary>
internal sealed class DesktopHost(LaunchOptions options)
{
    public const string WindowTitle = "Gapwalker";
    public const string LogFileName = "gapwalker.log";
    /// <summary>The exit code when another game holds the profile folder.</summary>
    public const int ProfileInUseExit = 3;

    private string dataFolder = "";
    private bool demo;
    private volatile string? quitSignal;
    private bool steppedAhead;

    public int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return 1;
        }

        World world = World.Current;
        dataFolder = DataFolder.Resolve(options.ProfileFolder);
        // Two games on one profile would each overwrite the other's progress: the second one stops.
        using ProfileLock? profileLock = ProfileLock.TryTake(dataFolder, out string? inUse, out string? noLock);
        if (inUse is not null)
        {
            Console.Error.WriteLine("Gapwalker: " + inUse);
            return ProfileInUseExit;
        }
        if (noLock is not null) Console.Error.WriteLine("[warning] " + noLock);
        Log.OpenFile(Path.Combine(dataFolder, LogFileName));
        try
        {
            if (options.EmptyWindow) return EmptyWindow.Run(options);
            // Most of a launch waits for the window system and GL: meanwhile the world is made
            // ready and the scene built on another thread (neither touches the window), and the
            // audio device opens on a third. A fullscreen window's size is known only once it is
            // open, so its scene waits for it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // before the audio device opens, too
            Task<SoundPlayer> audio = Task.Run(() => new SoundPlayer());
            Task ready = Task.Run(() =>
            {
                Prepare(world);
                if (options.Fullscreen) return;
                LoadScene(world, ViewMath.GameArea(options.Width, options.Height));
                // The first frame's step too (every component's first moments, nothing pressed yet).
                world.Step(world.Clock.FixedStep);
                steppedAhead = true;
            });
            return RunWindow(world, ready, audio);
        }
        catch (Exception e)
        {
            Log.Error($"Gapwalker stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
        finally
        {
            // Pictures still painting ahead are dropped rather than cut off in a temp file.
            if (!PaintCache.Close(TimeSpan.FromSeconds(2))) Log.Warning("A picture was still being kept at exit");
            Log.CloseFile();
        }
    }

    private void Prepare(World world)
    {
        world.Preferences = new PreferenceStore(dataFolder);
        world.Platform.Language = options.Language ?? DeviceLanguage.FromEnvironment(serves: LocalizationManager.Serves);
        if (options.Seed is int seed) world.Random = new SeededRandom(seed);
        world.Set(options);
        Log.Info($"Gapwalker starting; data folder {dataFolder}, language {world.Platform.Language}");
        // Pictures an earlier launch of this build painted are read back instead of painted again.
        PaintCache.Folder = Path.Combine(dataFolder, PaintCache.FolderName);
        Log.Info($"Pictures of build {PaintCache.BuildId} are kept in {PaintCache.Folder}");
        // The game's first frame waits for the chosen hero and background: they paint on other
        // threads while the window and the audio device open.
        if (options.Scene is null || string.Equals(options.Scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase))
            _ = ArtBook.PaintFirstFrameAhead(UploadsAhead.Prepare).ContinueWith(_ => ReleasePaintLeftovers(), TaskScheduler.Default);
    }

    private int RunWindow(World world, Task ready, Task<SoundPlayer> audio)
    {
        bool opened = WindowOpener.Open(options, WindowTitle);
        // The world's own failure (a broken scene) is the one to report, and nothing may still
        // be building it while the window goes.
        SoundPlayer sounds = audio.GetAwaiter().GetResult();
        try { ready.GetAwaiter().GetResult(); }
        catch
        {
            sounds.Dispose();
            if (opened) Raylib.CloseWindow();
            throw;
        }
        if (!opened)
        {
            sounds.Dispose();
            Log.Error("The window could not be opened");
            return 1;
        }
        RaylibFiles.DropRaylibWrites();
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (back), not to a silent quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Log.Info($"Display refresh {RefreshRate()} Hz");

        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var textures = new TextureCache(assets);
        var drawer = new SceneDrawer(textures);
        CanvasPainter.Open(textures, assets);
        try
        {
            PixelRect shown = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.Fullscreen) LoadScene(world, shown);
            else if (shown.Width != world.Platform.ScreenWidth || shown.Height != world.Platform.ScreenHeight)
                Log.Info($"The window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {options.Width}x{options.Height}");
            return Loop(world, drawer, sounds);
        }
        finally
        {
            sounds.Dispose();
            CanvasPainter.Release(summary: options.Frames is not null);
            drawer.Dispose();
            textures.Dispose();
            UploadsAhead.DropAll();
            Raylib.CloseWindow();
        }
    }

    /// <param name="area">the window's game area: components that read the screen size on creation see it</param>
    private void LoadScene(World world, PixelRect area)
    {
        world.Platform.ScreenWidth = area.Width;
        world.Platform.ScreenHeight = area.Height;
        string? name = options.Scene;
        if (name is null && GameScenes.Exists(GameScenes.Default)) name = GameScenes.Default;
        if (name is null || (string.Equals(name, CommandLine.DemoScene, StringComparison.OrdinalIgnoreCase) && !GameScenes.Exists(name)))
        {
            demo = true;
            DemoScene.Build(world);
            Log.Info("Showing the demo scene");
            return;
        }
        GameScenes.Load(world, name);
        Log.Info($"Loaded scene '{name}'");
    }

    /// <summary>Runs until the window closes or the counted frames are done; 1 when the screenshot failed.</summary>
    private int Loop(World world, SceneDrawer drawer, SoundPlayer sounds)
    {
        using var input = new InputReader(world.Pointer, world.Keys);
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        var stepper = new FixedStepper();
        var clock = Stopwatch.StartNew();
        // A counted run draws uncapped, for measuring; play draws once per display refresh.
        FramePacer? pacer = options.Frames is null
            ? new FramePacer(RefreshRate(), () => clock.Elapsed.TotalSeconds, s => Thread.Sleep(TimeSpan.FromSeconds(s)))
            : null;
        double last = 0;
        int drawn = 0;
        AudioQueue audio = world.GetOrCreate<AudioQueue>();
        FrameAllocations? allocations = options.Frames is int count ? new FrameAllocations(count) : null;

        while (!Raylib.WindowShouldClose())
        {
            if (quitSignal is string signal)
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
            int frames = options.Frames is not null || drawn == 0 ? 1 : stepper.Advance(RefreshSnap.Snap(now - last, step), step);
            last = now;
            if (drawn == 0 && steppedAhead) frames = 0;
            for (int i = 0; i < frames; i++) world.Step(step);
            sounds.Drain(audio);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            drawer.Draw(world, area);
            if (demo) DemoLabel.Draw(area);
            CanvasPainter.Draw(world, area.X, area.Y, area.Width, area.Height);
            drawn++;
            allocations?.Drawn(drawn);
            if (drawn == 1)
            {
                LogFirstFrame();
                UploadsAhead.DropAll();
                if (!demo)
                    _ = ArtBook.KeepTheRestAhead().ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result) ReleasePaintLeftovers(); }, TaskScheduler.Default);
            }
            if (saveShot) Screenshot.Save(Screenshot.NextPath(dataFolder));
            bool lastFrame = options.Frames is int n && drawn >= n;
            bool failed = lastFrame && options.ScreenshotFile is string file && !Screenshot.Save(file);
            pacer?.WaitForRefresh();
            Raylib.EndDrawing();
            if (lastFrame)
            {
                if (allocations?.Summary(drawn) is string summary) Log.Info(summary);
                return failed ? 1 : 0;
            }
        }
        return 0;
    }

    /// <summary>SIGTERM and SIGINT end the game the way closing the window does, at the next frame.</summary>
    private void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignal = context.Signal.ToString();
    }

    private static int RefreshRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 1000 ? rate : FramePacer.UnknownRefreshRate;
    }

    /// <summary>
    /// Painting the art leaves tens of megabytes of float canvases behind: handed back to the
    /// system once it is done (a few milliseconds, on the painting's thread), they do not add
    /// to what the driver takes for the first uploads.
    /// </summary>
    private static void ReleasePaintLeftovers() =>
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    private static void LogFirstFrame()
    {
        TimeSpan sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame drawn {sinceLaunch.TotalMilliseconds:F0} ms after launch");
    }
}

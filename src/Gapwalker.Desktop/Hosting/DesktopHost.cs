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
    private string logPath = "";
    private bool demo;
    private volatile string? quitSignal;

    public int Run()
    {
        // Taken first: a quit signal while the game starts ends it as one in play does.
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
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
        logPath = Path.Combine(dataFolder, LogFileName);
        // The terminal stays quiet while the game plays: the log is in its file, and on the
        // terminal only when asked for, or when there is no file to hold it.
        Log.EchoToStandardError = Log.OpenFile(logPath) ? options.Verbose : true;
        Log.Info(AppVersion.Describe());
        if (noLock is not null) Log.Warning(noLock);
        if (profileLock?.Notice is string notice) Log.Warning(notice);
        try
        {
            if (options.EmptyWindow) return EmptyWindow.Run(options, () => quitSignal is not null);
            Prepare(world);
            return RunWindow(world);
        }
        catch (Exception e)
        {
            Log.Error($"Gapwalker stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return Stopped($"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // A write the disk refused earlier gets a last try before the game goes.
            world.Preferences?.RetrySave();
            Log.CloseFile();
        }
    }

    private void Prepare(World world)
    {
        // A developer scene stages purchases and bookings: on a real profile they would stay.
        bool throwaway = options.ProfileFolder is null && options.Scene is string scene
            && !string.Equals(scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase);
        world.Preferences = throwaway ? new PreferenceStore() : new PreferenceStore(dataFolder);
        world.Platform.Language = options.Language ?? DeviceLanguage.FromEnvironment(serves: LocalizationManager.Serves);
        if (options.Seed is int seed) world.Random = new SeededRandom(seed);
        world.Set(options);
        Log.Info($"Gapwalker starting; data folder {dataFolder}, language {world.Platform.Language}");
        if (throwaway)
            Log.Info($"Developer scene '{options.Scene}' runs on a throwaway profile in memory; the profile in {dataFolder} is left as it is (--profile DIR uses that folder's)");
        // Pictures an earlier launch of this build painted are read back instead of painted again.
        PaintCache.Folder = Path.Combine(dataFolder, PaintCache.FolderName);
        // The profile comes before the pictures: they leave several times its size free for its saves.
        PaintCache.KeepFreeBytes = Math.Max(PaintCache.DefaultKeepFreeBytes, 8 * ProfileBytes());
        Log.Info($"Pictures of build {PaintCache.BuildId} are kept in {PaintCache.Folder}");
        // The game's first frame waits for the chosen hero and background: they paint on other
        // threads while the window and the audio device open.
        if (options.Scene is null || string.Equals(options.Scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase))
            _ = ArtBook.PaintFirstFrameAhead().ContinueWith(_ => ReleasePaintLeftovers(), TaskScheduler.Default);
    }

    private int RunWindow(World world)
    {
        if (!WindowOpener.Open(options, WindowTitle))
        {
            Log.Error("The window could not be opened");
            return Stopped("the window could not be opened");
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
        var sounds = new SoundPlayer();
        try
        {
            // Components that read the screen size on creation must see the window's, not the default.
            PixelRect start = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Platform.ScreenWidth = start.Width;
            world.Platform.ScreenHeight = start.Height;
            LoadScene(world);
            return Loop(world, drawer, sounds);
        }
        finally
        {
            sounds.Dispose();
            CanvasPainter.Release(summary: options.Frames is not null);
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
        GameScenes.Load(world, name);
        Log.Info($"Loaded scene '{name}'");
    }

    /// <summary>Runs until the window closes or the counted frames are done; 1 when the screenshot failed.</summary>
    private int Loop(World world, SceneDrawer drawer, SoundPlayer sounds)
    {
        using var input = new InputReader(world.Pointer, world.Keys);
        var stepper = new FixedStepper();
        var clock = Stopwatch.StartNew();
        // A counted run draws uncapped, for measuring; play draws once per display refresh.
        FramePacer? pacer = options.Frames is null
            ? new FramePacer(RefreshRate(), () => clock.Elapsed.TotalSeconds, s => Thread.Sleep(TimeSpan.FromSeconds(s)))
            : null;
        double last = 0;
        int drawn = 0;
        var still = new StillScreen();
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
            for (int i = 0; i < frames; i++) world.Step(step);
            sounds.Drain(audio);

            drawn++;
            bool lastFrame = options.Frames is int n && drawn >= n;
            string? shotFile = lastFrame ? options.ScreenshotFile : null;
            // A screenshot reads the picture being drawn, so its frame is always drawn.
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            if (still.NeedsDrawing(world, area, ww, wh, force: drawn == 1 || saveShot || shotFile is not null))
            {
                Raylib.BeginDrawing();
                drawer.Draw(world, area, ww, wh);
                if (demo) DemoLabel.Draw(area);
                CanvasPainter.Draw(world, area.X, area.Y, area.Width, area.Height);
                if (drawn == 1)
                {
                    LogFirstFrame();
                    if (!demo) _ = ArtBook.PaintShopPicturesAhead();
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

    /// <summary>SIGTERM and SIGINT end the game the way closing the window does, at the next frame.</summary>
    private void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignal = context.Signal.ToString();
    }

    private long ProfileBytes()
    {
        try { return new FileInfo(Path.Combine(dataFolder, PreferenceStore.FileName)).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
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

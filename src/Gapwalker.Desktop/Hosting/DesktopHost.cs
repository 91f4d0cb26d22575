using System.Diagnostics;
using System.Runtime.InteropServices;
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Art;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// The desktop host: boots the game from the launch options, opens the window, then per
/// display refresh reads input, steps the engine in fixed frames, plays sounds and draws.
/// </summary>
internal sealed class DesktopHost(LaunchOptions options, WindowOptions window)
{
    public const string WindowTitle = "Gapwalker";
    public const string LogFileName = DataFolder.LogName;
    /// <summary>The exit code when another game holds the profile folder.</summary>
    public const int ProfileInUseExit = 3;

    private string dataFolder = "";
    // F12's pictures are the player's to keep, also from a developer scene.
    private string shotFolder = "";
    private ThrowawayFolder? own;
    private string logPath = "";
    private bool demo;
    private GameBoot boot = null!;
    private bool steppedAhead;
    private Gapwalker.Game.Replays.Replay? replay;
    private Gapwalker.Game.Replays.ReplayDriver? replayDriver;
    private readonly string assets = Path.Combine(AppContext.BaseDirectory, "assets");

    public int Run()
    {
        // Taken again in case a host runs without Main (it is a no-op after the first).
        QuitSignals.Take();
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.Message);
            return 1;
        }
        if (DisplayCheck.Unreachable() is string unreachable)
        {
            Console.Error.WriteLine(unreachable);
            return 1;
        }

        GameFolders folders = DataFolder.Locate(window.ProfileFolder);
        dataFolder = folders.Profile;
        // A developer scene stages purchases and bookings: on a real profile they would stay. It
        // plays on a profile in memory, in a folder of its own for its lock, log and pictures, so
        // it runs beside the game and leaves the player's folder as it was.
        bool throwaway = window.ProfileFolder is null && options.Scene is string scene
            && !string.Equals(scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase);
        using ThrowawayFolder? scratch = own = throwaway ? ThrowawayFolder.Create() : null;
        shotFolder = dataFolder;
        if (own is not null)
        {
            dataFolder = own.Path;
            folders = new GameFolders(own.Path, Path.Combine(own.Path, DataFolder.ArtCacheName), Path.Combine(own.Path, DataFolder.LogName));
        }
        // Two games on one profile would each overwrite the other's progress: the second one stops.
        using ProfileLock? profileLock = ProfileLock.TryTake(dataFolder, out string? inUse, out string? noLock);
        if (inUse is not null)
        {
            Console.Error.WriteLine("Gapwalker: " + inUse);
            return ProfileInUseExit;
        }
        // F12's pictures and the stand-in's board that a kill cut off mid-write (the profile and
        // the pictures clear their own).
        if (own is null)
            OutsideFile.RemoveLeftoverTemps(dataFolder, t => t.StartsWith("screenshot-", StringComparison.Ordinal) || t == StandInLeaderboard.FileName
                || t == Gapwalker.Game.Replays.RunKeeper.BestRunFileName);
        if (options.ReplayFile is string replayFile && !ReadReplay(replayFile)) return 2;
        // Held by this game alone now, the profile's old cache and log can move out of it.
        List<string> moved = own is null ? DataFolder.MoveFromProfile(folders) : [];
        logPath = folders.LogFile;
        // The terminal stays quiet while the game plays: the log is in its file, and on the
        // terminal only when asked for, or when there is no file to hold it.
        Log.EchoToStandardError = Log.OpenFile(logPath) ? window.Verbose : true;
        Log.Info(AppVersion.Describe());
        foreach (string line in moved) Log.Info(line);
        if (noLock is not null) Log.Warning(noLock);
        // For tests that drive the window from outside: they wait on these instead of the log.
        if (GameEvents.OpenFromEnvironment()) Log.Info($"Events: writing to {Environment.GetEnvironmentVariable(GameEvents.Variable)}");
        if (profileLock?.Notice is string notice) Log.Warning(notice);
        try
        {
            if (own is not null) Log.Info($"Developer scene: the data folder {shotFolder} is left as it is");
            // Most of a launch waits for the window system and GL: meanwhile the world is made
            // ready and the scene built on another thread (neither touches the window). A
            // fullscreen window's size is known only once it is open, so its scene waits for it.
            // Raylib's messages go into the log, also the audio device's from its own thread.
            RaylibTrace.IntoLog();
            Task ready = Task.Run(() =>
            {
                if (replay is not null)
                {
                    PrepareReplay(replay);
                    return;
                }
                boot = GameBoot.Prepare(options, dataFolder, profileInMemory: throwaway, uploadAhead: UploadsAhead.Prepare,
                    folderLock: profileLock, artCache: folders.ArtCache);
                if (window.Fullscreen) return;
                LoadScene(boot.World, ViewMath.GameArea(window.Width, window.Height));
                // The first frame's step too (every component's first moments, nothing pressed yet).
                boot.World.Step(boot.World.Clock.FixedStep);
                steppedAhead = true;
                // Its labels name their fonts now and its pictures are known: those are made ready
                // on workers while the window opens.
                FontsAhead.Start(boot.World, assets);
                UploadsAhead.PrepareShown(boot.World);
                // The background is copied at the size it is shown at here, not uploaded whole.
                UploadsAhead.PrepareCopies(boot.World, ViewMath.GameArea(window.Width, window.Height), window.Width, window.Height);
            });
            return RunWindow(ready);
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
            // Replays handed over for keeping are written before the game goes.
            if (boot?.RunKeeper is { } keeper && !keeper.Flush(TimeSpan.FromSeconds(5))) Log.Warning("A replay was still being written at exit");
            // Pictures still painting ahead are dropped rather than cut off in a temp file.
            if (!PaintCache.Close(TimeSpan.FromSeconds(2))) Log.Warning("A picture was still being kept at exit");
            GameEvents.Close();
            Log.CloseFile();
        }
    }

    private int RunWindow(Task ready)
    {
        bool opened = WindowOpener.Open(window, WindowTitle);
        DisplayCheck.Release();
        // The world's own failure (a broken scene) is the one to report, and nothing may still
        // be building it while the window goes.
        try { ready.GetAwaiter().GetResult(); }
        catch
        {
            if (opened) Raylib.CloseWindow();
            throw;
        }
        World world = boot.World;
        if (!opened)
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

        var textures = new TextureCache(assets);
        var drawer = new SceneDrawer(textures);
        var painter = new CanvasPainter(textures, assets);
        try
        {
            PixelRect shown = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (window.Fullscreen && replay is null) LoadScene(world, shown);
            else if (shown.Width != world.Platform.ScreenWidth || shown.Height != world.Platform.ScreenHeight)
                Log.Info($"The window opened at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not {window.Width}x{window.Height}");
            return Loop(world, drawer, painter);
        }
        finally
        {
            if (audio is not null) Closed(audio);
            if (window.Frames is not null) painter.LogSummary();
            painter.Dispose();
            drawer.Dispose();
            textures.Dispose();
            UploadsAhead.DropAll();
            FontsAhead.DropAll();
            Raylib.CloseWindow();
        }
    }

    // Read before anything starts, so a file that cannot be watched is said at once.
    private bool ReadReplay(string path)
    {
        if (OutsideFile.TryRead(path, Gapwalker.Game.Replays.ReplayFile.MaxFileBytes, out byte[] bytes, out string? problem, followLinks: true) != OutsideRead.Ok)
        {
            Console.Error.WriteLine($"Gapwalker: the replay {path} cannot be read: {problem}");
            return false;
        }
        try { replay = Gapwalker.Game.Replays.ReplayFile.Read(bytes); }
        catch (Gapwalker.Game.Replays.ReplayFormatException e)
        {
            Console.Error.WriteLine($"Gapwalker: the replay {path} cannot be watched: {e.Message}");
            return false;
        }
        // A watched replay's picture is taken on the run's last step: the first picture shows the scene's first frame.
        if (window.ScreenshotFile is not null) window.Frames ??= replay.FrameCount + 1;
        return true;
    }

    private void PrepareReplay(Gapwalker.Game.Replays.Replay r)
    {
        replayDriver = Gapwalker.Game.Replays.ReplayDriver.Boot(r, dataFolder: dataFolder, keepHostArea: true);
        boot = replayDriver.GameBoot;
        Log.Info($"Watching a replay: {r.FrameCount} steps, seed {r.Seed}, {(r.Ranked ? "ranked" : "unranked")}, a score of {r.ClaimedScore} claimed");
        if (r.Build != Gapwalker.Game.Replays.Replay.CurrentBuild)
            Log.Warning($"The replay was played on build {r.Build}; this is build {Gapwalker.Game.Replays.Replay.CurrentBuild}, which may play it differently");
        steppedAhead = true;
        FontsAhead.Start(boot.World, assets);
        UploadsAhead.PrepareShown(boot.World);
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
        boot.Load(name);
        Log.Info($"Loaded scene '{name}'");
    }

    /// <summary>Runs until the window closes or the counted frames are done; 1 when the screenshot failed.</summary>
    private int Loop(World game, SceneDrawer drawer, CanvasPainter painter)
    {
        World world = game;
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
        var frame = new FrameSignature { SizeOf = drawer.SizeOf };
        // The command line's fullscreen holds for this run; the profile's may ask for it too.
        bool fullscreen = window.Fullscreen;
        if (fullscreen) game.Platform.Fullscreen = true;
        var allocations = new FrameAllocations(window.Frames);

        while (!Raylib.WindowShouldClose())
        {
            if (QuitSignals.Received is string signal)
            {
                LogAllocations(allocations, still);
                Log.Info($"Quitting on {signal}");
                return 0;
            }
            PixelRect area = ViewMath.GameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Platform.ScreenWidth = area.Width;
            world.Platform.ScreenHeight = area.Height;

            input.Read(area);
            // The world on screen: the game's, or a replay it asked to be shown over it.
            world = Watch(game);
            world.Platform.ScreenWidth = area.Width;
            world.Platform.ScreenHeight = area.Height;
            // F11 and the settings' switch are one setting, the game's; the window follows it.
            if (input.FullscreenPressed) GameSettings.SetFullscreen(game, !game.Platform.Fullscreen);
            if (game.Platform.Fullscreen != fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = !fullscreen;
                if (pacer is not null) pacer.RefreshRate = RefreshRate();
            }
            bool saveShot = input.ScreenshotPressed;

            double now = clock.Elapsed.TotalSeconds;
            // A counted run steps exactly one frame per picture, so its screenshot is repeatable.
            float step = world.Clock.FixedStep;
            int frames = window.Frames is not null || drawn == 0 ? 1 : stepper.Advance(RefreshSnap.Snap(now - last, step), step);
            last = now;
            if (drawn == 0 && steppedAhead) frames = 0;
            // A watched replay stops on its last step and holds that picture.
            Gapwalker.Game.Replays.ReplayDriver? driver = watch ?? replayDriver;
            if (driver is not null && frames > 0) frames = Math.Min(frames, driver.Replay.FrameCount - driver.Played);
            bool replayEnding = driver is not null && frames > 0 && driver.Played + frames >= driver.Replay.FrameCount;
            long before = FrameAllocations.Now;
            for (int i = 0; i < frames; i++) world.Step(step);
            allocations.Count(FrameAllocations.Part.Steps, before);
            if (replayEnding)
            {
                Log.Info($"The replay ended after {driver!.Played} steps with a score of {driver.Score}");
                GameEvents.EmitFromHost(GameEvents.Replay, "ended", driver.Score);
            }
            // A fullscreen window's scene was stepped only now: its fonts rasterise while the scene is drawn.
            if (drawn == 0 && !steppedAhead) FontsAhead.Start(world, assets);
            AudioQueue queue = world.GetOrCreate<AudioQueue>();
            if (audio is { IsCompletedSuccessfully: true })
            {
                // Sounds asked for before this frame were dropped: a test plays its own after this.
                if (!audioTold) GameEvents.EmitFromHost(GameEvents.Audio, audio.Result.Ready ? "ready" : "none");
                audioTold = true;
                audio.Result.Drain(queue);
            }
            else queue.Clear();

            drawn++;
            bool lastFrame = window.Frames is int n && drawn >= n;
            string? shotFile = lastFrame ? window.ScreenshotFile : null;
            // A screenshot reads the picture being drawn, so its frame is always drawn.
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            before = FrameAllocations.Now;
            painter.Measure(world);
            ulong signature = frame.Of(world, area, ww, wh);
            allocations.Count(FrameAllocations.Part.Signature, before);
            if (still.NeedsDrawing(signature, force: drawn == 1 || saveShot || shotFile is not null))
            {
                DrawList list = frame.List;
                before = FrameAllocations.Now;
                Raylib.BeginDrawing();
                drawer.Prepare(list, 0, frame.CanvasStart);
                drawer.Draw(list, 0, frame.CanvasStart, wh);
                if (demo) DemoLabel.Draw(area);
                painter.Draw(list, frame.CanvasStart, list.Count);
                if (drawn == 1)
                {
                    LogFirstFrame();
                    UploadsAhead.DropAll();
                    FontsAhead.DropAll();
                    if (!demo) boot.FirstFrameDrawn();
                    // The audio device opens once the game shows (a run that ends now plays nothing),
                    // and the sounds are made then, only when they can be heard.
                    if (!lastFrame) audio = OpenAudio();
                }
                if (saveShot && Screenshot.Save(Screenshot.NextPath(shotFolder)))
                {
                    GameEvents.EmitFromHost(GameEvents.Saved, "screenshot");
                    BriefNotice.Show(BriefNotice.ScreenshotKey);
                }
                allocations.Count(FrameAllocations.Part.Drawing, before);
            }
            else
            {
                // Nothing changed: the window keeps showing the last picture. The input is read
                // all the same, as showing a picture would have read it.
                pacer?.WaitForRefresh();
                Raylib.PollInputEvents();
                GameEvents.EmitFromHost(GameEvents.Frame, "kept", still.Kept);
                allocations.Drawn(drawn);
                if (lastFrame) return EndCounted(allocations, still, failed: null);
                continue;
            }
            allocations.Drawn(drawn);
            string? failed = null;
            if (shotFile is not null && !Screenshot.Save(shotFile, out failed)) failed ??= $"the screenshot {shotFile} could not be saved";
            pacer?.WaitForRefresh();
            Raylib.EndDrawing();
            // A run that ends at its first frame shows no icon.
            if (drawn == 1 && !lastFrame) WindowIcon.Set();
            GameEvents.EmitFromHost(GameEvents.Frame, "drawn", still.Drawn);
            if (lastFrame) return EndCounted(allocations, still, failed);
        }
        LogAllocations(allocations, still);
        return 0;
    }

    private Gapwalker.Game.Replays.ReplayDriver? watch;
    private World.ThreadWorldScope watchScope;
    private int watchHeld;

    /// <summary>
    /// Shows a replay the game asked for (its best run, a board's entry) in a world of its own,
    /// current on this thread while it shows; the game's world waits unstepped. Escape leaves it,
    /// and so do two seconds on its last picture; then the game goes on where it was.
    /// </summary>
    private World Watch(World game)
    {
        var asks = Gapwalker.Game.Replays.ReplayWatching.Of(game);
        if (watch is null)
        {
            if (asks.Take() is not Gapwalker.Game.Replays.Replay r) return game;
            Log.Info($"Watching a replay: {r.FrameCount} steps, seed {r.Seed}, {(r.Ranked ? "ranked" : "unranked")}, a score of {r.ClaimedScore} claimed");
            GameEvents.EmitFromHost(GameEvents.Replay, "watching", r.FrameCount);
            var w = new World { LogsToHost = false };
            watchScope = World.UseOnThisThread(w);
            try { watch = Gapwalker.Game.Replays.ReplayDriver.Boot(r, w, keepHostArea: true); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                watchScope.Dispose();
                Log.Warning($"The replay cannot be shown: {e.Message}");
                asks.Done();
                return game;
            }
            watchHeld = 0;
            return w;
        }
        if (watch.Done) watchHeld++;
        if (!Raylib.IsKeyPressed(KeyboardKey.Escape) && watchHeld < 120) return watch.World;
        watchScope.Dispose();
        watch = null;
        // What was pressed while the replay showed is not the game's: a press still held is
        // kept from it until released.
        bool held = game.Pointer.Held || Raylib.IsMouseButtonDown(MouseButton.Left);
        game.Pointer.Supply(false, false, held, game.Pointer.Position, 0);
        if (held) game.Pointer.PressHeldBack = true;
        game.Keys.Supply(0);
        asks.Done();
        Log.Info("Back from the replay");
        GameEvents.EmitFromHost(GameEvents.Replay, "back");
        return game;
    }

    private static void LogAllocations(FrameAllocations allocations, StillScreen still)
    {
        if (allocations.Summary(still.Drawn + still.Kept) is string summary) Log.Info(summary);
    }

    private int EndCounted(FrameAllocations allocations, StillScreen still, string? failed)
    {
        LogAllocations(allocations, still);
        Log.Info($"Frames: {still.Drawn} drawn, {still.Kept} kept the last picture");
        return failed is null ? 0 : Stopped(failed);
    }

    /// <summary>
    /// A stop on an error says so in one line on the terminal, with where the log is (which
    /// holds the rest); the exit code is 1.
    /// </summary>
    private int Stopped(string reason)
    {
        // The log it names stays for reading, also a developer scene's.
        own?.Keep();
        // One line, and nothing in a file name or a message that a terminal would act on.
        string line = $"Gapwalker stopped: {reason}; the log is {logPath}".ReplaceLineEndings(" ");
        Console.Error.WriteLine(string.Create(line.Length, line, (span, text) =>
        {
            for (int i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        }));
        return 1;
    }

    // Opened after the first frame: until it is ready the sound requests are dropped.
    private Task<SoundPlayer>? audio;
    private bool audioTold;

    private static Task<SoundPlayer> OpenAudio() => Task.Run(() =>
    {
        var player = new SoundPlayer();
        if (player.Ready) _ = Task.Run(() => { foreach (AudioClip c in SoundBank.All) _ = c.Samples; });
        return player;
    });

    private static void Closed(Task<SoundPlayer> audio)
    {
        try { audio.GetAwaiter().GetResult().Dispose(); }
        catch (Exception e) { Log.Warning($"The audio device did not open: {e.Message}"); }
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

using Gapwalker.Engine;
using Gapwalker.Game.Art;

namespace Gapwalker.Game;

/// <summary>
/// The one way the game starts, for the window, the tests, the tools and the benchmarks alike,
/// so that a headless run plays exactly as the window does. A host calls <see cref="Prepare"/>,
/// sets what it knows of its screen, calls <see cref="Load"/>, steps the world, and a host that
/// draws calls <see cref="FirstFrameDrawn"/> once its first picture is up.
/// </summary>
public sealed class GameBoot
{
    private bool gameLoaded;

    private readonly string? keptRunsFolder;

    private GameBoot(World world, LaunchOptions? options, string? keptRunsFolder)
    {
        World = world;
        Options = options;
        this.keptRunsFolder = keptRunsFolder;
    }

    /// <summary>Keeps the play scene's runs on disk (the best one, and every one with a record folder); null before the scene loads or in another scene.</summary>
    public Replays.RunKeeper? RunKeeper { get; private set; }

    /// <summary>The fresh world the game runs in (also <see cref="World.Current"/>).</summary>
    public World World { get; }

    public LaunchOptions? Options { get; }

    /// <summary>
    /// A fresh world with its preference store, language, random source and options. Without a
    /// <paramref name="dataFolder"/> the preferences live in memory and the language is the one
    /// the options name (else the world's default): a repeatable game for tests and tools. With
    /// one it is the player's game: the preferences are the folder's, the language follows the
    /// device unless the options name one, the pictures are cached in the folder and the first
    /// frame's pictures start painting on other threads while the host opens its window.
    /// </summary>
    /// <param name="profileInMemory">The preferences stay in memory even with a data folder (a
    /// developer scene stages purchases and bookings that must not reach a real profile).</param>
    /// <param name="uploadAhead">What a drawing host does with each first-frame picture once its
    /// pixels are painted (on the painting thread), e.g. make its mipmaps ready for the upload.</param>
    /// <param name="world">A world of the caller's own to prepare (one made current on this thread
    /// alone, see <see cref="World.UseOnThisThread"/>) instead of a fresh process-wide one.</param>
    /// <param name="folderLock">The lock the host holds on the data folder: the profile is written only while it is that folder's.</param>
    /// <param name="artCache">Where the pictures are kept; the data folder's art-cache when null.</param>
    public static GameBoot Prepare(LaunchOptions? options = null, string? dataFolder = null, bool profileInMemory = false,
        Action<Texture>? uploadAhead = null, World? world = null, ProfileLock? folderLock = null, string? artCache = null)
    {
        world ??= World.Reset();
        world.Preferences = dataFolder is null || profileInMemory ? new PreferenceStore() : new PreferenceStore(dataFolder, folderLock);
        if (options?.Language is string language) world.Platform.Language = language;
        else if (dataFolder is not null) world.Platform.Language = DeviceLanguage.FromEnvironment(serves: LocalizationManager.Serves);
        // The player's settings: a language chosen in the game comes before the system's.
        GameSettings.ApplyAtLaunch(world, options);
        if (options?.Seed is int seed) world.Random = new SeededRandom(seed);
        if (options is not null) world.Set(options);
        // The player's best run is the player's own: a bot's session or a throwaway profile keeps none.
        string? keptRuns = dataFolder is not null && !profileInMemory && options?.Autoplay != true ? dataFolder : null;
        var boot = new GameBoot(world, options, keptRuns);
        if (dataFolder is not null) boot.PrepareArt(dataFolder, profileInMemory, uploadAhead, artCache ?? Path.Combine(dataFolder, PaintCache.FolderName));
        return boot;
    }

    /// <summary>Loads the named scene of <see cref="GameScenes"/> (the game when null); false when there is none.</summary>
    public bool Load(string? scene = null)
    {
        if (!GameScenes.Load(World, scene ?? GameScenes.Default)) return false;
        gameLoaded = true;
        if (World.Get<Replays.Runs>() is Replays.Runs runs && (keptRunsFolder is not null || Options?.RecordFolder is not null))
        {
            RunKeeper = new Replays.RunKeeper(runs, keptRunsFolder, Options?.RecordFolder);
            World.Set(RunKeeper);
        }
        return true;
    }

    /// <summary>
    /// The game is showing: the pictures the shops and later backgrounds need are kept on disk by
    /// a worker thread now, so neither pauses to paint when it is first opened.
    /// </summary>
    public void FirstFrameDrawn()
    {
        if (gameLoaded)
            _ = ArtBook.KeepTheRestAhead().ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result) ReleasePaintLeftovers(); }, TaskScheduler.Default);
    }

    private void PrepareArt(string dataFolder, bool profileInMemory, Action<Texture>? uploadAhead, string artCache)
    {
        Log.Info($"Gapwalker starting; data folder {dataFolder}, language {World.Platform.Language}");
        if (profileInMemory)
            Log.Info($"Developer scene '{Options?.Scene}' runs on a throwaway profile in memory, with its log and pictures in {dataFolder} (--profile DIR plays on that folder's profile)");
        // Pictures an earlier launch of this build painted are read back instead of painted again.
        PaintCache.Folder = artCache;
        // Before anything paints ahead: what a kill cut off mid-write would otherwise stay for ever.
        if (PaintCache.RemoveLeftovers(PaintCache.Folder) is > 0 and int left)
            Log.Info($"Removed {left} unfinished pictures that an earlier launch left in {PaintCache.Folder}");
        // The profile comes before the pictures: they leave several times its size free for its saves.
        PaintCache.KeepFreeBytes = Math.Max(PaintCache.DefaultKeepFreeBytes, 8 * ProfileBytes(dataFolder));
        // The log keeps the same margin: a full disk must not be filled by it either.
        Log.KeepFreeBytes = PaintCache.KeepFreeBytes;
        Log.Info($"Pictures of build {PaintCache.BuildId} are kept in {PaintCache.Folder}");
        // The game's first frame waits for the chosen hero and background: they paint on other
        // threads while the window and the audio device open.
        if (Options?.Scene is null || string.Equals(Options.Scene, GameScenes.Default, StringComparison.OrdinalIgnoreCase))
            _ = ArtBook.PaintFirstFrameAhead(uploadAhead).ContinueWith(_ => ReleasePaintLeftovers(), TaskScheduler.Default);
    }

    private static long ProfileBytes(string dataFolder)
    {
        try { return new FileInfo(Path.Combine(dataFolder, PreferenceStore.FileName)).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>
    /// Painting the art leaves tens of megabytes of float canvases behind: handed back to the
    /// system once it is done (a few milliseconds, on the painting's thread), they do not add
    /// to what the driver takes for the first uploads.
    /// </summary>
    private static void ReleasePaintLeftovers() =>
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}

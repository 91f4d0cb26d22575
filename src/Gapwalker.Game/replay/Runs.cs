using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Replays;

/// <summary>
/// Keeps the runs of the play scene as replays. A run begins where a game is started (the home
/// screen's Play, Play again, <see cref="StartRanked"/>) and ends on the frame the game-over
/// screen opens and books it; <see cref="Finished"/> then hands its replay over. Every run begins
/// from the same footing, in play and in a replay alike: only the HUD up, the coins back in
/// their pool, the random source seeded with the run's seed, and what the pointer and the
/// screens carry from before (a press under way, the first half of a double-click, the focus
/// ring) written into the replay's start. The input is recorded at the point the world samples
/// it each fixed step, with the messages that came from outside the world's frames.
/// </summary>
public sealed class Runs : IFrameInput, IMessageTap, IFrameSystem
{
    private readonly World world;
    private readonly Random seeds;
    private StepInput sample;
    private readonly List<(int, string, string, string)> messages = new();
    private InputTrack.Writer? track;
    private RunStart? start;
    private int seed;
    private bool ranked;
    private bool beganThisFrame;
    private int bookedScore = -1;
    private int steps;

    private Runs(World world)
    {
        this.world = world;
        seeds = world.Get<LaunchOptions>()?.Seed is int s ? new Random(s) : new Random();
        // Made with the scene, so a run adds no object to it.
        closedButton = new GameObject("run start click");
        closedButton.SetActive(false);
    }

    /// <summary>The world's keeper, made and wired into its frames on first use.</summary>
    public static Runs Of(World world) => world.GetOrCreate(() =>
    {
        var runs = new Runs(world);
        world.FrameInput = runs;
        world.Messages.Tap = runs;
        world.AddSystem(runs);
        return runs;
    });

    /// <summary>Raised on the world's thread at the end of the frame that booked a run, with its replay.</summary>
    public event Action<Replay>? Finished;

    /// <summary>A run is under way (begun, not yet booked).</summary>
    public bool InRun => start is not null && bookedScore < 0 && (track is not null || Replaying is not null);

    /// <summary>The run under way is ranked: it ends at its first fall, with no revive offered.</summary>
    public bool Ranked => InRun && ranked;

    /// <summary>The seed of the run under way (or of the last one).</summary>
    public int Seed => seed;

    /// <summary>The replay being watched or checked, when this world plays one.</summary>
    internal Replay? Replaying { get; set; }

    /// <summary>In a replay: the step on which the game-over screen opened (-1 until then), and the score it booked.</summary>
    internal int BookedAtStep { get; private set; } = -1;
    internal int BookedScore => bookedScore;
    internal int Steps => steps;

    /// <summary>
    /// Starts a ranked run on the server's seed now, as Play does: call it on the world's
    /// thread, from a frame (a button's click, a message handler), while no run is under way.
    /// False (and nothing started) while a run is under way or the play scene is not loaded.
    /// </summary>
    public bool StartRanked(int runSeed) => StartOn(runSeed, ranked: true);

    /// <summary>As <see cref="StartRanked"/>, ranked or not: the day's challenge replayed after its ranked try.</summary>
    internal bool StartOn(int runSeed, bool ranked)
    {
        if (InRun || world.Get<Up>() is null) return false;
        UIManager ui = UIManager.Instance;
        RunEntry entry = ui.homeUI is { ActiveInHierarchy: true } ? RunEntry.Home : RunEntry.Again;
        Begin(entry, runSeed, ranked);
        return true;
    }

    /// <summary>The home screen's Play and the game-over screen's Play again start their game through here.</summary>
    internal void Begin(RunEntry entry) => Begin(entry, seeds.Next(), ranked: false);

    /// <summary>A replay's run begins as its recording did.</summary>
    internal void Begin(Replay replay) => Begin(replay.Start.Entry, replay.Seed, replay.Ranked);

    private void Begin(RunEntry entry, int runSeed, bool ranked)
    {
        this.ranked = ranked;
        seed = runSeed;
        bookedScore = -1;
        BookedAtStep = -1;
        steps = 0;
        Replay? replay = Replaying;
        StartFooting(replay?.Start.CoinPool);
        if (replay is null)
        {
            start = Capture(entry);
            track = new InputTrack.Writer(start.Width, start.Height);
        }
        else
        {
            start = replay.Start;
            track = null;
        }
        beganThisFrame = true;
        if (world.Random is SeededRandom r) r.Reseed(runSeed);
        Up up = Up.Instance;
        if (entry == RunEntry.Home)
        {
            up.isStartGame = true;
            up.currentPlayState = PlayState.PreRun;
            UIManager.Instance.gameUI?.SetActive(true);
            up.InstantiatefistGround();
            PlayerInfo.Instance.IsHighScore = false;
            UIManager.Instance.gameUI?.GetComponent<GameUI>()?.GameStarted();
        }
        else up.ReplayGame();
    }

    // The same footing for every run, whatever came before it in the session.
    private void StartFooting(IReadOnlyList<CoinStart>? coins)
    {
        UIManager ui = UIManager.Instance;
        foreach (GameObject? screen in new[] { ui.homeUI, ui.overUI, ui.savemeUI, ui.heroesUI, ui.senceUI, ui.DialogPopup, ui.dialogPopup2, ui.ratePopup, ui.moreGamesPopup, ui.settingsUI, ui.resetPopup, ui.gameUI })
            screen?.SetActive(false);
        Up up = Up.Instance;
        up.SetCameraPostion(up.cameraHomePos);
        up.ResetHeroAndStick();
        PlayerInfo player = PlayerInfo.Instance;
        player.ReviveThisTimes = 1;
        player.ReviveVideoThisTimes = 1;
        // Coins of an earlier game stay where they hang until the pool takes them again: the
        // run starts with them, as its replay says.
        Coin.lastEffectCreateTime = 0;
        floorPools.Instance.floorList.Sort(static (a, b) => a.GameObject.Id.CompareTo(b.GameObject.Id));
        if (coins is null) return;
        CoinPools pool = CoinPools.Instance;
        var all = new List<Coin>(pool.floorList);
        all.AddRange(pool.floorUserList);
        all.Sort(static (a, b) => a.GameObject.Id.CompareTo(b.GameObject.Id));
        if (all.Count != coins.Count) throw new InvalidOperationException($"The replay's pool holds {coins.Count} coins; this scene's holds {all.Count}");
        pool.floorList.Clear();
        pool.floorUserList.Clear();
        foreach (CoinStart c in coins)
        {
            Coin coin = all[c.Rank];
            (c.InUse ? pool.floorUserList : pool.floorList).Add(coin);
            coin.Carry(c);
        }
    }

    private RunStart Capture(RunEntry entry)
    {
        PlayerInfo player = PlayerInfo.Instance;
        LaunchOptions? options = world.Get<LaunchOptions>();
        var coins = new List<CoinStart>();
        CoinPools pool = CoinPools.Instance;
        var byId = new List<Coin>(pool.floorList);
        byId.AddRange(pool.floorUserList);
        byId.Sort(static (a, b) => a.GameObject.Id.CompareTo(b.GameObject.Id));
        foreach (Coin c in pool.floorList) coins.Add(c.Carried(byId.IndexOf(c), inUse: false));
        foreach (Coin c in pool.floorUserList) coins.Add(c.Carried(byId.IndexOf(c), inUse: true));
        return new RunStart
        {
            Entry = entry,
            Coins = player.Coin,
            HighScore = player.HighScore,
            Hero = player.CurrentHero,
            Scene = player.CurrentScene,
            EnableAudio = DataConfigManager.Instance.EnableAudio,
            PlayTimes = player.PlayTimes,
            RateTimes = player.Ratetimes,
            LeaderboardRewarded = player.ShowLeaderBoardTimes,
            Language = world.Platform.Language,
            Sdk = options?.Sdk ?? "none",
            Width = sample.Width > 0 ? sample.Width : world.Platform.ScreenWidth,
            Height = sample.Height > 0 ? sample.Height : world.Platform.ScreenHeight,
            CoinPool = coins,
        };
    }

    /// <summary>The game-over screen opened: the run ends with this frame.</summary>
    internal void Booked(int score)
    {
        if (start is null || bookedScore >= 0) return;
        bookedScore = score;
    }

    void IFrameInput.Supply(World w) { }

    void IFrameInput.Sampled(World w)
    {
        // Kept every frame, though only a run writes it: the frame that starts a run is its first step.
        Pointer p = w.Pointer;
        sample.Pressed = p.PressedThisFrame;
        sample.Released = p.ReleasedThisFrame;
        sample.Held = p.Held;
        sample.Position = p.Position;
        sample.Wheel = p.Wheel;
        // Whether the press came from a key, and the keys' hold and the window's focus: gestures,
        // arming and the pause read them.
        sample.Keys = w.Keys.SampledMask | (p.PressedThisFrame && p.PressDevice == PointerDevice.Keys ? KeyInput.PointerByKeyBit : 0);
        sample.Width = w.Platform.ScreenWidth;
        sample.Height = w.Platform.ScreenHeight;
        messages.Clear();
    }

    bool IMessageTap.SuppliesOutside => false;

    void IMessageTap.Delivering(int index, string target, string method, string argument)
    {
        if (track is not null && messages.Count < InputTrack.MaxMessagesPerStep) messages.Add((index, target, method, argument));
    }

    bool IMessageTap.TrySupply(int index, out string target, out string method, out string argument)
    {
        target = method = argument = "";
        return false;
    }

    FramePhase IFrameSystem.Phase => FramePhase.EndOfFrame;
    int IFrameSystem.Order => 1000;

    void IFrameSystem.Run(World w) => EndOfFrame();

    internal void EndOfFrame()
    {
        if (start is null) return;
        if (beganThisFrame)
        {
            beganThisFrame = false;
            CarryFromBefore();
        }
        if (bookedScore >= 0 && BookedAtStep >= 0) return;
        if (track is not null)
        {
            sample.Messages = messages.Count > 0 ? messages : null;
            track.Add(sample);
            sample.Messages = null;
        }
        steps++;
        if (bookedScore < 0) return;
        BookedAtStep = steps - 1;
        if (track is null) return;
        var replay = new Replay(Replay.CurrentFormat, Replay.CurrentBuild, seed, ranked, track.Frames, bookedScore, start, track.ToArray());
        track = null;
        Finished?.Invoke(replay);
    }

    // What the pointer and the screens carry past the run's first frame: read in play, put back
    // the same in a replay, so both go on from one state.
    private void CarryFromBefore()
    {
        RunStart s = start!;
        UiEventSystem? events = world.GetSystem<UiEventSystem>();
        FocusNavigator? focus = FocusNavigator.Of(world);
        if (Replaying is null)
        {
            (Vector2 Pixels, double Age)? click = events?.PendingDoubleClick(world);
            (bool keys, Vector2? seen) = focus?.Carried ?? (false, null);
            start = s = s with
            {
                PressHeldBack = world.Pointer.PressHeldBack,
                DoubleClickAt = click?.Pixels,
                DoubleClickAge = click?.Age ?? 0,
                KeysLead = keys,
                PointerSeenAt = seen,
            };
        }
        world.Pointer.PressHeldBack = s.PressHeldBack;
        events?.StartOver(world, s.DoubleClickAt is Vector2 at ? (at, s.DoubleClickAge) : null, ClosedButton);
        focus?.Carry(s.KeysLead, s.PointerSeenAt);
    }

    // Stands for the button whose click began the run (hidden, as it is once its screen closed).
    private GameObject ClosedButton => closedButton;
    private readonly GameObject closedButton;
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Replays;

/// <summary>
/// Plays a replay into a world: it boots the game on the run's start state, begins the run on
/// the first step as Play did, and from then on puts each recorded step's input in where the
/// world samples it (whatever the host reports is overwritten), and the recorded outside
/// messages back at their places. The world itself plays the run, exactly as it did.
/// </summary>
public sealed class ReplayDriver : IFrameInput, IMessageTap
{
    private readonly Replay replay;
    private readonly InputTrack.Reader reader;
    private readonly World world;
    private readonly Runs runs;
    private StepInput step;
    private int messageAt;
    private bool begun;
    private readonly bool keepHostArea;

    private ReplayDriver(Replay replay, GameBoot boot, bool keepHostArea)
    {
        GameBoot = boot;
        World world = boot.World;
        this.replay = replay;
        this.world = world;
        this.keepHostArea = keepHostArea;
        reader = new InputTrack.Reader(replay.Input, replay.FrameCount, replay.Start.Width, replay.Start.Height);
        runs = Runs.Of(world);
        runs.Replaying = replay;
        world.FrameInput = this;
        world.Messages.Tap = this;
    }

    /// <summary>
    /// Boots the play scene for <paramref name="replay"/> into <paramref name="world"/> (fresh;
    /// with the profile in memory unless one is given) and returns the driver, ready for the
    /// run's first step. The first frame of the scene is stepped here, as a host steps it.
    /// </summary>
    /// <param name="keepHostArea">A window that shows the replay keeps its own game area: the
    /// recorded pointer positions are scaled to it. Otherwise the run's own area is used.</param>
    public static ReplayDriver Boot(Replay replay, World? world = null, string? dataFolder = null, bool keepHostArea = false)
    {
        RunStart s = replay.Start;
        var options = new LaunchOptions { Language = s.Language, Sdk = s.Sdk == "demo" ? "demo" : "none", Seed = replay.Seed };
        GameBoot boot = GameBoot.Prepare(options, dataFolder, profileInMemory: true, world: world);
        World w = boot.World;
        w.Platform.ScreenWidth = s.Width;
        w.Platform.ScreenHeight = s.Height;
        PlayerInfo player = PlayerInfo.Instance;
        player.Coin = s.Coins;
        player.HighScore = s.HighScore;
        player.CurrentHero = s.Hero;
        player.CurrentScene = s.Scene;
        player.PlayTimes = s.PlayTimes;
        player.Ratetimes = s.RateTimes;
        player.ShowLeaderBoardTimes = s.LeaderboardRewarded;
        Prefs.SetInt("EnableAudio", s.EnableAudio == -1 ? -1 : 1);
        if (!boot.Load()) throw new InvalidOperationException("The play scene is missing");
        // The scene's first frame (every component's first moments) comes before the run, as in play.
        w.Step(w.Clock.FixedStep);
        return new ReplayDriver(replay, boot, keepHostArea);
    }

    public Replay Replay => replay;
    public GameBoot GameBoot { get; }
    public World World => world;

    /// <summary>Steps played so far.</summary>
    public int Played { get; private set; }

    /// <summary>All the run's steps are played.</summary>
    public bool Done => Played >= replay.FrameCount;

    /// <summary>The step on which the game-over screen opened (-1 until it has).</summary>
    public int EndedAtStep => runs.BookedAtStep;

    /// <summary>The score the game booked when its game-over screen opened (-1 until then).</summary>
    public int Score => runs.BookedScore;

    /// <summary>Plays the next step; false when the run's steps are all played.</summary>
    public bool Step()
    {
        if (Done) return false;
        world.Step(world.Clock.FixedStep);
        return true;
    }

    void IFrameInput.Supply(World w)
    {
        if (!reader.Next(out step))
        {
            // Past the run's end (a window left open): nothing more is pressed.
            step = default;
            step.Width = w.Platform.ScreenWidth;
            step.Height = w.Platform.ScreenHeight;
        }
        else Played++;
        messageAt = 0;
        if (!begun)
        {
            begun = true;
            runs.Begin(replay);
        }
        Vector2 at = step.Position;
        if (keepHostArea)
        {
            // Pointer positions are pixels of the recorded area; a window of another size sees the same spot of the picture.
            if (step.Width > 0 && step.Height > 0)
                at = new Vector2(at.X * w.Platform.ScreenWidth / step.Width, at.Y * w.Platform.ScreenHeight / step.Height);
        }
        else
        {
            w.Platform.ScreenWidth = step.Width;
            w.Platform.ScreenHeight = step.Height;
        }
        w.Pointer.Supply(step.Pressed, step.Released, step.Held, at, step.Wheel,
            (step.Keys & KeyInput.PointerByKeyBit) != 0 ? PointerDevice.Keys : PointerDevice.Mouse);
        w.Keys.Supply(step.Keys);
    }

    void IFrameInput.Sampled(World w) { }

    bool IMessageTap.SuppliesOutside => true;

    void IMessageTap.Delivering(int index, string target, string method, string argument) { }

    bool IMessageTap.TrySupply(int index, out string target, out string method, out string argument)
    {
        var list = step.Messages;
        if (list is not null && messageAt < list.Count && list[messageAt].Index == index)
        {
            (_, target, method, argument) = list[messageAt++];
            return true;
        }
        target = method = argument = "";
        return false;
    }
}

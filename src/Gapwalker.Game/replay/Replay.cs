using System.Numerics;

namespace Gapwalker.Game.Replays;

/// <summary>
/// One run of the game as a replay: the build it was played on, its seed, how it began (the
/// start state the run reads), and the input the world sampled at every fixed step from the
/// run's first frame to its end, kept compact (only the frames where something changed).
/// Immutable once made or read.
/// </summary>
public sealed class Replay
{
    public const int CurrentFormat = 1;

    internal Replay(int formatVersion, string build, int seed, bool ranked, int frameCount, int claimedScore, RunStart start, byte[] input)
    {
        FormatVersion = formatVersion;
        Build = build;
        Seed = seed;
        Ranked = ranked;
        FrameCount = frameCount;
        ClaimedScore = claimedScore;
        Start = start;
        Input = input;
    }

    public int FormatVersion { get; }
    /// <summary>The game build the run was played on (<see cref="CurrentBuild"/> of that build).</summary>
    public string Build { get; }
    public int Seed { get; }
    /// <summary>A ranked run ends at its first fall: no revive is offered, so nothing bought counts.</summary>
    public bool Ranked { get; }
    /// <summary>Fixed steps from the run's first frame to the one on which the game-over screen opened, that one included.</summary>
    public int FrameCount { get; }
    /// <summary>The score the recording game says the run made; a verifier never takes it on trust.</summary>
    public int ClaimedScore { get; }
    /// <summary>What the run began from.</summary>
    public RunStart Start { get; }

    /// <summary>The encoded per-step input (<see cref="InputTrack"/>).</summary>
    internal byte[] Input { get; }

    /// <summary>The build this game is: the ids of its compiled game and engine code.</summary>
    public static string CurrentBuild => Art.PaintCache.BuildId;
}

/// <summary>How a run began.</summary>
public enum RunEntry : byte
{
    /// <summary>From the home screen: the camera pans in from its home position.</summary>
    Home = 0,
    /// <summary>Straight into play (play again, a ranked start): the camera is at the play position.</summary>
    Again = 1,
}

/// <summary>
/// One coin of the pool as the run found it, in the pool's order (the free list, then the list in
/// use), <paramref name="Rank"/> its place among the coins as the scene made them: a coin of an
/// earlier game may still hang (or fly) where this run goes, and a recycled one keeps its rest
/// height and spin.
/// </summary>
public readonly record struct CoinStart(int Rank, bool InUse, bool Active, Vector3 Position, Quaternion Rotation,
    bool RestKnown, float RestHeight, float BobSpeed, bool Flying, float FlyTime, Vector3 FlyFrom);

/// <summary>
/// Everything a run reads that it did not make itself: the profile's values, the host's
/// settings, and the little the screens and the pointer carry over from before the run.
/// </summary>
public sealed record RunStart
{
    public RunEntry Entry { get; init; }
    public int Coins { get; init; }
    public int HighScore { get; init; }
    public HeroType Hero { get; init; }
    public SceneType Scene { get; init; }
    public int EnableAudio { get; init; } = 1;
    public int PlayTimes { get; init; }
    public int RateTimes { get; init; }
    public int LeaderboardRewarded { get; init; }
    public string Language { get; init; } = "en";
    public string Sdk { get; init; } = "none";
    /// <summary>The game area in pixels at the first frame (pointer positions are in its pixels).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>A press under way when the run began, kept from the game until released.</summary>
    public bool PressHeldBack { get; init; }
    /// <summary>The click that began the run, which a press close by may still make a double-click of.</summary>
    public Vector2? DoubleClickAt { get; init; }
    public double DoubleClickAge { get; init; }
    /// <summary>Keys were leading (a screen shows its focus ring), and where the pointer was last seen.</summary>
    public bool KeysLead { get; init; }
    public Vector2? PointerSeenAt { get; init; }
    public IReadOnlyList<CoinStart> CoinPool { get; init; } = [];
}

/// <summary>A replay that cannot be read: the message says what is wrong with it.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException() : base("The replay is damaged") { }
    public ReplayFormatException(string message) : base(message) { }
    public ReplayFormatException(string message, Exception inner) : base(message, inner) { }
}

// Temporary stand-in for the replay library until it lands; removed then.
using System.Buffers.Binary;

namespace Gapwalker.Game.Replays;

public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// Only the four integers that Write stores survive a round trip; FormatVersion, Build and Ranked
/// come back as their defaults.
/// </summary>
public sealed class Replay
{
    public int FormatVersion { get; init; } = 1;
    public string Build { get; init; } = "stub";
    public int Seed { get; init; }
    public bool Ranked { get; init; } = true;
    public int FrameCount { get; init; }
    public int ClaimedScore { get; init; }
    public int TrueScore { get; init; }
}

public static class ReplayFile
{
    public static Replay Read(ReadOnlySpan<byte> data)
    {
        // The length is tested first, so empty input gives the format exception and not an index
        // error.
        if (data.Length != 20 || data[0] != (byte)'S') throw new ReplayFormatException("not a replay");
        return new Replay
        {
            Seed = BinaryPrimitives.ReadInt32LittleEndian(data[4..]),
            FrameCount = BinaryPrimitives.ReadInt32LittleEndian(data[8..]),
            ClaimedScore = BinaryPrimitives.ReadInt32LittleEndian(data[12..]),
            TrueScore = BinaryPrimitives.ReadInt32LittleEndian(data[16..]),
        };
    }

    /// <summary>
    /// Lays out 20 bytes: the marker at 0, zeros at 1 to 3, then little-endian integers at 4, 8, 12
    /// and 16, the offsets Read expects.
    /// </summary>
    public static byte[] Write(Replay r)
    {
        var b = new byte[20];
        b[0] = (byte)'S';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), r.Seed);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), r.FrameCount);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), r.ClaimedScore);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), r.TrueScore);
        return b;
    }
}

public sealed record VerifyBudget(int MaxFrames, TimeSpan MaxTime);
/// <summary>
/// Score and Frames are 0 when the replay was turned down before its score was compared.
/// </summary>
public sealed record VerifyResult(bool Reproduced, int Score, int Frames, string? Failure);

public static class ReplayVerifier
{
    /// <summary>
    /// Compares the replay's own fields without playing it. A null claim or build skips that check.
    /// Claim 50 against a TrueScore of 40 gives Reproduced false with Score 40.
    /// </summary>
    public static VerifyResult Verify(Replay replay, VerifyBudget budget, int? claim = null, string? expectedBuild = null)
    {
        if (expectedBuild is not null && replay.Build != expectedBuild) return new(false, 0, 0, "another build");
        if (replay.FrameCount > budget.MaxFrames) return new(false, 0, 0, "too many frames");
        if (claim is int c && c != replay.TrueScore) return new(false, replay.TrueScore, replay.FrameCount, "claim differs");
        return new(true, replay.TrueScore, replay.FrameCount, null);
    }
}

public static class ReplayBuild
{
    public const string Current = "stub";
}

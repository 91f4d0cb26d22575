namespace Gapwalker.Server.Storage;

public sealed record PlayerRow(string Id, string Name, byte[] SecretHash, long CreatedAt);

public sealed record RunRow(string Id, string PlayerId, string Board, string Day, int Seed, long ExpiresAt, bool Used);

public sealed record BoardEntry(int Rank, string PlayerId, string Name, int Score, string RunId, long At);

public enum CompleteOutcome { Stored, Reused }

/// <summary>
/// Where players, runs, boards and replays live. Every implementation passes the same storage
/// tests; a finished run is stored in one transaction (its id spent, its replay and its board
/// entries), so a kill leaves either all of it or none.
/// </summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>The board of every day's challenge; the all-time board is <see cref="AllTime"/>.</summary>
    const string Daily = "daily";
    const string AllTime = "all";

    Task InitialiseAsync(CancellationToken ct = default);
    Task<bool> PingAsync(CancellationToken ct = default);
    Task CreatePlayerAsync(PlayerRow player, CancellationToken ct = default);
    Task<PlayerRow?> FindPlayerAsync(string id, CancellationToken ct = default);

    /// <summary>The seed of a UTC day's challenge: the first server to ask fixes it for everyone.</summary>
    Task<int> DailySeedAsync(string day, int proposed, CancellationToken ct = default);

    /// <summary>True the first time a player starts that day's challenge, false after.</summary>
    Task<bool> TakeDailyTryAsync(string playerId, string day, CancellationToken ct = default);

    Task CreateRunAsync(RunRow run, CancellationToken ct = default);
    Task<RunRow?> FindRunAsync(string id, CancellationToken ct = default);

    /// <summary>Spends the run id and stores its score and replay; <see cref="CompleteOutcome.Reused"/> when it was already spent.</summary>
    Task<CompleteOutcome> CompleteRunAsync(RunRow run, int score, byte[] replay, long at, CancellationToken ct = default);

    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string day, int count, CancellationToken ct = default);
    Task<BoardEntry?> EntryOfAsync(string board, string day, string playerId, CancellationToken ct = default);

    /// <summary>The replay of a run that stands on a board (all time or any day); null otherwise.</summary>
    Task<byte[]?> ListedReplayAsync(string runId, CancellationToken ct = default);
}

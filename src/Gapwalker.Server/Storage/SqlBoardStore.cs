/*
 * Implements the whole store once over ADO.NET's base classes, leaving the connection and the
 * table definitions to the engine's subclass. Reads open a connection of their own and run a
 * single query outside any explicit transaction. Writes of players, days, tries, runs and entries
 * go through WriteAsync, which takes the optional gate, opens a transaction, runs the given work
 * and commits. InitialiseAsync comes first, as the queries expect its tables.
 */
using System.Data;
using System.Data.Common;

namespace Gapwalker.Server.Storage;

/// <summary>
/// The storage in plain SQL that SQLite and PostgreSQL both speak; only the table definitions
/// and the way to connect differ. Every value goes in as a parameter.
/// </summary>
public abstract class SqlBoardStore : IBoardStore
{
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The table definitions, one statement each.</summary>
    protected abstract IEnumerable<string> Schema { get; }

    /// <summary>A store whose engine admits one writer at a time queues its writers here instead of failing them.</summary>
    protected virtual SemaphoreSlim? WriteGate => null;

    public virtual async Task InitialiseAsync(CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        foreach (string sql in Schema) await ExecAsync(c, null, sql, ct);
    }

    /// <summary>
    /// Asks a real table, so it answers false when the schema is missing as well as when the
    /// database cannot be reached. The count itself is ignored. Cancellation is not a DbException
    /// and reaches the caller.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        try
        {
            await using DbConnection c = await OpenAsync(ct);
            await using DbCommand cmd = Command(c, null, "SELECT COUNT(*) FROM players WHERE id = @id", ("id", ""));
            await cmd.ExecuteScalarAsync(ct);
            return true;
        }
        catch (DbException) { return false; }
    }

    public Task CreatePlayerAsync(PlayerRow p, CancellationToken ct = default) => WriteAsync(async (c, tx) =>
    {
        // An id already taken breaks the primary key: the insert throws and nothing is committed.
        await ExecAsync(c, tx, "INSERT INTO players (id, name, secret_hash, created_at) VALUES (@id, @name, @hash, @at)", ct,
            ("id", p.Id), ("name", p.Name), ("hash", p.SecretHash), ("at", p.CreatedAt));
        // Only there to give WriteAsync a result type; callers see a plain Task.
        return 0;
    }, ct);

    public async Task<PlayerRow?> FindPlayerAsync(string id, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null, "SELECT id, name, secret_hash, created_at FROM players WHERE id = @id", ("id", id));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Ordinals follow the SELECT list, so the two have to change together.
        return new PlayerRow(r.GetString(0), r.GetString(1), (byte[])r.GetValue(2), r.GetInt64(3));
    }

    /// <summary>
    /// Inserts the proposal if the day has no seed, then reads back whichever seed stands. With 7
    /// stored and 9 proposed, the insert does nothing and 7 is returned.
    /// </summary>
    public Task<int> DailySeedAsync(string day, int proposed, CancellationToken ct = default) => WriteAsync(async (c, tx) =>
    {
        await ExecAsync(c, tx, "INSERT INTO days (day, seed) VALUES (@day, @seed) ON CONFLICT (day) DO NOTHING", ct,
            ("day", day), ("seed", proposed));
        await using DbCommand cmd = Command(c, tx, "SELECT seed FROM days WHERE day = @day", ("day", day));
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
    }, ct);

    /// <summary>
    /// The affected row count is the answer: 1 when the pair was inserted, 0 when the primary key
    /// already held it. Asking and taking are one statement, so two simultaneous starts cannot both
    /// get true.
    /// </summary>
    public Task<bool> TakeDailyTryAsync(string playerId, string day, CancellationToken ct = default) => WriteAsync(async (c, tx) =>
        await ExecAsync(c, tx, "INSERT INTO daily_tries (player_id, day) VALUES (@p, @day) ON CONFLICT (player_id, day) DO NOTHING", ct,
            ("p", playerId), ("day", day)) == 1, ct);

    /// <summary>
    /// A new run is stored unspent: used is written as 0 whatever run.Used says.
    /// </summary>
    public Task CreateRunAsync(RunRow run, CancellationToken ct = default) => WriteAsync(async (c, tx) =>
        await ExecAsync(c, tx, "INSERT INTO runs (id, player_id, board, day, seed, expires_at, used) VALUES (@id, @p, @b, @day, @seed, @exp, 0)", ct,
            ("id", run.Id), ("p", run.PlayerId), ("b", run.Board), ("day", run.Day), ("seed", run.Seed), ("exp", run.ExpiresAt)), ct);

    public async Task<RunRow?> FindRunAsync(string id, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null, "SELECT id, player_id, board, day, seed, expires_at, used FROM runs WHERE id = @id", ("id", id));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        // Convert takes the integers in whichever width the provider returns them, where a direct
        // cast from object would demand the exact type. Any non-zero used reads as spent.
        return new RunRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), Convert.ToInt32(r.GetValue(4)), r.GetInt64(5), Convert.ToInt32(r.GetValue(6)) != 0);
    }

    public Task<CompleteOutcome> CompleteRunAsync(RunRow run, int score, byte[] replay, long at, CancellationToken ct = default) => WriteAsync(async (c, tx) =>
    {
        // Checks and spends in one statement: of two requests finishing the same run, one changes
        // a row and the other finds used already 1. An unknown id or another player's run also
        // changes no row, and so comes back as Reused too.
        int spent = await ExecAsync(c, tx, "UPDATE runs SET used = 1 WHERE id = @id AND player_id = @p AND used = 0", ct,
            ("id", run.Id), ("p", run.PlayerId));
        if (spent != 1) return CompleteOutcome.Reused;
        await ExecAsync(c, tx, "INSERT INTO replays (run_id, player_id, score, at, data) VALUES (@id, @p, @s, @at, @data)", ct,
            ("id", run.Id), ("p", run.PlayerId), ("s", score), ("at", at), ("data", replay));
        // A daily run counts on its day's board and on the all-time board.
        foreach ((string board, string day) in run.Board == IBoardStore.Daily
                     ? new[] { (IBoardStore.Daily, run.Day), (IBoardStore.AllTime, "") }
                     : new[] { (IBoardStore.AllTime, "") })
        {
            // Keeps one entry per player on each board and day, replaced only by a strictly higher
            // score. With 500 standing, another 500 changes nothing and keeps its earlier time,
            // which ranks ahead in a tie; 501 replaces score, run id and time together.
            await ExecAsync(c, tx,
                "INSERT INTO entries (board, day, player_id, score, run_id, at) VALUES (@b, @day, @p, @s, @id, @at) " +
                "ON CONFLICT (board, day, player_id) DO UPDATE SET score = excluded.score, run_id = excluded.run_id, at = excluded.at " +
                "WHERE excluded.score > entries.score", ct,
                ("b", board), ("day", day), ("p", run.PlayerId), ("s", score), ("id", run.Id), ("at", at));
        }
        return CompleteOutcome.Stored;
    }, ct);

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, string day, int count, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        // Ties go to the earlier time, then to the lower player id. A player has one entry per
        // board and day, so the order is total. EntryOfAsync counts by the same rule; change both
        // together, and the entries_rank index with them.
        await using DbCommand cmd = Command(c, null,
            "SELECT e.player_id, p.name, e.score, e.run_id, e.at FROM entries e JOIN players p ON p.id = e.player_id " +
            "WHERE e.board = @b AND e.day = @day ORDER BY e.score DESC, e.at, e.player_id LIMIT @n",
            ("b", board), ("day", day), ("n", count));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        // Ranks are positions from 1, so equal scores still get different ranks.
        while (await r.ReadAsync(ct))
            list.Add(new BoardEntry(list.Count + 1, r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2)), r.GetString(3), r.GetInt64(4)));
        return list;
    }

    public async Task<BoardEntry?> EntryOfAsync(string board, string day, string playerId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        // The subquery counts the entries that TopAsync would list before this one. With 900, 700
        // at time 10 and 700 at time 20, the last has two ahead of it and ranks 3.
        await using DbCommand cmd = Command(c, null,
            "SELECT e.score, e.run_id, e.at, p.name, " +
            "(SELECT COUNT(*) FROM entries o WHERE o.board = e.board AND o.day = e.day AND " +
            " (o.score > e.score OR (o.score = e.score AND (o.at < e.at OR (o.at = e.at AND o.player_id < e.player_id))))) " +
            "FROM entries e JOIN players p ON p.id = e.player_id WHERE e.board = @b AND e.day = @day AND e.player_id = @p",
            ("b", board), ("day", day), ("p", playerId));
        await using DbDataReader r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new BoardEntry((int)Convert.ToInt64(r.GetValue(4)) + 1, playerId, r.GetString(3), Convert.ToInt32(r.GetValue(0)), r.GetString(1), r.GetInt64(2));
    }

    public async Task<byte[]?> ListedReplayAsync(string runId, CancellationToken ct = default)
    {
        await using DbConnection c = await OpenAsync(ct);
        await using DbCommand cmd = Command(c, null,
            "SELECT r.data FROM replays r WHERE r.run_id = @id AND EXISTS (SELECT 1 FROM entries e WHERE e.run_id = r.run_id)",
            ("id", runId));
        // No matching row gives null. A replay stays stored after a better run takes over its
        // entries, but is no longer returned once no entry names its run.
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        // Waiting happens before the try, so a cancelled wait does not release a place it never
        // took.
        SemaphoreSlim? gate = WriteGate;
        if (gate is not null) await gate.WaitAsync(ct);
        try
        {
            await using DbConnection c = await OpenAsync(ct);
            // Under read committed each statement sees what was committed before it began, so
            // DailySeedAsync's SELECT finds a seed that another server's insert won with.
            await using DbTransaction tx = await c.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            T result = await work(c, tx);
            // If the work throws, this is skipped and disposing the transaction rolls it back.
            // Both usings end inside the try, so the connection is closed before the gate lets the
            // next writer in.
            await tx.CommitAsync(ct);
            return result;
        }
        finally { gate?.Release(); }
    }

    /// <summary>
    /// Builds a command that the caller must dispose. Names are given without the @ that the SQL
    /// text carries, and tx is null for commands outside a transaction.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        DbCommand cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach ((string name, object value) in args)
        {
            DbParameter p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the affected row count, which TakeDailyTryAsync and CompleteRunAsync decide by.
    /// </summary>
    private static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using DbCommand cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }
}

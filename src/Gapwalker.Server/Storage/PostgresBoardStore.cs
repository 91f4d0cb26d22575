/*
 * Supplies what the shared SQL store needs to run on PostgreSQL: pooled connections, table
 * definitions in its column types, and a start that tolerates other servers starting too.
 * InitialiseAsync has to finish before the inherited reads and writes, which expect the tables. No
 * write gate is set, so concurrent writers are left to the database's own row locks.
 */
using System.Data.Common;
using Npgsql;

namespace Gapwalker.Server.Storage;

/// <summary>PostgreSQL, for several server processes over one database; they share nothing else.</summary>
public sealed class PostgresBoardStore(string connectionString) : SqlBoardStore
{
    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(connectionString);

    /// <summary>
    /// Run in order, since an index needs its table. IF NOT EXISTS skips a table that is already
    /// there, so editing a column here does not alter an existing database.
    /// </summary>
    protected override IEnumerable<string> Schema =>
    [
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_hash BYTEA NOT NULL, created_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS days (day TEXT PRIMARY KEY, seed INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS daily_tries (player_id TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (player_id, day))",
        "CREATE TABLE IF NOT EXISTS runs (id TEXT PRIMARY KEY, player_id TEXT NOT NULL, board TEXT NOT NULL, day TEXT NOT NULL, seed INTEGER NOT NULL, expires_at BIGINT NOT NULL, used INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS replays (run_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, score INTEGER NOT NULL, at BIGINT NOT NULL, data BYTEA NOT NULL)",
        "CREATE TABLE IF NOT EXISTS entries (board TEXT NOT NULL, day TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, run_id TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (board, day, player_id))",
        "CREATE INDEX IF NOT EXISTS entries_rank ON entries (board, day, score DESC, at, player_id)",
        "CREATE INDEX IF NOT EXISTS entries_run ON entries (run_id)",
    ];

    public override async Task InitialiseAsync(CancellationToken ct = default)
    {
        // Several servers may start at once over one database: one lays the tables, the others wait.
        await using NpgsqlConnection c = await source.OpenConnectionAsync(ct);
        // The lock belongs to this connection's session, so the table statements and the unlock
        // have to use the same connection, and both calls the same key.
        await using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_lock(2026)", c)) await lockCmd.ExecuteNonQueryAsync(ct);
        try
        {
            foreach (string sql in Schema)
            {
                await using var cmd = new NpgsqlCommand(sql, c);
                await cmd.ExecuteNonQueryAsync(ct);
            }
        }
        finally
        {
            // No transaction ends here to free the lock, so it is released by hand, also after a
            // table statement has failed.
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(2026)", c);
            await unlock.ExecuteNonQueryAsync(ct);
        }
    }

    /// <summary>
    /// Awaited rather than returned directly, because a Task of NpgsqlConnection does not convert
    /// to a Task of DbConnection.
    /// </summary>
    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}

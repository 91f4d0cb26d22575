using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gapwalker.Server.Storage;

/// <summary>The default store: one SQLite file in the server's data folder, written ahead (WAL).</summary>
public sealed class SqliteBoardStore(string file) : SqlBoardStore
{
    private readonly string connection = new SqliteConnectionStringBuilder
    {
        DataSource = file,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    // SQLite takes one writer at a time; queueing here beats retrying on "database is locked".
    private readonly SemaphoreSlim gate = new(1, 1);

    public string File => file;

    protected override SemaphoreSlim WriteGate => gate;

    protected override IEnumerable<string> Schema =>
    [
        "PRAGMA journal_mode = WAL",
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_hash BLOB NOT NULL, created_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS days (day TEXT PRIMARY KEY, seed INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS daily_tries (player_id TEXT NOT NULL, day TEXT NOT NULL, PRIMARY KEY (player_id, day))",
        "CREATE TABLE IF NOT EXISTS runs (id TEXT PRIMARY KEY, player_id TEXT NOT NULL, board TEXT NOT NULL, day TEXT NOT NULL, seed INTEGER NOT NULL, expires_at INTEGER NOT NULL, used INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS replays (run_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, score INTEGER NOT NULL, at INTEGER NOT NULL, data BLOB NOT NULL)",
        "CREATE TABLE IF NOT EXISTS entries (board TEXT NOT NULL, day TEXT NOT NULL, player_id TEXT NOT NULL, score INTEGER NOT NULL, run_id TEXT NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (board, day, player_id))",
        "CREATE INDEX IF NOT EXISTS entries_rank ON entries (board, day, score DESC, at, player_id)",
        "CREATE INDEX IF NOT EXISTS entries_run ON entries (run_id)",
    ];

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connection);
        await c.OpenAsync(ct);
        // WAL with NORMAL keeps every commit through a killed process (only a power cut can lose the last ones).
        await using (SqliteCommand cmd = c.CreateCommand())
        {
            cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON";
            await cmd.ExecuteNonQueryAsync(ct);
        }
        return c;
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}

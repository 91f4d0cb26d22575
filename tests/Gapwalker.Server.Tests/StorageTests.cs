/*
 * Holds both stores to the same behaviour through IBoardStore: each theory runs once for SQLite
 * and once for PostgreSQL. Open makes an empty store, Player and Run put rows in it, and the tests
 * complete runs and read the boards back. The tests dispose their store themselves, and Dispose
 * then removes the SQLite folders. PostgreSQL databases stay until the shared cluster is deleted.
 */
using Gapwalker.Server.Storage;

namespace Gapwalker.Server.Tests;

/// <summary>One set of storage tests for both stores: SQLite on a temporary file, PostgreSQL on a throwaway cluster.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StorageTests(PostgresCluster pg) : IDisposable
{
    /// <summary>
    /// Only SQLite stores add to this; the folders are deleted after the test has disposed its
    /// store.
    /// </summary>
    private readonly List<string> folders = [];

    public static TheoryData<string> Stores => new() { "sqlite", "postgres" };

    private async Task<IBoardStore> Open(string kind)
    {
        IBoardStore store;
        if (kind == "sqlite")
        {
            string dir = Directory.CreateTempSubdirectory("gapwalker-store-").FullName;
            folders.Add(dir);
            store = new SqliteBoardStore(Path.Combine(dir, "gapwalker.db"));
        }
        else store = new PostgresBoardStore(pg.NewDatabase());
        await store.InitialiseAsync();
        // A second start on the same storage must find its tables and keep them.
        await store.InitialiseAsync();
        return store;
    }

    public void Dispose()
    {
        foreach (string d in folders) Directory.Delete(d, true);
    }

    /// <summary>
    /// The secret is derived from the name, so a test can check it: Ann's is "secret-Ann", and the
    /// row holds its hash.
    /// </summary>
    private static async Task<PlayerRow> Player(IBoardStore s, string name)
    {
        var p = new PlayerRow(Secrets.NewId(), name, Secrets.Hash("secret-" + name), 1);
        await s.CreatePlayerAsync(p);
        return p;
    }

    /// <summary>
    /// By default a run for the all-time board, whose day is the empty string; a daily run passes
    /// both board and day.
    /// </summary>
    private static async Task<RunRow> Run(IBoardStore s, PlayerRow p, string board = IBoardStore.AllTime, string day = "")
    {
        var r = new RunRow(Secrets.NewId(), p.Id, board, day, 1234, 10_000, false);
        await s.CreateRunAsync(r);
        return r;
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_run_is_spent_once_and_only_its_players_best_stands(string kind)
    {
        await using IBoardStore s = await Open(kind);
        PlayerRow ann = await Player(s, "Ann"), bo = await Player(s, "波");
        Assert.True(Secrets.Matches("secret-Ann", (await s.FindPlayerAsync(ann.Id))!.SecretHash));
        Assert.Null(await s.FindPlayerAsync("nobody"));

        RunRow first = await Run(s, ann);
        Assert.Equal(first, await s.FindRunAsync(first.Id));
        Assert.Equal(CompleteOutcome.Stored, await s.CompleteRunAsync(first, 30, [1, 2, 3], 100));
        // The second completion offers a higher score (99 against 30) and another replay, so the
        // checks below would show it if either had slipped in.
        Assert.Equal(CompleteOutcome.Reused, await s.CompleteRunAsync(first, 99, [9], 101));
        Assert.True((await s.FindRunAsync(first.Id))!.Used);

        RunRow lower = await Run(s, ann);
        // Stored means the run was spent, not that it made the board: 20 does not displace Ann's
        // 30.
        Assert.Equal(CompleteOutcome.Stored, await s.CompleteRunAsync(lower, 20, [4], 102));
        // Bo equals Ann's 30 but at 103, later than her 100, and so comes second.
        RunRow bos = await Run(s, bo);
        Assert.Equal(CompleteOutcome.Stored, await s.CompleteRunAsync(bos, 30, [5], 103));

        IReadOnlyList<BoardEntry> top = await s.TopAsync(IBoardStore.AllTime, "", 10);
        // One entry each, the best; a tie goes to whoever reached it first.
        Assert.Equal([("Ann", 30, first.Id, 1), ("波", 30, bos.Id, 2)], top.Select(e => (e.Name, e.Score, e.RunId, e.Rank)));
        // EntryOfAsync works out the rank by itself, so it has to agree with the list above.
        Assert.Equal(2, (await s.EntryOfAsync(IBoardStore.AllTime, "", bo.Id))!.Rank);
        Assert.Equal([1, 2, 3], await s.ListedReplayAsync(first.Id));
        // The lower run never stood on a board, and a spent id's second replay was never stored.
        Assert.Null(await s.ListedReplayAsync(lower.Id));

        // 31 beats both 30s: Bo moves to first, and the run this replaces is no longer listed, so
        // its replay cannot be had either.
        RunRow better = await Run(s, bo);
        await s.CompleteRunAsync(better, 31, [6], 104);
        Assert.Equal(1, (await s.EntryOfAsync(IBoardStore.AllTime, "", bo.Id))!.Rank);
        Assert.Null(await s.ListedReplayAsync(bos.Id));
        Assert.Equal(["波", "Ann"], (await s.TopAsync(IBoardStore.AllTime, "", 1 + 1)).Select(e => e.Name));
        Assert.Single(await s.TopAsync(IBoardStore.AllTime, "", 1));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_day_has_one_seed_one_ranked_try_each_and_its_own_board(string kind)
    {
        await using IBoardStore s = await Open(kind);
        // The first seed offered for a day sticks: 77 stays when 88 is offered later, while the
        // next day takes 88.
        Assert.Equal(77, await s.DailySeedAsync("2027-01-03", 77));
        Assert.Equal(77, await s.DailySeedAsync("2027-01-03", 88));
        Assert.Equal(88, await s.DailySeedAsync("2027-01-04", 88));

        PlayerRow ann = await Player(s, "Ann");
        // The try is taken per player and day: true once, false after that, and true again for
        // another day.
        Assert.True(await s.TakeDailyTryAsync(ann.Id, "2027-01-03"));
        Assert.False(await s.TakeDailyTryAsync(ann.Id, "2027-01-03"));
        Assert.True(await s.TakeDailyTryAsync(ann.Id, "2027-01-04"));

        // One daily run makes two entries: 12 on the board of its day and 12 on the all-time
        // board, with nothing on the next day's.
        RunRow daily = await Run(s, ann, IBoardStore.Daily, "2027-01-03");
        await s.CompleteRunAsync(daily, 12, [7], 200);
        Assert.Equal(12, (await s.EntryOfAsync(IBoardStore.Daily, "2027-01-03", ann.Id))!.Score);
        Assert.Null(await s.EntryOfAsync(IBoardStore.Daily, "2027-01-04", ann.Id));
        Assert.Equal(12, (await s.EntryOfAsync(IBoardStore.AllTime, "", ann.Id))!.Score);
        Assert.Empty(await s.TopAsync(IBoardStore.Daily, "2027-01-04", 10));
        Assert.True(await s.PingAsync());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Racing_submissions_of_one_run_store_it_once(string kind)
    {
        await using IBoardStore s = await Open(kind);
        PlayerRow ann = await Player(s, "Ann");
        RunRow run = await Run(s, ann);
        // Eight calls offer scores 10 to 17 for the same run. Task.Run puts them on pool threads,
        // so they can overlap even where a store's call finishes synchronously. Which one wins is
        // open, so only the counts are checked: one Stored, one entry.
        CompleteOutcome[] outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => s.CompleteRunAsync(run, 10 + i, [(byte)i], 300 + i))));
        Assert.Single(outcomes, o => o == CompleteOutcome.Stored);
        Assert.Single(await s.TopAsync(IBoardStore.AllTime, "", 10));
    }
}

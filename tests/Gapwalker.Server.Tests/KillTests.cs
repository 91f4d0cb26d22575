/*
 * Kills a server process while submissions are in flight and checks what its database holds
 * afterwards. A first ServerProcess signs up the players and hands each a run; then parallel
 * submissions race a background task that kills the process once enough 200 answers are in. A
 * second process starts on the same data folder, the database file is read directly, and the run
 * ids found whole are compared with those the clients saw answered.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Gapwalker.Server.Tests;

public sealed class KillTests(ITestOutputHelper output)
{
    /// <summary>
    /// SIGKILL in the middle of 1,000 submissions, each by its own player so that each one
    /// stands on the board: after a restart every submission answered 200 is there, and every
    /// run is all there (spent, its replay kept, its entry on the board) or not at all.
    /// </summary>
    [Fact]
    public async Task A_server_killed_mid_submissions_keeps_every_answered_one_and_no_half()
    {
        // KillAfter is a floor, not an exact count: the killer polls, so more than 300 answers may
        // be in when the kill lands. The gap up to 1,000 leaves submissions to be cut off.
        const int Runs = 1000, KillAfter = 300;
        string data = Directory.CreateTempSubdirectory("gapwalker-kill-").FullName;
        try
        {
            var tickets = new List<(string Id, string Secret, string RunId, int Seed)>();
            using (var first = new ServerProcess(data))
            {
                await first.WaitReady();
                using var http = new HttpClient { BaseAddress = first.Address };
                var made = new ConcurrentBag<(string, string, string, int)>();
                // The index makes the names differ (K0 to K999), and each pass signs up one player
                // and takes one run for it.
                await Parallel.ForEachAsync(Enumerable.Range(0, Runs), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, ct) =>
                {
                    JsonElement p = await (await http.PostAsJsonAsync("players", new { name = "K" + i }, ct)).Content.ReadFromJsonAsync<JsonElement>(ct);
                    (string id, string secret) = (p.GetProperty("playerId").GetString()!, p.GetProperty("secret").GetString()!);
                    JsonElement r = await (await http.SendAsync(LiveServer.As((id, secret), HttpMethod.Post, "runs", new { board = "all" }), ct)).Content.ReadFromJsonAsync<JsonElement>(ct);
                    made.Add((id, secret, r.GetProperty("runId").GetString()!, r.GetProperty("seed").GetInt32()));
                });
                // The bag gives its items back in no set order, which does no harm: each tuple
                // carries its own player, run and seed.
                tickets.AddRange(made);
                // Every run's replay is played first, so the submissions go out back to back.
                Parallel.ForEach(tickets, t => BotRuns.Ranked(t.Seed));

                var answered = new ConcurrentBag<string>();
                // These counters are changed from parallel bodies, hence Interlocked. The killer
                // watches okCount, which goes up only after the run id is in the bag, so answered
                // holds at least KillAfter ids when the kill starts.
                int cutOff = 0, unsent = 0, okCount = 0;
                using var killed = new CancellationTokenSource();
                Task killer = Task.Run(async () =>
                {
                    while (Volatile.Read(ref okCount) < KillAfter) await Task.Delay(1);
                    // Kill first, cancel second: a submission that starts between the two meets a
                    // dead server and counts as cut off, and those starting after the cancel count
                    // as unsent.
                    first.KillHard();
                    killed.Cancel();
                });
                using var submitter = new HttpClient { BaseAddress = first.Address, Timeout = TimeSpan.FromSeconds(30) };
                await Parallel.ForEachAsync(tickets, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (t, _) =>
                {
                    // The token is only looked at before sending and is not handed to SendAsync,
                    // so a request in flight ends by its broken connection and lands in cutOff,
                    // not as a cancellation.
                    if (killed.IsCancellationRequested) { Interlocked.Increment(ref unsent); return; }
                    (byte[] bytes, int score) = TestReplays.Played(t.Seed);
                    try
                    {
                        HttpResponseMessage r = await submitter.SendAsync(LiveServer.As((t.Id, t.Secret), HttpMethod.Post, "runs/" + t.RunId,
                            new { score, replay = Convert.ToBase64String(bytes) }));
                        // Only an answer that reached the client counts. A run may be stored and
                        // its answer lost, in which case it is on the board but not in this bag.
                        if (r.StatusCode == HttpStatusCode.OK) { answered.Add(t.RunId); Interlocked.Increment(ref okCount); }
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref cutOff); }
                });
                // The first process must be dead before another one opens the same data folder;
                // KillHard waits for its exit, and this waits for KillHard.
                await killer;
                output.WriteLine($"{answered.Count} answered 200 before the kill, {cutOff} cut off in flight, {unsent} not sent");
                // The kill has to land mid-way: some answered before it, some cut off by it.
                Assert.True(answered.Count >= KillAfter, $"{answered.Count} answered before the kill");
                Assert.True(cutOff > 0, $"the kill cut no submission off in flight ({answered.Count} answered, {unsent} not sent)");

                using var second = new ServerProcess(data);
                await second.WaitReady();
                using var after = new HttpClient { BaseAddress = second.Address };
                HashSet<string> onBoard = [];
                // The rows are read past the server, straight from its file; without pooling the
                // connection lets go of the file at the end of the block.
                using (var c = new SqliteConnection($"Data Source={Path.Combine(data, ServerApp.DatabaseFile)};Pooling=false"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText =
                        "SELECT r.id, r.used, (SELECT COUNT(*) FROM replays p WHERE p.run_id = r.id), (SELECT COUNT(*) FROM entries e WHERE e.run_id = r.id) FROM runs r";
                    using SqliteDataReader rd = cmd.ExecuteReader();
                    int half = 0;
                    while (rd.Read())
                    {
                        (long used, long replays, long entries) = (rd.GetInt64(1), rd.GetInt64(2), rd.GetInt64(3));
                        // Used, replays and entries of 1, 1, 1 make a whole run and 0, 0, 0 an
                        // untouched one; 1, 1, 0 would be a half. One run per player matters here,
                        // since a player's better run would take the entry from a lesser one.
                        if (used == 1 && replays == 1 && entries == 1) onBoard.Add(rd.GetString(0));
                        else if (used != 0 || replays != 0 || entries != 0) half++;
                    }
                    Assert.Equal(0, half);
                }
                // A subset, not equality: the board may also hold runs whose answer the kill cut
                // off.
                Assert.Subset(onBoard, answered.ToHashSet());
                output.WriteLine($"{onBoard.Count} whole runs stored after the restart");
                // And the restarted server serves them.
                string sample = answered.First();
                Assert.Equal(HttpStatusCode.OK, (await after.GetAsync("replays/" + sample)).StatusCode);
            }
        }
        finally
        {
            // Both processes are disposed on leaving the try block, so the folder goes only after
            // they have ended, also when an assertion fails.
            SqliteConnection.ClearAllPools();
            Directory.Delete(data, true);
        }
    }
}

/*
 * Drives OnlineService through a server that goes away and returns, through the daily run, and
 * through a server that lost its data. Each test starts calls on the service, then loops in Until,
 * which drains the answers on the test's side until the expected state shows. Results are checked
 * on both ends: the client's counters and pending files, and the server's store. xUnit makes a new
 * instance for each test, so the two folders are not shared between tests.
 */
using System.Diagnostics;
using Gapwalker.Game.Online;
using Gapwalker.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gapwalker.Server.Tests;

/// <summary>The game's online service against the real server, as the game drives it: answers drained once a "frame".</summary>
public sealed class OnlineClientTests : IDisposable
{
    /// <summary>
    /// Holds what the service keeps between starts, the player and the waiting runs; a second
    /// OnlineService on the same folder plays the restarted game.
    /// </summary>
    private readonly string client = Directory.CreateTempSubdirectory("gapwalker-client-").FullName;
    private readonly string serverData = Directory.CreateTempSubdirectory("gapwalker-serverdata-").FullName;

    public void Dispose()
    {
        Directory.Delete(client, true);
        Directory.Delete(serverData, true);
    }

    /// <summary>
    /// Tests the state before draining, so a state already reached returns at once. After two
    /// minutes it throws, and the text in what names the step that hung.
    /// </summary>
    private static async Task Until(OnlineService online, Func<bool> state, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!state())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("never reached: " + what);
            online.Drain();
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task A_run_finished_while_the_server_is_gone_is_kept_and_sent_once_when_it_returns()
    {
        // The port is chosen up front because the service keeps one address while two servers take
        // turns listening on it.
        int port = ServerProcess.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        RunTicket ticket;
        using var online = new OnlineService(address, client, "Ann");
        // The inner block ends this server before the run is finished. Its folder is the test's
        // own, so the data outlives it.
        await using (var first = new LiveServer(folder: serverData, port: port))
        {
            // Null means no answer yet, which keeps a refusal (false) apart from still waiting.
            bool? signedIn = null;
            online.SignIn(false, ok => signedIn = ok);
            // Waits for the ticket as well as the sign-in, since no ticket could be had once the
            // server is gone.
            await Until(online, () => signedIn is not null && online.Ticket is not null, "signed in with a ticket");
            Assert.True(signedIn);
            ticket = online.Ticket!;
        }

        // The server is gone: the finished run is kept in the data folder and waits.
        (byte[] replay, int score) = TestReplays.Played(ticket.Seed);
        Assert.True(online.Finish(ticket, score, replay));
        // Checked without a Drain in between: the run is on disk as soon as Finish returns, before
        // the outcome of any send is known.
        Assert.Single(Directory.GetFiles(online.Folder.Pending));
        await Until(online, () => !online.Reachable, "the failed send");
        Assert.Equal(0, online.Sent);
        // The failed send must leave the file, as it is all that a later retry or a new start has
        // to go by.
        Assert.Single(Directory.GetFiles(online.Folder.Pending));

        // A new start of the game finds the player and the waiting run where they were kept.
        using var restarted = new OnlineService(address, client, "Ann");
        Assert.Equal(online.Player, restarted.Player);
        Assert.Equal(1, restarted.Waiting);

        // Same folder and same port, so this server knows the player and the run id, and the
        // service finds it at the old address.
        await using var second = new LiveServer(folder: serverData, port: port);
        await Until(online, () => online.Sent == 1, "the retry after the server came back");
        Assert.Empty(Directory.GetFiles(online.Folder.Pending));
        IBoardStore store = second.Services.GetRequiredService<IBoardStore>();
        BoardEntry entry = Assert.Single(await store.TopAsync(IBoardStore.AllTime, "", 10));
        Assert.Equal((score, ticket.RunId), (entry.Score, entry.RunId));

        // The same run again, as when the answer was lost before the file was removed: the
        // server holds it already, so it is dropped as sent and stored no second time.
        Assert.True(restarted.Folder.WritePending(new PendingRun(ticket.RunId!, ticket.Board, ticket.Day, score, replay)));
        // The file was written behind the service's back, so Pump is called to have it look at
        // what is waiting.
        restarted.Pump();
        await Until(restarted, () => restarted.Sent == 1, "the copy dropped");
        Assert.Equal(0, restarted.Waiting);
        // Sent goes up for the dropped copy too, so it counts runs the client is done with, not
        // rows the server added. The store checks below show that the entry and its replay are
        // unchanged.
        Assert.Equal(1, restarted.Sent);
        Assert.Single(await store.TopAsync(IBoardStore.AllTime, "", 10));
        Assert.Equal(replay, await store.ListedReplayAsync(ticket.RunId!));
    }

    [Fact]
    public async Task The_day_s_first_try_is_ranked_on_its_board_and_a_second_plays_the_same_seed_unranked()
    {
        await using var server = new LiveServer();
        using var online = new OnlineService(server.Address, client, "Ann");
        bool? signedIn = null;
        online.SignIn(false, ok => signedIn = ok);
        await Until(online, () => signedIn is not null, "signed in");
        var tries = new List<RunTicket?>();
        online.StartDaily((t, _) => tries.Add(t));
        await Until(online, () => tries.Count == 1, "the day's run");
        // Asked only after the first answer is in, so tries[0] is surely the first try and
        // tries[1] the second.
        online.StartDaily((t, _) => tries.Add(t));
        await Until(online, () => tries.Count == 2, "the second try");
        RunTicket first = tries[0]!, second = tries[1]!;
        Assert.True(first.Ranked);
        Assert.False(second.Ranked);
        // No run id means there is nothing to submit under, which is why finishing this ticket
        // below returns true yet leaves nothing waiting.
        Assert.Null(second.RunId);
        Assert.Equal(first.Seed, second.Seed);

        (byte[] replay, int score) = TestReplays.Played(first.Seed);
        online.Finish(first, score, replay);
        await Until(online, () => online.Sent == 1, "the day's run stored");
        // The unranked try has nothing to send.
        Assert.True(online.Finish(second, score, replay));
        Assert.Equal(0, online.Waiting);
        IBoardStore store = server.Services.GetRequiredService<IBoardStore>();
        // The daily board is looked up by the ticket's own day, and Assert.Single hands back its
        // only entry.
        Assert.Equal(score, Assert.Single(await store.TopAsync(IBoardStore.Daily, first.Day, 10)).Score);
    }

    [Fact]
    public async Task A_server_that_forgot_the_player_gets_a_fresh_sign_up_and_the_old_runs_are_set_aside()
    {
        int port = ServerProcess.FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var online = new OnlineService(address, client, "Ann");
        RunTicket ticket;
        // No folder is passed, so the data is deleted with the server and the next one on this
        // port knows no player.
        await using (var first = new LiveServer(port: port))
        {
            bool? signedIn = null;
            online.SignIn(false, ok => signedIn = ok);
            await Until(online, () => signedIn is not null && online.Ticket is not null, "signed in with a ticket");
            ticket = online.Ticket!;
        }
        // A server with fresh data on the same address: the kept secret means nothing there.
        await using var reset = new LiveServer(port: port);
        // Taken before the run is sent, because the service sets Player to null when the server
        // turns its secret down.
        OnlinePlayer old = online.Player!;
        (byte[] replay, int score) = TestReplays.Played(ticket.Seed);
        online.Finish(ticket, score, replay);
        await Until(online, () => online.Player is null, "the player forgotten");
        Assert.Equal(0, online.Waiting);
        // The refused run is moved aside, not deleted: it no longer waits, but its file can still
        // be found.
        Assert.Single(Directory.GetFiles(Path.Combine(online.Folder.Root, "refused")));
        bool? again = null;
        // With no player kept, this sign-in has to create one, which the differing id at the end
        // proves.
        online.SignIn(false, ok => again = ok);
        await Until(online, () => again is not null, "signed up again");
        Assert.True(again);
        Assert.NotEqual(old.PlayerId, online.Player!.PlayerId);
    }
}

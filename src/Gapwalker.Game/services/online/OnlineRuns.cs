using Gapwalker.Engine;
using Gapwalker.Game.Replays;

namespace Gapwalker.Game.Online;

/// <summary>
/// Starts the game's runs on the server's seeds and hands each finished ranked run, with the
/// run id it was dealt, to the online service to keep and send.
/// </summary>
public static class OnlineRuns
{
    /// <summary>Play (or Play again) online: a ranked run on the ticket fetched ahead; false when there is none, and the game plays unranked.</summary>
    public static bool TryStartRanked()
    {
        OnlineService? online = OnlineService.Current;
        return online?.Ticket is { RunId: not null } ticket && Start(ticket);
    }

    /// <summary>A run on a ticket of the server's: ranked when it carries a run id, else the same seed unranked.</summary>
    public static bool Play(RunTicket ticket) => Start(ticket);

    private static bool Start(RunTicket ticket)
    {
        if (World.Current.Get<Runs>() is not Runs runs) return false;
        State s = World.Current.GetOrCreate<State>();
        if (!s.Hooked)
        {
            runs.Finished += Finished;
            s.Hooked = true;
        }
        bool ranked = ticket.RunId is not null;
        if (!runs.StartOn(ticket.Seed, ranked)) return false;
        s.Current = ranked ? ticket : null;
        Log.Info($"Online: {(ranked ? "ranked" : "unranked")} run on the {(ticket.Board == OnlineBoard.Today ? "day's" : "server's")} seed");
        return true;
    }

    private static void Finished(Replay replay)
    {
        State s = World.Current.GetOrCreate<State>();
        RunTicket? ticket = s.Current;
        s.Current = null;
        if (ticket is null || !replay.Ranked || replay.Seed != ticket.Seed) return;
        OnlineService.Current?.Finish(ticket, replay.ClaimedScore, ReplayFile.Write(replay));
    }

    private sealed class State
    {
        public bool Hooked;
        public RunTicket? Current;
    }
}

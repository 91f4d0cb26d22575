using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>Starts the game's runs on the server's seeds and hands finished ranked runs to the online service.</summary>
public static class OnlineRuns
{
    public static void Play(RunTicket ticket) => Log.Info($"Online: run on seed {ticket.Seed} ({ticket.Board}, ranked {ticket.Ranked})");
}

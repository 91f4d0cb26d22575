using System.Collections.Concurrent;
using Gapwalker.Engine;
using Gapwalker.Game;
using Gapwalker.Game.Replays;

namespace Gapwalker.Server.Tests;

/// <summary>
/// Ranked runs the bot plays headless, one per seed, in a world of their own on the calling
/// thread (so several can be recorded at once, beside anything else): the replays a player's
/// game would send.
/// </summary>
public static class BotRuns
{
    private static readonly ConcurrentDictionary<(int, float), byte[]> Kept = new();

    /// <summary>The replay of a ranked bot run on <paramref name="seed"/>; the bot misses a share <paramref name="missRate"/> of its sticks.</summary>
    public static byte[] Ranked(int seed, float missRate = 0.2f) => Kept.GetOrAdd((seed, missRate), k => Record(k.Item1, k.Item2));

    private static byte[] Record(int seed, float missRate)
    {
        var world = new World { LogsToHost = false };
        using World.ThreadWorldScope scope = World.UseOnThisThread(world);
        GameBoot boot = GameBoot.Prepare(new LaunchOptions { Autoplay = true, MissRate = missRate, Seed = seed }, world: world);
        if (!boot.Load()) throw new InvalidOperationException("the play scene is missing");
        // The bot's own draws (where it aims, when it misses) follow the seed too, so runs differ.
        if (world.Find("AutoPlayer", includeInactive: true)?.GetComponent<AutoPlayer>() is AutoPlayer bot) bot.Seed = seed;
        Runs runs = Runs.Of(world);
        byte[]? replay = null;
        runs.Finished += r => { if (r.Ranked) replay ??= ReplayFile.Write(r); };
        new GameObject("RankedStart").AddComponent(new RankedStart(runs, seed));
        var host = new HeadlessHost();
        if (!host.StepUntil(() => replay is not null, 5_000_000)) throw new InvalidOperationException($"no ranked run finished on seed {seed}");
        return replay!;
    }

    /// <summary>Starts the ranked run from inside a frame, as the game's Play does, once the home screen is up.</summary>
    private sealed class RankedStart(Runs runs, int seed) : Component
    {
        private bool started;

        public override void Update()
        {
            if (started || runs.InRun || UIManager.Instance.homeUI is not { ActiveInHierarchy: true }) return;
            started = runs.StartRanked(seed);
        }
    }
}

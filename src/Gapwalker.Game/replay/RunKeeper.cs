using Gapwalker.Engine;

namespace Gapwalker.Game.Replays;

/// <summary>
/// Keeps finished runs on disk: the player's best run in the data folder (always, so it can be
/// watched), and with <c>--record DIR</c> every run, the bot's too, one file a run. Files are
/// written whole or not at all, off the frame, one after another.
/// </summary>
public sealed class RunKeeper
{
    public const string BestRunFileName = "best-run" + ReplayFile.Extension;

    private readonly string? bestRunPath;
    private readonly string? recordFolder;
    private readonly object gate = new();
    private Task writes = Task.CompletedTask;
    private int bestScore = -1;
    private int recorded;

    /// <param name="dataFolder">Where the best run is kept; null keeps none (a bot's session, a test).</param>
    /// <param name="recordFolder">Where every run is written; null writes none.</param>
    public RunKeeper(Runs runs, string? dataFolder, string? recordFolder)
    {
        bestRunPath = dataFolder is null ? null : Path.Combine(dataFolder, BestRunFileName);
        this.recordFolder = recordFolder;
        if (bestRunPath is not null) bestScore = KeptScore(bestRunPath);
        runs.Finished += Keep;
    }

    /// <summary>The best run's file, where one is kept.</summary>
    public string? BestRunPath => bestRunPath;

    /// <summary>A best run is kept (or being written) to be watched.</summary>
    public bool HasBest => bestScore >= 0;

    /// <summary>The kept best run; null (said in the log) when there is none that can be read.</summary>
    public Replay? ReadBest()
    {
        if (bestRunPath is null) return null;
        Flush(TimeSpan.FromSeconds(5));
        if (OutsideFile.TryRead(bestRunPath, ReplayFile.MaxFileBytes, out byte[] bytes, out string? problem) != OutsideRead.Ok)
        {
            Log.Warning($"The best run {bestRunPath} cannot be read: {problem}");
            return null;
        }
        try { return ReplayFile.Read(bytes); }
        catch (ReplayFormatException e)
        {
            Log.Warning($"The best run {bestRunPath} cannot be watched: {e.Message}");
            return null;
        }
    }

    /// <summary>Waits for the files handed over so far to be written (at exit, in tests).</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task t;
        lock (gate) t = writes;
        return t.Wait(timeout);
    }

    private void Keep(Replay replay)
    {
        string? record = null;
        if (recordFolder is not null)
        {
            recorded++;
            record = Path.Combine(recordFolder, $"run-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{recorded:D4}-score{replay.ClaimedScore}{ReplayFile.Extension}");
            Log.Info($"Run {recorded} ended on frame {World.Current.Clock.FrameCount} with score {replay.ClaimedScore} ({replay.FrameCount} steps): {record}");
        }
        // The player's best: a higher score than the kept one, or the first run of all.
        string? best = bestRunPath is not null && replay.ClaimedScore > bestScore ? bestRunPath : null;
        if (best is not null) bestScore = replay.ClaimedScore;
        if (record is null && best is null) return;
        // Compressed off the frame too: the replay is immutable.
        lock (gate) writes = writes.ContinueWith(_ => Write(replay, record, best), TaskScheduler.Default);
    }

    private static void Write(Replay replay, string? record, string? best)
    {
        try
        {
            byte[] bytes = ReplayFile.Write(replay);
            if (record is not null)
            {
                // The folder named on the command line may be a link to where the runs should go.
                Directory.CreateDirectory(Path.GetDirectoryName(record)!);
                OutsideFile.WriteWhole(record, bytes);
            }
            if (best is not null) OutsideFile.WriteWhole(best, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"A replay could not be kept: {e.Message}");
        }
    }

    // A damaged or missing kept run counts as none: the next run takes its place.
    private static int KeptScore(string path)
    {
        if (OutsideFile.TryRead(path, ReplayFile.MaxFileBytes, out byte[] bytes, out _) != OutsideRead.Ok) return -1;
        try { return ReplayFile.Read(bytes).ClaimedScore; }
        catch (ReplayFormatException e)
        {
            Log.Warning($"The kept best run {path} cannot be read ({e.Message}); the next run is kept in its place");
            return -1;
        }
    }
}

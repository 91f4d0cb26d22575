namespace Gapwalker.Game;

/// <summary>The game's Google Play Games ids.</summary>
public static class GPGSIds
{
    /// <summary>The one leaderboard; the same text keys the best score still waiting to be posted.</summary>
    public const string leaderboard_high_score = "CgkIgapwalker_high_score";
}

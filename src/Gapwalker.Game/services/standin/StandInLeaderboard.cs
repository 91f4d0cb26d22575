using System.Globalization;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The stand-in SDK's leaderboard. Like a real one it holds one entry per player, the best score
/// with the time it was posted; the game posts its best after every game, and a score that does
/// not beat the entry changes nothing. Kept in a small file beside the profile so that the
/// leaderboard screen lists it again after a restart. A file it cannot read counts as empty.
/// </summary>
public sealed class StandInLeaderboard
{
    public const string FileName = "standin-leaderboard.txt";
    private const long MaxFileBytes = 256 * 1024;

    private readonly List<(int Score, DateTime When)> entries = new();
    private readonly string? path;

    /// <summary>In memory only when <paramref name="path"/> is null.</summary>
    public StandInLeaderboard(string? path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The player's entry, or none before the first post.</summary>
    public IReadOnlyList<(int Score, DateTime When)> Entries => entries;

    public void Add(int score) => Add(score, DateTime.UtcNow);

    public void Add(int score, DateTime when)
    {
        if (entries.Count > 0 && entries[0].Score >= score) return;
        entries.Clear();
        entries.Add((score, when));
        Save();
    }

    private void Load()
    {
        if (path is null) return;
        // Only a regular file of the game's, never through a link nor waiting on a pipe.
        switch (OutsideFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string? problem))
        {
            case OutsideRead.Ok: break;
            case OutsideRead.Missing: return;
            case OutsideRead.TooLarge:
                Log.Warning($"Stand-in SDK: {path} is too large; starting an empty leaderboard");
                return;
            default:
                Log.Warning($"Stand-in SDK: cannot read {path}: {problem}");
                return;
        }
        foreach (string line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            string[] parts = line.TrimEnd('\r').Split('\t');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score)
                || !DateTime.TryParse(parts[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime when))
                continue;
            // Files of older builds hold a line per game: the first best is the entry.
            if (entries.Count == 0) entries.Add((score, when));
            else if (score > entries[0].Score) entries[0] = (score, when);
        }
    }

    private void Save()
    {
        if (path is null) return;
        var text = new System.Text.StringBuilder();
        foreach (var (score, when) in entries)
            text.Append(score.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(when.ToString("o", CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            OutsideFile.WriteWhole(path, System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stand-in SDK: cannot write {path}: {e.Message}");
        }
    }
}

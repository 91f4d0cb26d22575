using System.Globalization;
using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// The scores the stand-in SDK was given, kept in a small file beside the profile so that the
/// leaderboard screen lists them again after a restart. A file it cannot read counts as empty.
/// </summary>
public sealed class StandInLeaderboard
{
    public const string FileName = "standin-leaderboard.txt";
    public const int Kept = 50;
    private const long MaxFileBytes = 256 * 1024;

    private readonly List<(int Score, DateTime When)> entries = new();
    private readonly string? path;

    /// <summary>In memory only when <paramref name="path"/> is null.</summary>
    public StandInLeaderboard(string? path)
    {
        this.path = path;
        Load();
    }

    /// <summary>Best first; equal scores in the order they were posted.</summary>
    public IReadOnlyList<(int Score, DateTime When)> Entries => entries;

    public void Add(int score) => Add(score, DateTime.UtcNow);

    public void Add(int score, DateTime when)
    {
        int at = 0;
        while (at < entries.Count && entries[at].Score >= score) at++;
        entries.Insert(at, (score, when));
        if (entries.Count > Kept) entries.RemoveRange(Kept, entries.Count - Kept);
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
            entries.Add((score, when));
        }
        // stable: equal scores keep the file's order
        var sorted = entries.OrderByDescending(e => e.Score).Take(Kept).ToList();
        entries.Clear();
        entries.AddRange(sorted);
    }

    private void Save()
    {
        if (path is null) return;
        string? temp = null;
        try
        {
            using (var w = new StreamWriter(OutsideFile.CreateTemp(path, out temp)))
                foreach (var (score, when) in entries)
                    w.WriteLine(score.ToString(CultureInfo.InvariantCulture) + "\t" + when.ToString("o", CultureInfo.InvariantCulture));
            OutsideFile.MoveOver(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stand-in SDK: cannot write {path}: {e.Message}");
            try { if (temp is not null) File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}

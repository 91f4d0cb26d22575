using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// The online state kept in the data folder, one folder per server: the player's id and secret
/// (the folder is this user's only), the run ticket fetched ahead, and the runs waiting to be
/// sent. Every file is written whole, so a kill leaves the old file or the new one; files are
/// read only when they are regular files of ours.
/// </summary>
public sealed class OnlineFolder
{
    public const string PlayerFile = "player.json";
    public const string TicketFile = "ticket.json";
    public const string PendingFolder = "pending";
    private const long MaxFileBytes = 2 * 1024 * 1024;

    public OnlineFolder(string dataFolder, Uri server)
    {
        // One folder per server, named from its address, so two servers never mix players or runs.
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.ToString())))[..12];
        Root = Path.Combine(dataFolder, "online-" + key);
        Pending = Path.Combine(Root, PendingFolder);
    }

    public string Root { get; }
    public string Pending { get; }

    public OnlinePlayer? ReadPlayer() => Read(Path.Combine(Root, PlayerFile), OnlineJson.Default.OnlinePlayer);

    public bool WritePlayer(OnlinePlayer p) => Write(Path.Combine(Root, PlayerFile), p, OnlineJson.Default.OnlinePlayer, secret: true);

    /// <summary>Keeps the player's file as "player.json.unknown-TIME", out of use.</summary>
    public void SetAsidePlayer()
    {
        string file = Path.Combine(Root, PlayerFile);
        try
        {
            if (OutsideFile.IsRegularFile(file))
                File.Move(file, file + ".unknown-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Online: cannot set {file} aside: {e.Message}"); }
    }

    public RunTicket? ReadTicket() => Read(Path.Combine(Root, TicketFile), OnlineJson.Default.RunTicket);

    public bool WriteTicket(RunTicket t) => Write(Path.Combine(Root, TicketFile), t, OnlineJson.Default.RunTicket);

    public void DropTicket() => Delete(Path.Combine(Root, TicketFile));

    public bool WritePending(PendingRun run) => Write(Path.Combine(Pending, run.RunId + ".json"), run, OnlineJson.Default.PendingRun);

    /// <summary>The waiting runs, oldest first.</summary>
    public IReadOnlyList<(string File, PendingRun Run)> ReadPending()
    {
        if (!OutsideFile.IsRealDirectory(Pending)) return [];
        var list = new List<(string, PendingRun, DateTime)>();
        foreach (string f in Directory.EnumerateFiles(Pending, "*.json"))
            if (Read(f, OnlineJson.Default.PendingRun) is { } r) list.Add((f, r, File.GetLastWriteTimeUtc(f)));
        return list.OrderBy(x => x.Item3).Select(x => (x.Item1, x.Item2)).ToList();
    }

    public void Delete(string file)
    {
        try { if (OutsideFile.IsRegularFile(file) || OutsideFile.IsSymbolicLink(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Online: cannot delete {file}: {e.Message}"); }
    }

    /// <summary>Keeps a run the server refused for good beside the waiting ones, out of the queue.</summary>
    public void SetAsideRefused(string file)
    {
        string refused = Path.Combine(Root, "refused");
        if (!OutsideFile.EnsureFolder(refused, out _)) { Delete(file); return; }
        try { File.Move(file, Path.Combine(refused, Path.GetFileName(file)), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Online: cannot move {file}: {e.Message}"); }
    }

    private static T? Read<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        switch (OutsideFile.TryRead(path, MaxFileBytes, out byte[] bytes, out string? problem))
        {
            case OutsideRead.Ok:
                try { return JsonSerializer.Deserialize(bytes, type); }
                catch (JsonException e)
                {
                    Log.Warning($"Online: {path} cannot be read ({e.Message}); ignored");
                    return null;
                }
            case OutsideRead.Missing: return null;
            default:
                Log.Warning($"Online: {path} cannot be read ({problem}); ignored");
                return null;
        }
    }

    private bool Write<T>(string path, T value, JsonTypeInfo<T> type, bool secret = false)
    {
        try
        {
            if (!OutsideFile.EnsureFolder(Root, out _) || !OutsideFile.EnsureFolder(Path.GetDirectoryName(path)!, out _))
                throw new IOException("cannot make the folder " + Path.GetDirectoryName(path));
            // The folder is this user's alone, so the secret in it is never readable by others, not even for a moment.
            if (secret && !OperatingSystem.IsWindows()) File.SetUnixFileMode(Root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            OutsideFile.WriteWhole(path, JsonSerializer.SerializeToUtf8Bytes(value, type));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: cannot write {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>A finished ranked run waiting to be sent: its one-time id, the score it claims and its replay.</summary>
public sealed record PendingRun(string RunId, string Board, string Day, int Score, byte[] Replay);

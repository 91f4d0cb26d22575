using System.Diagnostics;
using System.Reflection;
using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// Watch on the board: the entry's replay is kept in the data folder and shown by the game
/// itself in a window of its own (`--replay FILE`), on a profile folder of its own so it does not
/// meet this game's lock; this game plays on meanwhile. Started directly, never through a shell.
/// </summary>
public static class ReplayWatch
{
    public static bool Play(OnlineService online, string runId, byte[] replay)
    {
        string folder = Path.Combine(online.Folder.Root, "watch");
        string profile = Path.Combine(folder, "profile");
        string file = Path.Combine(folder, Safe(runId) + ".gwreplay");
        try
        {
            if (!OutsideFile.EnsureFolder(folder, out _) || !OutsideFile.EnsureFolder(profile, out _)) throw new IOException("cannot make " + folder);
            OutsideFile.WriteWhole(file, replay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Online: the replay of {runId} cannot be kept to watch: {e.Message}");
            return false;
        }
        if (GameCommand() is not (string exe, string[] lead))
        {
            Log.Warning("Online: cannot tell how this game was started, so the replay cannot be opened");
            return false;
        }
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (string a in (string[])[.. lead, "--replay", file, "--profile", profile, "--lang", World.Current.Platform.Language])
            start.ArgumentList.Add(a);
        try
        {
            using Process? p = Process.Start(start);
            Log.Info($"Online: watching the replay of {runId} in a window of its own");
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Online: the replay window could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>This game's executable, and the game's assembly before the options when it runs under `dotnet`.</summary>
    private static (string, string[])? GameCommand()
    {
        string? exe = Environment.ProcessPath;
        if (exe is null) return null;
        if (!string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase)) return (exe, []);
        string? entry = Assembly.GetEntryAssembly()?.Location;
        return string.IsNullOrEmpty(entry) ? null : (exe, [entry]);
    }

    // Run ids are the server's hex; anything else never becomes part of a path.
    private static string Safe(string runId) => runId.All(char.IsAsciiLetterOrDigit) && runId.Length <= 64 ? runId : "replay";
}

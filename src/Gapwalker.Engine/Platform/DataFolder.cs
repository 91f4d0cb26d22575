namespace Gapwalker.Engine;

/// <summary>
/// Where one launch keeps things: the profile (and screenshots), the art cache, the log. On
/// Linux the default profile's cache and log follow the XDG rules (a cache, and state); a
/// profile folder named on the command line or in GAPWALKER_PROFILE keeps all of them inside.
/// </summary>
public sealed record GameFolders(string Profile, string ArtCache, string LogFile);

/// <summary>Where the profile, the log and screenshots live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GAPWALKER_PROFILE";
    public const string ArtCacheName = "art-cache";
    public const string LogName = "gapwalker.log";

    /// <summary>The profile folder (<see cref="Resolve"/>) with the art cache and the log that go with it.</summary>
    public static GameFolders Locate(string? optionFolder, string appName = "Gapwalker", Func<string, string?>? getVariable = null, bool? linux = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        string profile = Resolve(optionFolder, appName, getVariable);
        bool named = !string.IsNullOrWhiteSpace(optionFolder) || !string.IsNullOrWhiteSpace(getVariable(EnvironmentVariable));
        if (named || !(linux ?? OperatingSystem.IsLinux()))
            return new GameFolders(profile, Path.Combine(profile, ArtCacheName), Path.Combine(profile, LogName));
        string? home = getVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        string cache = XdgBase(getVariable("XDG_CACHE_HOME"), Path.Combine(home, ".cache"));
        string state = XdgBase(getVariable("XDG_STATE_HOME"), Path.Combine(home, ".local", "state"));
        return new GameFolders(profile, Path.Combine(cache, appName, ArtCacheName), Path.Combine(state, appName, LogName));
    }

    /// <summary>
    /// An older launch kept the art cache and the log in the profile folder: they move to where
    /// <paramref name="folders"/> has them, when nothing is there yet. What cannot move (another
    /// disk, a link, a name taken) is left as it is; the cache is painted again and the log
    /// starts afresh. The profile itself is never touched. Returns what was done, for the log.
    /// </summary>
    public static List<string> MoveFromProfile(GameFolders folders)
    {
        var done = new List<string>();
        string oldCache = Path.Combine(folders.Profile, ArtCacheName), oldLog = Path.Combine(folders.Profile, LogName);
        if (!SamePath(oldCache, folders.ArtCache)) Move(oldCache, folders.ArtCache, directory: true, done);
        if (!SamePath(oldLog, folders.LogFile))
        {
            Move(oldLog, folders.LogFile, directory: false, done);
            Move(oldLog + ".old", folders.LogFile + ".old", directory: false, done);
        }
        return done;
    }

    private static void Move(string from, string to, bool directory, List<string> done)
    {
        try
        {
            var info = new FileInfo(from);
            if (!info.Exists && !Directory.Exists(from)) return;
            // Only what the game made: a plain folder or file of that name, not a link.
            bool plain = (info.Attributes & FileAttributes.ReparsePoint) == 0
                && ((info.Attributes & FileAttributes.Directory) != 0) == directory;
            if (!plain || File.Exists(to) || Directory.Exists(to))
            {
                done.Add($"Left {from} where it is ({(plain ? to + " already exists" : "not a plain " + (directory ? "folder" : "file"))})");
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            if (directory) Directory.Move(from, to);
            else File.Move(from, to);
            done.Add($"Moved {from} to {to}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done.Add($"Left {from} where it is: {e.Message}");
        }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    // A relative XDG base folder is invalid and ignored, as the XDG rules say.
    private static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;

    /// <summary>The option's folder, else the environment variable's, else the user data folder.</summary>
    public static string Resolve(string? optionFolder, string appName = "Gapwalker", Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(optionFolder)) return Path.GetFullPath(optionFolder);
        string? env = getVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = OperatingSystem.IsLinux() ? getVariable("XDG_DATA_HOME") : null;
        // A relative XDG_DATA_HOME is invalid and ignored, as the XDG rules say.
        string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(baseFolder))
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseFolder, appName);
    }
}

using Gapwalker.Engine;

namespace Gapwalker.Game.Online;

/// <summary>
/// Puts the game server behind the social service: `--sdk online --server URL`, or, when the
/// command line names no SDK, the server kept in the profile under "OnlineServer".
/// </summary>
public static class OnlineSetup
{
    public const string ServerKey = "OnlineServer";
    public const string NameKey = "OnlineName";

    public static bool TryInstall(LaunchOptions options)
    {
        if (OnlineService.Current is not null) return true;
        bool asked = string.Equals(options.Sdk, OnlineSdkManager.Name, StringComparison.OrdinalIgnoreCase);
        string? kept = World.Current.Preferences is null ? null : Prefs.GetString(ServerKey, "");
        if (!asked && (options.SdkGiven || string.IsNullOrWhiteSpace(kept))) return false;
        string? text = options.Server ?? kept;
        Uri? server = OnlineApi.ParseServer(text, out string? problem);
        if (server is null)
        {
            Log.Warning($"Online: {problem}; playing without the online board (give --server URL or set {ServerKey} in the profile)");
            return false;
        }
        string? folder = World.Current.Preferences?.Folder;
        if (folder is null)
        {
            Log.Warning("Online: the profile is in memory only, so no player or run could be kept; playing without the online board");
            return false;
        }
        var online = new OnlineService(server, folder, DefaultName());
        World.Current.Set(online);
        CorvaneSdkManager.Install(new OnlineSdkManager(online));
        Log.Info($"Online: game server {server}{(online.Player is { } p ? $", signed up as {p.Name}" : "")}, {online.Waiting} runs waiting");
        return true;
    }

    /// <summary>The profile's chosen name, or "Walker" and four digits.</summary>
    private static string DefaultName()
    {
        string chosen = Prefs.GetString(NameKey, "").Trim();
        return chosen.Length > 0 ? chosen : "Walker " + Random.Shared.Next(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

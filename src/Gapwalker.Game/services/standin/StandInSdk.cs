using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Puts the desktop stand-in SDK in place of the missing maker's SDK: the game then runs its
/// Android path against <see cref="StandInHostActivity"/>.
/// </summary>
public static class StandInSdk
{
    public const string Name = "demo";
    /// <summary>Opens one overlay shortly after start: video, interstitial, rewardinterstitial, signin or leaderboard.</summary>
    public const string OpenVariable = "GAPWALKER_STANDIN_OPEN";
    private const long MaxConfigBytes = 64 * 1024;

    public static StandInHostActivity? Current => World.Current.Get<StandInHostActivity>();

    /// <summary>Installs the stand-in; must run before anything uses the SDK manager.</summary>
    public static StandInHostActivity Install(string? configText = null, string? leaderboardFile = null)
    {
        var activity = new StandInHostActivity(configText, new StandInLeaderboard(leaderboardFile));
        var bridge = new StandInJavaBridge(activity);
        World.Current.Set(activity);
        JavaRuntime.Current.Bridge = bridge;
        CorvaneSdkManager.Install(new CorvaneSdkManager_Android(bridge));
        Log.Info("Stand-in SDK installed");
        return activity;
    }

    /// <summary>Adds the object that runs the stand-in (its clock and overlays) to the scene, when one is installed.</summary>
    public static void BuildSceneObject()
    {
        if (Current is null || GameObject.Find(StandInSdkDriver.ObjectName) is not null) return;
        var go = new GameObject(StandInSdkDriver.ObjectName);
        StandInSdkDriver driver = go.AddComponent<StandInSdkDriver>();
        driver.DemoOverlay = ParseOverlay(Environment.GetEnvironmentVariable(OpenVariable));
        go.AddComponent<StandInSdkView>();
    }

    /// <summary>The configuration text of a file, or null (with a warning) when it cannot be used.</summary>
    public static string? ReadConfigFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // Only a regular file (a link to one is the user's own choice), and only up to the cap: a pipe or a device must not hang the start.
        switch (OutsideFile.TryRead(path, MaxConfigBytes, out byte[] bytes, out string? problem, followLinks: true))
        {
            case OutsideRead.Ok:
                int bom = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
                return System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
            case OutsideRead.Missing:
                Log.Warning($"Configuration file {path} not found; using the built-in configuration");
                return null;
            case OutsideRead.TooLarge:
                Log.Warning($"Configuration file {path} is larger than {MaxConfigBytes} bytes; using the built-in configuration");
                return null;
            case OutsideRead.NotAFile:
                Log.Warning($"Configuration file {path} is not a regular file; using the built-in configuration");
                return null;
            default:
                Log.Warning($"Configuration file {path} cannot be read ({problem}); using the built-in configuration");
                return null;
        }
    }

    public static StandInOverlay ParseOverlay(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "video" or "rewardvideo" => StandInOverlay.RewardVideo,
        "interstitial" => StandInOverlay.Interstitial,
        "rewardinterstitial" => StandInOverlay.RewardInterstitial,
        "signin" or "login" => StandInOverlay.SignIn,
        "leaderboard" => StandInOverlay.Leaderboard,
        _ => StandInOverlay.None,
    };
}

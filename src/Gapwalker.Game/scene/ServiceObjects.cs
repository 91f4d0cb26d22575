using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The scene's service objects: the text table's manager, the SDK's answer receiver and the start-up of the services.</summary>
public static class ServiceObjects
{
    public static void Build()
    {
        LocalizationObjects.Build(World.Current);
        if (CorvaneSdkController.Instance is not null) return;
        InstallChosenSdk();
        GameObject controller = CorvaneSdkController.Create();
        controller.AddComponent<ServicesStartup>();
        StandInSdk.BuildSceneObject();
        if (Online.OnlineService.Current is not null && GameObject.Find(Online.OnlineDriver.ObjectName) is null)
            new GameObject(Online.OnlineDriver.ObjectName).AddComponent<Online.OnlineDriver>();
    }

    /// <summary>
    /// The desktop has no maker's SDK: the base manager answers (no ads, the built-in
    /// configuration) unless the launch asked for the stand-in.
    /// </summary>
    private static void InstallChosenSdk()
    {
        LaunchOptions? options = World.Current.Get<LaunchOptions>();
        if (options is null || StandInSdk.Current is not null) return;
        if (Online.OnlineSetup.TryInstall(options)) return;
        bool standIn = string.Equals(options.Sdk, StandInSdk.Name, StringComparison.OrdinalIgnoreCase);
        if (!standIn)
        {
            if (options.ConfigFile is not null) Log.Warning("--config is used by the stand-in SDK only (--sdk demo); using the built-in configuration");
            return;
        }
        string? folder = World.Current.Preferences?.Folder;
        StandInSdk.Install(StandInSdk.ReadConfigFile(options.ConfigFile),
            folder is null ? null : Path.Combine(folder, StandInLeaderboard.FileName));
    }
}

/// <summary>
/// Runs the silent sign-in once, on the first frame in which the home screen is shown (at once
/// when the scene has no screen registry). The home screen may call the same <c>Init</c>
/// itself; it runs only once either way.
/// </summary>
public sealed class ServicesStartup : Component
{
    public override void Update()
    {
        GameObject? home = World.Current.Get<UIManager>()?.homeUI;
        if (home is not null && !home.ActiveInHierarchy) return;
        if (home is not null) LeaderBoardButton.OfferUncollectedReward();
        SocialManager.Instance.Init();
        Enabled = false;
    }
}

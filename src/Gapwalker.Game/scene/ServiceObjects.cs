using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>The scene's service objects: the SDK's answer receiver and the start-up of the services.</summary>
public static class ServiceObjects
{
    public static void Build()
    {
        if (CorvaneSdkController.Instance is not null) return;
        GameObject controller = CorvaneSdkController.Create();
        controller.AddComponent<ServicesStartup>();
        StandInSdk.BuildSceneObject();
    }
}

/// <summary>
/// Runs the silent sign-in once at start-up. The home screen calls the same <c>Init</c> when it
/// is first shown; it runs only once either way.
/// </summary>
public sealed class ServicesStartup : Component
{
    public override void Start() => SocialManager.Instance.Init();
}

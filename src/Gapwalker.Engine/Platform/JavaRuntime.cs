namespace Gapwalker.Engine;

/// <summary>
/// The Java side the host offers the game: on Android the host installs its bridge here; on
/// the desktop it stays empty unless a stand-in is installed. One per world.
/// </summary>
public sealed class JavaRuntime
{
    /// <summary>The engine's Java player class; its static field holds the host activity.</summary>
    public const string PlayerClass = "com.gapwalker.engine.EnginePlayer";
    public const string ActivityField = "currentActivity";

    public IJavaBridge? Bridge { get; set; }

    public static JavaRuntime Current => World.Current.GetOrCreate<JavaRuntime>();
}

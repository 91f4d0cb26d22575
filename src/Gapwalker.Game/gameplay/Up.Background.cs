/*
 * Puts the background layers back whenever InitGame runs.
 */
namespace Gapwalker.Game;

public sealed partial class Up
{
    /// <summary>
    /// Skipped while the world holds no Scene.
    /// </summary>
    partial void ResetBackground() => Engine.World.Current.Get<Scene>()?.initBgInit();
}

using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Chooses once, on creation, whether the canvas scales with the screen's width or height:
/// screens at least twice as tall as wide follow their width, all others their height.
/// </summary>
public class ScreenSetting : Component
{
    public override void Awake()
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        PlatformInfo screen = World.Current.Platform;
        if (screen.ScreenWidth <= 0) return;
        int quotient = screen.ScreenHeight / screen.ScreenWidth;
        scaler.MatchWidthOrHeight = quotient <= 1 ? 1f : 0f;
    }
}

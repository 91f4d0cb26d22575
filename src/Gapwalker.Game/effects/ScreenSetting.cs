using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>
/// Chooses whether the canvas scales with the screen's width or height: screens at least twice
/// as tall as wide follow their width, all others their height. Chosen on creation, and again
/// when the screen's size changes (a desktop window can be resized between those shapes).
/// </summary>
public class ScreenSetting : Component
{
    private CanvasScaler? scaler;
    private int seenWidth, seenHeight;

    public override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Choose();
    }

    public override void Update()
    {
        PlatformInfo screen = World.Current.Platform;
        if (screen.ScreenWidth != seenWidth || screen.ScreenHeight != seenHeight) Choose();
    }

    private void Choose()
    {
        if (scaler == null) return;
        PlatformInfo screen = World.Current.Platform;
        seenWidth = screen.ScreenWidth;
        seenHeight = screen.ScreenHeight;
        if (screen.ScreenWidth <= 0) return;
        int quotient = screen.ScreenHeight / screen.ScreenWidth;
        scaler.MatchWidthOrHeight = quotient <= 1 ? 1f : 0f;
    }
}

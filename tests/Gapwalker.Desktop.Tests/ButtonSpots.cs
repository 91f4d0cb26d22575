using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Desktop.Tests;

/// <summary>
/// Where the screens' buttons are drawn in a 540×960 window, read from the real layout of the
/// play scene stepped headless: the same numbers the window shows, so a script can click them.
/// </summary>
internal static class ButtonSpots
{
    public static (int X, int Y) Of(Func<UIManager, GameObject?> screen, string button, int width = 540, int height = 960)
    {
        Log.EchoToStandardError = false;
        GameBoot boot = GameBoot.Prepare();
        boot.World.Platform.ScreenWidth = width;
        boot.World.Platform.ScreenHeight = height;
        boot.Load();
        var host = new HeadlessHost();
        host.Step();
        UIManager ui = UIManager.Instance;
        GameObject s = screen(ui)!;
        ui.homeUI!.SetActive(s == ui.homeUI);
        s.SetActive(true);
        GameObject target = s.Transform.FindDeep(button) ?? throw new ArgumentException($"no {button} under {s.Name}");
        // Shown as it is when the SDK offers it (a video button), and past the popups' opening spring.
        target.SetActive(true);
        // A button in a row the screen fills only with data (a board's entries) shows with its row.
        for (Transform? t = target.Transform.Parent; t is not null && t.GameObject != s; t = t.Parent) t.GameObject.SetActive(true);
        host.Step(60);
        Vector2 p = UiScreenPoint.Centre(target.GetComponent<RectTransform>()!);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}

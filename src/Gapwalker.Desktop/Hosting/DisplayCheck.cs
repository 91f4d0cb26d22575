/*
 * Judges by environment variables alone: a set variable passes even if no display server answers.
 */
namespace Gapwalker.Desktop;

/// <summary>Raylib crashes when it opens a window without a display server; ask first.</summary>
public static class DisplayCheck
{
    public const string Message =
        "Gapwalker needs a graphical display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
        "Start it from a desktop session, or under a virtual screen: xvfb-run -a Gapwalker";

    public static bool HasDisplay(Func<string, string?>? getVariable = null)
    {
        // Other systems don't announce their display through these variables, so they pass
        // unasked.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        getVariable ??= Environment.GetEnvironmentVariable;
        // Empty counts as unset: DISPLAY="" with WAYLAND_DISPLAY="wayland-0" still passes.
        return !string.IsNullOrEmpty(getVariable("DISPLAY")) || !string.IsNullOrEmpty(getVariable("WAYLAND_DISPLAY"));
    }
}

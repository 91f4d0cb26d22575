using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>The scissor box of every drawer.</summary>
internal static class Scissor
{
    /// <summary>Draws only inside the window rectangle.</summary>
    public static void Begin(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);

    /// <summary>Back to the whole window.</summary>
    public static void End() => Raylib.EndScissorMode();

    /// <summary>No box at all while a picture is painted off the window.</summary>
    public static void Suspend() => Raylib.EndScissorMode();
}

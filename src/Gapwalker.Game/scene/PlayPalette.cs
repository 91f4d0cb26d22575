using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Colours of the play scene that the art library does not give.</summary>
internal static class PlayPalette
{
    /// <summary>Behind everything until the background scenes are drawn.</summary>
    public static readonly Color Sky = Color.Hex("#8ecae6");
}

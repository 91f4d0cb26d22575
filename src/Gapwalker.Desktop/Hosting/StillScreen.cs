namespace Gapwalker.Desktop;

/// <summary>
/// Decides each frame whether the picture has to be drawn again: only when the frame's
/// signature (<see cref="FrameSignature"/>) differs from the last drawn one's. A still screen (a menu nobody touches) is then
/// not drawn or shown again at all; the window keeps the last picture it was shown. Once a
/// second it is drawn all the same, so a window whose contents the system lost (uncovered on a
/// desktop that keeps no copy of it) does not stay blank for long.
/// </summary>
public sealed class StillScreen
{
    /// <summary>Frames a still picture is kept at most before it is drawn afresh.</summary>
    public const int RefreshFrames = 60;

    private ulong last;
    private int kept = -1;

    /// <summary>Frames drawn, and frames the last picture was kept instead.</summary>
    public int Drawn { get; private set; }
    public int Kept { get; private set; }

    /// <summary>True when this frame must be drawn: it differs from the last drawn one, or <paramref name="force"/>.</summary>
    public bool NeedsDrawing(ulong now, bool force)
    {
        if (!force && kept >= 0 && now == last && kept < RefreshFrames - 1)
        {
            kept++;
            Kept++;
            return false;
        }
        last = now;
        kept = 0;
        Drawn++;
        return true;
    }
}

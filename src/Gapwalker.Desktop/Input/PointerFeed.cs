using Gapwalker.Engine;

namespace Gapwalker.Desktop;

/// <summary>
/// Merges the left mouse button, the Space key and a gamepad's south button into the engine's
/// one pointer: it is held while any is down. Presses and releases are passed on in the order they happened, so a
/// quick tap between two frames still reaches the engine as both.
/// </summary>
public sealed class PointerFeed(Pointer pointer)
{
    private bool mouse;
    private bool space;
    private bool pad;

    public bool Held => mouse || space || pad;

    public void MouseDown() => Set(ref mouse, true);
    public void MouseUp() => Set(ref mouse, false);
    public void SpaceDown() => Set(ref space, true);
    public void SpaceUp() => Set(ref space, false);
    public void PadDown() => Set(ref pad, true);
    public void PadUp() => Set(ref pad, false);

    public bool MouseHeld => mouse;

    /// <summary>Brings the state in line with what the device says is down now (focus lost, missed edges).</summary>
    public void Settle(bool mouseDown, bool spaceDown)
    {
        Set(ref mouse, mouseDown);
        Set(ref space, spaceDown);
    }

    private void Set(ref bool button, bool down)
    {
        if (button == down) return;
        bool before = Held;
        button = down;
        bool after = Held;
        if (!before && after) pointer.Press();
        else if (before && !after) pointer.Release();
    }
}

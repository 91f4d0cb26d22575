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

    public void MouseDown() => Set(ref mouse, true, PointerDevice.Mouse);
    public void MouseUp() => Set(ref mouse, false, PointerDevice.Mouse);
    public void SpaceDown() => Set(ref space, true, PointerDevice.Keys);
    public void SpaceUp() => Set(ref space, false, PointerDevice.Keys);
    public void PadDown() => Set(ref pad, true, PointerDevice.Keys);
    public void PadUp() => Set(ref pad, false, PointerDevice.Keys);

    public bool MouseHeld => mouse;

    /// <summary>Brings the state in line with what the device says is down now (focus lost, missed edges).</summary>
    public void Settle(bool mouseDown, bool spaceDown)
    {
        Set(ref mouse, mouseDown, PointerDevice.Mouse);
        Set(ref space, spaceDown, PointerDevice.Keys);
    }

    // The press is the device's whose button made the pointer held.
    private void Set(ref bool button, bool down, PointerDevice device)
    {
        if (button == down) return;
        bool before = Held;
        button = down;
        bool after = Held;
        if (!before && after) pointer.Press(device);
        else if (before && !after) pointer.Release();
    }
}

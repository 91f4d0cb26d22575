using System.Numerics;

namespace Gapwalker.Engine;

/// <summary>What pressed the pointer: the mouse (or a touch), or a key or pad button standing in for it.</summary>
public enum PointerDevice { Mouse, Keys }

/// <summary>
/// The primary pointer. The host reports presses, releases and the position as they happen;
/// the world samples them once at the start of each frame. A press and a release between
/// two samples are both seen (pressed and released this frame, not held).
/// </summary>
public sealed class Pointer
{
    private bool down;
    private int presses;
    private int releases;
    private Vector2 position;
    private float wheel;
    private PointerDevice pressedBy;

    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    /// <summary>Position in window pixels, origin at the top left.</summary>
    public Vector2 Position { get; private set; }
    /// <summary>Wheel movement since the last frame (positive: away from the user).</summary>
    public float Wheel { get; private set; }
    /// <summary>What made the latest press (sampled with it): gestures are told apart by device.</summary>
    public PointerDevice PressDevice { get; private set; }

    public void Press() => Press(PointerDevice.Mouse);

    public void Press(PointerDevice device)
    {
        if (down) return;
        down = true;
        presses++;
        pressedBy = device;
    }

    public void Release()
    {
        if (!down) return;
        down = false;
        releases++;
    }

    public void MoveTo(Vector2 pixels) => position = pixels;

    public void Scroll(float amount) => wheel += amount;

    /// <summary>
    /// Puts one recorded frame in, in place of what the host reported: the next sample then
    /// sees exactly it (a replay feeds the world this way).
    /// </summary>
    public void Supply(bool pressed, bool released, bool held, Vector2 at, float wheelMoved, PointerDevice device = PointerDevice.Mouse)
    {
        pressedBy = device;
        presses = pressed ? 1 : 0;
        releases = released ? 1 : 0;
        down = held;
        position = at;
        wheel = wheelMoved;
    }

    /// <summary>
    /// What the game sees (<see cref="Input"/>): nothing while an overlay is in front, nor of a
    /// press made on one or kept from the game (<see cref="KeepPressFromGame"/>), until it is released.
    /// </summary>
    public bool GameHeld { get; private set; }
    public bool GamePressed { get; private set; }
    public bool GameReleased { get; private set; }

    private bool pressHeldBack;

    /// <summary>
    /// A press under way (held, or made since the last frame) is kept from the game until it is
    /// released: what a run begins with. True when there was one.
    /// </summary>
    public bool HoldBackPressUnderWay()
    {
        if (down || presses > 0) pressHeldBack = true;
        return pressHeldBack;
    }

    /// <summary>Whether the game is kept from the pointer until its next release (a replay puts it back).</summary>
    public bool PressHeldBack
    {
        get => pressHeldBack;
        set => pressHeldBack = value;
    }

    internal void Sample(bool overlay = false)
    {
        PressedThisFrame = presses > 0;
        ReleasedThisFrame = releases > 0;
        Held = down;
        if (PressedThisFrame) PressDevice = pressedBy;
        if (overlay && (down || presses > 0)) pressHeldBack = true;
        bool game = !overlay && !pressHeldBack;
        GameHeld = game && Held;
        GamePressed = game && PressedThisFrame;
        GameReleased = game && ReleasedThisFrame;
        if (!down) pressHeldBack = false;
        Position = position;
        Wheel = wheel;
        presses = 0;
        releases = 0;
        wheel = 0;
    }

    /// <summary>
    /// The press that began this frame is not a touch of the game (it landed on an
    /// advertisement, or finished a double-click): the game sees nothing of it, on this frame
    /// or later ones, until it is released. A release in the same frame that ended an earlier
    /// press is still seen.
    /// </summary>
    public void KeepPressFromGame()
    {
        if (!PressedThisFrame) return;
        GamePressed = false;
        GameHeld = false;
        // Held again after a release: the release was the earlier press's end.
        if (Held) pressHeldBack = true;
        else GameReleased = false;
    }
}

/// <summary>Static shortcuts onto the current world's pointer.</summary>
public static class Input
{
    public static bool PointerHeld => World.Current.Pointer.GameHeld;
    public static bool PointerPressed => World.Current.Pointer.GamePressed;
    public static bool PointerReleased => World.Current.Pointer.GameReleased;
    public static Vector2 PointerPosition => World.Current.Pointer.Position;
}

namespace Gapwalker.Engine;

/// <summary>What a gamepad reports at one moment, as the host reads it.</summary>
public struct GamepadState
{
    /// <summary>The south face button (A on most pads, cross on others).</summary>
    public bool South;
    /// <summary>The east face button (B, circle).</summary>
    public bool East;
    public bool Start;
    public bool DpadUp, DpadDown, DpadLeft, DpadRight;
    /// <summary>The left stick, -1 to 1 on each axis; y grows downward, as pads report it.</summary>
    public float StickX, StickY;
}

/// <summary>
/// Turns a gamepad's state into the engine's input: the south button holds the stick in play
/// and presses the focused control in menus (<see cref="ActivateButton"/>), east is back, start
/// is confirm and pause, and the D-pad or the left stick (past a dead zone) move the focus: once at once,
/// then again after a delay and at a steady rate while held. The host reads the pad once per
/// frame and passes the seconds since its last read.
/// </summary>
public sealed class GamepadFeed
{
    private readonly ActivateButton south;
    private bool east;
    private bool start;
    private UiKey? held;
    private float heldFor;
    private float nextRepeat;

    public GamepadFeed(Action press, Action release) => south = new ActivateButton(press, release);

    /// <summary>How far the stick must lean (0 to 1) to count as a direction.</summary>
    public float DeadZone { get; set; } = 0.5f;
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    /// <summary>Seconds between repeats after that.</summary>
    public float RepeatInterval { get; set; } = 0.15f;

    public bool HoldsPointer => south.HoldsPointer;

    /// <summary>A face or Start button is down, as of the last read.</summary>
    public bool AnyButtonDown { get; private set; }

    public void Read(in GamepadState s, float seconds)
    {
        KeyInput keys = World.Current.Keys;
        south.Set(s.South);
        if (s.East && !east) keys.Press(UiKey.Back);
        east = s.East;
        if (s.Start && !start)
        {
            keys.Press(UiKey.Confirm);
            keys.Press(UiKey.Pause);
        }
        start = s.Start;
        AnyButtonDown = s.South || s.East || s.Start;

        UiKey? dir = Direction(s);
        if (dir != held)
        {
            held = dir;
            heldFor = 0;
            nextRepeat = RepeatDelay;
            if (dir is { } first) keys.Press(first);
            return;
        }
        if (dir is not { } d) return;
        heldFor += seconds;
        if (heldFor < nextRepeat) return;
        keys.Press(d);
        // One step a read at most, however long the frame was.
        nextRepeat += RepeatInterval;
        if (nextRepeat <= heldFor) nextRepeat = heldFor + RepeatInterval;
    }

    private UiKey? Direction(in GamepadState s)
    {
        if (s.DpadUp) return UiKey.Up;
        if (s.DpadDown) return UiKey.Down;
        if (s.DpadLeft) return UiKey.Left;
        if (s.DpadRight) return UiKey.Right;
        float ax = MathF.Abs(s.StickX), ay = MathF.Abs(s.StickY);
        if (MathF.Max(ax, ay) < DeadZone) return null;
        if (ay >= ax) return s.StickY < 0 ? UiKey.Up : UiKey.Down;
        return s.StickX < 0 ? UiKey.Left : UiKey.Right;
    }
}

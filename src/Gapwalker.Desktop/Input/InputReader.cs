using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>
/// Reads input once per drawn frame and feeds the engine's pointer and keys, events in the order
/// they came. Space and a gamepad's south button hold the stick in play and press the focused
/// control in menus (the engine decides which as each press begins).
/// </summary>
internal sealed class InputReader : IDisposable
{
    private readonly Pointer pointer;
    private readonly KeyInput keys;
    private readonly PointerFeed feed;
    private readonly X11RawButtons? raw;
    private readonly ActivateButton space;
    private readonly GamepadFeed pad;
    private long lastRead;
    private bool padSeen;
    private readonly List<(int Button, bool Pressed)> events = new();
    private long reads;
    private long lastRawPress = long.MinValue / 2;
    private long lastRawRelease = long.MinValue / 2;
    private Vector2 lastMouse = new(float.NaN);

    public InputReader(Pointer pointer, KeyInput keys)
    {
        this.pointer = pointer;
        this.keys = keys;
        feed = new PointerFeed(pointer);
        space = new ActivateButton(feed.SpaceDown, feed.SpaceUp);
        pad = new GamepadFeed(feed.PadDown, feed.PadUp);
        lastRead = System.Diagnostics.Stopwatch.GetTimestamp();
        raw = X11RawButtons.TryOpen();
        Log.Info(raw is null ? "Mouse buttons: read once per frame" : "Mouse buttons: X input events");
    }

    /// <summary>F11 was pressed since the last read.</summary>
    public bool FullscreenPressed { get; private set; }

    /// <summary>F12 was pressed since the last read.</summary>
    public bool ScreenshotPressed { get; private set; }

    public void Read(PixelRect area)
    {
        reads++;
        if (raw is not null)
        {
            events.Clear();
            raw.Drain(events);
            for (int i = 0; i < events.Count; i++)
            {
                (int button, bool pressed) = events[i];
                if (button != 1) continue;
                // Raw events come from the whole screen: a press counts only over our window.
                if (!pressed)
                {
                    feed.MouseUp();
                    lastRawRelease = reads;
                }
                else if (Raylib.IsCursorOnScreen())
                {
                    feed.MouseDown();
                    lastRawPress = reads;
                }
            }
        }
        // Raylib's own edges still count when no X event explains them (a touch screen sends
        // touches, not buttons). Raylib sees an event at most one read after the X connection.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && reads - lastRawPress > 1) feed.MouseDown();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left) && reads - lastRawRelease > 1) feed.MouseUp();

        // Raylib queues key presses, so a key tap shorter than a frame is still seen.
        bool spaceTapped = false;
        FullscreenPressed = ScreenshotPressed = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Space) spaceTapped = true;
            else if (key == (int)KeyboardKey.F11) FullscreenPressed = true;
            else if (key == (int)KeyboardKey.F12) ScreenshotPressed = true;
            else if (key == (int)KeyboardKey.Escape)
            {
                keys.Press(UiKey.Back);
                keys.Press(UiKey.Pause);
            }
            else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) keys.Press(UiKey.Confirm);
            else if (FocusKey(key, ShiftHeld) is { } move) keys.Press(move);
        }
        // A held arrow or Tab steps on at the system's key repeat.
        for (int i = 0; i < Repeating.Length; i++)
            if (Raylib.IsKeyPressedRepeat(Repeating[i]) && FocusKey((int)Repeating[i], ShiftHeld) is { } again) keys.Press(again);
        if (spaceTapped || Raylib.IsKeyPressed(KeyboardKey.Space)) space.Set(true);
        space.Set(Raylib.IsKeyDown(KeyboardKey.Space));
        bool mouseDown = raw is not null ? feed.MouseHeld : Raylib.IsMouseButtonDown(MouseButton.Left);
        feed.Settle(mouseDown, space.HoldsPointer);
        ReadGamepad();
        keys.ReportHeld(space.HoldsPointer || Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Enter)
            || Raylib.IsKeyDown(KeyboardKey.KpEnter) || Raylib.IsKeyDown(KeyboardKey.Escape) || pad.AnyButtonDown);
        // Focus lost or minimised: play pauses (the world reads it with the frame's input).
        keys.ReportAway(!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());

        // Only a mouse that moved moves the pointer, so a bot's pointer stays where it put it.
        Vector2 m = Raylib.GetMousePosition() - new Vector2(area.X, area.Y);
        if (m != lastMouse)
        {
            lastMouse = m;
            pointer.MoveTo(m);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) pointer.Scroll(wheel);
    }

    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Tab];

    private static bool ShiftHeld => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    /// <summary>The focus move a key makes (Shift+Tab goes back), or null for a key that moves none.</summary>
    internal static UiKey? FocusKey(int key, bool shift) => key switch
    {
        (int)KeyboardKey.Up => UiKey.Up,
        (int)KeyboardKey.Down => UiKey.Down,
        (int)KeyboardKey.Left => UiKey.Left,
        (int)KeyboardKey.Right => UiKey.Right,
        (int)KeyboardKey.Tab => shift ? UiKey.Previous : UiKey.Next,
        _ => null,
    };

    // The first pad the system offers (Raylib maps the common ones to one layout).
    private void ReadGamepad()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float seconds = (float)((now - lastRead) / (double)System.Diagnostics.Stopwatch.Frequency);
        lastRead = now;
        GamepadState s = default;
        if (Raylib.IsGamepadAvailable(0))
        {
            if (!padSeen)
            {
                padSeen = true;
                Log.Info("Gamepad: " + Raylib.GetGamepadName_(0));
            }
            s.South = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            s.East = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
            s.Start = Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
            s.DpadUp = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp);
            s.DpadDown = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown);
            s.DpadLeft = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft);
            s.DpadRight = Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight);
            s.StickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            s.StickY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        }
        // An unplugged pad reads as all let go, so a held south button releases the stick.
        pad.Read(s, seconds);
    }

    public void Dispose() => raw?.Dispose();
}

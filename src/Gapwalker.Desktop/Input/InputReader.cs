using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>Reads input once per drawn frame and feeds the engine's pointer, events in the order they came.</summary>
internal sealed class InputReader : IDisposable
{
    private readonly Pointer pointer;
    private readonly KeyInput keys;
    private readonly PointerFeed feed;
    private readonly X11RawButtons? raw;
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
            else if (key == (int)KeyboardKey.Escape) keys.Press(UiKey.Back);
            else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) keys.Press(UiKey.Confirm);
        }
        if (spaceTapped || Raylib.IsKeyPressed(KeyboardKey.Space)) feed.SpaceDown();
        bool mouseDown = raw is not null ? feed.MouseHeld : Raylib.IsMouseButtonDown(MouseButton.Left);
        feed.Settle(mouseDown, Raylib.IsKeyDown(KeyboardKey.Space));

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

    public void Dispose() => raw?.Dispose();
}

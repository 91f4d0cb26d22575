using System.Numerics;
using Gapwalker.Engine;
using Raylib_cs;

namespace Gapwalker.Desktop;

/// <summary>Reads Raylib's input once per drawn frame and feeds the engine's pointer.</summary>
internal sealed class InputReader(Pointer pointer)
{
    private readonly PointerFeed feed = new(pointer);

    public void Read(PixelRect area)
    {
        // Raylib queues key presses, so a Space tap shorter than a frame is still seen.
        bool spaceTapped = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.Space) spaceTapped = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) feed.MouseDown();
        if (spaceTapped || Raylib.IsKeyPressed(KeyboardKey.Space)) feed.SpaceDown();
        feed.Settle(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsKeyDown(KeyboardKey.Space));

        Vector2 m = Raylib.GetMousePosition();
        pointer.MoveTo(new Vector2(m.X - area.X, m.Y - area.Y));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) pointer.Scroll(wheel);
    }
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Game.Tests;

/// <summary>
/// A player's hand on the headless host, fed the way the desktop host feeds the world: the mouse
/// button as the mouse, Space and the pad's south button as keys standing in for the pointer in
/// play and pressing the focused control in menus, Escape as back and pause, the pad's Start
/// as confirm and pause, and the window's focus.
/// </summary>
internal sealed class Hand(HeadlessHost host)
{
    private static World W => World.Current;
    private ActivateButton? space;
    private GamepadFeed? pad;
    private World? of;

    private void Bind()
    {
        if (of == W) return;
        of = W;
        Pointer p = W.Pointer;
        space = new ActivateButton(() => p.Press(PointerDevice.Keys), p.Release);
        pad = new GamepadFeed(() => p.Press(PointerDevice.Keys), p.Release);
    }

    /// <summary>Clicks at a spot: each click held one frame, the next beginning <paramref name="every"/> frames after the last.</summary>
    public void Clicks(Vector2 at, int count, int every = 4)
    {
        W.Pointer.MoveTo(at);
        for (int i = 0; i < count; i++)
        {
            W.Pointer.Press();
            host.Step();
            W.Pointer.Release();
            host.Step(every - 1);
        }
    }

    /// <summary>Space held for the frames (0: down and up between two frames), then let go.</summary>
    public void Space(int heldFrames)
    {
        Bind();
        SpaceDown();
        if (heldFrames > 0) host.Step(heldFrames);
        SpaceUp();
        host.Step();
    }

    public void SpaceDown()
    {
        Bind();
        W.Keys.ReportHeld(true);
        space!.Set(true);
    }

    public void SpaceUp()
    {
        space!.Set(false);
        W.Keys.ReportHeld(false);
    }

    /// <summary>Presses of Space at a steady beat: each held one frame, one every <paramref name="every"/> frames.</summary>
    public void MashSpace(int count, int every)
    {
        for (int i = 0; i < count; i++)
        {
            SpaceDown();
            host.Step();
            SpaceUp();
            host.Step(every - 1);
        }
    }

    public void Escape()
    {
        W.Keys.Press(UiKey.Back);
        W.Keys.Press(UiKey.Pause);
        host.Step();
    }

    public void Enter()
    {
        W.Keys.Press(UiKey.Confirm);
        host.Step();
    }

    /// <summary>The pad's Start, pressed on one frame and let go on the next.</summary>
    public void Start()
    {
        Bind();
        pad!.Read(new GamepadState { Start = true }, host.FrameTime);
        host.Step();
        pad.Read(default, host.FrameTime);
        host.Step();
    }

    /// <summary>The window loses the focus (or comes back): as the system does, what was held is let go.</summary>
    public void Away(bool away)
    {
        W.Keys.ReportAway(away);
        if (away)
        {
            space?.Set(false);
            W.Keys.ReportHeld(false);
            W.Pointer.Release();
        }
        host.Step();
    }
}

/*
 * Checks the held, pressed and released flags that game code reads after pointer events. Events go
 * to the world's pointer at any time, and the next host step turns them into flags for that one
 * frame. Each test therefore feeds events, steps, and compares the three flags through Seen, in
 * the order held, pressed, released.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class PointerTests
{
    private readonly HeadlessHost host;
    private readonly Pointer pointer;

    public PointerTests()
    {
        World w = TestWorld.Create();
        host = new HeadlessHost();
        pointer = w.Pointer;
    }

    private static (bool Held, bool Pressed, bool Released) Seen() => (Input.PointerHeld, Input.PointerPressed, Input.PointerReleased);

    [Fact]
    public void APressAndAReleaseInsideOneFrameAreBothSeenAndNotHeld()
    {
        pointer.Press();
        pointer.Release();
        host.Step();
        Assert.Equal((false, true, true), Seen());
        host.Step();
        Assert.Equal((false, false, false), Seen());

        host.Tap();
        Assert.Equal((false, true, true), Seen());
    }

    [Fact]
    public void AHoldIsPressedOnceHeldThroughAndReleasedOnce()
    {
        pointer.Press();
        host.Step();
        Assert.Equal((true, true, false), Seen());
        // Pressing again while already down must not produce a second pressed flag.
        pointer.Press();
        host.Step(3);
        Assert.Equal((true, false, false), Seen());
        pointer.Release();
        host.Step();
        Assert.Equal((false, false, true), Seen());
        host.Step();
        Assert.Equal((false, false, false), Seen());
    }

    [Fact]
    public void AReleaseAndPressInsideOneFrameOfAHoldAreSeenWithTheHoldGoingOn()
    {
        pointer.Press();
        host.Step();
        pointer.Release();
        pointer.Press();
        host.Step();
        // The pointer ends the frame down, so held stays true while both changes inside the frame
        // are still reported.
        Assert.Equal((true, true, true), Seen());
    }

    [Fact]
    public void WhatUpdateSeesIsWhatWasSampledAtTheStartOfTheFrame()
    {
        var journal = new List<string>();
        Probe p = Scene.Probe(journal, "P");
        p.OnMoment = (_, m) =>
        {
            if (m != "Update") return;
            journal.Add($"pressed={Input.PointerPressed} at={Input.PointerPosition}");
            // Releases in the middle of the frame, after sampling. Held therefore stays true until
            // this step is over, and the release shows up in the next one.
            pointer.Release();
        };
        pointer.MoveTo(new Vector2(10, 20));
        pointer.Press();
        host.Step();
        Assert.Contains("pressed=True at=<10, 20>", journal);
        Assert.True(Input.PointerHeld);
        host.Step();
        Assert.True(Input.PointerReleased);
    }
}

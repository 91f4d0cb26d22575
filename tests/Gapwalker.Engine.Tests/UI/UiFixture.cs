/*
 * Supplies the UI tests with a world, a headless host and one canvas, along with boxes that record
 * the pointer events they get. A test builds the fixture first, adds boxes, then moves, presses or
 * clicks at canvas points. Each of these helpers steps the host by one frame per pointer change,
 * so the events are in the list when the call returns. Take hands them over and empties the list.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>Records every pointer event its object receives, as "kind:name".</summary>
public sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// One list for all recorders, which keeps the order of events across objects. It outlives a
    /// test, so the fixture's constructor clears it.
    /// </summary>
    public static readonly List<string> Events = new();
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter:" + Name);
    public void OnPointerExit(PointerEventData e) => Events.Add("exit:" + Name);
    public void OnPointerDown(PointerEventData e) => Events.Add("down:" + Name);
    public void OnPointerUp(PointerEventData e) => Events.Add("up:" + Name);
    public void OnPointerClick(PointerEventData e) => Events.Add("click:" + Name);
}

/// <summary>A 1080x1920 canvas at scale 1, and pointer helpers in canvas units (y up).</summary>
public sealed class UiFixture
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        World = TestWorld.Create(size: (width, height), rethrow: true);
        Host = new HeadlessHost();
        Canvas = Ui.Canvas("Canvas", new Vector2(1080, 1920), 0f);
        Recorder.Events.Clear();
    }

    public Transform Root => Canvas.Transform;

    /// <summary>An image element with a recorder, its pivot placed at the canvas point.</summary>
    public GameObject Box(string name, Transform parent, float x, float y, float w = 200, float h = 100, bool record = true)
    {
        Image img = Ui.Image(name, parent, Color.White, new Vector2(w, h));
        RectTransform rt = img.GameObject.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        // Place leaves the pivot at the anchor it was given, here the bottom left. Moving the
        // pivot to the middle afterwards makes (x, y) the centre of the box.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        if (record) img.GameObject.AddComponent<Recorder>();
        return img.GameObject;
    }

    public void MoveTo(float x, float y)
    {
        float s = World.Platform.ScreenWidth / 1080f;
        // Scales canvas units to window pixels and flips y, as the pointer counts from the top. In
        // a 540x960 window (900, 1700) becomes (450, 110).
        World.Pointer.MoveTo(new Vector2(x * s, World.Platform.ScreenHeight - y * s));
        Host.Step();
    }

    public void Press() { World.Pointer.Press(); Host.Step(); }
    public void Release() { World.Pointer.Release(); Host.Step(); }

    public void ClickAt(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    public List<string> Take()
    {
        // Copied before clearing, so the caller's list is not changed by later events.
        var l = new List<string>(Recorder.Events);
        Recorder.Events.Clear();
        return l;
    }
}

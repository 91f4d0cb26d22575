using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>
/// Headless frames of the UI gallery: the per-frame UI pass (layout, hit test, event delivery,
/// tweens, list scrolling, label layout as the painter asks for it), idle, with the pointer
/// hovering from row to row, and with the list being dragged. Time and bytes per frame.
/// </summary>
public class UiBench
{
    private const int Frames = 1000;
    private static readonly Vector2 RowA = new(540, 1620); // window pixels from the top: list rows 1 and 2
    private static readonly Vector2 RowB = new(540, 1704);
    private HeadlessHost host = null!;
    private List<Text> labels = null!;
    private int frame;

    [Params("idle", "hover rows", "drag list")]
    public string Pointer = "idle";

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToStandardError = false;
        GameBoot boot = GameBoot.Prepare();
        World w = boot.World;
        w.Platform.ScreenWidth = 1080;
        w.Platform.ScreenHeight = 1920;
        boot.Load(UiGallery.SceneName);
        host = new HeadlessHost();
        labels = new List<Text>();
        foreach (GameObject o in w.AllObjects())
            if (o.GetComponent<Text>() is Text t) labels.Add(t);
        // The same path first, so first-use costs (tween components, caches) are not counted.
        for (int f = 0; f < 2000; f++) Frame1();
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame")]
    public void Frame()
    {
        for (int f = 0; f < Frames; f++) Frame1();
    }

    private void Frame1()
    {
        World w = World.Current;
        int f = frame++;
        switch (Pointer)
        {
            case "hover rows":
                w.Pointer.MoveTo((f / 10) % 2 == 0 ? RowA : RowB);
                break;
            case "drag list":
                int phase = f % 80;
                if (phase == 0) { w.Pointer.MoveTo(new Vector2(540, 1800)); w.Pointer.Press(); }
                else if (phase < 60) w.Pointer.MoveTo(new Vector2(540, 1800 - phase * (phase < 30 ? 8 : 4)));
                else if (phase == 60) w.Pointer.Release();
                break;
        }
        host.Step();
        // What the painter does besides drawing (the step laid the frame out): each label's lines.
        for (int i = 0; i < labels.Count; i++) _ = labels[i].Lines;
    }

    [GlobalCleanup]
    public void Report()
    {
        ScrollRect? list = null;
        foreach (GameObject o in World.Current.AllObjects()) list ??= o.GetComponent<ScrollRect>();
        string where = UiEventSystem.Current?.Hovered?.Name ?? "nothing";
        Console.WriteLine($"// pointer over {where}; list scrolled to {list?.Offset:F0} of {list?.MaxOffset:F0}; component errors {World.Current.ExceptionCount}");
    }
}

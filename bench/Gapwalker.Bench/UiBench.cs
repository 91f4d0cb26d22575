using System.Diagnostics;
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Bench;

/// <summary>
/// Headless frames of the UI gallery: the per-frame UI pass (layout, hit test, event delivery,
/// tweens, list scrolling, label layout as the painter asks for it), idle, with the pointer
/// hovering from row to row, and with the list being dragged. Time and bytes per frame.
/// </summary>
public static class UiBench
{
    public static int Run(int frames)
    {
        bool echo = Log.EchoToStandardError;
        Log.EchoToStandardError = false;
        World w = World.Reset();
        w.Preferences = new PreferenceStore();
        w.Platform.ScreenWidth = 1080;
        w.Platform.ScreenHeight = 1920;
        GameScenes.Load(w, UiGallery.SceneName);
        var host = new HeadlessHost(w);
        List<Text> labels = Collect(w);

        Measure("idle", frames, host, labels, _ => { });
        var rowA = new Vector2(540, 1620); // window pixels from the top: list rows 1 and 2
        var rowB = new Vector2(540, 1704);
        Measure("hover rows", frames, host, labels, f => w.Pointer.MoveTo((f / 10) % 2 == 0 ? rowA : rowB));
        Measure("drag list", frames, host, labels, f =>
        {
            int phase = f % 80;
            if (phase == 0) { w.Pointer.MoveTo(new Vector2(540, 1800)); w.Pointer.Press(); }
            else if (phase < 60) w.Pointer.MoveTo(new Vector2(540, 1800 - phase * (phase < 30 ? 8 : 4)));
            else if (phase == 60) w.Pointer.Release();
        });
        Log.EchoToStandardError = echo;
        ScrollRect? list = null;
        foreach (GameObject o in w.AllObjects()) list ??= o.GetComponent<ScrollRect>();
        Console.WriteLine($"  list scrolled to {list?.Offset:F0} of {list?.MaxOffset:F0}; component errors {w.ExceptionCount}");
        return 0;
    }

    private static List<Text> Collect(World w)
    {
        var list = new List<Text>();
        foreach (GameObject o in w.AllObjects())
            if (o.GetComponent<Text>() is Text t) list.Add(t);
        return list;
    }

    private static void Measure(string name, int frames, HeadlessHost host, List<Text> labels, Action<int> input)
    {
        // Warm up the same path first, so first-use costs (tween components, caches) are not counted.
        for (int f = 0; f < 2000; f++) Frame(host, labels, input, f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++) Frame(host, labels, input, f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        string where = UiEventSystem.Current?.Hovered?.Name ?? "nothing";
        Console.WriteLine($"ui {name} (pointer over {where}): {frames} frames, {us:F2} us per frame, {bytes / (double)frames:F3} bytes allocated per frame ({bytes} in total), {GC.CollectionCount(0) - gc0} gen-0 collections");
    }

    private static void Frame(HeadlessHost host, List<Text> labels, Action<int> input, int f)
    {
        input(f);
        host.Step();
        // What the painter does besides drawing: lay out again after the tweens, then each label's lines.
        UiLayout.Run(host.World);
        for (int i = 0; i < labels.Count; i++) _ = labels[i].Lines;
    }
}

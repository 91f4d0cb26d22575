using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

/// <summary>
/// A pointer that stands still keeps its last hit only while nothing the hit test reads has
/// changed: each kind of change is seen by the events within two frames.
/// </summary>
[Collection(WorldCollection.Name)]
public class HitChangeTests
{
    private static readonly Dictionary<string, (Action<GameObject, GameObject, Canvas> Change, bool FrontTakesPointer, string Hovered)> Changes = new()
    {
        ["top stops taking the pointer"] = ((top, bottom, front) => top.GetComponent<Image>()!.RaycastTarget = false, false, "Bottom"),
        ["top's image switched off"] = ((top, bottom, front) => top.GetComponent<Image>()!.Enabled = false, false, "Bottom"),
        ["top hidden"] = ((top, bottom, front) => top.SetActive(false), false, "Bottom"),
        ["top moved away"] = ((top, bottom, front) => top.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(100, 100), false, "Bottom"),
        ["bottom brought to the top"] = ((top, bottom, front) => bottom.Transform.SetAsLastSibling(), false, "Bottom"),
        ["front canvas sent back"] = ((top, bottom, front) => front.SortingOrder = -1, true, "Top"),
        ["front canvas hidden"] = ((top, bottom, front) => front.GameObject.SetActive(false), true, "Top"),
        ["nothing"] = ((top, bottom, front) => { }, true, "Front"),
    };

    public static TheoryData<string> ChangeNames()
    {
        var data = new TheoryData<string>();
        foreach (string k in Changes.Keys) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void TheHitFollowsAChangeUnderAStillPointer(string change)
    {
        var f = new UiFixture();
        GameObject bottom = f.Box("Bottom", f.Root, 540, 960);
        GameObject top = f.Box("Top", f.Root, 540, 960);
        Canvas front = Engine.Ui.Canvas("FrontCanvas", new Vector2(1080, 1920), 0f, sortingOrder: 1);
        GameObject frontBox = f.Box("Front", front.Transform, 540, 960);
        f.MoveTo(540, 960);
        Assert.Same(frontBox, UiEventSystem.Current!.Hovered);
        (var act, bool frontTakesPointer, string hovered) = Changes[change];
        if (!frontTakesPointer)
        {
            // The changes behind the front canvas: its box leaves by a change of its own first.
            frontBox.GetComponent<Image>()!.RaycastTarget = false;
            f.Host.Step(2);
            Assert.Same(top, UiEventSystem.Current.Hovered);
        }
        act(top, bottom, front);
        // A moved rect is laid out at the end of this frame and hit from the next.
        f.Host.Step(2);
        Assert.Equal(hovered, UiEventSystem.Current.Hovered?.Name);
    }

    // Changes that need no layout, asked about in the same frame (as a click made by code is):
    // the hit already follows them, not the answer kept from before.
    [Theory]
    [InlineData("top stops taking the pointer", "Bottom")]
    [InlineData("front canvas sent back", "Top")]
    [InlineData("front canvas hidden", "Top")]
    public void AHitAskedInTheFrameOfAChangeFollowsIt(string change, string hit)
    {
        var f = new UiFixture();
        GameObject bottom = f.Box("Bottom", f.Root, 540, 960);
        GameObject top = f.Box("Top", f.Root, 540, 960);
        Canvas front = Engine.Ui.Canvas("FrontCanvas", new Vector2(1080, 1920), 0f, sortingOrder: 1);
        GameObject frontBox = f.Box("Front", front.Transform, 540, 960);
        bool front1 = change.StartsWith("front", StringComparison.Ordinal);
        if (!front1) frontBox.GetComponent<Image>()!.RaycastTarget = false;
        f.MoveTo(540, 960);
        f.Host.Step(2);
        Vector2 at = f.World.Pointer.Position;
        Assert.Equal(front1 ? "Front" : "Top", UiLayout.Raycast(f.World, at, out _, out _)?.Name);
        Changes[change].Change(top, bottom, front);
        Assert.Equal(hit, UiLayout.Raycast(f.World, at, out _, out _)?.Name);
    }

    /// <summary>Asks what lies under a point as it is switched on, as a part that checks the pointer when shown would.</summary>
    private sealed class AsksWhenShown : Component
    {
        public Vector2? At;
        public string? Saw;

        public override void OnEnable()
        {
            if (At is { } at) Saw = UiLayout.Raycast(World.Current, at, out _, out _)?.Name ?? "nothing";
        }
    }

    // A canvas joins the list after the parts switched on before it: a hit asked by one of those
    // is of the UI without it, and is not the answer once the canvas is up.
    [Fact]
    public void AHitAskedWhileACanvasIsBeingShownIsNotKeptOnceItIsUp()
    {
        var f = new UiFixture();
        f.Box("Top", f.Root, 540, 960);
        var popup = new GameObject("Popup");
        AsksWhenShown asker = new GameObject("Asker", popup.Transform).AddComponent<AsksWhenShown>();
        Canvas front = Engine.Ui.Canvas("FrontCanvas", new Vector2(1080, 1920), 0f, sortingOrder: 1);
        front.Transform.SetParent(popup.Transform);
        f.Box("Front", front.Transform, 540, 960);
        f.MoveTo(540, 960);
        Assert.Equal("Front", UiEventSystem.Current!.Hovered?.Name);
        popup.SetActive(false);
        f.Host.Step(2);
        Vector2 at = f.World.Pointer.Position;
        Assert.Equal("Top", UiLayout.Raycast(f.World, at, out _, out _)?.Name);

        asker.At = at;
        popup.SetActive(true);

        Assert.Equal("Top", asker.Saw);
        Assert.Equal("Front", UiLayout.Raycast(f.World, at, out _, out _)?.Name);
    }

    // A host may show a canvas between frames (a banner laid over play): a press in the very
    // next frame lands on it, before that frame's own layout has run.
    [Fact]
    public void ACanvasShownBetweenFramesTakesAPressInTheNextFrame()
    {
        var f = new UiFixture();
        f.Box("Top", f.Root, 540, 960);
        f.MoveTo(540, 960);
        Canvas banner = Engine.Ui.Canvas("BannerCanvas", new Vector2(1080, 1920), 0f, sortingOrder: 1);
        f.Box("Banner", banner.Transform, 540, 960);
        f.Take();

        f.Press();

        Assert.Contains("down:Banner", f.Take());
    }
}

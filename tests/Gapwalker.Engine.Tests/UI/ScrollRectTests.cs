/*
 * Drives a scrolling list through pointer drags, clicks and the wheel, and reads back its offset
 * and the events its rows recorded. Build makes the same masked viewport and tall content for each
 * test, with the movement mode as the one choice. The offset is 0 with the content's top at the
 * viewport's top, and grows as the list scrolls towards its last row.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class ScrollRectTests
{
    // A 600x500 viewport at (240, 700)-(840, 1200) holding twenty 100-unit rows.
    private static (UiFixture f, ScrollRect list) Build(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var f = new UiFixture();
        Image view = Ui.Image("View", f.Root, Color.White, new Vector2(600, 500));
        view.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(240, 700), new Vector2(600, 500));
        view.GameObject.AddComponent<RectMask>();
        RectTransform content = Ui.Element("Content", view.Transform);
        // The content hangs from the viewport's top edge and takes its width. At 2000 high in a
        // 500 high viewport it can scroll by 1500.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 2000);
        for (int i = 0; i < 20; i++)
        {
            GameObject row = f.Box("Row" + i, content.Transform, 0, 0, 600, 100);
            RectTransform rt = row.GetComponent<RectTransform>()!;
            // Box anchors to the parent's bottom left with a centre pivot, so each row is anchored
            // again to the top centre. At offset 0, Row0 then covers y 1100 to 1200 and Row5
            // covers 600 to 700.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -100 * i);
        }
        ScrollRect list = view.GameObject.AddComponent<ScrollRect>();
        list.Content = content;
        list.Movement = movement;
        return (f, list);
    }

    [Fact]
    public void ADragThatScrollsTheListIsNotAClick()
    {
        var (f, list) = Build();
        f.MoveTo(540, 1150); // over row 0
        f.Press();
        // The pointer rises 150 units in steps of 30, after a first move to the point of the press
        // itself. The row still gets its up event, but the drag must cancel the click.
        for (int y = 1150; y <= 1300; y += 30) f.MoveTo(540, y);
        f.Release();
        List<string> events = f.Take();
        Assert.Contains("down:Row0", events);
        Assert.Contains("up:Row0", events);
        Assert.DoesNotContain(events, e => e.StartsWith("click:"));
        Assert.True(list.Offset > 100, $"offset {list.Offset}");
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportTakeNoEvents()
    {
        var (f, _) = Build();
        // Row 6 lies at 600..700 in canvas units, below the viewport's bottom edge at 700.
        f.ClickAt(540, 650);
        Assert.Empty(f.Take());
        f.ClickAt(540, 1150);
        Assert.Contains("click:Row0", f.Take());
    }

    [Fact]
    public void TheWheelScrollsWithinTheEnds()
    {
        var (f, list) = Build();
        f.MoveTo(540, 1000);
        f.World.Pointer.Scroll(-3);
        f.Host.Step();
        Assert.Equal(3 * list.ScrollSensitivity, list.Offset, 3);
        // Far more than the list can take, so the offset must stop at 2000 - 500 = 1500, and at 0
        // on the way back.
        f.World.Pointer.Scroll(-1000);
        f.Host.Step();
        Assert.Equal(1500, list.Offset, 3);
        f.World.Pointer.Scroll(1000);
        f.Host.Step();
        Assert.Equal(0, list.Offset, 3);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void DraggingPastTheTopEndsInsideTheBounds(ScrollMovement movement)
    {
        var (f, list) = Build(movement);
        f.MoveTo(540, 1000);
        f.Press();
        float lowest = 0;
        // Dragging down by 240 from offset 0 pulls the content past its top end. The lowest offset
        // is kept because the elastic list is back at 0 by the end.
        for (int y = 1000; y >= 760; y -= 40) { f.MoveTo(540, y); lowest = MathF.Min(lowest, list.Offset); }
        if (movement == ScrollMovement.Elastic) Assert.True(lowest < 0, "elastic content follows past the end");
        else Assert.Equal(0, lowest);
        f.Release();
        // Sixty frames give the elastic content time to spring back after the release.
        f.Host.Step(60);
        Assert.Equal(0, list.Offset, 3);
    }
}

/*
 * Checks that a vertical layout stacks its rows from the top and fits its own height to them,
 * leaving out children that are hidden or marked to be ignored. Each test builds a container of
 * zero height, steps the host so that the layout runs, then compares bounds in canvas units with
 * sums of padding, rows and spacing. After a row is hidden, another step is needed before the new
 * bounds can be read.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class VerticalLayoutTests
{
    [Fact]
    public void RowsStackFromTheTopAndAHiddenRowLeavesNoGap()
    {
        var f = new UiFixture();
        RectTransform content = Ui.Element("Content", f.Root);
        content.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(600, 0));   // top left of the canvas
        VerticalLayout stack = content.GameObject.AddComponent<VerticalLayout>();
        stack.PaddingTop = 20;
        stack.PaddingBottom = 30;
        stack.PaddingLeft = 10;
        stack.PaddingRight = 10;
        stack.Spacing = 5;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++) rows.Add(Ui.Element("Row" + i, content.Transform, new Vector2(50, 100)));

        f.Host.Step();
        // Padding, three rows and the two gaps between them: 20 + 300 + 10 + 30 = 360.
        Assert.Equal(20 + 100 * 3 + 5 * 2 + 30, content.Rect.Height, 3);
        RectF r1 = rows[1].CanvasBounds();
        // The second row's top lies below the padding, the first row and one gap: 1920 - 125 =
        // 1795.
        Assert.Equal(1920 - 20 - 100 - 5, r1.YMax, 3);
        Assert.Equal(10, r1.X, 3);
        // The rows were made 50 wide, but the layout sets their width to 600 less 10 of padding on
        // each side.
        Assert.Equal(580, r1.Width, 3);

        rows[0].GameObject.SetActive(false);
        f.Host.Step();
        // With the first row hidden, the second takes its place right under the padding, and one
        // gap goes with it, leaving a height of 255.
        Assert.Equal(1920 - 20, rows[1].CanvasBounds().YMax, 3);
        Assert.Equal(20 + 100 * 2 + 5 + 30, content.Rect.Height, 3);
    }

    [Fact]
    public void AChildMarkedToIgnoreTheLayoutKeepsItsPlaceAndTakesNoRoom()
    {
        var f = new UiFixture();
        RectTransform card = Ui.Element("Card", f.Root);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 0));
        VerticalLayout stack = card.GameObject.AddComponent<VerticalLayout>();
        stack.ControlWidth = false;
        stack.PaddingTop = stack.PaddingBottom = 10;
        // A corner button made before the rows, as a card's close control may be.
        RectTransform corner = Ui.Element("Close", card.Transform, new Vector2(80, 80));
        // Anchored to the card's top right corner, so it follows that corner when the layout
        // changes the card's height.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-20, -20);
        corner.GameObject.AddComponent<IgnoreLayout>();
        RectTransform row = Ui.Element("Row", card.Transform, new Vector2(300, 100));

        f.Host.Step();
        // Only the row and the padding count, 120 in all. The corner button's 80 and its place as
        // first child must not push the row down.
        Assert.Equal(10 + 100 + 10, card.Rect.Height, 3);
        RectF c = card.CanvasBounds(), x = corner.CanvasBounds();
        Assert.Equal(c.YMax - 10, row.CanvasBounds().YMax, 3);
        Assert.Equal((c.XMax - 20, c.YMax - 20), (x.X + x.Width / 2, x.Y + x.Height / 2));
    }

    [Fact]
    public void AFittedElementThatKeepsItsTopShrinksFromTheBottomWhenARowHides()
    {
        var f = new UiFixture();
        RectTransform card = Ui.Element("Card", f.Root);
        // With no height yet, the card's top and centre are both at 960 + 300 = 1260.
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(600, 0));
        VerticalLayout stack = card.GameObject.AddComponent<VerticalLayout>();
        stack.ControlWidth = false;
        // The card's pivot is its centre, about which a change of height would move both edges.
        // With the top kept at 1260, hiding the second row raises the bottom from 1060 to 1160
        // instead.
        stack.KeepTop = true;
        Ui.Element("Row0", card.Transform, new Vector2(300, 100));
        RectTransform last = Ui.Element("Row1", card.Transform, new Vector2(300, 100));

        f.Host.Step();
        RectF shown = card.CanvasBounds();
        last.GameObject.SetActive(false);
        f.Host.Step();
        RectF shrunk = card.CanvasBounds();

        Assert.Equal(200, shown.Height, 3);
        Assert.Equal(100, shrunk.Height, 3);
        // The top edge stays where it was first put (the card's centre when it had no height).
        Assert.Equal(960 + 300, shown.YMax, 3);
        Assert.Equal(shown.YMax, shrunk.YMax, 3);
    }
}

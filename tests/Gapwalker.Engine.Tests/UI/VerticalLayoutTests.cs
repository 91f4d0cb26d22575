using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests.UI;

[Collection("World")]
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
        Assert.Equal(20 + 100 * 3 + 5 * 2 + 30, content.Rect.Height, 3);
        RectF r1 = rows[1].CanvasBounds();
        Assert.Equal(1920 - 20 - 100 - 5, r1.YMax, 3);
        Assert.Equal(10, r1.X, 3);
        Assert.Equal(580, r1.Width, 3);

        rows[0].GameObject.SetActive(false);
        f.Host.Step();
        Assert.Equal(1920 - 20, rows[1].CanvasBounds().YMax, 3);
        Assert.Equal(20 + 100 * 2 + 5 + 30, content.Rect.Height, 3);
    }
}

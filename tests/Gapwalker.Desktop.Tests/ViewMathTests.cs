using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

public class ViewMathTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(900, 500, 309, 0, 281, 500)]     // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // taller: bars above and below
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void TheGameAreaIsTheLargestCentredPortraitRectangle(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new PixelRect(x, y, w, h), ViewMath.GameArea(ww, wh));
    }

    [Fact]
    public void AFullViewportCoversTheArea()
    {
        var area = new PixelRect(100, 20, 540, 960);
        Assert.Equal(new RectF(100, 20, 540, 960), ViewMath.Viewport(new RectF(0, 0, 1, 1), area));
    }

    [Fact]
    public void ALiftedViewportMovesOnlyItsBottomEdge()
    {
        // The camera shake raises the rectangle's y: the part above the area is cut off.
        var area = new PixelRect(0, 0, 500, 1000);
        RectF vp = ViewMath.Viewport(new RectF(0, 0.05f, 1, 1), area);
        Assert.Equal(0f, vp.Y, 3);
        Assert.Equal(950f, vp.Height, 3);
        Assert.Equal(500f, vp.Width, 3);
    }

    [Fact]
    public void AViewportRectangleCountsFromTheBottomLeft()
    {
        var area = new PixelRect(10, 0, 400, 800);
        RectF vp = ViewMath.Viewport(new RectF(0.5f, 0f, 0.5f, 0.25f), area);
        Assert.Equal(new RectF(210, 600, 200, 200), vp);
    }

    [Fact]
    public void TheProjectionPutsTheCameraAtTheCentreWithYUp()
    {
        var proj = new ViewMath.Projection(new Vector2(2, 1), 5f, new RectF(0, 0, 540, 960));
        Assert.Equal(96f, proj.Scale, 3);
        Assert.Equal(new Vector2(270, 480), proj.ToScreen(new Vector3(2, 1, 0)));
        Assert.Equal(new Vector2(270, 0), proj.ToScreen(new Vector3(2, 6, 0)));   // top edge
        Assert.Equal(new Vector2(366, 576), proj.ToScreen(new Vector3(3, 0, 7)));  // right and down; z ignored
    }
}

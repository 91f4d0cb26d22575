using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Desktop.Tests;

[Collection(WorldCollection.Name)]
public class ViewMathTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // 9:16
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1080, 2400, 0, 0, 1080, 2400)]   // 9:20: a tall phone fills the window
    [InlineData(540, 1200, 0, 0, 540, 1200)]
    [InlineData(1080, 2520, 0, 0, 1080, 2520)]   // 9:21, the tallest that fills
    [InlineData(1080, 2640, 0, 60, 1080, 2520)]  // 9:22: bars above and below
    [InlineData(540, 2000, 0, 370, 540, 1260)]   // far taller
    [InlineData(541, 961, 0, 0, 541, 961)]       // a hair wider than 9:16 still rounds to the window
    [InlineData(900, 500, 309, 0, 281, 500)]     // landscape: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(1000, 1000, 218, 0, 563, 1000)]  // square
    [InlineData(1, 5000, 0, 2499, 1, 2)]
    [InlineData(5000, 1, 2499, 0, 1, 1)]
    [InlineData(0, 960, 0, 0, 0, 960)]           // nothing to draw into
    [InlineData(540, 0, 0, 0, 540, 0)]
    [InlineData(-5, 100, 0, 0, 0, 100)]
    public void TheGameAreaFillsPortraitWindowsAndLetterboxesTheRest(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new PixelRect(x, y, w, h), ViewMath.GameArea(ww, wh));
    }

    // inner rectangle -> the bands outside it, as "x,y,w,h" joined by spaces
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960, "")]                                     // the picture covers the window
    [InlineData(900, 960, 180, 0, 540, 960, "0,0,180,960 720,0,180,960")]          // bars beside a wide window
    [InlineData(540, 1200, 0, 60, 540, 1080, "0,0,540,60 0,1140,540,60")]          // bars above and below
    [InlineData(540, 960, 0, 0, 540, 955, "0,955,540,5")]                          // a shaken viewport uncovers the bottom
    [InlineData(900, 960, 180, 0, 540, 955, "0,955,900,5 0,0,180,955 720,0,180,955")]
    [InlineData(540, 960, 0, 0, 0, 0, "0,0,540,960")]                              // nothing clears itself: all of it
    [InlineData(540, 960, -20, -20, 600, 1000, "")]                                // larger than the window
    [InlineData(0, 960, 0, 0, 0, 960, "")]
    public void TheWindowIsClearedOnlyOutsideWhatThePictureCovers(int ww, int wh, int x, int y, int w, int h, string expected)
    {
        Span<PixelRect> bands = stackalloc PixelRect[4];
        int n = ViewMath.Outside(ww, wh, new PixelRect(x, y, w, h), bands);
        var parts = new List<string>();
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            parts.Add($"{bands[i].X},{bands[i].Y},{bands[i].Width},{bands[i].Height}");
            area += (long)bands[i].Width * bands[i].Height;
        }
        Assert.Equal(expected, string.Join(" ", parts));
        // The bands and the covered part add up to the window, so none overlaps another.
        long covered = (long)Math.Max(0, Math.Min(ww, x + w) - Math.Max(0, x)) * Math.Max(0, Math.Min(wh, y + h) - Math.Max(0, y));
        if (ww > 0 && wh > 0) Assert.Equal((long)ww * wh, area + covered);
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

    private static Camera PlayCamera()
    {
        TestWorld.Create();
        var o = new GameObject("Cam");
        o.Transform.Position = new Vector3(-14f, 1.6f, -10f);
        return o.AddComponent(new Camera { OrthographicSize = 3.6f, ViewOffset = new Vector2(0f, -1.38f) });
    }

    [Theory]
    [InlineData(1080, 2400)]   // 9:20
    [InlineData(1080, 2520)]   // 9:21
    [InlineData(540, 1200)]
    public void ATallerAreaKeepsTheWorldWidthAndBottomEdgeAndShowsMoreAbove(int w, int h)
    {
        Camera cam = PlayCamera();
        var reference = ViewMath.Projection.Of(cam, new RectF(0, 0, w, w * 16f / 9f));
        var tall = ViewMath.Projection.Of(cam, new RectF(0, 0, w, h));
        Assert.Equal(reference.Scale, tall.Scale, 3);
        // The left and right edges of the 9:16 view, on its bottom edge, land on the tall area's bottom corners.
        float halfW = 3.6f * 9f / 16f, bottom = 1.6f - 1.38f - 3.6f;
        AssertNear(new Vector2(0, h), tall.ToScreen(new Vector3(-14f - halfW, bottom, 0)));
        AssertNear(new Vector2(w, h), tall.ToScreen(new Vector3(-14f + halfW, bottom, 0)));
        // The hero's spot keeps its place from the left and from the bottom.
        Vector2 spot = new(-15.5f, -1.2f);
        Vector2 atRef = reference.ToScreen(new Vector3(spot, 0)), atTall = tall.ToScreen(new Vector3(spot, 0));
        Assert.Equal(atRef.X, atTall.X, 2);
        Assert.Equal(w * 16f / 9f - atRef.Y, h - atTall.Y, 2);
        // What was the top edge is now inside the picture, with sky above it.
        Assert.True(tall.ToScreen(new Vector3(-14f, bottom + 7.2f, 0)).Y > 1f);
    }

    [Fact]
    public void AShakeLiftingTheBottomOfATallViewportMovesThePictureWithoutScalingIt()
    {
        Camera cam = PlayCamera();
        var still = ViewMath.Projection.Of(cam, new RectF(0, 0, 1080, 2400));
        var lifted = ViewMath.Projection.Of(cam, new RectF(0, 0, 1080, 2388));
        Assert.Equal(still.Scale, lifted.Scale, 3);
        var p = new Vector3(-15f, -1f, 0);
        Assert.Equal(still.ToScreen(p).X, lifted.ToScreen(p).X, 3);
        Assert.Equal(still.ToScreen(p).Y - 12f, lifted.ToScreen(p).Y, 2);
    }

    [Fact]
    public void AWiderViewportKeepsTheHeightAndShowsMoreBeside()
    {
        Camera cam = PlayCamera();
        // At 9:16 and wider, the size is the half-height: the top edge stays at the top.
        var proj = ViewMath.Projection.Of(cam, new RectF(0, 0, 1080, 1500));
        Assert.Equal(1500f / 7.2f, proj.Scale, 3);
        AssertNear(new Vector2(540, 0), proj.ToScreen(new Vector3(-14f, 1.6f - 1.38f + 3.6f, 0)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }
}

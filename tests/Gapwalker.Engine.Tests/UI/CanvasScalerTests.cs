/*
 * Checks how a canvas derives its scale from the screen size and how nested elements land on it.
 * One test asks the scaler for a factor directly; the others build a tree in a fresh test world,
 * step a headless host one frame and read the results. The world must be created before any object
 * is.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class CanvasScalerTests
{
    /// <summary>
    /// The rows fit a 1080 x 1920 reference: 540 x 1920 gives ratios 0.5 and 1, so match 0 takes
    /// the width's, 1 the height's, and 0.5 yields sqrt(0.5 * 1).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    [InlineData(540, 1920, 0.5f, 0.70710678f)]  // the geometric mean of 0.5 and 1
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    public void TheMatchBlendsWidthAndHeightRatiosInLogSpace(int w, int h, float match, float expected)
    {
        TestWorld.Create();
        var go = new GameObject("c");
        CanvasScaler s = go.AddComponent<CanvasScaler>();
        s.MatchWidthOrHeight = match;
        Assert.Equal(expected, s.ScaleFactorFor(w, h), 4);
    }

    [Fact]
    public void TheCanvasFollowsTheScreenSizeEachFrame()
    {
        World w = TestWorld.Create();
        Canvas c = Ui.Canvas("c", new Vector2(1080, 1920), 1f);
        w.Platform.ScreenWidth = 720;
        w.Platform.ScreenHeight = 1280;
        new HeadlessHost().Step();
        // Match 1 uses the height, 1280 / 1920, which equals 720 / 1080 here, so the canvas stays
        // 1920 units tall.
        Assert.Equal(720f / 1080f, c.ScaleFactor, 5);
        Assert.Equal(1920f, c.Size.Y, 3);
    }

    [Fact]
    public void NestedAnchorsPivotsAndTheTransformOffsetPlaceAnElement()
    {
        TestWorld.Create(size: (1080, 1920));
        Canvas c = Ui.Canvas("c", new Vector2(1080, 1920), 0f);
        RectTransform panel = Ui.Element("Panel", c.Transform);
        panel.Stretch(40, 100, 40, 100);          // 1000 x 1720 from (40, 100)
        RectTransform child = Ui.Element("Child", panel.Transform, new Vector2(200, 50));
        // Both anchors at (1, 1) pin the child to the panel's top right corner, (1040, 1820).
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-10, -20);
        child.Transform.LocalPosition = new Vector3(2, -2, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 1);
        new HeadlessHost().Step();

        Assert.Equal(new RectF(40, 100, 1000, 1720), panel.CanvasBounds());
        RectF b = child.CanvasBounds();
        // The pivot (top right) sits at the panel's top right corner plus the offsets; scale grows it leftwards and down.
        Assert.Equal(1040 - 10 + 2, b.XMax, 3);
        Assert.Equal(1820 - 20 - 2, b.YMax, 3);
        Assert.Equal(400, b.Width, 3);
        Assert.Equal(100, b.Height, 3);
    }
}

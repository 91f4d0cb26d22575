/*
 * Checks how the camera maps world points to viewport coordinates, where (0, 0) is the bottom left
 * and (1, 1) the top right. The tests place points on known edges of the view and vary the offset
 * or the aspect ratio.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class CameraViewTests
{
    [Fact]
    public void TheViewOffsetShiftsThePictureWithoutMovingTheCamera()
    {
        TestWorld.Create();
        var o = new GameObject("Cam");
        o.Transform.Position = new Vector3(-14f, 1.6f, 11.5f);
        Camera cam = o.AddComponent(new Camera { OrthographicSize = 4f, ViewOffset = new Vector2(0f, -1f) });
        // The offset is added to the position: 1.6 - 1 = 0.6, so with a half height of 4 the
        // bottom edge lies at -3.4.
        Assert.Equal(new Vector2(-14f, 0.6f), cam.ViewCentre);
        Assert.Equal(new Vector3(-14f, 1.6f, 11.5f), o.Transform.Position);
        // The bottom edge is 4 units below the view's centre, the middle at the centre.
        Assert.Equal(new Vector2(0.5f, 0f), cam.WorldToViewport(new Vector3(-14f, -3.4f, 15f), 0.5625f));
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(new Vector3(-14f, 0.6f, 15f), 0.5625f));
    }

    [Theory]
    [InlineData(9f / 20f)]
    [InlineData(9f / 21f)]
    [InlineData(0.3f)]
    public void ATallerViewKeepsTheReferenceWidthAndBottomEdgeAndGrowsUpward(float aspect)
    {
        TestWorld.Create();
        var o = new GameObject("Cam");
        o.Transform.Position = new Vector3(-14f, 1.6f, 11.5f);
        Camera cam = o.AddComponent(new Camera { OrthographicSize = 3.6f, ViewOffset = new Vector2(0f, -1.38f) });
        // The view's centre is at 1.6 - 1.38 = 0.22, and the half height of 3.6 below it gives the
        // bottom edge that must stay put.
        float halfW = 3.6f * Camera.ReferenceAspect, bottom = 0.22f - 3.6f;
        Vector2 bottomLeft = cam.WorldToViewport(new Vector3(-14f - halfW, bottom, 0f), aspect);
        Vector2 bottomRight = cam.WorldToViewport(new Vector3(-14f + halfW, bottom, 0f), aspect);
        Assert.Equal(0f, bottomLeft.X, 4);
        Assert.Equal(0f, bottomLeft.Y, 4);
        Assert.Equal(1f, bottomRight.X, 4);
        Assert.Equal(0f, bottomRight.Y, 4);
        // The old top edge sits below the new one by the extra height.
        float top = cam.WorldToViewport(new Vector3(-14f, bottom + 7.2f, 0f), aspect).Y;
        // The half height grows by ReferenceAspect / aspect. At half the reference aspect it would
        // be 7.2, and the old top would land at 0.5.
        Assert.Equal(aspect / Camera.ReferenceAspect, top, 4);
        Assert.Equal(3.6f * Camera.ReferenceAspect / aspect, cam.HalfHeightAt(aspect), 4);
    }
}

using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection("World")]
public class CameraViewTests
{
    [Fact]
    public void TheViewOffsetShiftsThePictureWithoutMovingTheCamera()
    {
        World.Reset();
        var o = new GameObject("Cam");
        o.Transform.Position = new Vector3(-14f, 1.6f, 11.5f);
        Camera cam = o.AddComponent(new Camera { OrthographicSize = 4f, ViewOffset = new Vector2(0f, -1f) });
        Assert.Equal(new Vector2(-14f, 0.6f), cam.ViewCentre);
        Assert.Equal(new Vector3(-14f, 1.6f, 11.5f), o.Transform.Position);
        // The bottom edge is 4 units below the view's centre, the middle at the centre.
        Assert.Equal(new Vector2(0.5f, 0f), cam.WorldToViewport(new Vector3(-14f, -3.4f, 15f), 0.5625f));
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(new Vector3(-14f, 0.6f, 15f), 0.5625f));
    }
}

/*
 * Clicks through the gallery scene at fixed pointer positions to check that an open popup blocks
 * the buttons beneath it. The positions are pixels in a 1080 by 1920 world, measured from the top,
 * so moving a gallery control means changing them here.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class UiGalleryTests
{
    [Fact]
    public void ThePopupOpensBlocksTheButtonsUnderItAndCloses()
    {
        World w = TestWorld.Create(size: (1080, 1920), rethrow: true);
        Assert.True(GameScenes.Load(w, UiGallery.SceneName));
        var host = new HeadlessHost();
        host.Step();
        GameObject popup = w.Find("Popup", includeInactive: true)!;
        Text status = w.Find("Status", includeInactive: false)!.GetComponent<Text>()!;
        Assert.Equal(20, w.Find("Content", false)!.Transform.ChildCount);

        void Click(float x, float yFromTop)
        {
            // The pointer rests for a frame at its new place before the tap.
            w.Pointer.MoveTo(new Vector2(x, yFromTop));
            host.Step();
            host.Tap();
            host.Step(20);
        }

        Click(290, 475);
        Assert.Equal("Clicks: 1 · Scale", status.Value);
        Click(790, 695);
        Assert.True(popup.ActiveSelf);
        // The same spot counted as a click on Scale before; with the popup open the status must
        // stay at 2.
        Click(290, 475);
        Assert.Equal("Clicks: 2 · Open Popup", status.Value);
        Click(540, 1130);
        Assert.False(popup.ActiveSelf);
        Assert.Equal("Clicks: 3 · Close", status.Value);
        Assert.Equal(0, w.ExceptionCount);
    }
}

/*
 * Checks how the canvas scaler's match value is chosen from the screen's shape. A screen at least
 * twice as tall as it is wide gets 0, and the others get 1. The choice is made when the component
 * starts and again when the size changes, so tests resize the platform and step a frame to see it.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class ScreenSettingTests
{
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2159, 1f)]
    [InlineData(1080, 2160, 0f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1080, 1080, 1f)]
    public void TallScreensMatchTheWidthAndAllOthersTheHeight(int width, int height, float match)
    {
        World w = TestWorld.Create(size: (width, height));
        CanvasScaler scaler = null!;
        w.Build(() =>
        {
            var go = new GameObject("Canvas");
            scaler = go.AddComponent<CanvasScaler>();
            // Starts at a value that is neither outcome, so both 0 and 1 prove that a choice was
            // made.
            scaler.MatchWidthOrHeight = 0.5f;
            go.AddComponent<ScreenSetting>();
        });
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void AResizedScreenIsChosenForAgainAndOnlyThen()
    {
        World w = TestWorld.Create(size: (540, 960));
        var go = new GameObject("Canvas");
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        go.AddComponent<ScreenSetting>();
        var host = new HeadlessHost();
        host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        // The window is dragged to a tall phone's shape, then back.
        w.Platform.ScreenWidth = 432;
        host.Step();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        w.Platform.ScreenWidth = 540;
        host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        // While the size holds, a choice made elsewhere stands.
        scaler.MatchWidthOrHeight = 0.5f;
        host.Step(3);
        Assert.Equal(0.5f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void WithoutACanvasScalerNothingHappens()
    {
        World w = TestWorld.Create(rethrow: true);
        var go = new GameObject("Plain");
        go.AddComponent<ScreenSetting>();
        new HeadlessHost().Step();
        // Only the setting itself is there: no scaler was added to make up for the missing one.
        Assert.Single(go.Components);
    }
}

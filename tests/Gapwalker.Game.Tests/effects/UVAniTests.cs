/*
 * Checks that UVAni scrolls a material's MainTextureOffset by speed times scaled elapsed time plus
 * a constant offset, and touches only the material of its own object's renderer. Scenes are built
 * by hand: a test world first, then objects sharing Material instances, then a HeadlessHost that
 * steps frames at 60 a second. Results are read back from the material itself. Time.TimeScale is
 * static, so the shared collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Gapwalker.Engine;
using Gapwalker.Game;

namespace Gapwalker.Game.Tests;

[Collection(WorldCollection.Name)]
public class UVAniTests
{
    [Theory]
    [InlineData(0.5f, -0.25f, 0.1f, 0.2f)]
    [InlineData(0f, 0f, 0.3f, -0.4f)]
    public void TheOffsetAccumulatesWithoutWrappingPlusTheConstantOffset(float sx, float sy, float ox, float oy)
    {
        World w = TestWorld.Create(rethrow: true);
        var material = new Material();
        var go = new GameObject("Water");
        go.AddComponent<SpriteRenderer>().SharedMaterial = material;
        // A second renderer on the same Material instance, so the scroll has to work with a
        // material shared between objects.
        var other = new GameObject("Water2");
        other.AddComponent<SpriteRenderer>().SharedMaterial = material;
        UVAni ani = go.AddComponent<UVAni>();
        ani.speed = new Vector2(sx, sy);
        ani.offset = new Vector2(ox, oy);
        var host = new HeadlessHost();
        host.Step();     // the first frame runs Start and one step
        host.Step(599);  // ten seconds at 60 frames a second in all

        // For the first row, 0.5 * 10 + 0.1 = 5.1 and -0.25 * 10 + 0.2 = -2.3; an offset wrapped
        // into 0 to 1 would fail.
        Vector2 expected = new Vector2(sx, sy) * 10f + new Vector2(ox, oy);
        Assert.Equal(expected.X, material.MainTextureOffset.X, 3);
        Assert.Equal(expected.Y, material.MainTextureOffset.Y, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void TheScrollFollowsScaledFrameTime(float timeScale)
    {
        World w = TestWorld.Create(rethrow: true);
        var material = new Material();
        var go = new GameObject("Water");
        go.AddComponent<SpriteRenderer>().SharedMaterial = material;
        go.AddComponent<UVAni>().speed = new Vector2(0.3f, -0.2f);
        var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        host.Step(600); // ten seconds of real time

        // At a scale of 2 the ten seconds count as twenty, so X reaches 6; at 0 it stays 0.
        Assert.Equal(0.3f * 10f * timeScale, material.MainTextureOffset.X, 3);
        Assert.Equal(-0.2f * 10f * timeScale, material.MainTextureOffset.Y, 3);
    }

    // Its material is its own renderer's: the sea around it and a wave inside it keep theirs
    // still, and it runs on without failing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAMaterialOfItsOwnItScrollsNoOneElses(bool rendererWithoutMaterials)
    {
        World w = TestWorld.Create(rethrow: true);
        Material sea = new(), wave = new();
        var parent = new GameObject("Sea");
        parent.AddComponent<SpriteRenderer>().SharedMaterial = sea;
        var bare = new GameObject("Bare", parent.Transform);
        if (rendererWithoutMaterials) bare.AddComponent<SpriteRenderer>();
        new GameObject("Wave", bare.Transform).AddComponent<SpriteRenderer>().SharedMaterial = wave;
        UVAni ani = bare.AddComponent<UVAni>();
        ani.speed = Vector2.One;
        // Not zero, so that writing even the constant offset to the parent's or the child's
        // material would show.
        ani.offset = new Vector2(0.5f, 0.5f);

        new HeadlessHost().Step(10);

        Assert.Equal(Vector2.Zero, sea.MainTextureOffset);
        Assert.Equal(Vector2.Zero, wave.MainTextureOffset);
        Assert.True(ani.IsActiveAndEnabled);
    }
}

/*
 * Checks the position, scale and rotation tweens: where they end, how evenly they move, and what
 * happens when one is replaced, overridden or disabled. Begin puts a tween component on the
 * object, or takes over the one already there, and stepping the host moves it. Each test creates
 * its own world first, because the objects are made in it.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class TweenTests
{
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.25f)]
    [InlineData(0.1234f)]
    [InlineData(1f / 60f)]
    public void ATweenEndsExactlyOnItsTarget(float duration)
    {
        TestWorld.Create();
        var go = new GameObject("b");
        go.Transform.LocalPosition = new Vector3(0.1f, 0.7f, 0);
        var target = new Vector3(3.3f, -1.7f, 0.01f);
        TweenPosition t = TweenPosition.Begin(go, duration, target);
        TweenScale s = TweenScale.Begin(go, duration, new Vector3(1.1f, 1.1f, 1.1f));
        Quaternion rot = VectorMath.FromEuler(0, 0, 33.3f);
        TweenRotation r = TweenRotation.Begin(go, duration, rot);
        new HeadlessHost().Step(60);
        // Compared without tolerance: these targets have no exact float form, so an end value
        // built up from steps could miss by a rounding error.
        Assert.Equal(target, go.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), go.Transform.LocalScale);
        Assert.True(Quaternion.Dot(rot, go.Transform.LocalRotation) > 0.9999999f);
        // A finished tween switches itself off but stays on the object, ready for the next Begin.
        Assert.False(t.Enabled || s.Enabled || r.Enabled);
        Assert.Same(t, go.GetComponent<TweenPosition>());
    }

    [Fact]
    public void TheTweenMovesLinearly()
    {
        TestWorld.Create();
        var go = new GameObject("b");
        TweenPosition.Begin(go, 0.5f, new Vector3(30, 0, 0));
        var host = new HeadlessHost();
        host.Step(2);   // Start runs on the first frame, so fifteen frames reach the end
        float x1 = go.Transform.LocalPosition.X;
        host.Step(5);
        float x2 = go.Transform.LocalPosition.X;
        host.Step(5);
        float x3 = go.Transform.LocalPosition.X;
        Assert.Equal(x3 - x2, x2 - x1, 3);
        // Samples taken before the start or after the end would also be evenly spaced, at zero, so
        // this makes sure the object was moving.
        Assert.True(x1 > 0 && x3 < 30);
    }

    [Fact]
    public void AReplacingTweenStartsFromWhereTheObjectIs()
    {
        TestWorld.Create();
        var go = new GameObject("b");
        var host = new HeadlessHost();
        TweenPosition first = TweenPosition.Begin(go, 1f, new Vector3(60, 0, 0));
        host.Step(31);
        Vector3 mid = go.Transform.LocalPosition;
        Assert.InRange(mid.X, 20f, 40f);

        TweenPosition second = TweenPosition.Begin(go, 1f, Vector3.Zero);
        Assert.Same(first, second);
        // The start value comes from the object's present position, not from the old tween's
        // start, so the object does not jump.
        Assert.Equal(mid, second.From);
        Assert.Equal(mid, go.Transform.LocalPosition);
        host.Step();
        // From about 30 units away, a one-second tween covers roughly half a unit per frame.
        Assert.True(go.Transform.LocalPosition.X < mid.X && go.Transform.LocalPosition.X > mid.X - 2f);
        host.Step(60);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        // The reused tween is the sole entry, so the transform is not counted among the
        // components.
        Assert.Single(go.Components);
    }

    [Fact]
    public void SettingTheValueAppliesAtOnceAndADisabledTweenStops()
    {
        TestWorld.Create();
        var go = new GameObject("b");
        var host = new HeadlessHost();
        TweenScale t = TweenScale.Begin(go, 1f, new Vector3(2, 2, 2));
        host.Step(10);
        t.Value = Vector3.One;
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // Still running, the tween would overwrite the value on the next frame.
        t.Enabled = false;
        host.Step(60);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void TweensRunOnUnscaledTime()
    {
        World w = TestWorld.Create();
        w.Clock.TimeScale = 0f;
        var go = new GameObject("b");
        TweenPosition.Begin(go, 0.2f, Vector3.One);
        new HeadlessHost().Step(20);
        // Game time stands still at scale zero, so only unscaled time can carry the tween to its
        // end.
        Assert.Equal(Vector3.One, go.Transform.LocalPosition);
    }
}

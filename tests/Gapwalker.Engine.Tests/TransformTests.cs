/*
 * Checks the transform hierarchy: local and world poses, reparenting, Euler angles, cached world
 * matrices, sibling order and lookup by name. The constructor makes a new world for each test
 * case, since new game objects register there as roots. Most tests build a small tree, change one
 * part of it and compare the result with values worked out by hand through the two Near helpers.
 * The random test instead compares the cached matrices with ones that Fresh multiplies out from
 * the local values.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

[Collection(WorldCollection.Name)]
public class TransformTests
{
    public TransformTests() => TestWorld.Create();

    /// <summary>
    /// Measures the straight distance between the two points, so the tolerance is absolute and
    /// covers all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Same rotation (q and -q are the same turn).
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>A parent at (1, 2, 0), turned 90 degrees about z, scaled (2, 3, 1).</summary>
    private static Transform TurnedStretchedParent()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 3, 1);
        return parent;
    }

    [Fact]
    public void AChildsWorldPoseGoesThroughTheParentsScaleRotationAndPosition()
    {
        Transform parent = TurnedStretchedParent();
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1, 1, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 30);

        // Scaled to (2, 3), turned to (-3, 2), moved to (-2, 4).
        Near(new Vector3(-2, 4, 0), child.Position);
        // The angles simply add, 90 + 30. The parent's uneven scale must not leak in: read off the
        // stretched x axis, the angle would come out near 131.
        Near(new Vector3(0, 0, 120), child.EulerAngles);
        Near(new Vector3(-2, 4, 0), parent.TransformPoint(new Vector3(1, 1, 0)));
        Near(new Vector3(1, 1, 0), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(5f, -3f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-100f, 250f, 7f)]
    public void WorldPositionAndRotationRoundTripUnderAParent(float x, float y, float z)
    {
        Transform parent = TurnedStretchedParent();
        var child = new GameObject("Child", parent).Transform;
        var target = new Vector3(x, y, z);
        Quaternion turn = VectorMath.FromEuler(10, 20, 200);

        child.Position = target;
        child.Rotation = turn;

        // A looser tolerance than the default, since coordinates up to 250 lose more precision on
        // the way through the parent's inverse and back.
        Near(target, child.Position, 1e-3f);
        Near(turn, child.Rotation);
        // The right-hand quaternion applies first, so the world rotation is the local turn
        // followed by the parent's.
        Near(turn, parent.Rotation * child.LocalRotation);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseByDefaultAndTheLocalPoseWhenAsked()
    {
        Transform parent = TurnedStretchedParent();
        var other = new GameObject("Other").Transform;
        other.LocalPosition = new Vector3(-4, 1, 0);
        other.LocalEulerAngles = new Vector3(0, 0, -45);
        other.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(0.3f, -0.7f, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 15);
        Vector3 pos = child.Position;
        Quaternion rot = child.Rotation;

        child.SetParent(other);
        Near(pos, child.Position);
        Near(rot, child.Rotation);
        Assert.Same(other, child.Parent);

        // A null parent makes the child a root again, which must also put its object back into the
        // world's list of roots.
        child.SetParent(null);
        Near(pos, child.Position);
        Near(rot, child.Rotation);
        Assert.Contains(child.GameObject, World.Current.Roots);

        child.SetParent(parent, worldPositionStays: false);
        Vector3 local = child.LocalPosition;
        // Keeps the local numbers and lets the world pose jump, the reverse of the default used
        // above.
        child.SetParent(other, worldPositionStays: false);
        Near(local, child.LocalPosition);
        Near(other.TransformPoint(local), child.Position);
    }

    [Fact]
    public void SetParentKeepsTheWorldScaleUnderAScaledParent()
    {
        var parent = new GameObject("Parent").Transform;
        parent.LocalScale = new Vector3(2, 4, 1);
        var child = new GameObject("Child").Transform;
        child.LocalScale = new Vector3(3, 3, 3);
        child.SetParent(parent);
        // The kept world scale is divided by the parent's on each axis: 3 / 2, 3 / 4 and 3 / 1.
        Near(new Vector3(1.5f, 0.75f, 3), child.LocalScale);
        Near(new Vector3(3, 3, 3), child.LossyScale);
    }

    [Fact]
    public void SetParentRefusesACycle()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B", a).Transform;
        // Since b already hangs below a, the move would close a loop, and a walk up the parents
        // would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void AxesFollowTheWorldRotation()
    {
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
        Near(-Vector3.UnitX, t.Up);
        Near(Vector3.UnitZ, t.Forward);

        var child = new GameObject("Child", t).Transform;
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        // Two turns of 90 degrees add up to 180, so both axes point opposite to where they would
        // start.
        Near(-Vector3.UnitX, child.Right);
        Near(-Vector3.UnitY, child.Up);
    }

    [Fact]
    public void RotateTurnsAboutAnOwnAxisOrAWorldAxis()
    {
        var own = new GameObject("Own").Transform;
        own.EulerAngles = new Vector3(0, 0, 90);
        own.Rotate(Vector3.UnitX, 90, Space.Self);
        // Its own x axis is the world's y: turning about it lifts its up (world -x) to +z.
        Near(Vector3.UnitZ, own.Up);
        Near(Vector3.UnitY, own.Right);

        var world = new GameObject("World").Transform;
        world.EulerAngles = new Vector3(0, 0, 90);
        // About the world's x axis, the up direction (world -x) lies on the axis and stays, while
        // right swings from y to z.
        world.Rotate(Vector3.UnitX, 90, Space.World);
        Near(-Vector3.UnitX, world.Up);
        Near(Vector3.UnitZ, world.Right);
    }

    [Fact]
    public void RotatingAboutZStepByStepAddsUpInDegrees()
    {
        var t = new GameObject("Stick").Transform;
        for (int i = 0; i < 30; i++) t.Rotate(Vector3.UnitZ, -3f);
        // Thirty turns of -3 degrees make -90, which is reported as 270 because angles are given
        // from 0 up to 360.
        Assert.Equal(270f, t.EulerAngles.Z, 2);
        Near(Vector3.UnitX, t.Up, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 90f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 30f, 10f)]
    [InlineData(300f, 120f, 5f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAnglesInDegreesRoundTrip(float x, float y, float z)
    {
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        // The same numbers come back only because x stays within 90 degrees of level (300 counts
        // as -60); beyond that, another triple describes the same turn. A zero returned as just
        // under 360 would fail here too.
        Near(new Vector3(x, y, z), t.EulerAngles, 1e-2f);
        Near(VectorMath.FromEuler(x, y, z), VectorMath.FromEuler(t.EulerAngles));
    }

    [Theory]
    [InlineData(90f, 40f, 25f)]
    [InlineData(270f, 40f, 25f)]
    [InlineData(-90f, 0f, 70f)]
    public void EulerAnglesAtThePolesGiveTheSameRotation(float x, float y, float z)
    {
        Quaternion q = VectorMath.FromEuler(x, y, z);
        // With x at 90 or -90 the y and z turns share one axis, so the angles cannot be recovered
        // one by one. Only the resulting rotation is compared.
        Near(q, VectorMath.FromEuler(VectorMath.ToEuler(q)));
    }

    [Fact]
    public void EulerAnglesFollowTheAxisOrderZThenXThenY()
    {
        // z first: the x axis turns to y; then x: y turns to z; then y: z turns to x.
        Quaternion q = VectorMath.FromEuler(90, 90, 90);
        // The order decides this result: turning about x, then y, then z would take the x axis to
        // -z instead.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, q));
        // Single turns fix the direction of rotation about each axis, which the combined case
        // alone would not show.
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, VectorMath.FromEuler(90, 0, 0)));
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, VectorMath.FromEuler(0, 0, 90)));
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, VectorMath.FromEuler(0, 90, 0)));
    }

    [Fact]
    public void MovingAnAncestorRefreshesEveryCachedMatrixBelowIt()
    {
        var top = new GameObject("Top").Transform;
        var middle = new GameObject("Middle", top).Transform;
        var leaf = new GameObject("Leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position fills the cached matrices down to the leaf, so the moves that
        // follow have something to make stale.
        Near(new Vector3(1, 0, 0), leaf.Position);

        top.LocalPosition = new Vector3(0, 5, 0);
        // Reading the middle brings it and the top up to date but leaves the leaf untouched.
        Near(new Vector3(0, 5, 0), middle.Position);
        // The top is clean again and the leaf still stale: a second move must reach the leaf too.
        top.LocalPosition = new Vector3(0, 7, 0);
        top.LocalEulerAngles = new Vector3(0, 0, 90);
        // The leaf's (1, 0, 0) turns to (0, 1, 0) and moves up by 7.
        Near(new Vector3(0, 8, 0), leaf.Position);

        middle.LocalScale = new Vector3(3, 1, 1);
        // The middle's scale stretches the offset to 3 before the turn, giving 7 + 3. The leaf's
        // right axis keeps unit length all the same.
        Near(new Vector3(0, 10, 0), leaf.Position);
        Near(Vector3.UnitY, leaf.Right);
    }

    [Fact]
    public void AReparentedSubtreeFollowsItsNewParent()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.LocalPosition = new Vector3(10, 0, 0);
        var child = new GameObject("Child", a).Transform;
        var leaf = new GameObject("Leaf", child).Transform;
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // This read caches the leaf's pose under a, which the change of parent two levels up must
        // throw away.
        Near(new Vector3(0, 1, 0), leaf.Position);

        child.SetParent(b, worldPositionStays: false);
        Near(new Vector3(10, 1, 0), leaf.Position);
        // Moving the new parent afterwards shows that the subtree now takes its updates from b.
        b.LocalPosition = new Vector3(20, 0, 0);
        Near(new Vector3(20, 1, 0), leaf.Position);
    }

    [Fact]
    public void TranslateInSelfSpaceMovesAlongTheOwnAxes()
    {
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        // Without a space argument the offset follows the object's own axes, so 2 along its x
        // becomes 2 along the world's y.
        t.Translate(new Vector3(2, 0, 0));
        Near(new Vector3(0, 2, 0), t.Position);
        t.Translate(new Vector3(2, 0, 0), Space.World);
        Near(new Vector3(2, 2, 0), t.Position);
    }

    [Fact]
    public void AParentScaledToNothingNeverGivesItsChildrenNaN()
    {
        var popup = new GameObject("Popup").Transform;
        popup.LocalScale = Vector3.Zero;
        var row = new GameObject("Row").Transform;
        row.Position = new Vector3(3, 4, 0);

        // Keeping the world pose means dividing by the parent's scale, which is zero here; setting
        // the world position next meets the same division.
        row.SetParent(popup);
        row.Position = new Vector3(1, 1, 0);
        // Back to full size before the reads, so a NaN stored in the row while the scale was zero
        // would show in its world position.
        popup.LocalScale = Vector3.One;

        Assert.False(float.IsNaN(row.Position.X) || float.IsNaN(row.Position.Y));
        Assert.False(float.IsNaN(popup.InverseTransformPoint(Vector3.One).X));
    }

    [Fact]
    public void SiblingsAndRootsCanBeReordered()
    {
        var parent = new GameObject("Parent").Transform;
        var a = new GameObject("A", parent).Transform;
        var b = new GameObject("B", parent).Transform;
        a.SetAsLastSibling();
        Assert.Equal(new[] { b, a }, parent.Children);
        a.SetAsFirstSibling();
        Assert.Equal(0, a.SiblingIndex);

        var other = new GameObject("Other").Transform;
        // For an object without a parent, the sibling index is its place among the world's roots.
        other.SetSiblingIndex(0);
        Assert.Equal(new[] { other.GameObject, parent.GameObject }, World.Current.Roots);
    }

    // The world matrix worked out from scratch, without any cache.
    private static Matrix4x4 Fresh(Transform t)
    {
        // Vectors multiply from the left in System.Numerics, so the factors apply in reading
        // order: scale, rotate, translate, then the parent's matrix. A root ends the recursion.
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Fresh(t.Parent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedWorldMatricesMatchFreshOnesThroughRandomChanges(int seed)
    {
        var random = new Random(seed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var all = new List<Transform>();
        // Three in four objects after the first get a parent drawn from those already made, so the
        // starting forest has no cycles.
        for (int i = 0; i < 30; i++)
            all.Add(new GameObject("T" + i, i > 0 && random.Next(4) > 0 ? all[random.Next(all.Count)] : null).Transform);

        for (int step = 0; step < 2000; step++)
        {
            Transform t = all[random.Next(all.Count)];
            switch (random.Next(7))
            {
                case 0: t.LocalPosition = new Vector3(R(-3, 3), R(-3, 3), R(-1, 1)); break;
                // Drawn scales stay at 0.5 or above, since setting a world position needs a parent
                // matrix that can be inverted.
                case 1: t.LocalEulerAngles = new Vector3(0, 0, R(0, 360)); break;
                case 2: t.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), 1); break;
                case 3: t.Rotate(Vector3.UnitZ, R(-30, 30)); break;
                case 4: t.Position = new Vector3(R(-5, 5), R(-5, 5), 0); break;
                case 5:
                    // The drawn parent may lie below t, which SetParent refuses with this
                    // exception. The run then goes on to the next step.
                    try { t.SetParent(random.Next(5) == 0 ? null : all[random.Next(all.Count)], random.Next(2) == 0); }
                    catch (InvalidOperationException) { }
                    break;
                default:
                    // Read some world poses so that caches are clean before the next change.
                    for (int k = 0; k < 5; k++) _ = all[random.Next(all.Count)].Position;
                    break;
            }
            // Comparing reads every matrix and so cleans every cache. Doing it only each tenth
            // step lets stale states pile up in between.
            if (step % 10 != 0) continue;
            foreach (Transform x in all)
            {
                Matrix4x4 expected = Fresh(x), actual = x.LocalToWorld;
                // The allowed error grows with the distance from the origin, as nested scales can
                // carry objects far out.
                Assert.True(Vector3.Distance(expected.Translation, actual.Translation) < 1e-3f * (1 + expected.Translation.Length()), $"seed {seed} step {step}: {x.GameObject.Name}");
                // TransformNormal leaves out the translation, so this catches a stale rotation or
                // scale that the position check could miss.
                Near(Vector3.TransformNormal(Vector3.UnitX, expected), Vector3.TransformNormal(Vector3.UnitX, actual), 1e-3f);
            }
        }
    }

    [Fact]
    public void FindFollowsAPathOfNames()
    {
        var root = new GameObject("Root").Transform;
        var panel = new GameObject("Panel", root).Transform;
        var button = new GameObject("Button", panel).Transform;
        Assert.Same(button, root.Find("Panel/Button"));
        // Each part of the path names a direct child, so a grandchild is not found by its name
        // alone.
        Assert.Null(root.Find("Button"));
        Assert.Null(root.Find("Panel/Nope"));
    }

    [Fact]
    public void FindDeepTakesTheFirstByNameDepthFirstBelowTheObject()
    {
        var root = new GameObject("Button").Transform;
        var panel = new GameObject("Panel", root).Transform;
        var first = new GameObject("Button", panel);
        var second = new GameObject("Button", root);
        // The starting object bears the name too but is not a candidate, and the panel's subtree
        // is searched before the next direct child.
        Assert.Same(first, root.FindDeep("Button"));
        Assert.Null(panel.FindDeep("Panel"));
        panel.GameObject.SetActive(false);
        Assert.Same(first, root.FindDeep("Button"));
        // Skipping inactive objects drops the whole branch below the panel, although the button in
        // it was never switched off itself.
        Assert.Same(second, root.FindDeep("Button", includeInactive: false));
    }
}

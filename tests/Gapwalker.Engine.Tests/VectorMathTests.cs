/*
 * Checks stepping a point towards a target, and comparing two positions with a small tolerance, at
 * the limits where rounding or a zero distance matters.
 */
using System.Numerics;
using Gapwalker.Engine;

namespace Gapwalker.Engine.Tests;

public class VectorMathTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)]
    public void MoveTowardsLandsExactlyOnTheTargetOnceWithinReach(float step)
    {
        var target = new Vector3(1.1f, -0.3f, 0.2f);
        Vector3 p = Vector3.Zero;
        int steps = 0;
        // The limit of 1000 makes a step that never lands exactly on the target fail the test
        // instead of looping forever.
        while (p != target && steps < 1000)
        {
            Vector3 next = VectorMath.MoveTowards(p, target, step);
            Assert.True(Vector3.Distance(p, next) <= step + 1e-6f);
            p = next;
            steps++;
        }
        Assert.Equal(target, p);
        // The target is about 1.158 away, so a step of 0.3 needs 3.86, rounded up to 4. The small
        // subtraction keeps rounding from adding a step when the quotient is nearly whole.
        Assert.Equal((int)MathF.Ceiling(target.Length() / step - 1e-4f), steps);
    }

    [Fact]
    public void MoveTowardsMovesByExactlyTheStepWhenFarAndStaysPutWhenThere()
    {
        // The distance is 5, so a step of 2 covers two fifths of (3, 4), which is (1.2, 1.6).
        Vector3 p = VectorMath.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 2f);
        Assert.Equal(2f, p.Length(), 5);
        Assert.Equal(1.2f, p.X, 5);
        Assert.Equal(1.6f, p.Y, 5);
        // Distance and step are both zero, where dividing by the length would give NaN.
        Assert.Equal(new Vector3(3, 4, 0), VectorMath.MoveTowards(new Vector3(3, 4, 0), new Vector3(3, 4, 0), 0f));
        Assert.Equal(Vector3.Zero, VectorMath.MoveTowards(Vector3.Zero, Vector3.One, 0f));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.9e-5f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void PositionsAreEqualWhenTheirSquaredDistanceIsBelowOneTenBillionth(float apart, bool equal)
    {
        var a = new Vector3(12.5f, -3f, 0f);
        // 0.9e-5 squared is 0.81e-10, just under the limit, and 1.1e-5 squared is 1.21e-10, just
        // over it.
        Assert.Equal(equal, VectorMath.Approximately(a, a + new Vector3(0, apart, 0)));
        Assert.Equal(equal, VectorMath.Approximately(a + new Vector3(apart, 0, 0), a));
    }
}

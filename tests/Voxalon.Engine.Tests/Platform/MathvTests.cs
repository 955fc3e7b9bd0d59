/*
 * Checks the vector and rotation helpers of Mathv against geometric rules and hand-worked values.
 * The stepping functions are called in a loop that feeds each result back in, so the tests cover
 * the size of a step, steady progress, arrival and staying put afterwards. The rotation builders
 * are checked by turning known axes and comparing where they land, which leaves the sign of the
 * quaternion free. Near does the comparison of vectors within a tolerance.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Platform;

public class MathvTests
{
    /// <summary>
    /// Compares by distance, not per component. A NaN in the result fails too, because NaN &lt;=
    /// tolerance is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are from, to and the largest step. They cover a move of several steps (3, 6, 9, 10),
    /// a step longer than the whole way, a slanted move of about 7.07 that takes 15 steps, and a
    /// start already on the target.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Moves => new()
    {
        { new(0, 0, 0), new(10, 0, 0), 3f },
        { new(0, 0, 0), new(1, 0, 0), 3f },
        { new(1, 2, 3), new(-4, 6, 0), 0.5f },
        { new(1, 1, 1), new(1, 1, 1), 1f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void MoveTowards_StepsStraightAtTheTarget_NeverPastIt(Vector3 from, Vector3 to, float maxDelta)
    {
        var cur = from;
        float before = Vector3.Distance(from, to);

        // Far more rounds than the longest case needs, so the later ones check that a point on the
        // target stays there.
        for (int i = 0; i < 100; i++)
        {
            var next = Mathv.MoveTowards(cur, to, maxDelta);
            Assert.True(Vector3.Distance(cur, next) <= maxDelta + 1e-5f);
            Assert.True(Vector3.Distance(next, to) <= Vector3.Distance(cur, to) + 1e-6f);
            cur = next;
        }

        // Exact equality on purpose: the last step has to return the target itself, not a point
        // close to it.
        Assert.Equal(to, cur);
        // The zero distance is handled apart, as dividing by it would give NaN. For the first case
        // this works out to (3, 0, 0).
        var first = before == 0f ? to : from + (to - from) / before * MathF.Min(maxDelta, before);
        Near(first, Mathv.MoveTowards(from, to, maxDelta), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void MoveTowards_Scalar_NeverOvershoots(float from, float to, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathv.MoveTowards(from, to, maxDelta));
    }

    /// <summary>
    /// Columns are current, target, the largest turn in radians and the largest change of length.
    /// In the last case the length may change by 10, so it goes from 1 to 5 in a single call.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Turns => new()
    {
        { new(0, 0, 1), new(1, 0, 0), 0.1f, 0f },
        { new(0, 0, 2), new(3, 0, 0), 0.3f, 0.5f },
        { new(1, 0, 0), new(-1, 0, 0), 0.5f, 0f },   // opposite: any axis, still at most the step
        { new(0, 0, 1), new(0, 1, 1), 2f, 0f },      // the step covers the angle: lands on the target direction
        { new(0, 1, 0), new(0, 0, 5), 0.2f, 10f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void RotateTowards_TurnsByAtMostTheStep_AndNeverPastTheTarget(Vector3 current, Vector3 target, float maxRadians, float maxMagnitude)
    {
        var cur = current;
        // Mathv.Angle gives degrees while the step is in radians, hence the conversions throughout
        // this test.
        float angleToTarget = Mathv.Angle(current, target) * Mathv.Deg2Rad;

        // The slowest case, a quarter turn at 0.1, needs 16 calls; the rest check that the
        // direction holds once it has arrived.
        for (int i = 0; i < 200; i++)
        {
            var next = Mathv.RotateTowards(cur, target, maxRadians, maxMagnitude);
            float turned = Mathv.Angle(cur, next) * Mathv.Deg2Rad;
            Assert.True(turned <= maxRadians + 1e-3f, $"turned {turned} > {maxRadians}");
            Assert.True(MathF.Abs(next.Length() - cur.Length()) <= maxMagnitude + 1e-4f);
            float remaining = Mathv.Angle(next, target) * Mathv.Deg2Rad;
            Assert.True(remaining <= Mathv.Angle(cur, target) * Mathv.Deg2Rad + 1e-3f, "turned away from the target");
            cur = next;
        }

        Assert.True(Mathv.Angle(cur, target) < 0.05f, $"ended {Mathv.Angle(cur, target)} degrees off");
        // With no change of length allowed the target's length can't be reached, so it is compared
        // only in the other cases. From 2 to 3 at 0.5 takes two calls.
        if (maxMagnitude > 0) Assert.Equal(target.Length(), cur.Length(), 3);
        float firstTurn = Mathv.Angle(current, Mathv.RotateTowards(current, target, maxRadians, maxMagnitude)) * Mathv.Deg2Rad;
        // The first call must use the whole step, not just stay within it. Where the step of 2
        // exceeds the angle of 45 degrees, the expected turn is about 0.785.
        Assert.Equal(MathF.Min(maxRadians, angleToTarget), firstTurn, 2);
    }

    [Fact]
    public void RotateTowards_WithZeroMagnitudeStep_KeepsTheLength()
    {
        var r = Mathv.RotateTowards(new Vector3(0, 0, 2), new Vector3(5, 0, 0), 0.1f, 0f);

        Assert.Equal(2f, r.Length(), 5);
    }

    /// <summary>
    /// Unit vectors in the ground plane, which is why the test can expect a length of 1 and a Y of
    /// 0 throughout.
    /// </summary>
    public static TheoryData<Vector3> OppositeHorizontals => new() { new(0, 0, 1), new(0, 0, -1), new(1, 0, 0), new(-0.6f, 0, 0.8f) };

    [Theory]
    [MemberData(nameof(OppositeHorizontals))]
    public void RotateTowards_OppositeHorizontalDirections_TurnsAboutTheUpAxis(Vector3 from)
    {
        // A character that flattens its facing after each step must still come round.
        var cur = from;
        for (int i = 0; i < 200; i++)
        {
            // Exactly opposite vectors have no single plane to turn in, so the function has to
            // choose an axis. A half turn at 0.1 takes 32 calls.
            var next = Mathv.RotateTowards(cur, -from, 0.1f, 0f);
            // A turn about a horizontal axis would lift the vector here, and flattening it would
            // throw that progress away.
            Assert.Equal(0f, next.Y, 5);
            Assert.Equal(1f, next.Length(), 4);
            cur = Mathv.Flatten(next);
        }
        Assert.True(Mathv.Angle(cur, -from) < 0.05f, $"ended {Mathv.Angle(cur, -from)} degrees off");
    }

    /// <summary>
    /// Includes straight up and down, where forward is parallel to the up axis and a cross product
    /// of the two vanishes, and one direction just beside that.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new(0, 0, 1), new(1, 0, 0), new(-1, 0, 0), new(0, 0, -1),
        new(1, 1, 1), new(-3, 0.5f, 2), new(0, 1, 0), new(0, -1, 0), new(0.001f, -1, 0),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_MapsForwardOntoTheDirection_AndKeepsUpUpward(Vector3 forward)
    {
        var q = Mathv.LookRotation(forward);
        var f = Vector3.Normalize(forward);

        Near(f, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(MathF.Abs(Vector3.Dot(up, f)) < 1e-4f, "up stays perpendicular to forward");
        // Skipped near the vertical: looking straight up or down leaves the local up lying flat,
        // with a Y of about 0.
        if (MathF.Abs(f.Y) < 0.99f) Assert.True(up.Y > 0f, "up keeps pointing upward");
    }

    [Fact]
    public void LookRotation_ToPlusX_PutsRightOnMinusZ()
    {
        var q = Mathv.LookRotation(Vector3.UnitX);

        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
    }

    /// <summary>
    /// The columns are the x, y and z angles in degrees, the vector to turn, and where it should
    /// land.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]     // yaw 90 turns forward to +X
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]    // pitch 90 turns forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]     // roll 90 turns right to up
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]    // the pitch tips up onto forward, then the yaw turns it to +X
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // forward points down; the yaw leaves it there
    public void Euler_RotatesAxesTheUsualWay(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Mathv.Euler(x, y, z);

        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        var q = Mathv.Euler(30f, 40f, 50f);
        // In a System.Numerics quaternion product the right-hand factor acts first, so this reads
        // Y, X, Z but turns about Z first.
        var stepwise = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * Mathv.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathv.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * Mathv.Deg2Rad);
        // No component is zero and the three angles differ, so a wrong order would show in the
        // result.
        var v = new Vector3(0.3f, -0.7f, 0.2f);

        var applied = Vector3.Transform(Vector3.Transform(Vector3.Transform(v,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * Mathv.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathv.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * Mathv.Deg2Rad));

        Near(applied, Vector3.Transform(v, q));
        Near(Vector3.Transform(v, stepwise), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f)]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f)]
    public void Lerp_ClampsT(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathv.Lerp(a, b, t));
    }
}

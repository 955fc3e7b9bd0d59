/*
 * Exercises colliders that have no rigid body when code moves or scales their transforms. Tests
 * let the scene settle, change a transform directly, and then check resting heights, raycasts or
 * bounds against simple sums. Some also check which internal objects survive, since reshaping is
 * expected to keep the same body and leave no extra prototypes or bodies behind.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>Colliders without a Rigidbody: asleep while they stand still, followed when code moves or scales them.</summary>
public class StaticColliderTests
{
    private static HexPrismCollider Prism(Vector3 position, float radius = 1f, float height = 0.5f)
    {
        var go = new GameObject("Prism");
        go.transform.position = position;
        return go.AddComponent<HexPrismCollider>(h => { h.circumradius = radius; h.height = height; });
    }

    /// <summary>
    /// Three seconds of stepping give the tiles time to fall asleep. The ball rests on them at 0.15
    /// + 0.3 = 0.45 and must stay awake even though it has stopped.
    /// </summary>
    [Fact]
    public void StandingStaticColliders_Sleep_WhileBodiesStayAwake()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 2);
        var ball = s.Ball(new Vector3(0f, 1f, 0f), radius: 0.3f);

        s.FixedSteps(150);

        Assert.All(field.tiles, t => Assert.False(t.body!.IsActive));
        Assert.False(ball.IsSleeping());
        Assert.Equal(HexField.Height * 0.5f + 0.3f, ball.position.Y, 0.03);
    }

    /// <summary>
    /// The first hundred steps bring the ball to rest on the floor. After the floor drops by 2 the
    /// ball has to lose its support, fall and land at 0.5 - 2 = -1.5, so neither may stay frozen in
    /// the old arrangement.
    /// </summary>
    [Fact]
    public void ASleepingFloorMovedByCode_CarriesOnStoppingBodiesWhereItNowIs()
    {
        using var s = new PhysicsScene();
        var floor = s.Ground();
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        s.FixedSteps(100);
        Assert.Equal(0.5f, ball.position.Y, 0.03);

        floor.transform.position += new Vector3(0f, -2f, 0f);
        s.FixedSteps(100);

        Assert.Equal(-1.5f, ball.position.Y, 0.03);
    }

    /// <summary>
    /// A rise of 0.05 per step is 2.5 units per second, and forty of them lift the floor by 2, so
    /// the ball must end near 2.5 without sinking through.
    /// </summary>
    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.05f)]
    public void AFloorRaisedALittleEveryStep_CarriesTheBodyOnIt(float rise)
    {
        using var s = new PhysicsScene();
        var floor = s.Ground(size: 4f);
        var ball = s.Ball(new Vector3(0f, 1f, 0f));
        s.FixedSteps(60);

        for (int i = 0; i < 40; i++)
        {
            floor.transform.position += new Vector3(0f, rise, 0f);
            s.FixedSteps(1);
        }
        // The extra steps let the ball settle, as it may still carry upward speed when the floor
        // stops.
        s.FixedSteps(30);

        Assert.Equal(0.5f + 40 * rise, ball.position.Y, 0.03);
        // The ray goes down at (1.5, 1.5), inside the four-unit floor but clear of the ball in the
        // middle, so it measures the floor itself.
        Assert.True(s.World.Raycast(new Vector3(1.5f, 5f, 1.5f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal(40 * rise, hit.point.Y, 3);
    }

    [Fact]
    public void MovingTheParentOfAStaticCollider_MovesItForQueriesAtOnce()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 1);
        s.FixedSteps(2);

        // No step follows this move, so the raycast itself has to see the tiles at their new
        // height, with the top at -3 + 0.15 = -2.85.
        field.layer.transform.position = new Vector3(0f, -3f, 0f);

        Assert.True(s.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal(-3f + HexField.Height * 0.5f, hit.point.Y, 3);
    }

    /// <summary>
    /// A regular prism has a single radius, so unequal X and Z scales cannot both be followed. For
    /// (0.5, 2, 0.25) the larger value 0.5 scales both widths, and the height doubles.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.14f, 0.65f, 1.14f)]
    [InlineData(0.5f, 2f, 0.25f)]
    [InlineData(0.15f, 0.3f, 0.15f)]
    public void ScalingAStaticPrism_ReshapesItInPlace(float sx, float sy, float sz)
    {
        using var s = new PhysicsScene();
        var prism = Prism(new Vector3(2f, 0f, 1f));
        s.FixedSteps(1);
        var body = prism.body;
        var before = prism.bounds;

        prism.transform.localScale = new Vector3(sx, sy, sz);
        s.FixedSteps(1);

        // The radius follows the larger of the X and Z scales; the corners lie on ±X.
        float m = MathF.Max(sx, sz);
        var b = prism.bounds;
        // The same body instance must survive, which shows that the prism was reshaped and not
        // removed and created again.
        Assert.Same(body, prism.body);
        Assert.Equal(before.size.X * m, b.size.X, 3);
        Assert.Equal(before.size.Y * sy, b.size.Y, 3);
        Assert.Equal(before.size.Z * m, b.size.Z, 3);
        Assert.Equal(before.center, b.center);
    }

    /// <summary>
    /// Forty in-between scales are stepped through before returning to one. The bounds must match
    /// exactly, with no drift added up along the way, and both counts must be 1, so the passing
    /// shapes leave nothing behind.
    /// </summary>
    [Fact]
    public void AScaleAnimation_EndsWithThePrismItStartedAs()
    {
        using var s = new PhysicsScene();
        var prism = Prism(Vector3.Zero);
        s.FixedSteps(1);
        var before = prism.bounds;

        for (int i = 1; i <= 40; i++)
        {
            float k = i / 40f;
            prism.transform.localScale = new Vector3(1f + 0.3f * k, 1f - 0.6f * k, 1f + 0.3f * k);
            s.FixedSteps(1);
        }
        prism.transform.localScale = Vector3.One;
        s.FixedSteps(1);

        Assert.Equal(before, prism.bounds);
        Assert.Equal(1, s.World.HexPrototypeCount);
        Assert.Equal(1, s.World.LibraryBodyCount);
    }

    /// <summary>
    /// The ball's height is half the prism plus its radius: 0.5 + 0.25 at full height and 0.25 +
    /// 0.25 when squashed. Restoring the scale makes the top grow into the resting ball, which must
    /// be pushed up again and not left inside.
    /// </summary>
    [Fact]
    public void ABallRestingOnAPrism_FollowsItsTopAsItIsSquashedAndRestored()
    {
        using var s = new PhysicsScene();
        var prism = Prism(Vector3.Zero, height: 1f);
        var ball = s.Ball(new Vector3(0f, 1.5f, 0f), radius: 0.25f);
        s.FixedSteps(100);
        Assert.Equal(0.75f, ball.position.Y, 0.03);

        prism.transform.localScale = new Vector3(1f, 0.5f, 1f);
        s.FixedSteps(100);
        Assert.Equal(0.5f, ball.position.Y, 0.03);

        prism.transform.localScale = Vector3.One;
        s.FixedSteps(100);
        Assert.Equal(0.75f, ball.position.Y, 0.03);
    }

    /// <summary>
    /// The centre offset is in local units, so a Y scale of 2 moves it from 1 to 2 as well as
    /// doubling the height from 0.5 to 1.
    /// </summary>
    [Fact]
    public void AScaledPrismWithACentre_KeepsTheCentreScaled()
    {
        using var s = new PhysicsScene();
        var prism = Prism(Vector3.Zero);
        prism.center = new Vector3(0f, 1f, 0f);
        s.FixedSteps(1);
        Assert.Equal(1f, prism.bounds.center.Y, 3);

        prism.transform.localScale = new Vector3(1f, 2f, 1f);
        s.FixedSteps(1);

        Assert.Equal(2f, prism.bounds.center.Y, 3);
        Assert.Equal(1f, prism.bounds.size.Y, 3);
    }
}

/*
 * Checks that collider shapes follow their settings and their transforms: scale, rotation, centre,
 * size changes, moves and reparenting. Most tests configure a collider and compare its bounds, a
 * raycast or an overlap query with values worked out by hand. Several do so without stepping after
 * the change, which requires bounds and queries to catch up on their own. The hexagon tests also
 * tie the static layout helpers of HexPrismCollider to the shape's geometry.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// A box of default size 1 rests with its centre at half its scaled height, so scale 2 gives 1
    /// and scale 0.5 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.25f)]
    public void Scale_AppliesToSizes(float scale, float restingHeight)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();

        s.FixedSteps(150);

        Assert.Equal(restingHeight, rb.position.Y, 1);
    }

    [Fact]
    public void Bounds_FollowRotationCentreAndScale()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Box");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1f, 2f, 3f); b.center = new Vector3(0.5f, 0f, 0f); });

        var bounds = box.bounds;

        // Local size (2, 2, 3) after scale; the quarter turn about Y swaps X and Z; the centre offset (1, 0, 0) turns to (0, 0, -1).
        Assert.Equal(3f, bounds.size.X, 3);
        Assert.Equal(2f, bounds.size.Y, 3);
        Assert.Equal(2f, bounds.size.Z, 3);
        // The position (1, 2, 3) plus the turned offset (0, 0, -1) puts the centre at (1, 2, 2).
        Assert.Equal(1f, bounds.center.X, 3);
        Assert.Equal(2f, bounds.center.Y, 3);
        Assert.Equal(2f, bounds.center.Z, 3);
    }

    [Fact]
    public void DisabledCollider_HasEmptyBounds()
    {
        using var s = new PhysicsScene();
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.enabled = false;

        Assert.Equal(default, box.bounds);
    }

    [Fact]
    public void ChangingASize_RebuildsTheShape()
    {
        using var s = new PhysicsScene();
        var sphere = new GameObject("S").AddComponent<SphereCollider>();
        // Reading the bounds here makes the engine produce them for the default radius 0.5, so the
        // second read fails if an outdated shape is kept.
        Assert.Equal(1f, sphere.bounds.size.X, 3);

        sphere.radius = 2f;

        Assert.Equal(4f, sphere.bounds.size.X, 3);
    }

    /// <summary>
    /// The height counts from tip to tip and cannot drop below the two caps: with radius 0.5, a
    /// height of 0.6 is raised to 1, which leaves a sphere.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 2f)]
    [InlineData(0.5f, 0.6f, 1f)]
    public void Capsule_HeightIncludesTheCaps(float radius, float height, float expectedHeight)
    {
        using var s = new PhysicsScene();
        var capsule = new GameObject("C").AddComponent<CapsuleCollider>(c => { c.radius = radius; c.height = height; });

        var b = capsule.bounds;

        Assert.Equal(expectedHeight, b.size.Y, 3);
        Assert.Equal(2f * radius, b.size.X, 3);
    }

    [Fact]
    public void HexPrism_IsFlatTopped_CornersOnX_SidesFacingZ()
    {
        using var s = new PhysicsScene();
        var hex = new GameObject("Hex").AddComponent<HexPrismCollider>(h => { h.circumradius = 1f; h.height = 0.5f; });

        // The X ray meets a corner at the circumradius, 10 - 1 = 9 away. The Z ray meets a flat
        // side at the inradius, about 10 - 0.866 = 9.134 away, so a prism turned by 30 degrees
        // would fail both distances.
        Assert.True(s.World.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, 100f, out var fromX));
        Assert.True(s.World.Raycast(new Vector3(0f, 0f, 10f), -Vector3.UnitZ, 100f, out var fromZ));

        Assert.Equal(0f, HexPrismCollider.CornerAngleOffsetDegrees);
        Assert.Equal(10f - 1f, fromX.distance, 3);
        Assert.Equal(10f - MathF.Sqrt(3f) / 2f, fromZ.distance, 3);
        Assert.Equal(1f, fromZ.normal.Z, 3);
        Assert.Equal(hex.inradius, MathF.Sqrt(3f) / 2f, 5);
        var b = hex.bounds;
        Assert.Equal(2f, b.size.X, 3);
        Assert.Equal(MathF.Sqrt(3f), b.size.Z, 3);
        Assert.Equal(0.5f, b.size.Y, 3);
    }

    [Fact]
    public void HexLayout_NeighboursShareASide()
    {
        const float r = 0.55f;
        for (int k = 0; k < 6; k++)
        {
            var n = HexPrismCollider.NeighbourOffset(k, r);
            Assert.Equal(HexPrismCollider.NeighbourSpacing(r), n.Length(), 4);
            // The midpoint between neighbours is the midpoint of the shared side.
            var sideMid = (HexPrismCollider.Corner(k, r) + HexPrismCollider.Corner(k + 1, r)) * 0.5f;
            Assert.Equal(0f, Vector3.Distance(sideMid, n * 0.5f), 4);
        }
        var axialNeighbours = new (int q, int r)[] { (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1), (0, 1) };
        // The second axial coordinate is called rr because r already holds the circumradius. These
        // steps are checked for length only, not for direction.
        foreach (var (q, rr) in axialNeighbours)
            Assert.Equal(HexPrismCollider.NeighbourSpacing(r), HexPrismCollider.AxialToPosition(q, rr, r).Length(), 4);
    }

    [Fact]
    public void StaticColliderMovedByCode_IsFoundAtItsNewPlace()
    {
        using var s = new PhysicsScene();
        var tile = new GameObject("Tile").AddComponent<HexPrismCollider>();
        // The step settles the tile at the origin, so the queries after the move would expose a
        // static body left at its old place.
        s.FixedSteps(1);

        tile.transform.position = new Vector3(0f, -5f, 0f);

        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.2f));
        Assert.Same(tile, Assert.Single(s.World.OverlapSphere(new Vector3(0f, -5f, 0f), 0.2f)));
    }

    [Fact]
    public void ChildColliderMovedRelativeToItsBody_MovesTheShape()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Body");
        var rb = root.AddComponent<Rigidbody>(r => r.useGravity = false);
        var arm = new GameObject("Arm", root.transform);
        var sphere = arm.AddComponent<SphereCollider>(c => c.radius = 0.1f);
        s.FixedSteps(1);

        arm.transform.localPosition = new Vector3(3f, 0f, 0f);
        s.FixedSteps(1);

        Assert.Equal(3f, sphere.bounds.center.X, 3);
        // The body's position is that of its object's origin, so it stays at 0 although its only
        // collider now sits 3 units away.
        Assert.Equal(0f, rb.position.X, 3);
    }

    [Fact]
    public void ReparentingAColliderOutOfItsBody_MakesItStatic()
    {
        using var s = new PhysicsScene();
        var root = new GameObject("Body");
        var rb = root.AddComponent<Rigidbody>();
        var child = new GameObject("Sensor", root.transform);
        var sphere = child.AddComponent<SphereCollider>();
        s.FixedSteps(1);
        Assert.Same(rb, sphere.attachedRigidbody);

        child.transform.SetParent(null);
        s.FixedSteps(30);

        Assert.Null(sphere.attachedRigidbody);
        // The body has lost its only collider and must still go on falling.
        Assert.True(rb.position.Y < -0.5f);
        // The pair already fell for one step before the split, so the height is compared to two
        // decimals only.
        Assert.Equal(0f, sphere.bounds.center.Y, 2);
    }
}

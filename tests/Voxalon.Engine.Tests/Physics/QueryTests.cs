/*
 * Covers sphere overlaps and raycasts, both on the scene's world and through the static facade.
 * The tests place colliders and query them without running a step first, so they also rely on new
 * colliders being visible to queries at once. Expected values come from plain geometry, such as
 * the half-unit extent of a default box or the distance function of HexField.
 */
using System.Numerics;
using PhysicsApi = Voxalon.Engine.Physics;

namespace Voxalon.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void OverlapSphere_ReturnsExactlyTheTilesItTouches()
    {
        using var s = new PhysicsScene();
        var field = new HexField(Vector3.Zero, rings: 3);
        var centre = new Vector3(0.7f, 0.3f, -0.4f);
        const float radius = 0.9f;

        var found = s.World.OverlapSphere(centre, radius);

        // The reference set is worked out tile by tile from exact prism distances, so a query that
        // merely compared bounding boxes would return extra tiles and fail.
        var expected = field.tiles.Where(t => HexField.Distance(t, centre) < radius).ToHashSet();
        Assert.Equal(expected, found.Cast<HexPrismCollider>().ToHashSet());
        // Comparing sets hides repeats, so this separately demands that no collider is returned
        // twice.
        Assert.Equal(found.Length, found.Distinct().Count());
    }

    /// <summary>
    /// Three default spheres share the origin and differ only in layer and trigger flag. The
    /// comparisons are between arrays, so they also fix the result order, which here is the order
    /// of creation.
    /// </summary>
    [Fact]
    public void OverlapSphere_FiltersByLayerMaskAndTriggers()
    {
        using var s = new PhysicsScene();
        var a = new GameObject("A").AddComponent<SphereCollider>();
        var b = new GameObject("B") { layer = 5 }.AddComponent<SphereCollider>();
        var t = new GameObject("T").AddComponent<SphereCollider>(c => c.isTrigger = true);

        Assert.Equal(new Collider[] { a, b, t }, s.World.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { b }, s.World.OverlapSphere(Vector3.Zero, 1f, 1 << 5));
        Assert.Equal(new Collider[] { a, b }, s.World.OverlapSphere(Vector3.Zero, 1f, queryTriggerInteraction: QueryTriggerInteraction.Ignore));
        // With no explicit argument the query follows this world setting, so the trigger now drops
        // out just as it did with Ignore.
        s.World.queriesHitTriggers = false;
        Assert.Equal(new Collider[] { a, b }, s.World.OverlapSphere(Vector3.Zero, 1f));
        Assert.False(s.World.CheckSphere(new Vector3(5f, 0f, 0f), 1f));
        // Two colliders match but the buffer holds one: the call returns the number written, not
        // the number found.
        var buffer = new Collider[1];
        Assert.Equal(1, s.World.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Same(a, buffer[0]);
    }

    [Fact]
    public void Raycast_HitsTheNearestCollider_WithPointNormalAndDistance()
    {
        using var s = new PhysicsScene();
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0f, 0f, 5f);
        var nearBox = near.AddComponent<BoxCollider>();
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0f, 0f, 10f);
        far.AddComponent<BoxCollider>();

        // The direction has length 2 on purpose. The distance must still come out in world units:
        // the near box spans 4.5 to 5.5 in Z, so 4.5 is expected and not 2.25.
        Assert.True(s.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), 100f, out var hit));

        Assert.Same(nearBox, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(near.transform, hit.transform);
    }

    /// <summary>
    /// The box's front face is at 4.5, so a limit of 4.4 ends just short of it and 4.6 just reaches
    /// through.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    public void Raycast_RespectsMaxDistance(float maxDistance, bool expected)
    {
        using var s = new PhysicsScene();
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 0f, 5f);
        box.AddComponent<BoxCollider>();

        Assert.Equal(expected, s.World.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance));
    }

    /// <summary>
    /// The ray starts at the centre of the ball, which must not be reported. The hidden box fills Y
    /// 1 to 2 on a layer the default mask leaves out, so the first ray passes on to the ground 3
    /// below; with all layers allowed, the box is hit first.
    /// </summary>
    [Fact]
    public void Raycast_SkipsTheColliderItStartsIn_AndMaskedLayers()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var character = s.Ball(new Vector3(0f, 3f, 0f));
        var hidden = new GameObject("Hidden") { layer = PhysicsApi.IgnoreRaycastLayer };
        hidden.transform.position = new Vector3(0f, 1.5f, 0f);
        hidden.AddComponent<BoxCollider>();

        Assert.True(s.World.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));

        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(3f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.Null(hit.rigidbody);
        Assert.True(s.World.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit, 10f, PhysicsApi.AllLayers));
        Assert.Equal("Hidden", hit.collider.name);
    }

    /// <summary>
    /// Layer tops lie at 0.15, -1.85 and -3.85. A start at -1 is under the first layer and must hit
    /// the second, while -5 is under all three, which NaN marks as no hit.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-1f, -2f)]
    [InlineData(-3f, -4f)]
    [InlineData(-5f, float.NaN)]
    public void Raycast_DownThroughStackedLayers_HitsTheFirstLayerBelow(float startY, float layerY)
    {
        using var s = new PhysicsScene();
        var layers = new[] { new HexField(Vector3.Zero, 2), new HexField(new Vector3(0f, -2f, 0f), 2), new HexField(new Vector3(0f, -4f, 0f), 2) };
        // A fixed seed repeats the same 40 start points, spread over a two-unit square that the
        // two-ring layers cover, so rays meet different tiles.
        var random = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var from = new Vector3((float)random.NextDouble() * 2f - 1f, startY, (float)random.NextDouble() * 2f - 1f);

            bool hit = s.World.Raycast(from, -Vector3.UnitY, 20f, out var h);

            if (float.IsNaN(layerY)) { Assert.False(hit); continue; }
            Assert.True(hit);
            Assert.Equal(layerY + HexField.Height * 0.5f, h.point.Y, 3);
            var below = layers.Single(l => l.layer.transform.position.Y == layerY);
            Assert.Contains((HexPrismCollider)h.collider!, below.tiles);
            // A near-zero distance shows that the point belongs to the reported tile and not to a
            // neighbour at the same height.
            Assert.True(HexField.Distance((HexPrismCollider)h.collider!, h.point) < 1e-3f);
        }
    }

    /// <summary>
    /// Values written through the facade are read from the scene's world and the other way round.
    /// The ignored layer pair is set as (3, 4) and read as (4, 3), so the order of the layers must
    /// not matter.
    /// </summary>
    [Fact]
    public void StaticFacade_UsesTheCurrentHost()
    {
        using var s = new PhysicsScene();
        PhysicsApi.gravity = new Vector3(0f, -1f, 0f);
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        PhysicsApi.IgnoreLayerCollision(3, 4);

        Assert.Equal(new Vector3(0f, -1f, 0f), s.World.gravity);
        Assert.Same(box, Assert.Single(PhysicsApi.OverlapSphere(Vector3.Zero, 0.1f)));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(box, hit.collider);
        Assert.True(s.World.GetIgnoreLayerCollision(4, 3));
    }
}

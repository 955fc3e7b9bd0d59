using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>
/// The contact scan skips the exact measure of a pair when a separating-axis bound shows it apart;
/// the bound must never call apart a pair that the exact measure finds touching.
/// </summary>
public class ContactBoundTests
{
    private const float Radius = 0.55f, TileHeight = 0.5f;

    private static RigidBodyShape Tile() => new ConvexHullShape(HexPrismCollider.BuildTriangles(Radius, TileHeight));

    public static TheoryData<string> ShapeKinds => new() { "capsule", "sphere", "box", "tile" };

    private static RigidBodyShape Make(string kind) => kind switch
    {
        "capsule" => new CapsuleShape(0.35f, 0.6f),
        "sphere" => new SphereShape(0.4f),
        "box" => new BoxShape(0.8f, 0.5f, 1.1f),
        _ => Tile(),
    };

    [Theory]
    [MemberData(nameof(ShapeKinds))]
    public void Bound_NeverCallsApartWhatTheExactDistanceFindsWithinTheGap(string kind)
    {
        var tile = Tile();
        var other = Make(kind);
        var random = new Random(11);
        int near = 0, skipped = 0;
        JQuaternion tileRotation = JQuaternion.CreateRotationY(0.3f);
        for (int i = 0; i < 4000; i++)
        {
            var p = new JVector(Next(random, 2.2f), Next(random, 1.6f), Next(random, 2.2f));
            // Upright like the characters, or tipped for the shapes that tumble.
            JQuaternion q = kind == "capsule" ? JQuaternion.Identity
                : JQuaternion.CreateRotationX(Next(random, 3f)) * JQuaternion.CreateRotationZ(Next(random, 3f));
            JVector origin = JVector.Zero;
            bool apart = PhysicsWorld.ApartAlongSomeAxis(other, q, p, tile, tileRotation, origin);
            float distance = ExactDistance(other, q, p, tile, tileRotation, origin);
            if (distance <= PhysicsWorld.TouchingGap + PhysicsWorld.ApartMargin)
            {
                near++;
                Assert.False(apart, $"called apart at {p} with a distance of {distance}");
            }
            else if (apart) skipped++;
        }
        Assert.True(near > 100, $"only {near} placements near the tile");
        Assert.True(skipped > 1000, $"the bound skipped only {skipped} pairs");
    }

    [Theory]
    // A character standing on a tile and the six tiles around it: apart sideways.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Bound_SeesTheNeighboursOfTheTileABodyStandsOn(int neighbour)
    {
        var capsule = new CapsuleShape(0.35f, 0.6f);
        var tile = Tile();
        var standing = new JVector(0f, TileHeight * 0.5f + 0.65f - 0.01f, 0f);
        var n = HexPrismCollider.NeighbourOffset(neighbour, Radius);
        var at = new JVector(n.X, 0f, n.Z);
        Assert.True(PhysicsWorld.ApartAlongSomeAxis(capsule, JQuaternion.Identity, standing, tile, JQuaternion.Identity, at));
        // The tile underneath is touching and must be measured.
        Assert.False(PhysicsWorld.ApartAlongSomeAxis(capsule, JQuaternion.Identity, standing, tile, JQuaternion.Identity, JVector.Zero));
    }

    private static float Next(Random r, float range) => (float)(r.NextDouble() * 2.0 - 1.0) * range;

    private static float ExactDistance(RigidBodyShape a, JQuaternion qa, JVector pa, RigidBodyShape b, JQuaternion qb, JVector pb)
    {
        if (NarrowPhase.Distance(a, b, qa, qb, pa, pb, out _, out _, out _, out float distance)) return distance;
        // Overlapping shapes have no distance.
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb) ? -1f : float.PositiveInfinity;
    }
}

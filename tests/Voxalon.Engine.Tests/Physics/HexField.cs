/*
 * Supplies the hex floor and the short-lived trigger that physics tests build on. HexField creates
 * a parent object with one collider per tile, so moving the parent moves the floor, and its
 * Distance gives an independent geometric answer to compare engine queries with. OneShotDetector
 * pairs a sphere trigger with a coroutine that counts fixed steps, and collects the colliders
 * reported to it meanwhile.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Physics;

/// <summary>A flat layer of static hexagonal tiles laid out with the collider's own axial helper.</summary>
internal sealed class HexField
{
    public const float Radius = 0.55f;
    public const float Height = 0.3f;

    public readonly GameObject layer;
    public readonly List<HexPrismCollider> tiles = new();

    public HexField(Vector3 origin, int rings)
    {
        layer = new GameObject("Layer");
        layer.transform.position = origin;
        for (int q = -rings; q <= rings; q++)
        for (int r = -rings; r <= rings; r++)
        {
            // The two loops span a rhombus of axial coordinates, and this trims it to a hexagon.
            // With rings 1, the pairs (1,1) and (-1,-1) drop out of nine and seven tiles remain.
            if (Math.Abs(q + r) > rings) continue;
            var tile = new GameObject($"Tile {q},{r}", layer.transform);
            tile.transform.localPosition = HexPrismCollider.AxialToPosition(q, r, Radius);
            tiles.Add(tile.AddComponent<HexPrismCollider>(h => { h.circumradius = Radius; h.height = Height; }));
            tile.AddComponent<ContactLog>();
        }
    }

    /// <summary>Exact distance from a point to a tile's prism (0 inside).</summary>
    public static float Distance(HexPrismCollider tile, Vector3 point)
    {
        // Only the tile's position is read. Size comes from the constants, so the result holds for
        // unrotated, unscaled tiles of this field.
        var d = point - tile.transform.position;
        var p = new Vector2(d.X, d.Z);
        bool inside = true;
        float edge = float.MaxValue;
        for (int k = 0; k < 6; k++)
        {
            var a3 = HexPrismCollider.Corner(k, Radius);
            var b3 = HexPrismCollider.Corner(k + 1, Radius);
            var a = new Vector2(a3.X, a3.Z);
            var b = new Vector2(b3.X, b3.Z);
            var ab = b - a;
            var outward = new Vector2(ab.Y, -ab.X);
            // Flipping the normal away from the centre makes the side test independent of the
            // order in which corners run.
            if (Vector2.Dot(outward, a) < 0f) outward = -outward;
            if (Vector2.Dot(p - a, outward) > 0f) inside = false;
            // Clamping keeps the nearest point on the edge segment, so beyond an end the distance
            // is measured to the corner.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            edge = MathF.Min(edge, Vector2.Distance(p, a + t * ab));
        }
        float dxz = inside ? 0f : edge;
        // Height is measured from the middle: a point 0.3 above the centre is 0.3 - 0.15 = 0.15
        // above the top face.
        float dy = MathF.Max(0f, MathF.Abs(d.Y) - Height * 0.5f);
        return MathF.Sqrt(dxz * dxz + dy * dy);
    }
}

/// <summary>A sphere trigger switched on for exactly two physics steps, as a character's tile detector is.</summary>
internal sealed class OneShotDetector : Behaviour
{
    public readonly List<Collider> entered = new();
    private SphereCollider _sphere = null!;
    private Coroutine? _pending;

    public SphereCollider sphere => _sphere;

    /// <summary>
    /// The sphere must already be on the object when this component is added, which is the order
    /// Create keeps.
    /// </summary>
    protected internal override void Awake() => _sphere = GetComponent<SphereCollider>()!;

    public void SetPosition(Vector3 position)
    {
        // A countdown still running from the previous position would switch the sphere off too
        // early for the new one, so it is stopped first.
        if (_pending != null) StopCoroutine(_pending);
        transform.position = position;
        ActivateOneShot();
    }

    public void ActivateOneShot()
    {
        _sphere.enabled = true;
        _pending = StartCoroutine(SwitchOff());
    }

    private System.Collections.IEnumerator SwitchOff()
    {
        yield return Wait.FixedStep;
        yield return Wait.FixedStep;
        _sphere.enabled = false;
        _pending = null;
    }

    protected internal override void OnTriggerEnter(Collider other) => entered.Add(other);

    public static OneShotDetector Create(float radius, bool kinematicBody = true)
    {
        var go = new GameObject("Detector");
        go.AddComponent<SphereCollider>(s => { s.radius = radius; s.isTrigger = true; s.enabled = false; });
        if (kinematicBody) go.AddComponent<Rigidbody>(r => r.isKinematic = true);
        return go.AddComponent<OneShotDetector>();
    }
}

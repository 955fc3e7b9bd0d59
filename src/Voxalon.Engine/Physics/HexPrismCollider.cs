using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Voxalon.Engine;

/// <summary>
/// A regular hexagonal prism standing on the local XZ plane, axis along local Y, <see cref="height"/>
/// tall and centred on <see cref="Collider.center"/>. Orientation is flat-topped: corner k lies at the
/// angle <see cref="CornerAngleOffsetDegrees"/> + 60·k degrees, measured from +X towards +Z, so two
/// corners point along ±X and two flat sides face ±Z. Neighbouring tiles laid edge to edge sit
/// <see cref="NeighbourSpacing"/> apart at the angles 30 + 60·k degrees; <see cref="AxialToPosition"/>
/// gives the layout of a whole field.
/// </summary>
public sealed class HexPrismCollider : Collider
{
    /// <summary>Angle of corner 0 from +X towards +Z, in degrees (0: flat-topped, corners on ±X).</summary>
    public const float CornerAngleOffsetDegrees = 0f;

    private static readonly float _sqrt3 = MathF.Sqrt(3f);

    [Authored] private float _circumradius = 0.5f;
    [Authored] private float _height = 1f;

    /// <summary>Centre-to-corner distance in local units; the larger of the X and Z scales scales it.</summary>
    public float circumradius
    {
        get => _circumradius;
        set
        {
            if (_circumradius == value) return;
            _circumradius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height along local Y.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre-to-side distance (the apothem).</summary>
    public float inradius => _circumradius * _sqrt3 * 0.5f;

    /// <summary>Corner <paramref name="k"/> (0-5) of a hexagon of that circumradius, on the XZ plane.</summary>
    public static Vector3 Corner(int k, float circumradius)
    {
        float a = (CornerAngleOffsetDegrees + 60f * k) * (MathF.PI / 180f);
        return new Vector3(circumradius * MathF.Cos(a), 0f, circumradius * MathF.Sin(a));
    }

    /// <summary>Distance between the centres of two tiles that share a side.</summary>
    public static float NeighbourSpacing(float circumradius) => _sqrt3 * circumradius;

    /// <summary>Offset from a tile's centre to the centre of its neighbour across side <paramref name="k"/> (0-5), at 30 + 60·k degrees.</summary>
    public static Vector3 NeighbourOffset(int k, float circumradius)
    {
        float a = (CornerAngleOffsetDegrees + 30f + 60f * k) * (MathF.PI / 180f);
        float d = NeighbourSpacing(circumradius);
        return new Vector3(d * MathF.Cos(a), 0f, d * MathF.Sin(a));
    }

    /// <summary>
    /// Centre of the tile at axial coordinates (q, r) of a flat-topped field: q steps 1.5 circumradii
    /// along +X (and half a row along Z), r steps one neighbour spacing along +Z.
    /// </summary>
    public static Vector3 AxialToPosition(int q, int r, float circumradius)
        => new(circumradius * 1.5f * q, 0f, NeighbourSpacing(circumradius) * (r + q * 0.5f));

    /// <summary>
    /// The prism at its own size shares the hull of every prism of that size; a scaled one is that
    /// hull stretched, so scale animations never build hulls (nor keep one per size they pass through).
    /// </summary>
    internal override RigidBodyShape CreateShape(PhysicsWorld owner, Vector3 absScale)
    {
        var plain = owner.HexPrototype(Positive(MathF.Abs(_circumradius)), Positive(MathF.Abs(_height))).Clone();
        TryGetStretch(absScale, out var stretch);
        if (stretch == Vector3.One) return plain;
        return new StretchedShape(plain, JVector.Zero, stretch.ToJ());
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 absScale)
    {
        TryGetStretch(absScale, out var stretch);
        if (shape is StretchedShape stretched && stretch != Vector3.One)
        {
            stretched.Set(JVector.Zero, stretch.ToJ());
            return true;
        }
        return shape is ConvexHullShape && stretch == Vector3.One;
    }

    /// <summary>The larger of the X and Z scales stretches the radius, the Y scale the height.</summary>
    internal override bool TryGetStretch(Vector3 absScale, out Vector3 stretch)
    {
        float r = Positive(MathF.Abs(_circumradius));
        float h = Positive(MathF.Abs(_height));
        float sr = Positive(MathF.Abs(_circumradius) * MathF.Max(absScale.X, absScale.Z)) / r;
        float sh = Positive(MathF.Abs(_height) * absScale.Y) / h;
        stretch = new Vector3(sr, sh, sr);
        return true;
    }

    /// <summary>The 20 triangles of the prism's surface, wound outwards.</summary>
    internal static JTriangle[] BuildTriangles(float circumradius, float height)
    {
        var top = new JVector[6];
        var bottom = new JVector[6];
        for (int k = 0; k < 6; k++)
        {
            var c = Corner(k, circumradius);
            top[k] = new JVector(c.X, height * 0.5f, c.Z);
            bottom[k] = new JVector(c.X, -height * 0.5f, c.Z);
        }
        var tris = new JTriangle[20];
        int n = 0;
        for (int k = 1; k < 5; k++)
        {
            tris[n++] = new JTriangle(top[0], top[k + 1], top[k]);
            tris[n++] = new JTriangle(bottom[0], bottom[k], bottom[k + 1]);
        }
        for (int k = 0; k < 6; k++)
        {
            int k1 = (k + 1) % 6;
            tris[n++] = new JTriangle(bottom[k], top[k], top[k1]);
            tris[n++] = new JTriangle(bottom[k], top[k1], bottom[k1]);
        }
        return tris;
    }
}

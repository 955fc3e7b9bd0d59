using System.Numerics;

namespace Voxalon.Engine;

/// <summary>The six planes of a view volume, normals pointing inwards (a point is inside when every plane's distance is positive).</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = Normalize(l); _right = Normalize(r); _bottom = Normalize(b); _top = Normalize(t); _near = Normalize(n); _far = Normalize(f);
    }

    /// <summary>From a world-to-clip matrix in the row-vector convention with OpenGL depth (-w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Columns of the row-vector matrix are the rows of the usual column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative).</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public bool Contains(Vector3 p) =>
        Dist(_left, p) >= 0 && Dist(_right, p) >= 0 && Dist(_bottom, p) >= 0 && Dist(_top, p) >= 0 && Dist(_near, p) >= 0 && Dist(_far, p) >= 0;

    private static float Dist(in Vector4 pl, Vector3 p) => pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W;

    private static bool Inside(in Vector4 pl, in Bounds b)
    {
        var c = b.center; var e = b.extents;
        float r = MathF.Abs(pl.X) * e.X + MathF.Abs(pl.Y) * e.Y + MathF.Abs(pl.Z) * e.Z;
        return Dist(pl, c) >= -r;
    }
}

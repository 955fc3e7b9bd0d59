using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// Small shapes for the characters, their hats and decorations that the engine's builders do not
/// make: cones, domes, tori, frusta, lathed profiles and the face patch that hugs the bean body.
/// Every shape stands on its local origin with +Y up.
/// </summary>
public static class CharacterMeshes
{
    /// <summary>Radius and full height of the bean body (a capsule).</summary>
    public const float BodyRadius = 0.36f;
    public const float BodyHeight = 1.0f;

    /// <summary>A solid of revolution from a profile of (radius, height) points, top to bottom or bottom to top; optional caps.</summary>
    public static Mesh Lathe(string name, ReadOnlySpan<Vector2> profile, int segments = 24, bool capTop = true, bool capBottom = true)
    {
        var b = new Builder();
        int rows = profile.Length;
        // Normals from the profile's slope, per row.
        for (int r = 0; r < rows; r++)
        {
            var prev = profile[Math.Max(r - 1, 0)];
            var next = profile[Math.Min(r + 1, rows - 1)];
            var tangent = next - prev;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            // Outward means positive radius.
            if (n2.X < 0f || (MathF.Abs(n2.X) < 1e-5f && profile[r].Y >= profile[rows / 2].Y && n2.Y < 0f)) n2 = -n2;
            for (int k = 0; k <= segments; k++)
            {
                float th = MathF.Tau * k / segments;
                var dir = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                var p = dir * profile[r].X + new Vector3(0f, profile[r].Y, 0f);
                var n = Mathv.NormalizedOrZero(dir * n2.X + new Vector3(0f, n2.Y, 0f));
                if (n == Vector3.Zero) n = Vector3.UnitY;
                b.Vertex(p, n, new Vector2((float)k / segments, 1f - (float)r / Math.Max(1, rows - 1)));
            }
        }
        for (int r = 0; r + 1 < rows; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = r * (segments + 1) + k, c = a + segments + 1;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
        float top = float.MinValue, bottom = float.MaxValue;
        int topRow = 0, bottomRow = 0;
        for (int r = 0; r < rows; r++)
        {
            if (profile[r].Y > top) { top = profile[r].Y; topRow = r; }
            if (profile[r].Y < bottom) { bottom = profile[r].Y; bottomRow = r; }
        }
        if (capTop && profile[topRow].X > 1e-4f) b.Fan(new Vector3(0, top, 0), Vector3.UnitY, profile[topRow].X, segments);
        if (capBottom && profile[bottomRow].X > 1e-4f) b.Fan(new Vector3(0, bottom, 0), -Vector3.UnitY, profile[bottomRow].X, segments);
        return b.Build(name);
    }

    /// <summary>A cone with its base on y = 0 and its apex at <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, string name = "Cone")
        => Lathe(name, [new Vector2(0.0001f, height), new Vector2(radius * 0.5f, height * 0.5f), new Vector2(radius, 0f)], segments, capTop: false);

    /// <summary>A truncated cone (frustum) standing on y = 0.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
        => Lathe(name, [new Vector2(topRadius, height), new Vector2(bottomRadius, 0f)], segments);

    /// <summary>A half sphere standing on y = 0 with a flat bottom.</summary>
    public static Mesh Dome(float radius, int segments = 24, int rings = 8, string name = "Dome")
    {
        var pts = new Vector2[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float a = MathF.PI * 0.5f * r / rings;
            pts[r] = new Vector2(radius * MathF.Sin(a) + 0.0001f, radius * MathF.Cos(a));
        }
        return Lathe(name, pts, segments, capTop: false);
    }

    /// <summary>A ring in the XZ plane: <paramref name="major"/> to the tube's centre, <paramref name="minor"/> the tube's radius.</summary>
    public static Mesh Torus(float major, float minor, int segments = 32, int sides = 12, string name = "Torus")
    {
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(u), 0f, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(dir * major + n * minor, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * (sides + 1) + j, c = a + sides + 1;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.Build(name);
    }

    /// <summary>
    /// The bean body: a capsule of <see cref="BodyRadius"/> and <see cref="BodyHeight"/> centred on
    /// the origin, its rows spaced evenly along the outline so painted patterns keep their
    /// proportions; texture u runs around from +X (the front, +Z, at a quarter), v from the feet (0) to the top (1).
    /// </summary>
    public static Mesh Bean(int segments = 32, int rows = 28)
    {
        float r = BodyRadius, half = BodyHeight * 0.5f - BodyRadius;
        float cap = MathF.PI * 0.5f * r, length = 2f * cap + 2f * half;
        var pts = new Vector2[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float s = length * i / rows;
            Vector2 q;
            if (s <= cap)
            {
                float a = s / r;
                q = new Vector2(r * MathF.Sin(a), half + r * MathF.Cos(a));
            }
            else if (s <= cap + 2f * half) q = new Vector2(r, half - (s - cap));
            else
            {
                float a = (s - cap - 2f * half) / r;
                q = new Vector2(r * MathF.Cos(a), -half - r * MathF.Sin(a));
            }
            pts[i] = new Vector2(MathF.Max(q.X, 0.0001f), q.Y);
        }
        return Lathe("Bean", pts, segments, capTop: false, capBottom: false);
    }

    /// <summary>The point of the bean body's surface in a direction (angle from +Z about Y) at a height above its centre.</summary>
    public static Vector3 BodySurface(float angleFromFront, float y, float lift = 0f)
    {
        float half = BodyHeight * 0.5f - BodyRadius;
        float r = BodyRadius;
        Vector3 centre = new(0f, Math.Clamp(y, -half, half), 0f);
        float dy = y - centre.Y;
        float ring = MathF.Sqrt(MathF.Max(0f, r * r - dy * dy));
        var dir = new Vector3(MathF.Sin(angleFromFront), 0f, MathF.Cos(angleFromFront));
        var p = centre + dir * ring + new Vector3(0f, dy, 0f);
        var n = Mathv.NormalizedOrZero(p - centre);
        return p + n * lift;
    }

    /// <summary>
    /// A patch that hugs the front of the bean body (a little above it), for the painted face:
    /// <paramref name="halfAngle"/> each side of +Z, from <paramref name="yMin"/> to <paramref name="yMax"/> above the body's centre.
    /// </summary>
    public static Mesh FacePatch(float halfAngle = 1.0f, float yMin = -0.08f, float yMax = 0.34f, int columns = 16, int rows = 10)
    {
        var b = new Builder();
        float half = BodyHeight * 0.5f - BodyRadius;
        for (int r = 0; r <= rows; r++)
        {
            float v = (float)r / rows;
            float y = yMin + (yMax - yMin) * v;
            for (int c = 0; c <= columns; c++)
            {
                float u = (float)c / columns;
                // u = 0 on the character's right (+X), which is the viewer's left when it faces the camera.
                float a = halfAngle - 2f * halfAngle * u;
                var p = BodySurface(a, y, 0.006f);
                var centre = new Vector3(0f, Math.Clamp(y, -half, half), 0f);
                var n = Mathv.NormalizedOrZero(p - centre);
                // Mesh uv has v = 0 at the bottom of the picture.
                b.Vertex(p, n, new Vector2(u, v));
            }
        }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * (columns + 1) + c, j = i + columns + 1;
                b.Triangle(i, j, j + 1);
                b.Triangle(i, j + 1, i + 1);
            }
        return b.Build("Face");
    }

    /// <summary>Collects vertices and triangles; winds every triangle to face along its normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _idx = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p); _nrm.Add(n); _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var f = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (f.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(f, _nrm[a] + _nrm[b] + _nrm[c]) < 0f) (b, c) = (c, b);
            _idx.Add(a); _idx.Add(b); _idx.Add(c);
        }

        public void Fan(Vector3 centre, Vector3 n, float radius, int segments)
        {
            int c = Vertex(centre, n, new Vector2(0.5f, 0.5f));
            int first = _pos.Count;
            for (int k = 0; k < segments; k++)
            {
                float th = MathF.Tau * k / segments;
                var d = new Vector3(MathF.Cos(th), 0f, MathF.Sin(th));
                Vertex(centre + d * radius, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            }
            for (int k = 0; k < segments; k++) Triangle(c, first + k, first + (k + 1) % segments);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetData(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), null, _idx.ToArray());
            return m;
        }
    }
}

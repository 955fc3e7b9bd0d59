using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Shape of the hexagonal floor tile built by <see cref="MeshBuilder.HexPrism"/>.</summary>
public sealed record HexPrismShape
{
    /// <summary>Centre to corner, in world units.</summary>
    public float circumradius { get; init; } = 0.55f;
    public float height { get; init; } = 0.3f;
    /// <summary>Horizontal inset of the top face; the slanted ring between the top and the sides makes neighbours read as separate hexes. 0 = a sharp edge.</summary>
    public float bevel { get; init; } = 0.06f;
    /// <summary>How far the bevel ring drops below the top face; defaults to <see cref="bevel"/> (a 45 degree chamfer).</summary>
    public float bevelDrop { get; init; } = -1f;
    /// <summary>Angle of the first corner from +X, in degrees (0: corners at +-X, flat edges facing +-Z).</summary>
    public float rotationDegrees { get; init; }
    /// <summary>Brightness of the sides' lower edge (a vertical gradient baked into vertex colours, 1 = none).</summary>
    public float sideBottomShade { get; init; } = 0.7f;
    /// <summary>Tiles seen from above never show their bottom; leave it out to save triangles.</summary>
    public bool includeBottom { get; init; } = true;
}

/// <summary>
/// Builders for the engine's primitive meshes. Every builder centres the shape on the origin
/// (the hex prism and the cylinder on their middle height) with +Y up.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Material slot of a hex prism's top face and bevel.</summary>
    public const int HexTopSlot = 0;
    /// <summary>Material slot of a hex prism's sides (and bottom).</summary>
    public const int HexSideSlot = 1;

    /// <summary>A box with flat faces, 24 vertices, 12 triangles.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so (u, v) is a proper frame for the uv layout.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h; var hv = v * h;
            b.Quad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n, Color.white);
        }
        return b.Build(name);
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A smooth sphere of longitude segments and latitude rings.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top pole
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int k = 0; k <= segments; k++)
            {
                float th = 2f * MathF.PI * k / segments;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2((float)k / segments, 1f - (float)r / rings), Color.white);
            }
        }
        b.Grid(0, segments + 1, rings);
        return b.Build(name);
    }

    /// <summary>
    /// A smooth capsule standing on +Y: <paramref name="height"/> is the whole length including the
    /// two half-sphere caps (at least twice the radius).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        if (segments < 3 || capRings < 1) throw new ArgumentOutOfRangeException(nameof(segments), "A capsule needs at least 3 segments and 1 cap ring.");
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        int rows = 0;
        // Rows from the top pole down to the bottom pole; the two equator rows bound the straight part.
        for (int half01 = 0; half01 < 2; half01++)
        {
            for (int r = 0; r <= capRings; r++)
            {
                float phi = half01 == 0 ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1f + (float)r / capRings);
                float ny = MathF.Cos(phi), s = MathF.Sin(phi);
                float cy = half01 == 0 ? half : -half;
                float vCoord = 1f - (float)(half01 * (capRings + 1) + r) / (2 * capRings + 1);
                for (int k = 0; k <= segments; k++)
                {
                    float th = 2f * MathF.PI * k / segments;
                    var n = new Vector3(s * MathF.Cos(th), ny, s * MathF.Sin(th));
                    b.Vertex(n * radius + new Vector3(0, cy, 0), n, new Vector2((float)k / segments, vCoord), Color.white);
                }
                rows++;
            }
        }
        b.Grid(0, segments + 1, rows - 1);
        return b.Build(name);
    }

    /// <summary>A closed cylinder standing on +Y with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new Builder();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k <= segments; k++)
            {
                float th = 2f * MathF.PI * k / segments;
                var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                b.Vertex(n * radius + new Vector3(0, row == 0 ? h : -h, 0), n, new Vector2((float)k / segments, row == 0 ? 1 : 0), Color.white);
            }
        b.Grid(0, segments + 1, 1);
        b.Fan(new Vector3(0, h, 0), Vector3.UnitY, radius, segments, 0f, Color.white);
        b.Fan(new Vector3(0, -h, 0), -Vector3.UnitY, radius, segments, 0f, Color.white);
        return b.Build(name);
    }

    /// <summary>A flat disc in the XZ plane facing +Y.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32, string name = "Disc")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A disc needs at least 3 segments.");
        var b = new Builder();
        b.Fan(Vector3.Zero, Vector3.UnitY, radius, segments, 0f, Color.white);
        return b.Build(name);
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera that looks along +Z); uv (0, 0) at the bottom-left.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), -Vector3.UnitZ, Color.white);
        return b.Build(name);
    }

    /// <summary>
    /// A hexagonal floor tile: a flat top (slot <see cref="HexTopSlot"/>) joined to the sides
    /// (slot <see cref="HexSideSlot"/>) by a slanted bevel ring that belongs to the top slot.
    /// The top sits at +height/2. A bevelled prism carries a sharp-edged version as its
    /// <see cref="Mesh.lowDetail"/>.
    /// </summary>
    public static Mesh HexPrism(HexPrismShape? shape = null, string name = "HexPrism")
    {
        var s = shape ?? new HexPrismShape();
        if (s.circumradius <= 0f || s.height <= 0f) throw new ArgumentOutOfRangeException(nameof(shape), "A hex prism needs a positive radius and height.");
        float bevel = Math.Clamp(s.bevel, 0f, s.circumradius * 0.5f);
        float drop = bevel <= 0f ? 0f : Math.Clamp(s.bevelDrop < 0f ? bevel : s.bevelDrop, 0f, s.height * 0.9f);
        float R = s.circumradius, top = s.height * 0.5f, bottom = -top, sideTop = top - drop;
        var rot = s.rotationDegrees * Mathv.Deg2Rad;
        Span<Vector3> dir = stackalloc Vector3[6];
        for (int k = 0; k < 6; k++)
        {
            float a = rot + k * MathF.PI / 3f;
            dir[k] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }
        var b = new Builder();
        var white = Color.white;

        // Top face.
        var topCorners = new Vector3[6];
        for (int k = 0; k < 6; k++) topCorners[k] = dir[k] * (R - bevel) + new Vector3(0, top, 0);
        b.Polygon(topCorners, Vector3.UnitY, white, R);

        // Bevel ring: one flat quad per edge, slanted outwards and down.
        if (bevel > 0f)
        {
            for (int k = 0; k < 6; k++)
            {
                int j = (k + 1) % 6;
                var a0 = topCorners[k]; var a1 = topCorners[j];
                var b0 = dir[k] * R + new Vector3(0, sideTop, 0); var b1 = dir[j] * R + new Vector3(0, sideTop, 0);
                var n = Vector3.Normalize(Vector3.Cross(a1 - a0, b0 - a0));
                var outward = Vector3.Normalize(dir[k] + dir[j]);
                if (Vector3.Dot(n, outward) < 0) n = -n;
                b.Quad(a0, a1, b1, b0, n, white);
            }
        }
        b.EndSubMesh();

        // Sides, darker towards the bottom.
        var low = white.Shade(s.sideBottomShade);
        for (int k = 0; k < 6; k++)
        {
            int j = (k + 1) % 6;
            var n = Vector3.Normalize(dir[k] + dir[j]);
            var t0 = dir[k] * R + new Vector3(0, sideTop, 0); var t1 = dir[j] * R + new Vector3(0, sideTop, 0);
            var d0 = dir[k] * R + new Vector3(0, bottom, 0); var d1 = dir[j] * R + new Vector3(0, bottom, 0);
            b.Quad(t0, t1, d1, d0, n, white, white, low, low);
        }
        if (s.includeBottom)
        {
            var bottomCorners = new Vector3[6];
            for (int k = 0; k < 6; k++) bottomCorners[k] = dir[k] * R + new Vector3(0, bottom, 0);
            b.Polygon(bottomCorners, -Vector3.UnitY, low, R);
        }
        b.EndSubMesh();
        var mesh = b.Build(name);
        if (bevel > 0f) mesh.lowDetail = HexPrism(s with { bevel = 0f }, name + " (low detail)");
        return mesh;
    }

    /// <summary>Collects vertices and triangles; orients every triangle so it faces along its normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<Color> _col = new();
        private readonly List<int> _idx = new();
        private readonly List<SubMesh> _subs = new();
        private int _subStart;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            _pos.Add(p); _nrm.Add(n); _uv.Add(uv); _col.Add(c);
            return _pos.Count - 1;
        }

        /// <summary>Adds a triangle wound so that its face normal agrees with its vertex normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var f = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            var n = _nrm[a] + _nrm[b] + _nrm[c];
            if (f.LengthSquared() < 1e-14f) return; // degenerate (at a pole): nothing to draw
            if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
            _idx.Add(a); _idx.Add(b); _idx.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color col) => Quad(a, b, c, d, n, col, col, col, col);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Color ca, Color cb, Color cc, Color cd)
        {
            int i0 = Vertex(a, n, new Vector2(0, 1), ca);
            int i1 = Vertex(b, n, new Vector2(1, 1), cb);
            int i2 = Vertex(c, n, new Vector2(1, 0), cc);
            int i3 = Vertex(d, n, new Vector2(0, 0), cd);
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
        }

        /// <summary>A convex polygon as a fan from its first corner (no centre vertex); uv planar in XZ.</summary>
        public void Polygon(ReadOnlySpan<Vector3> corners, Vector3 n, Color col, float uvRadius)
        {
            int first = _pos.Count;
            foreach (var p in corners)
                Vertex(p, n, new Vector2(p.X / (2 * uvRadius) + 0.5f, p.Z / (2 * uvRadius) + 0.5f), col);
            for (int k = 1; k + 1 < corners.Length; k++) Triangle(first, first + k, first + k + 1);
        }

        /// <summary>A flat disc around a centre vertex.</summary>
        public void Fan(Vector3 centre, Vector3 n, float radius, int segments, float startAngle, Color col)
        {
            int c = Vertex(centre, n, new Vector2(0.5f, 0.5f), col);
            int first = _pos.Count;
            for (int k = 0; k < segments; k++)
            {
                float th = startAngle + 2f * MathF.PI * k / segments;
                var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                Vertex(centre + d * radius, n, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f), col);
            }
            for (int k = 0; k < segments; k++) Triangle(c, first + k, first + (k + 1) % segments);
        }

        /// <summary>Triangles between consecutive rows of <paramref name="rowLength"/> vertices.</summary>
        public void Grid(int start, int rowLength, int rowCount)
        {
            for (int r = 0; r < rowCount; r++)
                for (int k = 0; k + 1 < rowLength; k++)
                {
                    int a = start + r * rowLength + k, b2 = a + 1, c = a + rowLength, d = c + 1;
                    Triangle(a, b2, d);
                    Triangle(a, d, c);
                }
        }

        public void EndSubMesh()
        {
            _subs.Add(new SubMesh(_subStart, _idx.Count - _subStart));
            _subStart = _idx.Count;
        }

        public Mesh Build(string name)
        {
            if (_subStart < _idx.Count || _subs.Count == 0) EndSubMesh();
            var m = new Mesh(name);
            m.SetData(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col.ToArray(), _idx.ToArray(), _subs.ToArray());
            return m;
        }
    }
}

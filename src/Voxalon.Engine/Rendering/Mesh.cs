using System.Numerics;

namespace Voxalon.Engine;

/// <summary>A range of a mesh's index list drawn with one material slot.</summary>
public readonly record struct SubMesh(int indexStart, int indexCount);

/// <summary>
/// Triangle geometry held on the CPU: positions, normals, vertex colours, texture coordinates and
/// indices, split into sub-meshes (one per material slot). Front faces wind clockwise seen from
/// the front, so (b - a) x (c - a) points out of the surface. The window backend uploads a mesh
/// once and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private SubMesh[] _subMeshes = [];

    public string name;

    public Mesh(string name = "Mesh") { this.name = name; }

    /// <summary>Bumped by every change; the backend re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>The box around every vertex, in the mesh's own space.</summary>
    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// A cheaper version with the same material slots (a tile without its bevel), drawn instead of
    /// this mesh by merged renderers whose batch root asks for low detail.
    /// </summary>
    public Mesh? lowDetail { get; set; }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; RecalculateBounds(); Touch(); } }
    /// <summary>One per vertex, unit length; empty until set or recalculated.</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Touch(); } }
    /// <summary>One per vertex, or empty (no texture coordinates).</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Touch(); } }
    /// <summary>One per vertex, multiplied with the material colour; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? []; Touch(); } }

    /// <summary>Every index, three per triangle; setting it makes one sub-mesh of the whole list.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            _subMeshes = [new SubMesh(0, _triangles.Length)];
            Touch();
        }
    }

    public int subMeshCount => _subMeshes.Length;
    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>Replaces indices and their split into sub-meshes (ranges must be whole triangles inside the list).</summary>
    public void SetTriangles(int[] indices, SubMesh[] subMeshes)
    {
        foreach (var s in subMeshes)
            if (s.indexStart < 0 || s.indexCount < 0 || s.indexStart + s.indexCount > indices.Length || s.indexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {s} does not fit {indices.Length} indices.");
        _triangles = indices;
        _subMeshes = subMeshes;
        Touch();
    }

    /// <summary>The indices of one sub-mesh.</summary>
    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        var s = _subMeshes[subMesh];
        return _triangles.AsSpan(s.indexStart, s.indexCount);
    }

    /// <summary>Call after editing the arrays in place: bumps the version and refits the bounds.</summary>
    public void MarkModified()
    {
        RecalculateBounds();
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            mn = Vector3.Min(mn, _vertices[i]);
            mx = Vector3.Max(mx, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathv.NormalizedOrZero(n[i]);
        _normals = n;
        Touch();
    }

    /// <summary>Replaces all data at once (one version bump).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[]? uv, Color[]? colors, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.");
        if (uv != null && uv.Length != 0 && uv.Length != vertices.Length) throw new ArgumentException("Texture coordinates must be one per vertex or none.");
        if (colors != null && colors.Length != 0 && colors.Length != vertices.Length) throw new ArgumentException("Colours must be one per vertex or none.");
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.");
        _vertices = vertices;
        _normals = normals;
        _uv = uv ?? [];
        _colors = colors ?? [];
        _triangles = indices;
        _subMeshes = subMeshes ?? [new SubMesh(0, indices.Length)];
        foreach (var s in _subMeshes)
            if (s.indexStart < 0 || s.indexStart + s.indexCount > indices.Length || s.indexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {s} does not fit {indices.Length} indices.");
        RecalculateBounds();
        Touch();
    }

    private void Touch() => version++;

    public override string ToString() => $"{name} ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}

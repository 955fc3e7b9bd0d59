/*
 * Keeps one GpuMesh for each engine mesh or merged chunk and brings it up to date when Get asks
 * for it. Get compares the version numbers stored at the last upload with the source's, and on a
 * difference rebuilds the data in shared scratch arrays and sends it through Store or a partial
 * update. Meshes that go unused are dropped by FreeUnused, while chunks stay until Release or
 * Clear. The calls go to OpenGL through Rlgl, so they need the thread that owns the window's
 * context.
 */
using System.Numerics;
using Raylib_cs;

namespace Voxalon.Engine.Raylib;

/// <summary>A vertex array on the GPU: interleaved position, normal, uv and colour; 16-bit indices.</summary>
internal sealed class GpuMesh
{
    public uint vao, vbo, ebo;
    /// <summary>
    /// Sizes the buffers were created with, not what is in use. A mesh that shrinks from 100
    /// vertices to 40 keeps room for 100 and can grow back in place.
    /// </summary>
    public int vertexCapacity, indexCapacity;
    /// <summary>
    /// The -1 in the three version fields stands for "nothing uploaded yet", so the first Get
    /// uploads as long as the sources do not use -1 themselves.
    /// </summary>
    public int version = -1;
    public int layoutVersion = -1;
    public int indexVersion = -1;
    public int lastUsedFrame;
    public SubMesh[] subMeshes = [];
    /// <summary>
    /// True while the three GL names are live. Free and Store rely on it, so a freed entry's old
    /// names and capacities are ignored.
    /// </summary>
    public bool valid;
}

/// <summary>
/// Uploads engine meshes and merged chunks once and again when they change. Indices are
/// reversed on the way: our meshes wind clockwise from the front, OpenGL's front is counter-clockwise.
/// </summary>
internal sealed unsafe class GpuMeshCache
{
    private const int Stride = 36; // position 12, normal 12, uv 8, colour 4
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// Keyed by identity: two meshes with equal contents get separate buffers, and changing a mesh
    /// does not lose its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<StaticBatcher.Chunk, GpuMesh> _chunks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _freeList = new();
    /// <summary>
    /// Both scratch arrays are shared by all uploads, so their contents count only from the fill
    /// until the send that follows.
    /// </summary>
    private byte[] _vertexScratch = new byte[64 * 1024];
    private ushort[] _indexScratch = new ushort[16 * 1024];
    private readonly Action<string> _warn;
    private readonly HashSet<Mesh> _warned = new(ReferenceEqualityComparer.Instance);

    public GpuMeshCache(Action<string> warn) { _warn = warn; }

    public int MeshCount => _meshes.Count;
    public int ChunkCount => _chunks.Count;
    /// <summary>Bytes sent to the GPU since the last reset (for the bench).</summary>
    public long UploadedBytes { get; set; }

    /// <summary>
    /// Null means there is nothing to draw: the mesh is empty or has too many vertices.
    /// </summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.lastUsedFrame = frame;
        if (g.version != mesh.version) Upload(mesh, g);
        return g.valid ? g : null;
    }

    public GpuMesh? Get(StaticBatcher.Chunk chunk, int frame)
    {
        if (!_chunks.TryGetValue(chunk, out var g))
        {
            g = new GpuMesh();
            _chunks[chunk] = g;
        }
        g.lastUsedFrame = frame;
        // A new layout version resends everything. Otherwise the dirty vertices and the indices
        // are handled separately, so a colour change, say, need not resend indices.
        if (g.layoutVersion != chunk.layoutVersion) UploadChunk(chunk, g);
        else
        {
            if (chunk.hasDirtyRange) UpdateChunk(chunk, g, chunk.dirtyStart, chunk.dirtyEnd);
            if (g.indexVersion != chunk.indexVersion) UpdateChunkIndices(chunk, g);
        }
        // Right after every path: the full upload covers the whole vertex capacity, and the
        // partial one has just sent the dirty range.
        chunk.ClearDirty();
        return g.valid ? g : null;
    }

    public void Release(StaticBatcher.Chunk chunk)
    {
        if (_chunks.Remove(chunk, out var g)) Free(g);
    }

    /// <summary>Frees every mesh not drawn since <paramref name="sinceFrame"/>; drawn again, it is uploaded again.</summary>
    public void FreeUnused(int sinceFrame)
    {
        // Keys are gathered first so that the dictionary is not changed while it is enumerated.
        // Clearing the list again at the end stops it from keeping dropped meshes alive.
        _freeList.Clear();
        foreach (var kv in _meshes) if (kv.Value.lastUsedFrame < sinceFrame) _freeList.Add(kv.Key);
        foreach (var m in _freeList) { Free(_meshes[m]); _meshes.Remove(m); }
        _freeList.Clear();
        _warned.Clear();
    }

    public void Clear()
    {
        foreach (var g in _meshes.Values) Free(g);
        foreach (var g in _chunks.Values) Free(g);
        _meshes.Clear();
        _chunks.Clear();
    }

    private static void Free(GpuMesh g)
    {
        if (!g.valid) return;
        Rlgl.UnloadVertexArray(g.vao);
        Rlgl.UnloadVertexBuffer(g.vbo);
        Rlgl.UnloadVertexBuffer(g.ebo);
        g.valid = false;
    }

    private void Upload(Mesh mesh, GpuMesh g)
    {
        // Recorded before the checks, so a rejected mesh is not examined again on every Get, only
        // once its version changes.
        g.version = mesh.version;
        int vc = mesh.vertexCount, ic = mesh.triangles.Length;
        if (vc == 0 || ic == 0) { Free(g); return; }
        if (vc > ushort.MaxValue + 1)
        {
            if (_warned.Add(mesh)) _warn($"Mesh '{mesh.name}' has {vc} vertices; one draw holds at most 65,536. It is not drawn.");
            Free(g);
            return;
        }
        EnsureScratch(vc, ic);
        var pos = mesh.vertices; var nrm = mesh.normals; var uv = mesh.uv; var col = mesh.colors;
        fixed (byte* vb = _vertexScratch)
        {
            for (int i = 0; i < vc; i++)
            {
                float* f = (float*)(vb + i * Stride);
                var p = pos[i];
                // Short or missing attribute arrays are filled in per vertex: normal up, uv zero,
                // opaque white.
                var n = i < nrm.Length ? nrm[i] : Vector3.UnitY;
                var t = i < uv.Length ? uv[i] : Vector2.Zero;
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
                f[6] = t.X; f[7] = t.Y;
                *(uint*)(vb + i * Stride + 32) = i < col.Length ? StaticBatcher.Chunk.Pack(col[i]) : 0xFFFFFFFFu;
            }
        }
        var tris = mesh.triangles;
        for (int i = 0; i + 2 < ic; i += 3)
        {
            // Swapping the last two corners turns (0, 1, 2) into (0, 2, 1). Each triangle keeps
            // its place, so index ranges that start on a triangle boundary still cover the same
            // triangles.
            _indexScratch[i] = (ushort)tris[i];
            _indexScratch[i + 1] = (ushort)tris[i + 2];
            _indexScratch[i + 2] = (ushort)tris[i + 1];
        }
        var subs = new SubMesh[mesh.subMeshCount];
        for (int s = 0; s < subs.Length; s++) subs[s] = mesh.GetSubMesh(s);
        g.subMeshes = subs;
        // A first upload asks for a static buffer; a mesh that changes later and outgrows it gets
        // a dynamic one.
        Store(g, vc, ic, dynamic: g.valid);
    }

    private void UploadChunk(StaticBatcher.Chunk c, GpuMesh g)
    {
        g.layoutVersion = c.layoutVersion;
        g.indexVersion = c.indexVersion;
        // Sized by capacity, not by use, so that later partial updates fit without new buffers.
        int vc = c.vertexCapacity, ic = c.indices.Length;
        if (vc == 0 || ic == 0) { Free(g); return; }
        EnsureScratch(vc, ic);
        WriteChunkVertices(c, 0, vc);
        ReverseChunkIndices(c);
        // The scratch array may hold another mesh's indices past indexCount; zeros there form
        // triangles without area.
        Array.Clear(_indexScratch, c.indexCount, ic - c.indexCount);
        g.subMeshes = [];
        // Freeing first makes Store create new buffers instead of reusing the old ones.
        Free(g);
        Store(g, vc, ic, dynamic: true);
    }

    private void UpdateChunk(StaticBatcher.Chunk c, GpuMesh g, int from, int to)
    {
        if (!g.valid) return;
        to = Math.Min(to, c.vertexCapacity);
        if (to <= from) return;
        EnsureScratch(to - from, 0);
        WriteChunkVertices(c, from, to);
        // The scratch data starts at 0 but lands at the range's own offset: vertices 10 to 14 are
        // 144 bytes written at byte 360.
        fixed (byte* vb = _vertexScratch)
            Rlgl.UpdateVertexBuffer(g.vbo, vb, (to - from) * Stride, from * Stride);
        UploadedBytes += (to - from) * Stride;
    }

    private void UpdateChunkIndices(StaticBatcher.Chunk c, GpuMesh g)
    {
        g.indexVersion = c.indexVersion;
        // Indices past indexCount are left as they were on the GPU, so a draw must stop at the
        // chunk's current indexCount.
        if (!g.valid || c.indexCount == 0) return;
        EnsureScratch(0, c.indexCount);
        ReverseChunkIndices(c);
        fixed (ushort* ib = _indexScratch)
        {
            // The element buffer binding is part of the bound vertex array's state, so the mesh's
            // own array is bound to keep the update from altering another one.
            Rlgl.EnableVertexArray(g.vao);
            Rlgl.UpdateVertexBufferElements(g.ebo, ib, c.indexCount * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
        UploadedBytes += c.indexCount * sizeof(ushort);
    }

    /// <summary>Copies the chunk's drawn indices into the scratch buffer, each triangle wound the OpenGL way.</summary>
    private void ReverseChunkIndices(StaticBatcher.Chunk c)
    {
        var idx = c.indices;
        for (int i = 0; i + 2 < c.indexCount; i += 3)
        {
            _indexScratch[i] = idx[i];
            _indexScratch[i + 1] = idx[i + 2];
            _indexScratch[i + 2] = idx[i + 1];
        }
    }

    /// <summary>Interleaves chunk vertices [from, to) into the start of the scratch buffer.</summary>
    private void WriteChunkVertices(StaticBatcher.Chunk c, int from, int to)
    {
        var pos = c.positions; var nrm = c.normals; var col = c.colors;
        fixed (byte* vb = _vertexScratch)
        {
            for (int i = from; i < to; i++)
            {
                byte* v = vb + (i - from) * Stride;
                float* f = (float*)v;
                var p = pos[i]; var n = nrm[i];
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                f[3] = n.X; f[4] = n.Y; f[5] = n.Z;
                // Chunk vertices have no uv, and their colours are already packed.
                f[6] = 0; f[7] = 0;
                *(uint*)(v + 32) = col[i];
            }
        }
    }

    /// <summary>
    /// Growing drops the old contents, so this must run before the arrays are filled. At least
    /// doubling keeps reallocations rare.
    /// </summary>
    private void EnsureScratch(int vertices, int indices)
    {
        if (_vertexScratch.Length < vertices * Stride) _vertexScratch = new byte[Math.Max(vertices * Stride, _vertexScratch.Length * 2)];
        if (_indexScratch.Length < indices) _indexScratch = new ushort[Math.Max(indices, _indexScratch.Length * 2)];
    }

    /// <summary>Sends the scratch buffers: in place when they fit the existing buffers, else into new ones.</summary>
    private void Store(GpuMesh g, int vc, int ic, bool dynamic)
    {
        fixed (byte* vb = _vertexScratch)
        fixed (ushort* ib = _indexScratch)
        {
            if (g.valid && vc <= g.vertexCapacity && ic <= g.indexCapacity)
            {
                Rlgl.UpdateVertexBuffer(g.vbo, vb, vc * Stride, 0);
                Rlgl.EnableVertexArray(g.vao);
                Rlgl.UpdateVertexBufferElements(g.ebo, ib, ic * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
            else
            {
                Free(g);
                g.vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(g.vao);
                g.vbo = Rlgl.LoadVertexBuffer(vb, vc * Stride, dynamic);
                // The attribute numbers must match the shader's inputs: 0 position, 1 uv, 2
                // normal, 3 colour. The normal comes second in memory but is number 2, and the
                // colour bytes are normalised from 0-255 to 0-1.
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, Stride, 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(2, 3, GlFloat, false, Stride, 12);
                Rlgl.EnableVertexAttribute(2);
                Rlgl.SetVertexAttribute(1, 2, GlFloat, false, Stride, 24);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, Stride, 32);
                Rlgl.EnableVertexAttribute(3);
                g.ebo = Rlgl.LoadVertexBufferElement(ib, ic * sizeof(ushort), dynamic);
                Rlgl.DisableVertexArray();
                g.vertexCapacity = vc;
                g.indexCapacity = ic;
                g.valid = true;
            }
        }
        // Four vertices and six indices count as 4 * 36 + 6 * 2 = 156 bytes.
        UploadedBytes += vc * Stride + ic * sizeof(ushort);
    }
}

using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Merges many renderers of one mesh under one batch root (a tower layer's tiles) into a few
/// meshes with the material colours baked into vertex colours, so a layer costs one draw instead
/// of hundreds. Geometry is kept in the root's space, so moving the root costs nothing. Each
/// member owns a fixed vertex range of its chunk: hiding a member collapses its range and showing
/// it writes the range again, so a change uploads only that range.
///
/// A member whose transform (relative to the root) or materials change is drawn on its own (it is
/// animating) until it has been still for <see cref="SettleFrames"/> frames. Renderers whose
/// materials are not plain opaque colours, or with batching off, are always drawn on their own.
/// Runs on the main thread, once per drawn frame, with no allocation in steady play.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Fewer renderers than this under one root with one mesh are not worth merging.</summary>
    public const int MinMembers = 4;
    /// <summary>Frames a changed member stays on its own before it goes back into its chunk.</summary>
    public const int SettleFrames = 20;
    /// <summary>Vertices per chunk; below the 65,535 of 16-bit indices, and small enough to cull by.</summary>
    public const int MaxChunkVertices = 16384;

    private readonly Dictionary<(Transform? root, Mesh mesh), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly List<Member> _members = new();
    private readonly List<Chunk> _chunks = new();
    private readonly List<Chunk> _retired = new();
    private readonly List<MeshRenderer> _individuals = new();
    private int _frame;

    /// <summary>Chunks to draw (some may be empty).</summary>
    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Renderers to draw on their own this frame.</summary>
    public IReadOnlyList<MeshRenderer> Individuals => _individuals;

    /// <summary>Chunks no longer used since the last <see cref="ClearRetired"/>: the backend frees their buffers.</summary>
    public IReadOnlyList<Chunk> Retired => _retired;

    public void ClearRetired() => _retired.Clear();

    /// <summary>Renderers currently merged into a chunk (not drawn on their own).</summary>
    public int MergedCount
    {
        get
        {
            int n = 0;
            foreach (var m in _members) if (m.slot >= 0 && m.shown) n++;
            return n;
        }
    }

    /// <summary>Brings the batches up to date with the enabled renderers of <paramref name="world"/>.</summary>
    public void Update(RenderWorld world)
    {
        _frame++;
        var renderers = world.renderers.items;
        for (int i = 0; i < renderers.Count; i++) Track(renderers[i]);

        // Members whose renderer was not seen this frame left the world (disabled, deactivated, destroyed).
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m.seenFrame != _frame) RemoveMember(m);
        }

        for (int i = _batchList.Count - 1; i >= 0; i--)
        {
            var b = _batchList[i];
            if (b.members.Count == 0) { DeleteBatch(b); continue; }
            if (!b.active && b.members.Count >= MinMembers) Activate(b);
            if (b.active && b.mesh.version != b.meshVersion) RebuildLayout(b);
        }

        _individuals.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.batchMember;
            if (m == null || m.batch == null || !m.batch.active || !m.shown) _individuals.Add(r);
        }
    }

    private void Track(MeshRenderer r)
    {
        var m = r.batchMember;
        if (!Eligible(r))
        {
            if (m != null) RemoveMember(m);
            return;
        }
        if (m == null)
        {
            m = new Member(r);
            r.batchMember = m;
            m.index = _members.Count;
            _members.Add(m);
        }
        m.seenFrame = _frame;
        var t = r.transform;
        if (m.batch == null || t.version != m.transformVersion)
        {
            var root = FindRoot(t);
            if (m.batch == null || m.batch.root != root || m.batch.mesh != r.mesh)
            {
                Leave(m);
                Join(m, root, r.mesh!);
                return;
            }
            m.transformVersion = t.version;
            var rel = Relative(t, root);
            if (!NearlyEqual(rel, m.relative))
            {
                m.relative = rel;
                Changed(m);
                return;
            }
        }
        if (MaterialsChanged(m)) { Changed(m); return; }
        if (!m.shown && m.batch.active && ++m.stillFrames >= SettleFrames) Show(m);
    }

    private static bool Eligible(MeshRenderer r)
    {
        if (!r.allowBatching || r.mesh is not { } mesh || mesh.vertexCount == 0 || mesh.vertexCount > MaxChunkVertices) return false;
        int slots = Math.Max(1, mesh.subMeshCount);
        for (int s = 0; s < slots; s++)
            if (r.GetMaterialForSlot(s) is not { isPlainOpaque: true, lit: true }) return false;
        return true;
    }

    private static Transform? FindRoot(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<StaticBatchRoot>() != null) return p;
        return t.parent;
    }

    private static Matrix4x4 Relative(Transform t, Transform? root)
    {
        if (root == null) return t.localToWorldMatrix;
        if (t.parent == root)
            return Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.localToWorldMatrix * root.worldToLocalMatrix;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    private static bool MaterialsChanged(Member m)
    {
        var r = m.renderer;
        bool changed = false;
        for (int s = 0; s < m.materials.Length; s++)
        {
            var mat = r.GetMaterialForSlot(s)!;
            if (mat != m.materials[s] || mat.version != m.materialVersions[s])
            {
                m.materials[s] = mat;
                m.materialVersions[s] = mat.version;
                changed = true;
            }
        }
        return changed;
    }

    private static void SnapshotMaterials(Member m)
    {
        int slots = Math.Max(1, m.renderer.mesh!.subMeshCount);
        if (m.materials.Length != slots) { m.materials = new Material[slots]; m.materialVersions = new int[slots]; }
        for (int s = 0; s < slots; s++)
        {
            var mat = m.renderer.GetMaterialForSlot(s)!;
            m.materials[s] = mat;
            m.materialVersions[s] = mat.version;
        }
    }

    /// <summary>A member started animating: take it out of its chunk until it is still again.</summary>
    private void Changed(Member m)
    {
        m.stillFrames = 0;
        if (m.shown) Hide(m);
    }

    private void Join(Member m, Transform? root, Mesh mesh)
    {
        if (!_batches.TryGetValue((root, mesh), out var b))
        {
            b = new Batch(root, mesh);
            _batches[(root, mesh)] = b;
            _batchList.Add(b);
        }
        m.batch = b;
        m.transformVersion = m.renderer.transform.version;
        m.relative = Relative(m.renderer.transform, root);
        SnapshotMaterials(m);
        m.memberIndex = b.members.Count;
        b.members.Add(m);
        m.stillFrames = 0;
        if (b.active) { Place(b, m); Show(m); }
    }

    /// <summary>Takes a member out of its batch (its slot collapses and becomes free).</summary>
    private void Leave(Member m)
    {
        var b = m.batch;
        if (b == null) return;
        if (m.shown) Hide(m);
        if (m.chunk != null)
        {
            m.chunk.slots[m.slot] = null;
            m.chunk.freeSlots.Push(m.slot);
            m.chunk = null;
            m.slot = -1;
        }
        int i = m.memberIndex, last = b.members.Count - 1;
        if (i != last) { b.members[i] = b.members[last]; b.members[i].memberIndex = i; }
        b.members.RemoveAt(last);
        m.batch = null;
    }

    private void RemoveMember(Member m)
    {
        Leave(m);
        m.renderer.batchMember = null;
        int i = m.index, last = _members.Count - 1;
        if (i != last) { _members[i] = _members[last]; _members[i].index = i; }
        _members.RemoveAt(last);
    }

    private void DeleteBatch(Batch b)
    {
        foreach (var c in b.chunks) { _chunks.Remove(c); _retired.Add(c); }
        b.chunks.Clear();
        _batches.Remove((b.root, b.mesh));
        _batchList.Remove(b);
    }

    private void Activate(Batch b)
    {
        b.active = true;
        b.meshVersion = b.mesh.version;
        b.PrepareMesh();
        foreach (var m in b.members) { Place(b, m); Show(m); }
    }

    /// <summary>The source mesh changed shape: lay every chunk out again.</summary>
    private void RebuildLayout(Batch b)
    {
        foreach (var c in b.chunks) { _chunks.Remove(c); _retired.Add(c); }
        b.chunks.Clear();
        foreach (var m in b.members) { m.chunk = null; m.slot = -1; m.shown = false; }
        b.meshVersion = b.mesh.version;
        b.PrepareMesh();
        foreach (var m in b.members) { Place(b, m); Show(m); }
    }

    /// <summary>Gives a member a slot in a chunk of its batch with room, making a chunk if none has.</summary>
    private void Place(Batch b, Member m)
    {
        if (m.chunk != null) return;
        Chunk? target = null;
        foreach (var c in b.chunks)
            if (c.freeSlots.Count > 0 || c.usedSlots < c.maxSlots) { target = c; break; }
        if (target == null)
        {
            target = new Chunk(b.root, b.mesh, Math.Max(1, MaxChunkVertices / b.mesh.vertexCount));
            b.chunks.Add(target);
            _chunks.Add(target);
        }
        int slot = target.freeSlots.Count > 0 ? target.freeSlots.Pop() : target.usedSlots++;
        target.EnsureCapacity(slot + 1, b);
        target.slots[slot] = m;
        m.chunk = target;
        m.slot = slot;
        m.shown = false;
    }

    private void Show(Member m)
    {
        if (m.chunk == null) { if (m.batch is { active: true } b) Place(b, m); else return; }
        m.chunk!.Write(m, m.batch!);
        m.shown = true;
    }

    private void Hide(Member m)
    {
        m.shown = false;
        m.chunk?.Collapse(m.slot, m.batch!);
    }

    internal sealed class Member(MeshRenderer renderer)
    {
        public readonly MeshRenderer renderer = renderer;
        public Batch? batch;
        public Chunk? chunk;
        public int slot = -1;
        public bool shown;
        public int index;
        public int memberIndex;
        public int seenFrame;
        public int transformVersion;
        public Matrix4x4 relative;
        public Material[] materials = [];
        public int[] materialVersions = [];
        public int stillFrames;
    }

    internal sealed class Batch(Transform? root, Mesh mesh)
    {
        public readonly Transform? root = root;
        public readonly Mesh mesh = mesh;
        public readonly List<Member> members = new();
        public readonly List<Chunk> chunks = new();
        public bool active;
        public int meshVersion;
        /// <summary>Material slot of each source vertex.</summary>
        public int[] vertexSlot = [];
        public Vector3[] localMin = [];

        public void PrepareMesh()
        {
            vertexSlot = new int[mesh.vertexCount];
            for (int s = 0; s < mesh.subMeshCount; s++)
                foreach (int i in mesh.GetIndices(s)) vertexSlot[i] = s;
        }
    }

    /// <summary>
    /// One merged mesh: up to <see cref="maxSlots"/> copies of the source mesh in the batch
    /// root's space. Positions, normals and packed colours (RGBA bytes, red lowest) per vertex;
    /// 16-bit indices, fixed per slot. The backend uploads all of it when <see cref="layoutVersion"/>
    /// changes, else only the vertex range from <see cref="dirtyStart"/> to <see cref="dirtyEnd"/>.
    /// </summary>
    public sealed class Chunk
    {
        internal readonly Member?[] slots;
        internal readonly Stack<int> freeSlots = new();
        internal int usedSlots;
        private int _capacitySlots;

        internal Chunk(Transform? root, Mesh mesh, int maxSlots)
        {
            this.root = root;
            sourceMesh = mesh;
            this.maxSlots = maxSlots;
            slots = new Member?[maxSlots];
            verticesPerSlot = mesh.vertexCount;
            indicesPerSlot = mesh.triangles.Length;
        }

        /// <summary>The object whose space the geometry is in (null = world space).</summary>
        public Transform? root { get; }
        public Mesh sourceMesh { get; }
        public int maxSlots { get; }
        public int verticesPerSlot { get; }
        public int indicesPerSlot { get; }

        public Vector3[] positions { get; private set; } = [];
        public Vector3[] normals { get; private set; } = [];
        public uint[] colors { get; private set; } = [];
        public ushort[] indices { get; private set; } = [];

        /// <summary>Vertices in use (whole slots up to the highest used one).</summary>
        public int vertexCount => usedSlots * verticesPerSlot;
        public int indexCount => usedSlots * indicesPerSlot;
        /// <summary>Allocated vertices (the buffer size the backend makes).</summary>
        public int vertexCapacity => _capacitySlots * verticesPerSlot;
        /// <summary>Members shown in this chunk.</summary>
        public int shownCount { get; private set; }

        /// <summary>Bumped when the buffers were reallocated (a full upload is needed).</summary>
        public int layoutVersion { get; private set; }
        /// <summary>Bumped by every change.</summary>
        public int version { get; private set; }
        public int dirtyStart { get; private set; } = int.MaxValue;
        public int dirtyEnd { get; private set; }
        public bool hasDirtyRange => dirtyEnd > dirtyStart;

        /// <summary>The box around every slot ever written, in the root's space.</summary>
        public Bounds localBounds { get; private set; }
        private bool _hasBounds;

        /// <summary>Smoothness of the first member's material (the chunk draws with one).</summary>
        public float smoothness { get; private set; } = 0.2f;

        public void ClearDirty() { dirtyStart = int.MaxValue; dirtyEnd = 0; }

        internal void EnsureCapacity(int slotsNeeded, Batch b)
        {
            if (slotsNeeded <= _capacitySlots) return;
            int cap = Math.Min(maxSlots, Math.Max(slotsNeeded, Math.Max(8, _capacitySlots * 2)));
            int vpc = verticesPerSlot, ipc = indicesPerSlot;
            var pos = new Vector3[cap * vpc];
            var nrm = new Vector3[cap * vpc];
            var col = new uint[cap * vpc];
            var idx = new ushort[cap * ipc];
            Array.Copy(positions, pos, positions.Length);
            Array.Copy(normals, nrm, normals.Length);
            Array.Copy(colors, col, colors.Length);
            var src = b.mesh.triangles;
            for (int s = 0; s < cap; s++)
            {
                int vBase = s * vpc, iBase = s * ipc;
                for (int k = 0; k < ipc; k++) idx[iBase + k] = (ushort)(vBase + src[k]);
            }
            positions = pos; normals = nrm; colors = col; indices = idx;
            _capacitySlots = cap;
            layoutVersion++;
            version++;
        }

        internal void Write(Member m, Batch b)
        {
            var mesh = b.mesh;
            var r = m.renderer;
            var rel = m.relative;
            Matrix4x4.Invert(rel, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var srcPos = mesh.vertices;
            var srcNrm = mesh.normals;
            var srcCol = mesh.colors;
            int vpc = verticesPerSlot, start = m.slot * vpc;
            Span<uint> slotColor = stackalloc uint[Math.Max(1, mesh.subMeshCount)];
            Span<Color> slotBase = stackalloc Color[slotColor.Length];
            for (int s = 0; s < slotColor.Length; s++)
            {
                slotBase[s] = r.GetMaterialForSlot(s)!.color;
                slotColor[s] = Pack(slotBase[s]);
            }
            if (shownCount == 0 && m.materials.Length > 0) smoothness = m.materials[0].smoothness;
            var bmin = new Vector3(float.MaxValue); var bmax = new Vector3(float.MinValue);
            for (int k = 0; k < vpc; k++)
            {
                var p = Vector3.Transform(srcPos[k], rel);
                positions[start + k] = p;
                normals[start + k] = srcNrm.Length == vpc ? Mathv.NormalizedOrZero(Vector3.TransformNormal(srcNrm[k], nm)) : Vector3.UnitY;
                int s = b.vertexSlot[k];
                colors[start + k] = srcCol.Length == vpc ? Pack(srcCol[k] * slotBase[s]) : slotColor[s];
                bmin = Vector3.Min(bmin, p); bmax = Vector3.Max(bmax, p);
            }
            var box = Bounds.FromMinMax(bmin, bmax);
            if (_hasBounds) { var lb = localBounds; lb.Encapsulate(box); localBounds = lb; }
            else { localBounds = box; _hasBounds = true; }
            shownCount++;
            MarkDirty(start, start + vpc);
        }

        /// <summary>Collapses a slot's triangles to a point so they draw nothing.</summary>
        internal void Collapse(int slot, Batch b)
        {
            int vpc = verticesPerSlot, start = slot * vpc;
            var p = positions[start];
            for (int k = 0; k < vpc; k++) positions[start + k] = p;
            shownCount--;
            MarkDirty(start, start + vpc);
        }

        private void MarkDirty(int from, int to)
        {
            if (from < dirtyStart) dirtyStart = from;
            if (to > dirtyEnd) dirtyEnd = to;
            version++;
        }

        /// <summary>RGBA bytes, red in the lowest byte (the order the GPU reads them from memory).</summary>
        public static uint Pack(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
        }
    }
}

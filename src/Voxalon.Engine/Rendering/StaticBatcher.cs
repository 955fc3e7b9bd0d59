using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Merges many renderers of one mesh under one batch root (a tower layer's tiles) into a few
/// meshes with the material colours baked into vertex colours, so a layer costs one draw instead
/// of hundreds. Geometry is kept in the root's space, so moving the root costs nothing.
///
/// Each member owns a fixed vertex range of its chunk; what is drawn is decided by the chunk's
/// index list, rebuilt (at most once a frame) when a member is shown or hidden. Flat faces that
/// touch a facing face of a neighbour (the sides between two tiles) are left out of the index
/// list while both are shown, so hidden faces cost nothing.
///
/// A member whose transform (relative to the root) or materials change is drawn on its own (it is
/// animating) until it has been still for <see cref="SettleFrames"/> frames. Renderers whose
/// materials are not plain lit opaque colours, or with batching off, are always drawn on their
/// own. Runs on the main thread, once per drawn frame, with no allocation in steady play.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Fewer renderers than this under one root with one mesh are not worth merging.</summary>
    public const int MinMembers = 4;
    /// <summary>Frames a changed member stays on its own before it goes back into its chunk.</summary>
    public const int SettleFrames = 20;
    /// <summary>Vertices per chunk; below the 65,536 of 16-bit indices, and small enough to cull by.</summary>
    public const int MaxChunkVertices = 16384;
    /// <summary>Widest gap between two facing faces for them to count as hidden; 0 turns hidden-face removal off.</summary>
    public float hiddenFaceGap { get; set; } = 0.005f;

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
            foreach (var m in _members) if (m.shown) n++;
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
            else if (b.active && (b.WantedDrawMesh() is var want && (want != b.drawMesh || want.version != b.meshVersion))) RebuildLayout(b);
        }

        foreach (var c in _chunks) if (c.indicesDirty) c.RebuildIndices();

        _individuals.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.batchMember;
            if (m == null || !m.shown) _individuals.Add(r);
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

    /// <summary>Takes a member out of its batch (its slot becomes free).</summary>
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
        b.faceCells.Clear();
        _batches.Remove((b.root, b.mesh));
        _batchList.Remove(b);
    }

    private void Activate(Batch b)
    {
        b.active = true;
        b.PrepareMesh();
        foreach (var m in b.members) { Place(b, m); Show(m); }
    }

    /// <summary>The source mesh changed shape: lay every chunk out again.</summary>
    private void RebuildLayout(Batch b)
    {
        foreach (var m in b.members) if (m.shown) Hide(m);
        foreach (var c in b.chunks) { _chunks.Remove(c); _retired.Add(c); }
        b.chunks.Clear();
        b.faceCells.Clear();
        foreach (var m in b.members) { m.chunk = null; m.slot = -1; }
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
            target = new Chunk(b, Math.Max(1, MaxChunkVertices / b.drawMesh.vertexCount));
            b.chunks.Add(target);
            _chunks.Add(target);
        }
        int slot = target.freeSlots.Count > 0 ? target.freeSlots.Pop() : target.usedSlots++;
        target.EnsureCapacity(slot + 1);
        target.slots[slot] = m;
        m.chunk = target;
        m.slot = slot;
        m.shown = false;
    }

    private void Show(Member m)
    {
        var b = m.batch;
        if (b == null || !b.active) return;
        if (m.chunk == null) Place(b, m);
        m.chunk!.Write(m);
        m.shown = true;
        m.chunk.indicesDirty = true;
        if (b.faces.Length > 0 && hiddenFaceGap > 0f) HideFacingFaces(b, m, hiddenFaceGap);
    }

    private void Hide(Member m)
    {
        m.shown = false;
        if (m.chunk != null) m.chunk.indicesDirty = true;
        var b = m.batch;
        if (b == null || b.faces.Length == 0) return;
        for (int f = 0; f < b.faces.Length; f++)
        {
            RemoveFace(b, m, f);
            var p = m.partners[f];
            if (p.member == null) continue;
            p.member.partners[p.face] = default;
            p.member.hiddenFaces &= ~(1UL << p.face);
            if (p.member.chunk != null) p.member.chunk.indicesDirty = true;
            m.partners[f] = default;
        }
        m.hiddenFaces = 0;
    }

    /// <summary>Pairs each flat face of a newly shown member with a facing face of a shown neighbour; both stop being drawn.</summary>
    private static void HideFacingFaces(Batch b, Member m, float gap)
    {
        if (m.partners.Length != b.faces.Length)
        {
            m.partners = new FacePartner[b.faces.Length];
            m.faceCentres = new Vector3[b.faces.Length];
            m.faceNormals = new Vector3[b.faces.Length];
        }
        Matrix4x4.Invert(m.relative, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int f = 0; f < b.faces.Length; f++)
        {
            var c = Vector3.Transform(b.faces[f].centre, m.relative);
            var n = Mathv.NormalizedOrZero(Vector3.TransformNormal(b.faces[f].normal, nm));
            m.faceCentres[f] = c;
            m.faceNormals[f] = n;
            if (m.partners[f].member == null && FindFacing(b, m, c, n, gap, out var other, out int of))
            {
                m.partners[f] = new FacePartner(other, of);
                other.partners[of] = new FacePartner(m, f);
                m.hiddenFaces |= 1UL << f;
                other.hiddenFaces |= 1UL << of;
                if (other.chunk != null) other.chunk.indicesDirty = true;
            }
            b.CellList(c).Add(new FaceRef(m, f));
        }
    }

    private static bool FindFacing(Batch b, Member m, Vector3 c, Vector3 n, float gap, out Member other, out int otherFace)
    {
        const float cell = Batch.FaceCellSize;
        var p = c + n * (gap * 0.5f);
        int bx = (int)MathF.Floor(p.X / cell - 0.5f), by = (int)MathF.Floor(p.Y / cell - 0.5f), bz = (int)MathF.Floor(p.Z / cell - 0.5f);
        for (int dx = 0; dx <= 1; dx++)
            for (int dy = 0; dy <= 1; dy++)
                for (int dz = 0; dz <= 1; dz++)
                {
                    if (!b.faceCells.TryGetValue((bx + dx, by + dy, bz + dz), out var list)) continue;
                    foreach (var fr in list)
                    {
                        if (fr.member == m || fr.member.partners[fr.face].member != null) continue;
                        var on = fr.member.faceNormals[fr.face];
                        if (Vector3.Dot(on, n) > -0.98f) continue;
                        var d = fr.member.faceCentres[fr.face] - c;
                        float along = Vector3.Dot(d, n);
                        if (along < -0.01f || along > gap) continue;
                        if ((d - n * along).LengthSquared() > 0.02f * 0.02f) continue;
                        other = fr.member;
                        otherFace = fr.face;
                        return true;
                    }
                }
        other = null!;
        otherFace = -1;
        return false;
    }

    private static void RemoveFace(Batch b, Member m, int f)
    {
        var list = b.CellList(m.faceCentres[f]);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].member != m || list[i].face != f) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    internal readonly record struct FacePartner(Member? member, int face);
    internal readonly record struct FaceRef(Member member, int face);

    /// <summary>A flat group of triangles of the source mesh that may be hidden by a facing neighbour.</summary>
    internal readonly record struct Face(Vector3 centre, Vector3 normal, int[] triangles);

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
        public ulong hiddenFaces;
        public FacePartner[] partners = [];
        public Vector3[] faceCentres = [];
        public Vector3[] faceNormals = [];
    }

    internal sealed class Batch(Transform? root, Mesh mesh)
    {
        public const float FaceCellSize = 0.4f;
        public readonly Transform? root = root;
        public readonly Mesh mesh = mesh;
        public readonly StaticBatchRoot? marker = root?.gameObject.GetComponent<StaticBatchRoot>();
        /// <summary>The mesh the chunks are made of: the renderers' mesh, or its low-detail version when the root asks for it.</summary>
        public Mesh drawMesh = mesh;
        public readonly List<Member> members = new();
        public readonly List<Chunk> chunks = new();
        public readonly Dictionary<(int, int, int), List<FaceRef>> faceCells = new();
        public bool active;
        public int meshVersion;
        /// <summary>Material slot of each source vertex.</summary>
        public int[] vertexSlot = [];
        /// <summary>Faces that may be hidden (up to 64, one bit each).</summary>
        public Face[] faces = [];
        /// <summary>Start index of every source triangle that belongs to no such face (always drawn).</summary>
        public int[] otherTriangles = [];

        public List<FaceRef> CellList(Vector3 c)
        {
            var key = ((int)MathF.Floor(c.X / FaceCellSize), (int)MathF.Floor(c.Y / FaceCellSize), (int)MathF.Floor(c.Z / FaceCellSize));
            if (!faceCells.TryGetValue(key, out var list)) { list = new List<FaceRef>(4); faceCells[key] = list; }
            return list;
        }

        public Mesh WantedDrawMesh() => marker is { lowDetail: true } && mesh.lowDetail is { } low && low.vertexCount > 0 ? low : mesh;

        public void PrepareMesh()
        {
            drawMesh = WantedDrawMesh();
            meshVersion = drawMesh.version;
            var mesh = drawMesh;
            vertexSlot = new int[mesh.vertexCount];
            for (int s = 0; s < mesh.subMeshCount; s++)
                foreach (int i in mesh.GetIndices(s)) vertexSlot[i] = s;
            FindFaces();
            foreach (var m in members)
            {
                m.partners = new FacePartner[faces.Length];
                m.faceCentres = new Vector3[faces.Length];
                m.faceNormals = new Vector3[faces.Length];
                m.hiddenFaces = 0;
            }
        }

        /// <summary>Groups the triangles into flat upright faces (the sides of a prism); the rest are always drawn.</summary>
        private void FindFaces()
        {
            var mesh = drawMesh;
            var tris = mesh.triangles;
            var pos = mesh.vertices;
            var groups = new Dictionary<(int, int, int, int), List<int>>();
            var order = new List<(int, int, int, int)>();
            var rest = new List<int>();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = pos[tris[t]]; var b2 = pos[tris[t + 1]]; var c = pos[tris[t + 2]];
                var n = Vector3.Cross(b2 - a, c - a);
                float area2 = n.Length();
                if (area2 < 1e-8f) { rest.Add(t); continue; }
                n /= area2;
                if (MathF.Abs(n.Y) > 0.5f) { rest.Add(t); continue; }
                float d = Vector3.Dot(n, a);
                var key = ((int)MathF.Round(n.X * 200), (int)MathF.Round(n.Y * 200), (int)MathF.Round(n.Z * 200), (int)MathF.Round(d * 500));
                if (!groups.TryGetValue(key, out var g)) { g = new List<int>(); groups[key] = g; order.Add(key); }
                g.Add(t);
            }
            var faceList = new List<Face>();
            foreach (var key in order)
            {
                var g = groups[key];
                if (faceList.Count == 64 || g.Count < 2) { rest.AddRange(g); continue; }
                var centre = Vector3.Zero; var normal = Vector3.Zero; int k = 0;
                foreach (int t in g)
                {
                    for (int j = 0; j < 3; j++) { centre += pos[tris[t + j]]; k++; }
                    var a = pos[tris[t]];
                    normal += Vector3.Cross(pos[tris[t + 1]] - a, pos[tris[t + 2]] - a);
                }
                faceList.Add(new Face(centre / k, Vector3.Normalize(normal), g.ToArray()));
            }
            faces = faceList.ToArray();
            rest.Sort();
            otherTriangles = rest.ToArray();
        }
    }

    /// <summary>
    /// One merged mesh: up to <see cref="maxSlots"/> copies of the source mesh in the batch
    /// root's space. Positions, normals and packed colours (RGBA bytes, red lowest) per vertex;
    /// 16-bit indices of the visible faces of the shown members. The backend uploads all of it when
    /// <see cref="layoutVersion"/> changes, the vertex range from <see cref="dirtyStart"/> to
    /// <see cref="dirtyEnd"/> when it is set, and the indices when <see cref="indexVersion"/> changes.
    /// </summary>
    public sealed class Chunk
    {
        private readonly Batch _batch;
        internal readonly Member?[] slots;
        internal readonly Stack<int> freeSlots = new();
        internal int usedSlots;
        internal bool indicesDirty;
        private int _capacitySlots;

        internal Chunk(Batch batch, int maxSlots)
        {
            _batch = batch;
            this.maxSlots = maxSlots;
            slots = new Member?[maxSlots];
            verticesPerSlot = batch.drawMesh.vertexCount;
            indicesPerSlot = batch.drawMesh.triangles.Length;
        }

        /// <summary>The object whose space the geometry is in (null = world space).</summary>
        public Transform? root => _batch.root;
        /// <summary>The mesh copied into every slot (the renderers' mesh or its low-detail version).</summary>
        public Mesh sourceMesh => _batch.drawMesh;
        public int maxSlots { get; }
        public int verticesPerSlot { get; }
        public int indicesPerSlot { get; }

        public Vector3[] positions { get; private set; } = [];
        public Vector3[] normals { get; private set; } = [];
        public uint[] colors { get; private set; } = [];
        /// <summary>The first <see cref="indexCount"/> entries are drawn.</summary>
        public ushort[] indices { get; private set; } = [];
        public int indexCount { get; private set; }

        /// <summary>Allocated vertices (the buffer size the backend makes).</summary>
        public int vertexCapacity => _capacitySlots * verticesPerSlot;
        /// <summary>Members shown in this chunk.</summary>
        public int shownCount { get; private set; }

        /// <summary>Bumped when the buffers were reallocated (a full upload is needed).</summary>
        public int layoutVersion { get; private set; }
        /// <summary>Bumped when the index list changed.</summary>
        public int indexVersion { get; private set; }
        public int dirtyStart { get; private set; } = int.MaxValue;
        public int dirtyEnd { get; private set; }
        public bool hasDirtyRange => dirtyEnd > dirtyStart;

        /// <summary>The box around every slot ever written, in the root's space.</summary>
        public Bounds localBounds { get; private set; }
        private bool _hasBounds;

        /// <summary>Smoothness of the first member's material (the chunk draws with one).</summary>
        public float smoothness { get; private set; } = 0.2f;

        public void ClearDirty() { dirtyStart = int.MaxValue; dirtyEnd = 0; }

        internal void EnsureCapacity(int slotsNeeded)
        {
            if (slotsNeeded <= _capacitySlots) return;
            int cap = Math.Min(maxSlots, Math.Max(slotsNeeded, Math.Max(8, _capacitySlots * 2)));
            int vpc = verticesPerSlot;
            var pos = new Vector3[cap * vpc];
            var nrm = new Vector3[cap * vpc];
            var col = new uint[cap * vpc];
            Array.Copy(positions, pos, positions.Length);
            Array.Copy(normals, nrm, normals.Length);
            Array.Copy(colors, col, colors.Length);
            positions = pos; normals = nrm; colors = col;
            indices = new ushort[cap * indicesPerSlot];
            _capacitySlots = cap;
            layoutVersion++;
            indicesDirty = true;
        }

        internal void Write(Member m)
        {
            var b = _batch;
            var mesh = b.drawMesh;
            var r = m.renderer;
            var rel = m.relative;
            Matrix4x4.Invert(rel, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            var srcPos = mesh.vertices;
            var srcNrm = mesh.normals;
            var srcCol = mesh.colors;
            int vpc = verticesPerSlot, start = m.slot * vpc;
            int slotCount = Math.Max(1, mesh.subMeshCount);
            Span<uint> slotColor = stackalloc uint[slotCount];
            Span<Color> slotBase = stackalloc Color[slotCount];
            for (int s = 0; s < slotCount; s++)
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
            if (start < dirtyStart) dirtyStart = start;
            if (start + vpc > dirtyEnd) dirtyEnd = start + vpc;
        }

        /// <summary>Lists the triangles of every shown member, leaving out its hidden faces.</summary>
        internal void RebuildIndices()
        {
            indicesDirty = false;
            var b = _batch;
            var src = b.drawMesh.triangles;
            int n = 0, shown = 0;
            for (int s = 0; s < usedSlots; s++)
            {
                var m = slots[s];
                if (m == null || !m.shown) continue;
                shown++;
                int vBase = s * verticesPerSlot;
                foreach (int t in b.otherTriangles)
                {
                    indices[n++] = (ushort)(vBase + src[t]);
                    indices[n++] = (ushort)(vBase + src[t + 1]);
                    indices[n++] = (ushort)(vBase + src[t + 2]);
                }
                var faces = b.faces;
                for (int f = 0; f < faces.Length; f++)
                {
                    if ((m.hiddenFaces & (1UL << f)) != 0) continue;
                    foreach (int t in faces[f].triangles)
                    {
                        indices[n++] = (ushort)(vBase + src[t]);
                        indices[n++] = (ushort)(vBase + src[t + 1]);
                        indices[n++] = (ushort)(vBase + src[t + 2]);
                    }
                }
            }
            indexCount = n;
            shownCount = shown;
            indexVersion++;
        }

        /// <summary>RGBA bytes, red in the lowest byte (the order the GPU reads them from memory).</summary>
        public static uint Pack(Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
        }
    }
}

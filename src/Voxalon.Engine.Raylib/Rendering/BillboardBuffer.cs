using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The camera-facing quads of one frame (blob shadows, sprites, particles) in one vertex buffer,
/// filled on the CPU before anything is drawn and sent in one upload, then drawn range by range.
/// Keeping them out of raylib's immediate-mode batch means no buffer is rewritten in the middle of
/// the 3D pass, which a software rasteriser can answer by finishing everything queued first.
/// </summary>
internal sealed unsafe class BillboardBuffer
{
    /// <summary>16-bit indices: at most 65,536 vertices, four per quad.</summary>
    public const int MaxQuads = 16384;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
        public uint color;
    }

    private Vertex[] _vertices = new Vertex[4 * 256];
    private int _quads;
    private uint _vao, _vbo, _ebo;
    private int _capacityQuads;
    private bool _overflowReported;

    public int QuadCount => _quads;

    /// <summary>Starts a new frame's quads.</summary>
    public void Clear() => _quads = 0;

    /// <summary>Adds a quad (corners top-left, bottom-left, bottom-right, top-right); false when the frame's quads are used up.</summary>
    public bool Add(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, float u0, float v0, float u1, float v1, Color c, Action<string>? warn = null)
    {
        if (_quads >= MaxQuads)
        {
            if (!_overflowReported) { _overflowReported = true; warn?.Invoke($"More than {MaxQuads} particles, sprites and shadows in one frame; the rest are not drawn."); }
            return false;
        }
        if (_vertices.Length < (_quads + 1) * 4) Array.Resize(ref _vertices, Math.Min(MaxQuads * 4, _vertices.Length * 2));
        uint col = StaticBatcher.Chunk.Pack(c);
        int i = _quads * 4;
        _vertices[i] = new Vertex { position = tl, uv = new Vector2(u0, v0), color = col };
        _vertices[i + 1] = new Vertex { position = bl, uv = new Vector2(u0, v1), color = col };
        _vertices[i + 2] = new Vertex { position = br, uv = new Vector2(u1, v1), color = col };
        _vertices[i + 3] = new Vertex { position = tr, uv = new Vector2(u1, v0), color = col };
        _quads++;
        return true;
    }

    /// <summary>Sends this frame's quads to the GPU (before the frame's first draw).</summary>
    public void Upload()
    {
        if (_quads == 0) return;
        if (_vao == 0 || _capacityQuads < _quads) Create(Math.Max(_quads, Math.Min(MaxQuads, Math.Max(1024, _capacityQuads * 2))));
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _quads * 4 * sizeof(Vertex), 0);
    }

    /// <summary>Draws <paramref name="count"/> quads from <paramref name="first"/> with the bound shader and texture.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
        Rlgl.DisableVertexArray();
    }

    private void Create(int quads)
    {
        Release();
        _capacityQuads = quads;
        var indices = new ushort[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* ip = indices) _ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
        _capacityQuads = 0;
    }
}

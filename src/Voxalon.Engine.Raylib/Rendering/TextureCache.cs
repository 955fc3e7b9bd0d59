using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Voxalon.Engine.Raylib;

/// <summary>GPU copies of CPU textures, uploaded on first use and again when their version changes.</summary>
public sealed unsafe class TextureCache
{
    private sealed class Entry
    {
        public RlTexture texture;
        public int version;
        public int lastUsedFrame;
    }

    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> _freeList = new();

    public int Count => _entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/> (uploading it if new or changed).</summary>
    public RlTexture Get(Engine.Texture2D texture, int frame = 0)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { texture = Upload(texture), version = texture.version };
            _entries[texture] = e;
        }
        else if (e.version != texture.version)
        {
            fixed (byte* p = texture.pixels) Raylib_cs.Raylib.UpdateTexture(e.texture, p);
            if (texture.smooth) Raylib_cs.Raylib.GenTextureMipmaps(ref e.texture);
            e.version = texture.version;
        }
        e.lastUsedFrame = frame;
        return e.texture;
    }

    private static RlTexture Upload(Engine.Texture2D t)
    {
        RlTexture tex;
        fixed (byte* p = t.pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        if (t.smooth)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Frees textures not used since <paramref name="sinceFrame"/>.</summary>
    public void FreeUnused(int sinceFrame)
    {
        _freeList.Clear();
        foreach (var kv in _entries) if (kv.Value.lastUsedFrame < sinceFrame) _freeList.Add(kv.Key);
        foreach (var t in _freeList) { Raylib_cs.Raylib.UnloadTexture(_entries[t].texture); _entries.Remove(t); }
        _freeList.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.texture);
        _entries.Clear();
    }
}

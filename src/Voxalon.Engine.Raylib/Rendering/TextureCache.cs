using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// GPU copies of CPU textures, uploaded on first use and again when their version changes. Smooth
/// textures get mipmaps built on the CPU: mipmaps generated on the GPU make the texture a render
/// target, and a software renderer then finishes all queued drawing whenever it is bound mid-frame.
/// </summary>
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
            RL.UnloadTexture(e.texture);
            e.texture = Upload(texture);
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
            if (t.smooth)
            {
                // A copy raylib owns, so it may grow the pixel buffer for the mip chain.
                var withMips = RL.ImageCopy(img);
                RL.ImageMipmaps(&withMips);
                tex = RL.LoadTextureFromImage(withMips);
                RL.UnloadImage(withMips);
            }
            else tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, t.smooth ? (tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear) : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Frees textures not used since <paramref name="sinceFrame"/>.</summary>
    public void FreeUnused(int sinceFrame)
    {
        _freeList.Clear();
        foreach (var kv in _entries) if (kv.Value.lastUsedFrame < sinceFrame) _freeList.Add(kv.Key);
        foreach (var t in _freeList) { RL.UnloadTexture(_entries[t].texture); _entries.Remove(t); }
        _freeList.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.texture);
        _entries.Clear();
    }
}

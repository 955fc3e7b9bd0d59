using Raylib_cs;
using CpuTexture = Voxalon.Engine.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// GPU copies of CPU textures, uploaded on first use and again whenever the texture's version
/// changes. Smooth textures get mipmaps and trilinear filtering; the others are point-sampled.
/// Needs an open window; dispose before closing it.
/// </summary>
public sealed unsafe class RaylibTextureCache : IDisposable
{
    private readonly Dictionary<CpuTexture, (GpuTexture gpu, int version)> _cache = new(ReferenceEqualityComparer.Instance);

    public int count => _cache.Count;

    public GpuTexture Get(CpuTexture t)
    {
        if (_cache.TryGetValue(t, out var e))
        {
            if (e.version == t.version) return e.gpu;
            fixed (byte* px = t.pixels) RL.UpdateTexture(e.gpu, px);
            var g = e.gpu;
            if (t.smooth) RL.GenTextureMipmaps(&g);
            _cache[t] = (g, t.version);
            return g;
        }
        GpuTexture tex;
        fixed (byte* px = t.pixels)
        {
            var img = new RImage { Data = px, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (t.smooth)
        {
            RL.GenTextureMipmaps(&tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        _cache[t] = (tex, t.version);
        return tex;
    }

    /// <summary>Frees the GPU copy of one texture (it is uploaded again if used later).</summary>
    public void Release(CpuTexture t)
    {
        if (_cache.Remove(t, out var e)) RL.UnloadTexture(e.gpu);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _cache.Values) RL.UnloadTexture(gpu);
        _cache.Clear();
    }
}

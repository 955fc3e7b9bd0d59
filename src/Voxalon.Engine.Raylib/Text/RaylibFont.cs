using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The UI font on the GPU: a regular and a bold face rasterised once at a large size with mipmaps
/// and trilinear filtering, so text stays crisp from small labels to big titles. Also the
/// <see cref="IFontMetrics"/> the layout measures with. Needs an open window.
/// </summary>
public sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them down (or slightly up).</summary>
    public const int RasterSize = 128;

    private readonly Face _regular, _bold;

    public string name { get; }
    public float ascent { get; }
    public float lineHeight => 1.0f;

    public RaylibFont()
    {
        var regular = FontSource.Find("SemiBold");
        var bold = FontSource.Find("Bold");
        name = bold?.name ?? "raylib default";
        ascent = bold != null ? FontSource.AscentFraction(bold.Value.bytes) : 0.8f;
        _regular = Face.Load(regular?.bytes);
        _bold = bold != null ? Face.Load(bold.Value.bytes) : _regular;
    }

    internal Face FaceFor(bool bold) => bold ? _bold : _regular;

    public float GetAdvance(int codepoint, bool bold, float fontSize)
    {
        var f = FaceFor(bold);
        return f.Advance(codepoint) * fontSize / f.font.BaseSize;
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }

    internal sealed class Face : IDisposable
    {
        public Font font;
        private readonly Dictionary<int, int> _index = new();
        private readonly bool _owned;

        private Face(Font f, bool owned)
        {
            font = f;
            _owned = owned;
            for (int i = 0; i < f.GlyphCount; i++) _index[f.Glyphs[i].Value] = i;
        }

        public static Face Load(byte[]? ttf)
        {
            if (ttf == null) return new Face(RL.GetFontDefault(), owned: false);
            var cps = Codepoints();
            Font f;
            fixed (int* cp = cps)
            fixed (byte* data = ttf)
            {
                var ext = ".ttf"u8;
                fixed (byte* e = ext)
                    f = RL.LoadFontFromMemory((sbyte*)e, data, ttf.Length, RasterSize, cp, cps.Length);
            }
            if (f.Texture.Id == 0 || f.GlyphCount == 0) return new Face(RL.GetFontDefault(), owned: false);
            RL.GenTextureMipmaps(&f.Texture);
            RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new Face(f, owned: true);
        }

        private static int[] Codepoints()
        {
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A: names with accents
            list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2713 });
            return list.ToArray();
        }

        /// <summary>The glyph slot for a codepoint ('?' when the font lacks it).</summary>
        public int IndexOf(int codepoint)
        {
            if (_index.TryGetValue(codepoint, out int i)) return i;
            return _index.TryGetValue('?', out i) ? i : 0;
        }

        public float Advance(int codepoint)
        {
            int i = IndexOf(codepoint);
            var g = font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }

        public void Dispose()
        {
            if (_owned) RL.UnloadFont(font);
        }
    }
}

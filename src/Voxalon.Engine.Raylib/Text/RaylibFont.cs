using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The UI font on the GPU: a regular and a bold face rasterised once at a large size with mipmaps
/// and trilinear filtering, so text stays crisp from small labels to big titles. Also the
/// <see cref="IFontMetrics"/> the layout measures with. Characters the UI font lacks come from a
/// fallback font of the system (rasterised as they are first needed), or show as a box. Needs an open window.
/// </summary>
public sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawing scales them down (or slightly up).</summary>
    public const int RasterSize = 128;

    private readonly Face _regular, _bold;
    private readonly GlyphFallback _fallback;
    private readonly FontConfigSource _system = new();
    private readonly Dictionary<string, FallbackFace> _fallbackFaces = new(StringComparer.Ordinal);

    /// <summary>A placeholder box's advance, as a fraction of the size.</summary>
    public const float PlaceholderAdvance = 0.62f;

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
        var coverage = bold != null ? TrueTypeFile.Coverage(bold.Value.bytes) : null;
        _fallback = new GlyphFallback(new Loaded(_bold, coverage), _system);
    }

    /// <summary>The UI font has a character when it was rasterised and the font really maps it.</summary>
    private sealed class Loaded(Face face, IGlyphCoverage? coverage) : IGlyphCoverage
    {
        public bool Has(int codepoint) => face.Contains(codepoint) && (coverage == null || coverage.Has(codepoint));
    }

    private sealed class FallbackFace(byte[] bytes)
    {
        public readonly byte[] bytes = bytes;
        public readonly List<int> codepoints = new();
        public Face? face;
    }

    internal Face FaceFor(bool bold) => bold ? _bold : _regular;

    /// <summary>How a character is drawn: a face and its glyph slot, or (face null) a placeholder box or nothing.</summary>
    internal (Face? face, int index, GlyphSource source) Resolve(int codepoint, bool bold)
    {
        var choice = _fallback.Choose(codepoint);
        switch (choice.Source)
        {
            case GlyphSource.Primary:
                var f = FaceFor(bold);
                return (f, f.IndexOf(codepoint), GlyphSource.Primary);
            case GlyphSource.Fallback:
                var ff = FallbackFor(choice.File!, codepoint);
                if (ff != null) return (ff, ff.IndexOf(codepoint), GlyphSource.Fallback);
                return (null, 0, GlyphSource.Placeholder);
            default:
                return (null, 0, choice.Source);
        }
    }

    // A fallback face holds the characters asked of it so far; a new one rasterises the face again.
    private Face? FallbackFor(string file, int codepoint)
    {
        if (!_fallbackFaces.TryGetValue(file, out var entry))
        {
            var bytes = _system.Face(file);
            if (bytes == null) return null;
            entry = new FallbackFace(bytes);
            _fallbackFaces[file] = entry;
        }
        if (entry.face != null && entry.face.Contains(codepoint)) return entry.face;
        entry.codepoints.Add(codepoint);
        var old = entry.face;
        var loaded = Face.Load(entry.bytes, WithAtlasRoom(entry.codepoints), fallbackToDefault: false);
        if (loaded == null) { entry.codepoints.Remove(codepoint); return old; }
        if (old != null)
        {
            // Glyphs of the old atlas may still wait in the batch.
            Rlgl.DrawRenderBatchActive();
            old.Dispose();
        }
        entry.face = loaded;
        return loaded;
    }

    // raylib sizes a font's atlas from the glyphs' total width in rows of the raster size, and
    // tall glyphs of a few wide characters then overflow its last row: letters and digits of the
    // same face give the atlas spare rows.
    private static int[] WithAtlasRoom(List<int> codepoints)
    {
        var all = new List<int>(codepoints);
        for (int c = '0'; c <= 'z'; c++) if (char.IsLetterOrDigit((char)c) && !all.Contains(c)) all.Add(c);
        return all.ToArray();
    }

    public float GetAdvance(int codepoint, bool bold, float fontSize)
    {
        var (face, index, source) = Resolve(codepoint, bold);
        if (face == null) return source == GlyphSource.Placeholder ? PlaceholderAdvance * fontSize : 0f;
        return face.AdvanceAt(index) * fontSize / face.font.BaseSize;
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
        foreach (var e in _fallbackFaces.Values) e.face?.Dispose();
        _fallbackFaces.Clear();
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

        public static Face Load(byte[]? ttf) => Load(ttf, Codepoints(), fallbackToDefault: true)!;

        /// <summary>The face rasterised for <paramref name="cps"/>; raylib's built-in font (or null) when it cannot be.</summary>
        public static Face? Load(byte[]? ttf, int[] cps, bool fallbackToDefault)
        {
            if (ttf == null) return fallbackToDefault ? new Face(RL.GetFontDefault(), owned: false) : null;
            Font f;
            fixed (int* cp = cps)
            fixed (byte* data = ttf)
            {
                var ext = ".ttf"u8;
                fixed (byte* e = ext)
                    f = RL.LoadFontFromMemory((sbyte*)e, data, ttf.Length, RasterSize, cp, cps.Length);
            }
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                if (f.GlyphCount > 0) RL.UnloadFont(f);
                return fallbackToDefault ? new Face(RL.GetFontDefault(), owned: false) : null;
            }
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

        public bool Contains(int codepoint) => _index.ContainsKey(codepoint);

        /// <summary>The glyph slot for a codepoint the face was rasterised with (callers resolve the others first).</summary>
        public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : 0;

        public float AdvanceAt(int i)
        {
            var g = font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }

        public void Dispose()
        {
            if (_owned) RL.UnloadFont(font);
        }
    }
}

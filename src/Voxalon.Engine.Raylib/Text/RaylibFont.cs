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
        var cpu = Interlocked.Exchange(ref _prepared, null)?.Result ?? Prepared.Make();
        name = cpu.name;
        ascent = cpu.ascent;
        _regular = Face.Upload(cpu.regular);
        _bold = cpu.bold != null ? Face.Upload(cpu.bold) : _regular;
        _fallback = new GlyphFallback(new Loaded(_bold, cpu.coverage), _system);
    }

    private static Task<Prepared>? _prepared;

    /// <summary>
    /// Starts reading and rasterising the UI font on a worker, so the window's first frame only
    /// uploads it: rasterising both faces takes a few hundred milliseconds, and nothing of it needs
    /// the window. The next font made takes the result; later ones rasterise their own. Call it once,
    /// as early as the launch knows it will open a window.
    /// </summary>
    public static void PrepareAhead()
    {
        if (Volatile.Read(ref _prepared) != null) return;
        Interlocked.CompareExchange(ref _prepared, Task.Run(Prepared.Make), null);
    }

    /// <summary>What a font needs before the GPU: its name, metrics, coverage and both faces' glyphs packed into atlases.</summary>
    private sealed class Prepared(string name, float ascent, IGlyphCoverage? coverage, Face.Raster? regular, Face.Raster? bold)
    {
        public readonly string name = name;
        public readonly float ascent = ascent;
        public readonly IGlyphCoverage? coverage = coverage;
        public readonly Face.Raster? regular = regular, bold = bold;

        public static Prepared Make()
        {
            var regular = FontSource.Find("SemiBold");
            var bold = FontSource.Find("Bold");
            // The two faces rasterise side by side.
            var boldRaster = bold != null ? Task.Run(() => Face.Rasterise(bold.Value.bytes, Face.Codepoints())) : null;
            var regularRaster = regular != null ? Face.Rasterise(regular.Value.bytes, Face.Codepoints()) : null;
            return new Prepared(
                bold?.name ?? "raylib default",
                bold != null ? FontSource.AscentFraction(bold.Value.bytes) : 0.8f,
                bold != null ? TrueTypeFile.Coverage(bold.Value.bytes) : null,
                regularRaster,
                boldRaster?.Result);
        }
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

        /// <summary>Whether outline atlases may be baked from its glyph images: a face that lives as long as the font.</summary>
        public bool bakeable { get; private init; }

        private Face(Font f, bool owned)
        {
            font = f;
            _owned = owned;
            for (int i = 0; i < f.GlyphCount; i++) _index[f.Glyphs[i].Value] = i;
        }

        /// <summary>
        /// A face's glyphs rasterised and packed into an atlas image, as raylib's font loading does
        /// before it touches the GPU. Plain memory work, so it may run on any thread; owned by the
        /// face it is uploaded to (or leaked with the process when none is).
        /// </summary>
        internal sealed class Raster
        {
            public GlyphInfo* glyphs;
            public Rectangle* recs;
            public Raylib_cs.Image atlas;
            public int count;
        }

        /// <summary>The CPU half of <see cref="Load(byte[], int[], bool)"/>; null when the font cannot be read.</summary>
        internal static Raster? Rasterise(byte[] ttf, int[] cps)
        {
            GlyphInfo* glyphs;
            fixed (int* cp = cps)
            fixed (byte* data = ttf)
                glyphs = RL.LoadFontData(data, ttf.Length, RasterSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, RasterSize, GlyphPadding, 0);
            // As raylib keeps them: each glyph's image cut from the atlas (what image text drawing reads).
            for (int i = 0; i < cps.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            // The mip levels are made here too: a software GL driver takes longer over them than this does.
            RL.ImageMipmaps(&atlas);
            return new Raster { glyphs = glyphs, recs = recs, atlas = atlas, count = cps.Length };
        }

        /// <summary>raylib's padding round each glyph of a TrueType atlas.</summary>
        private const int GlyphPadding = 4;

        /// <summary>The GPU half: the atlas uploaded with mipmaps; raylib's built-in font when there is no raster or the upload fails.</summary>
        internal static Face Upload(Raster? r)
        {
            if (r == null) return new Face(RL.GetFontDefault(), owned: false);
            var f = new Font { BaseSize = RasterSize, GlyphCount = r.count, GlyphPadding = GlyphPadding, Glyphs = r.glyphs, Recs = r.recs };
            f.Texture = RL.LoadTextureFromImage(r.atlas);
            RL.UnloadImage(r.atlas);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                RL.UnloadFont(f);
                return new Face(RL.GetFontDefault(), owned: false);
            }
            RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            return new Face(f, owned: true) { bakeable = true };
        }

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

        internal static int[] Codepoints()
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

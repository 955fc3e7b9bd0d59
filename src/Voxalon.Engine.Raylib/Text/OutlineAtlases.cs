using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// Outline atlases: for a face and an outline radius (in the face's raster pixels), the grown
/// shapes of the glyphs drawn with that outline packed into one mipmapped texture, so an outlined
/// glyph costs one quad under its fill. An atlas holds the glyphs asked of it so far: a glyph it
/// lacks is baked, with all the others, on a worker (one bake at a time) and the new texture
/// replaces the old at the start of a later frame; until then <see cref="TryGet"/> says no for that
/// glyph and the caller draws its outline the slower way. The uploaded atlases stay under
/// <see cref="BudgetBytes"/>: past it, the longest unused one is dropped. Main thread only, apart
/// from the bakes it starts.
/// </summary>
internal sealed unsafe class OutlineAtlases : IDisposable
{
    /// <summary>Radii past this (raster pixels) are not baked: the atlas cells would be mostly rim.</summary>
    public const int MaxRadius = 40;

    /// <summary>Texture memory the uploaded atlases may take together, mip levels included.</summary>
    public const long BudgetBytes = 32L << 20;

    /// <summary>
    /// Glyphs up to this size on screen (pixels to the em) take their outline from a half-resolution
    /// atlas (a quarter of the memory and upload), magnified at most 1.5 times: the rim's soft edge
    /// stays under a pixel and a half. Only a large window's titles take the full-resolution one,
    /// which also keeps a title's scale-in from baking one for a few frames of overshoot.
    /// </summary>
    public const float HalfResolutionMaxEm = RaylibFont.RasterSize / 2 * 1.5f;

    /// <summary>Transparent gutter round each cell, so mip levels do not bleed neighbours in.</summary>
    public const int Padding = 4;

    private const int MaxAtlasSide = 4096;

    internal sealed class Atlas
    {
        public Raylib_cs.Texture2D texture;
        /// <summary>Per glyph slot: the grown glyph's cell in the texture (without the gutter); empty for blank glyphs.</summary>
        public Rectangle[] cells = [];
        /// <summary>Per glyph slot: whether this texture holds it (a blank glyph is held as an empty cell).</summary>
        public bool[] holds = [];
        public int margin;
        /// <summary>The face's raster pixels to one texel of this atlas: 1, or 2 for the half-resolution atlases.</summary>
        public int scale = 1;
        public long bytes;
        public long lastUsed;
    }

    private sealed class Entry(RaylibFont.Face face, int radius, int scale)
    {
        public readonly RaylibFont.Face face = face;
        public readonly int radius = radius, scale = scale;
        public Task<Baked?>? bake;
        public Atlas? atlas;
        public bool failed, queued;
        /// <summary>The glyph slots asked for; the bake in flight (or the atlas) covers the first <see cref="baked"/> of them.</summary>
        public readonly List<int> wanted = new();
        public readonly HashSet<int> wantedSet = new();
        public int baked;
    }

    /// <summary>A bake's result before the GPU: the atlas image (mip levels made) and the cells.</summary>
    private sealed class Baked
    {
        public Raylib_cs.Image image;
        public Rectangle[] cells = [];
        public bool[] holds = [];
        public int margin;
        public Coverage?[] coverage = [];
    }

    private readonly Dictionary<(RaylibFont.Face, int, int), Entry> _entries = new();
    private readonly Queue<Entry> _waiting = new();
    private readonly Dictionary<RaylibFont.Face, Coverage?[]> _coverage = new();

    private sealed record Coverage(byte[] alpha, int width, int height);
    private Entry? _baking;
    private long _frame;

    /// <summary>Texture memory the uploaded atlases take now.</summary>
    public long bytes { get; private set; }

    /// <summary>Atlases uploaded now.</summary>
    public int count { get; private set; }

    /// <summary>
    /// Every atlas uploaded so far, as "h" (half resolution) or "f", its radius in texels and the
    /// most glyphs it held (in the order first uploaded), and how many uploads there were in all.
    /// </summary>
    public string uploaded => $"{_uploads} uploads, " + string.Join(' ', _held.Select(kv => kv.Key + ":" + kv.Value));
    private readonly Dictionary<string, int> _held = new();
    private int _uploads;

    /// <summary>The most atlases and texture memory they took at one time.</summary>
    public int peakCount { get; private set; }
    public long peakBytes { get; private set; }

    /// <summary>The longest upload of one new atlas so far, in milliseconds: the main thread's one-frame cost of a new radius.</summary>
    public double longestUploadMs { get; private set; }

    /// <summary>The longest bake so far on its worker, in milliseconds.</summary>
    public double longestBakeMs => Volatile.Read(ref _longestBakeTicks) * 1000.0 / Stopwatch.Frequency;
    private long _longestBakeTicks;

    /// <summary>
    /// The face's outline atlas for an outline of <paramref name="radius"/> raster pixels on a glyph
    /// <paramref name="screenEm"/> pixels to the em, when it is on the GPU; otherwise asks for it and says no.
    /// </summary>
    public bool TryGet(RaylibFont.Face face, int glyph, float radius, float screenEm, out Atlas atlas)
    {
        atlas = null!;
        if (!face.bakeable || !(radius <= MaxRadius)) return false;
        int scale = screenEm <= HalfResolutionMaxEm ? 2 : 1;
        // Radii round to whole texels of the atlas: at most half a texel from the asked width.
        int r = (int)MathF.Round(radius / scale);
        if (r < 1) return false;
        var key = (face, r, scale);
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry(face, r, scale);
            _entries[key] = e;
        }
        if (e.atlas != null) e.atlas.lastUsed = _frame;
        if (e.atlas != null && (uint)glyph < (uint)e.atlas.holds.Length && e.atlas.holds[glyph])
        {
            atlas = e.atlas;
            return true;
        }
        if (e.failed || (uint)glyph >= (uint)face.font.GlyphCount) return false;
        if (e.wantedSet.Add(glyph)) e.wanted.Add(glyph);
        if (!e.queued && e.bake == null)
        {
            // Asked once a frame at most: the glyphs asked in the same frame go into one bake.
            e.queued = true;
            _waiting.Enqueue(e);
        }
        return false;
    }

    /// <summary>Call at the start of a frame's UI, before anything is drawn: uploads a finished bake and keeps to the budget.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_baking?.bake is { IsCompleted: true } done)
        {
            var e = _baking;
            _baking = null;
            e.bake = null;
            var baked = done.IsCompletedSuccessfully ? done.Result : null;
            if (baked == null) e.failed = true;
            else if (!_entries.TryGetValue((e.face, e.radius, e.scale), out var live) || live != e)
            {
                // Dropped for the budget while it baked.
                RL.UnloadImage(baked.image);
                _coverage[e.face] = baked.coverage;
            }
            else
            {
                _coverage[e.face] = baked.coverage;
                Upload(e, baked);
                // Glyphs asked for while it baked go into the next one.
                if (e.wanted.Count > e.baked && !e.queued) { e.queued = true; _waiting.Enqueue(e); }
            }
        }
        StartNext();
        while (bytes > BudgetBytes && DropLongestUnused()) { }
        peakCount = Math.Max(peakCount, count);
        peakBytes = Math.Max(peakBytes, bytes);
    }

    private void StartNext()
    {
        if (_baking != null) return;
        while (_waiting.Count > 0)
        {
            var e = _waiting.Dequeue();
            e.queued = false;
            if (!_entries.TryGetValue((e.face, e.radius, e.scale), out var live) || live != e) continue;
            _coverage.TryGetValue(e.face, out var cover);
            var font = e.face.font;
            int radius = e.radius, scale = e.scale;
            var glyphs = e.wanted.ToArray();
            e.baked = glyphs.Length;
            // The face's glyph images stay put while it lives, and it outlives the bake (see Dispose).
            e.bake = Task.Run(() => Bake(cover ?? CoverageOf(font), glyphs, radius, scale));
            _baking = e;
            return;
        }
    }

    private void Upload(Entry e, Baked b)
    {
        long start = Stopwatch.GetTimestamp();
        var tex = RL.LoadTextureFromImage(b.image);
        RL.UnloadImage(b.image);
        if (tex.Id == 0) { e.failed = true; return; }
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        longestUploadMs = Math.Max(longestUploadMs, (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        long size = TextureBytes(tex.Width, tex.Height);
        if (e.atlas != null)
        {
            // The old texture's quads were all drawn with the last frame.
            Rlgl.DrawRenderBatchActive();
            Unload(e);
        }
        e.atlas = new Atlas { texture = tex, cells = b.cells, holds = b.holds, margin = b.margin, scale = e.scale, bytes = size, lastUsed = _frame };
        bytes += size;
        count++;
        _uploads++;
        _held[(e.scale == 2 ? "h" : "f") + e.radius] = e.baked;
    }

    /// <summary>Two bytes a pixel (grey and alpha) and a third more for the mip levels.</summary>
    internal static long TextureBytes(int width, int height) => (long)width * height * 2 * 4 / 3;

    private bool DropLongestUnused()
    {
        Entry? oldest = null;
        foreach (var e in _entries.Values)
            if (e.atlas != null && e.atlas.lastUsed < _frame && (oldest == null || e.atlas.lastUsed < oldest.atlas!.lastUsed)) oldest = e;
        if (oldest == null) return false;
        // Quads of the last frame have been drawn; nothing of this frame is batched yet.
        Rlgl.DrawRenderBatchActive();
        Unload(oldest);
        _entries.Remove((oldest.face, oldest.radius, oldest.scale));
        return true;
    }

    private void Unload(Entry e)
    {
        if (e.atlas == null) return;
        RL.UnloadTexture(e.atlas.texture);
        bytes -= e.atlas.bytes;
        count--;
        e.atlas = null;
    }

    /// <summary>A face's glyph coverage copied to managed memory, by the face's first bake, for all its bakes.</summary>
    private static Coverage?[] CoverageOf(Font f)
    {
        var c = new Coverage?[f.GlyphCount];
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var img = f.Glyphs[i].Image;
            var a = Alpha(img);
            if (a != null && HasInk(a)) c[i] = new Coverage(a, img.Width, img.Height);
        }
        return c;
    }

    private static byte[]? Alpha(Raylib_cs.Image img)
    {
        int n = img.Width * img.Height;
        if (img.Data == null || n == 0) return null;
        var a = new byte[n];
        var src = (byte*)img.Data;
        switch (img.Format)
        {
            case PixelFormat.UncompressedGrayAlpha:
                for (int i = 0; i < n; i++) a[i] = src[2 * i + 1];
                break;
            case PixelFormat.UncompressedGrayscale:
                new ReadOnlySpan<byte>(src, n).CopyTo(a);
                break;
            case PixelFormat.UncompressedR8G8B8A8:
                for (int i = 0; i < n; i++) a[i] = src[4 * i + 3];
                break;
            default:
                return null;
        }
        return a;
    }

    private Baked? Bake(Coverage?[] cover, int[] wanted, int radius, int scale)
    {
        int count = cover.Length;
        long start = Stopwatch.GetTimestamp();
        int margin = GlyphOutline.Margin(radius);
        var grown = new byte[]?[count];
        var sizes = new (int w, int h)[count];
        var holds = new bool[count];
        foreach (int i in wanted)
        {
            holds[i] = true;
            var c = cover[i];
            if (c == null) continue;
            if (scale == 2) c = Half(c);
            grown[i] = GlyphOutline.Grow(c.alpha, c.width, c.height, radius);
            sizes[i] = (c.width + 2 * margin, c.height + 2 * margin);
        }
        var cells = new Rectangle[count];
        if (!Pack(sizes, grown, cells, out int width, out int height)) return null;

        var data = (byte*)RL.MemAlloc((uint)(width * height * 2));
        new Span<byte>(data, width * height * 2).Clear();
        for (int i = 0; i < count; i++)
        {
            var g = grown[i];
            if (g == null) continue;
            int cx = (int)cells[i].X, cy = (int)cells[i].Y, w = sizes[i].w, h = sizes[i].h;
            for (int y = 0; y < h; y++)
            {
                byte* row = data + ((cy + y) * width + cx) * 2;
                for (int x = 0; x < w; x++) { row[2 * x] = 255; row[2 * x + 1] = g[y * w + x]; }
            }
        }
        // Grey everywhere, so filtering at a cell's rim never darkens it.
        for (int i = 0; i < width * height; i++) data[2 * i] = 255;
        var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        RL.ImageMipmaps(&image);
        long took = Stopwatch.GetTimestamp() - start;
        long prev;
        do prev = Volatile.Read(ref _longestBakeTicks);
        while (took > prev && Interlocked.CompareExchange(ref _longestBakeTicks, took, prev) != prev);
        return new Baked { image = image, cells = cells, holds = holds, margin = margin, coverage = cover };
    }

    /// <summary>The coverage at half resolution, each texel the mean of a 2 x 2 block (from the same corner).</summary>
    private static Coverage Half(Coverage c)
    {
        int w = (c.width + 1) / 2, h = (c.height + 1) / 2;
        var a = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int sum = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int sx = 2 * x + dx, sy = 2 * y + dy;
                        if (sx < c.width && sy < c.height) sum += c.alpha[sy * c.width + sx];
                    }
                a[y * w + x] = (byte)((sum + 2) / 4);
            }
        return new Coverage(a, w, h);
    }

    private static bool HasInk(byte[] c)
    {
        foreach (var b in c) if (b != 0) return true;
        return false;
    }

    /// <summary>Shelf packing, tallest first, into a power-of-two width; false when it will not fit the largest texture.</summary>
    internal static bool Pack((int w, int h)[] sizes, byte[]?[] present, Rectangle[] cells, out int width, out int height)
    {
        long area = 0;
        var order = new List<int>();
        for (int i = 0; i < sizes.Length; i++)
        {
            if (present[i] == null) continue;
            order.Add(i);
            area += (long)(sizes[i].w + 2 * Padding) * (sizes[i].h + 2 * Padding);
        }
        order.Sort((a, b) => sizes[b].h != sizes[a].h ? sizes[b].h.CompareTo(sizes[a].h) : a.CompareTo(b));
        width = 256;
        while ((long)width * width < area * 5 / 4 && width < MaxAtlasSide) width *= 2;
        foreach (var i in order) while (sizes[i].w + 2 * Padding > width && width < MaxAtlasSide) width *= 2;
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = sizes[i].w + 2 * Padding, h = sizes[i].h + 2 * Padding;
            if (w > width) { height = 0; return false; }
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            cells[i] = new Rectangle(x + Padding, y + Padding, sizes[i].w, sizes[i].h);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = Math.Max(4, (y + shelf + 3) / 4 * 4);
        return height <= MaxAtlasSide;
    }

    public void Dispose()
    {
        // A bake in flight reads only its own copies, but its image is ours to free.
        if (_baking?.bake is { } t)
        {
            try { t.Wait(); } catch (AggregateException) { }
            if (t.IsCompletedSuccessfully && t.Result is { } b) RL.UnloadImage(b.image);
        }
        _baking = null;
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
        _waiting.Clear();
        _coverage.Clear();
    }
}

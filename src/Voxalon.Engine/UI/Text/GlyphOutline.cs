namespace Voxalon.Engine;

/// <summary>
/// A glyph's outline shape: its anti-aliased coverage grown by a radius, as one image, so an
/// outlined glyph draws as two quads (outline, then fill) instead of a ring of offset copies.
/// The growth follows the Euclidean distance to the glyph's edge, estimated to a fraction of a
/// pixel from the coverage of the nearest covered pixel, so the outer rim is round and smooth.
/// Plain memory work: safe on any thread.
/// </summary>
public static class GlyphOutline
{
    /// <summary>How far the outline image reaches past the glyph's on every side, in pixels.</summary>
    public static int Margin(float radius) => (int)MathF.Ceiling(radius) + 1;

    /// <summary>
    /// The coverage of the glyph grown by <paramref name="radius"/> pixels. <paramref name="coverage"/>
    /// holds <paramref name="width"/> x <paramref name="height"/> bytes (0 empty, 255 covered), row by
    /// row; the result is (width + 2m) x (height + 2m) with m = <see cref="Margin"/>, the glyph at (m, m).
    /// </summary>
    public static byte[] Grow(ReadOnlySpan<byte> coverage, int width, int height, float radius)
    {
        if (width < 0 || height < 0 || coverage.Length < width * height) throw new ArgumentException("The coverage is smaller than its size says.");
        if (radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius));
        int m = Margin(radius);
        int w = width + 2 * m, h = height + 2 * m;
        var result = new byte[w * h];
        if (width == 0 || height == 0) return result;

        // Pixels at least half covered are the sites; every pixel learns its nearest site.
        const int Far = int.MaxValue / 4;
        var nearRow = new int[w * h]; // per column: the row of the nearest site in that column, or -1
        for (int x = 0; x < w; x++)
        {
            int last = -1;
            for (int y = 0; y < h; y++)
            {
                if (Site(coverage, width, height, x - m, y - m)) last = y;
                nearRow[y * w + x] = last;
            }
            last = -1;
            for (int y = h - 1; y >= 0; y--)
            {
                if (Site(coverage, width, height, x - m, y - m)) last = y;
                int i = y * w + x, up = nearRow[i];
                if (last >= 0 && (up < 0 || last - y < y - up)) nearRow[i] = last;
            }
        }

        // Per row, the lower envelope of the columns' parabolas (Felzenszwalb and Huttenlocher).
        var f = new long[w];
        var v = new int[w];
        var z = new double[w + 1];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int r = nearRow[y * w + x];
                f[x] = r < 0 ? Far : (long)(r - y) * (r - y);
            }
            int k = 0;
            v[0] = 0; z[0] = double.NegativeInfinity; z[1] = double.PositiveInfinity;
            for (int q = 1; q < w; q++)
            {
                double s = Meet(f, q, v[k]);
                while (s <= z[k]) { k--; s = Meet(f, q, v[k]); }
                k++;
                v[k] = q; z[k] = s; z[k + 1] = double.PositiveInfinity;
            }
            k = 0;
            for (int x = 0; x < w; x++)
            {
                while (z[k + 1] < x) k++;
                int sx = v[k];
                int sy = nearRow[y * w + sx];
                int own = Cover(coverage, width, height, x - m, y - m);
                float a;
                if (sy < 0) a = 0f;
                else
                {
                    float dx = x - sx, dy = y - sy;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // The edge lies between the site's centre and half a pixel past it, by its coverage.
                    float edgePast = MathF.Min(Cover(coverage, width, height, sx - m, sy - m) / 255f, 1f) - 0.5f;
                    float edge = d - edgePast;
                    a = Math.Clamp(radius + 0.5f - edge, 0f, 1f);
                }
                int value = Math.Max(own, (int)(a * 255f + 0.5f));
                result[y * w + x] = (byte)value;
            }
        }
        return result;
    }

    // Where the parabolas rooted at columns q and p cross.
    private static double Meet(long[] f, int q, int p) => ((f[q] + (long)q * q) - (f[p] + (long)p * p)) / (2.0 * (q - p));

    private static bool Site(ReadOnlySpan<byte> c, int w, int h, int x, int y) => Cover(c, w, h, x, y) >= 128;

    private static int Cover(ReadOnlySpan<byte> c, int w, int h, int x, int y)
        => (uint)x < (uint)w && (uint)y < (uint)h ? c[y * w + x] : 0;
}

using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class GlyphOutlineTests
{
    private static byte[] Coverage(int size, Action<Painter> draw)
    {
        var t = new Texture2D("glyph", size, size);
        draw(new Painter(t));
        var a = new byte[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                a[y * size + x] = (byte)MathF.Round(t.GetPixel(x, y).a * 255f);
        return a;
    }

    /// <summary>Largest and mean difference between the grown image and the expected coverage, in 0..255.</summary>
    private static (int max, double mean) Difference(byte[] grown, byte[] expected)
    {
        Assert.Equal(expected.Length, grown.Length);
        int max = 0; long sum = 0;
        for (int i = 0; i < grown.Length; i++)
        {
            int d = Math.Abs(grown[i] - expected[i]);
            max = Math.Max(max, d); sum += d;
        }
        return (max, sum / (double)grown.Length);
    }

    [Theory]
    [InlineData(10.3f, 1f)]
    [InlineData(10.3f, 4f)]
    [InlineData(7.6f, 12f)]
    [InlineData(14.5f, 19f)]
    public void Grow_ADisc_GivesTheDiscWiderByTheRadius_RoundAndSoftEdged(float discRadius, float radius)
    {
        const int Size = 40;
        var glyph = Coverage(Size, p => p.FillCircle(new Vector2(Size / 2f, Size / 2f), discRadius, Color.white));
        var grown = GlyphOutline.Grow(glyph, Size, Size, radius);

        int m = GlyphOutline.Margin(radius), side = Size + 2 * m;
        var expected = Coverage(side, p => p.FillCircle(new Vector2(side / 2f, side / 2f), discRadius + radius, Color.white));
        var (max, mean) = Difference(grown, expected);
        // A rim pixel may be off by half; a square corner or a rim a pixel out is off by far more on the mean.
        Assert.True(max <= 135 && mean < 2.0, $"grown disc differs from a disc of radius {discRadius + radius}: max {max}, mean {mean:F2}");
    }

    [Fact]
    public void Grow_KeepsTheGlyph_AndFillsCountersNarrowerThanTheOutline()
    {
        const int Size = 48;
        // An "O": a ring whose hole (radius 4) the outline of 6 closes, with a rim left soft.
        var ring = Shape.Circle(new Vector2(24, 24), 16).Subtract(Shape.Circle(new Vector2(24, 24), 4));
        var glyph = Coverage(Size, p => p.Fill(ring, Color.white));
        var grown = GlyphOutline.Grow(glyph, Size, Size, 6f);
        int m = GlyphOutline.Margin(6f), side = Size + 2 * m;

        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                Assert.True(grown[(y + m) * side + x + m] >= glyph[y * Size + x], $"the outline lost glyph coverage at {x},{y}");
        Assert.Equal(255, grown[(24 + m) * side + 24 + m]); // the counter's middle
        Assert.Equal(255, grown[(24 + m) * side + 24 + m + 20]); // the ring ends at 40: pixel 44 is inside the outline
        Assert.Equal(0, grown[(24 + m) * side + 24 + m + 22]); // pixel 46 is past it
    }

    [Theory]
    [InlineData(0, 0, 3f)]
    [InlineData(5, 0, 3f)]
    [InlineData(5, 7, 0f)]
    public void Grow_EmptyOrZeroRadius_AddsNothing(int width, int height, float radius)
    {
        var glyph = new byte[width * height];
        if (glyph.Length > 0) glyph[glyph.Length / 2] = radius == 0f ? (byte)200 : (byte)0;
        var grown = GlyphOutline.Grow(glyph, width, height, radius);
        int m = GlyphOutline.Margin(radius);
        Assert.Equal((width + 2 * m) * (height + 2 * m), grown.Length);
        long ink = 0;
        foreach (var b in grown) ink += b;
        long source = 0;
        foreach (var b in glyph) source += b;
        // With no radius a lone pixel stays itself and its neighbours stay bare.
        Assert.Equal(source, ink);
    }

    [Fact]
    public void Grow_AHalfCoveredEdge_PutsTheRimHalfAPixelCloser()
    {
        // Two vertical bars: one ends on a fully covered column, the other on a half-covered one.
        const int W = 12, H = 12;
        byte[] Bar(byte last)
        {
            var g = new byte[W * H];
            for (int y = 0; y < H; y++) { for (int x = 0; x < 6; x++) g[y * W + x] = 255; g[y * W + 6] = last; }
            return g;
        }
        const float R = 3f;
        int m = GlyphOutline.Margin(R), side = W + 2 * m;
        var full = GlyphOutline.Grow(Bar(255), W, H, R);
        var half = GlyphOutline.Grow(Bar(128), W, H, R);
        int row = (H / 2 + m) * side;
        // The full bar's edge is at x = 7, so its rim ends at 10; the half bar's at 6.5, so its rim ends in pixel 9.
        Assert.Equal(255, full[row + 9 + m]);
        Assert.Equal(0, full[row + 10 + m]);
        Assert.InRange(half[row + 9 + m], 100, 155);
        Assert.Equal(255, half[row + 8 + m]);
    }
}

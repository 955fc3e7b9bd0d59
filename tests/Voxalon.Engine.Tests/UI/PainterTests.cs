/*
 * Paints shapes into small textures and samples single pixels to check coverage, blending,
 * gradients and clipping, then does the same for the finished icon atlas. Sample points lie well
 * inside or outside a shape, except where the soft edge itself is tested. The last test covers how
 * an atlas painted in advance is handed to a host.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class PainterTests
{
    [Fact]
    public void FilledCircle_IsOpaqueInside_ClearOutside_AndSoftOnTheEdge()
    {
        var t = new Texture2D("t", 64, 64);
        // The radius puts the right edge at x = 52.3, inside pixel 52, which is therefore only
        // partly covered.
        new Painter(t).FillCircle(new Vector2(32, 32), 20.3f, Color.red);
        Assert.Equal(Color.red, t.GetPixel(32, 32));
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.Equal(0f, t.GetPixel(32, 5).a);
        // A pixel the edge crosses is partly covered.
        float edge = t.GetPixel(52, 32).a;
        Assert.InRange(edge, 0.1f, 0.9f);
    }

    [Fact]
    public void Subtract_CutsAHole_AndOutlinesSitOutsideTheFill()
    {
        var t = new Texture2D("t", 64, 64);
        var p = new Painter(t);
        var ring = Shape.Circle(new Vector2(32, 32), 24).Subtract(Shape.Circle(new Vector2(32, 32), 10));
        // The outline goes down first and the fill over it. Along the column x = 32, y = 14 is 18
        // from the centre, between the radii 10 and 24, while y = 5 is about 27 away, within the 3
        // pixels beyond 24.
        p.Outline(ring, 3, Color.black);
        p.Fill(ring, Color.white);
        Assert.Equal(0f, t.GetPixel(32, 32).a);               // the hole
        Assert.Equal(Color.white, t.GetPixel(32, 14));        // the ring
        var outline = t.GetPixel(32, 5);                      // the outline just outside
        Assert.True(outline.a > 0.98f && outline.r < 0.02f);
    }

    [Fact]
    public void Blending_LayersTranslucentPaintOverWhatIsThere()
    {
        var t = new Texture2D("t", 8, 8);
        var p = new Painter(t);
        p.Fill(Shape.Box(0, 0, 8, 8), Color.white);
        // Half-transparent black over opaque white gives 0.5 * 0 + 0.5 * 1 = 0.5, and the alpha
        // stays at 1.
        p.Fill(Shape.Box(0, 0, 8, 8), Color.black.WithAlpha(0.5f));
        var c = t.GetPixel(4, 4);
        Assert.Equal(1f, c.a, 2);
        Assert.Equal(0.5f, c.r, 1);
    }

    [Fact]
    public void Gradients_RunFromOneColourToTheOther()
    {
        var t = new Texture2D("t", 10, 100);
        new Painter(t).Fill(Shape.Box(0, 0, 10, 100), Paint.Vertical(0, Color.white, 100, Color.black));
        Assert.True(t.GetPixel(5, 2).r > 0.9f);
        Assert.True(t.GetPixel(5, 97).r < 0.1f);
        Assert.InRange(t.GetPixel(5, 50).r, 0.4f, 0.6f);
    }

    [Fact]
    public void Cells_MoveTheOriginAndClip()
    {
        var t = new Texture2D("t", 64, 32);
        var p = new Painter(t);
        p.SetCell(new Rect(32, 0, 32, 32));
        // Positions count from the cell's corner, so the centre is at (32, 16) in the texture.
        // Unclipped, radius 30 would reach back to x = 2 and cover the pixel tested at x = 20.
        p.FillCircle(new Vector2(0, 16), 30, Color.green); // would spill left if not clipped
        Assert.Equal(0f, t.GetPixel(20, 16).a);
        Assert.Equal(Color.green, t.GetPixel(33, 16));
    }

    [Fact]
    public void IconAtlas_PaintsEveryIconIntoItsOwnCell()
    {
        var atlas = new IconAtlas();
        foreach (var name in IconAtlas.SpriteOrder)
        {
            var s = atlas[name];
            int cx = (int)(s.rect.x + s.rect.width / 2), cy = (int)(s.rect.y + s.rect.height / 2);
            Assert.True(s.texture.GetPixel((int)s.rect.x, (int)s.rect.y).a < 0.05f, $"{name}: corner should be clear");
            float covered = 0;
            for (int y = (int)s.rect.y; y < s.rect.yMax; y += 4)
                for (int x = (int)s.rect.x; x < s.rect.xMax; x += 4)
                    covered += s.texture.GetPixel(x, y).a;
            // Every fourth pixel is sampled both ways, so each sample stands for 16 and the limit
            // means roughly 2400 opaque pixels.
            Assert.True(covered > 150, $"{name}: nothing painted");
        }
        // Text picks inline sprites by number, so the positions of coin and trophy must hold.
        Assert.Same(atlas.coin, atlas.spriteAsset.Get(0));
        Assert.Same(atlas.trophy, atlas.spriteAsset.Get(1));
        Assert.NotEqual(System.Numerics.Vector4.Zero, atlas.panel.border);
        Assert.Equal(1f, atlas.white.texture.GetPixel((int)atlas.white.rect.x + 2, (int)atlas.white.rect.y + 2).a);
    }

    [Fact]
    public void IconAtlas_PaintedAhead_IsTakenByOneHostOnly_AndMatchesOnePaintedOnTheMainThread()
    {
        // Must run before the first Get, which takes the prepared atlas; the second host then gets
        // one of its own. Equal pixels show that both ways of painting agree, and asking again for
        // the first host returns the same atlas.
        IconAtlas.PaintAhead();
        using var first = new GameHost();
        var ahead = IconAtlas.Get(first);
        using var second = new GameHost();
        var painted = IconAtlas.Get(second);

        Assert.NotSame(ahead, painted);
        Assert.Same(ahead, IconAtlas.Get(first));
        Assert.Equal(painted.texture.pixels, ahead.texture.pixels);
    }
}

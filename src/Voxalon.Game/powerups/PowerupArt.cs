using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The pictures of the powerups and the bomb, painted in code once per process: the four symbols
/// worn on the powerup coins (white with a dark outline, so they read on any colour), soft glows,
/// rings and sparks for the effects, the lightning bolt and the shield's honeycomb.
/// </summary>
public static class PowerupArt
{
    public const int IconSize = 128;

    /// <summary>The colour of each kind's coin, also used by its effects.</summary>
    public static readonly Color ForceFieldColor = Color.FromHex("#2FB8F5");
    public static readonly Color JetpackColor = Color.FromHex("#FF7A2E");
    public static readonly Color LightningColor = Color.FromHex("#8E5BFF");
    public static readonly Color RespawnColor = Color.FromHex("#34C96B");

    private static readonly Color _ink = Color.FromHex("#1E2140");

    private static readonly Lazy<Texture2D> _shield = new(() => Icon("Icon Shield", PaintShield));
    private static readonly Lazy<Texture2D> _jetpack = new(() => Icon("Icon Jetpack", PaintRocket));
    private static readonly Lazy<Texture2D> _lightning = new(() => Icon("Icon Lightning", PaintBolt));
    private static readonly Lazy<Texture2D> _respawn = new(() => Icon("Icon Respawn", PaintRespawn));
    private static readonly Lazy<Texture2D> _glow = new(() => Soft("Glow", 64, 0f));
    private static readonly Lazy<Texture2D> _ring = new(() => Soft("Ring", 128, 0.78f));
    private static readonly Lazy<Texture2D> _spark = new(PaintSpark);
    private static readonly Lazy<Texture2D> _boltStreak = new(PaintBoltStreak);
    private static readonly Lazy<Texture2D> _honeycomb = new(PaintHoneycomb);

    public static Texture2D ShieldIcon => _shield.Value;
    public static Texture2D JetpackIcon => _jetpack.Value;
    public static Texture2D LightningIcon => _lightning.Value;
    public static Texture2D RespawnIcon => _respawn.Value;
    /// <summary>A round glow, white at the centre fading to nothing at the edge.</summary>
    public static Texture2D Glow => _glow.Value;
    /// <summary>A soft ring.</summary>
    public static Texture2D Ring => _ring.Value;
    /// <summary>A four-pointed sparkle.</summary>
    public static Texture2D Spark => _spark.Value;
    /// <summary>A jagged bolt running the length of a tall texture, white core in a soft glow.</summary>
    public static Texture2D BoltStreak => _boltStreak.Value;
    /// <summary>Honeycomb lines for the shield bubble; tiles horizontally.</summary>
    public static Texture2D Honeycomb => _honeycomb.Value;

    private static Texture2D Icon(string name, Action<Painter> paint)
    {
        var t = new Texture2D(name, IconSize, IconSize);
        paint(new Painter(t));
        t.Apply();
        return t;
    }

    /// <summary>A symbol drawn twice: grown in ink for the outline, then in white (with a soft shadow under both).</summary>
    internal static void Symbol(Painter p, Shape shape, float outline = 7f)
    {
        p.Shadow(shape.Grow(outline), 4f, new Vector2(0, 4), _ink.WithAlpha(0.35f));
        p.Fill(shape.Grow(outline), _ink);
        p.Fill(shape, Paint.Vertical(20, Color.white, 110, Color.FromHex("#E4ECFF")));
    }

    internal static void PaintShield(Painter p)
    {
        var outer = Shape.Polygon(
            new Vector2(64, 14), new Vector2(104, 28), new Vector2(102, 62),
            new Vector2(88, 92), new Vector2(64, 114), new Vector2(40, 92),
            new Vector2(26, 62), new Vector2(24, 28)).Rounded(4f);
        Symbol(p, outer);
        // A coloured inner field with a white cross of light, so it reads as a shield, not a badge.
        var inner = Shape.Polygon(
            new Vector2(64, 28), new Vector2(92, 38), new Vector2(90, 62),
            new Vector2(80, 84), new Vector2(64, 99), new Vector2(48, 84),
            new Vector2(38, 62), new Vector2(36, 38));
        p.Fill(inner, Paint.Vertical(28, ForceFieldColor.Shade(1.15f), 100, ForceFieldColor.Shade(0.75f)));
        p.Fill(Shape.Polygon(new Vector2(64, 28), new Vector2(92, 38), new Vector2(90, 62), new Vector2(64, 62)), Color.white.WithAlpha(0.35f));
        p.Fill(Shape.Polygon(new Vector2(38, 62), new Vector2(64, 62), new Vector2(64, 99), new Vector2(48, 84)), Color.white.WithAlpha(0.2f));
    }

    internal static void PaintRocket(Painter p)
    {
        // A rocket leaning to the upper right with a flame out of its tail.
        float a = -MathF.PI / 4f;
        var pivot = new Vector2(64, 64);
        var flame = Shape.Polygon(new Vector2(54, 86), new Vector2(74, 86), new Vector2(70, 104), new Vector2(64, 124), new Vector2(58, 104)).Rounded(3f);
        var body = Shape.RoundedRect(new Rect(50, 30, 28, 56), 12f)
            .Union(Shape.Polygon(new Vector2(50, 40), new Vector2(64, 10), new Vector2(78, 40)).Rounded(2f));
        var fins = Shape.Polygon(new Vector2(50, 62), new Vector2(36, 84), new Vector2(50, 82))
            .Union(Shape.Polygon(new Vector2(78, 62), new Vector2(92, 84), new Vector2(78, 82)));
        var rocket = body.Union(fins).Rotate(a, pivot);
        var fire = flame.Rotate(a, pivot);
        p.Fill(fire.Grow(5f), _ink);
        p.Fill(fire, Color.FromHex("#FFB52E"));
        Symbol(p, rocket, 6f);
        p.Fill(Shape.Circle(new Vector2(64, 44), 7.5f).Rotate(a, pivot), JetpackColor);
        p.Fill(Shape.Ring(new Vector2(64, 44), 7.5f, 3f).Rotate(a, pivot), _ink);
    }

    internal static void PaintBolt(Painter p)
    {
        var bolt = Shape.Polygon(
            new Vector2(74, 8), new Vector2(34, 70), new Vector2(60, 70),
            new Vector2(48, 120), new Vector2(96, 52), new Vector2(68, 52), new Vector2(84, 8)).Rounded(2f);
        p.Shadow(bolt.Grow(7f), 4f, new Vector2(0, 4), _ink.WithAlpha(0.35f));
        p.Fill(bolt.Grow(7f), _ink);
        p.Fill(bolt, Paint.Vertical(8, Color.FromHex("#FFF7B0"), 120, Color.FromHex("#FFC928")));
    }

    internal static void PaintRespawn(Painter p)
    {
        var c = new Vector2(64, 66);
        // Two arcs chasing each other round a small hexagon: things coming back.
        var ring = Shape.Ring(c, 40f, 13f);
        var cut = Shape.Polygon(new Vector2(64, 66), new Vector2(128, 10), new Vector2(128, 40))
            .Union(Shape.Polygon(new Vector2(64, 66), new Vector2(0, 122), new Vector2(0, 92)));
        var arcs = ring.Subtract(cut);
        var head1 = Shape.Polygon(new Vector2(92, 16), new Vector2(116, 44), new Vector2(84, 48)).Rounded(2f);
        var head2 = Shape.Polygon(new Vector2(36, 116), new Vector2(12, 88), new Vector2(44, 84)).Rounded(2f);
        var hex = Shape.RegularPolygon(c, 16f, 6, MathF.PI / 6f).Rounded(2f);
        Symbol(p, arcs.Union(head1).Union(head2).Union(hex), 6f);
        p.Fill(Shape.RegularPolygon(c, 9f, 6, MathF.PI / 6f), RespawnColor);
    }

    /// <summary>A white disc (<paramref name="ring"/> 0) or ring (the hole's share of the radius) with soft edges.</summary>
    private static Texture2D Soft(string name, int size, float ring)
    {
        var t = new Texture2D(name, size, size);
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float a;
                if (ring <= 0f) a = MathF.Pow(Mathv.Clamp01(1f - d), 2f);
                else
                {
                    float w = (1f - ring) * 0.5f;
                    float mid = ring + w;
                    a = MathF.Pow(Mathv.Clamp01(1f - MathF.Abs(d - mid) / w), 1.6f);
                }
                t.SetPixel(x, y, Color.white.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    private static Texture2D PaintSpark()
    {
        var t = new Texture2D("Spark", 64, 64);
        var p = new Painter(t);
        var c = new Vector2(32, 32);
        p.FillCircle(c, 14f, Paint.Radial(c, 14f, Color.white.WithAlpha(0.8f), Color.white.WithAlpha(0f)));
        p.FillStar(c, 30f, 4.5f, 4, Color.white);
        t.Apply();
        return t;
    }

    private static Texture2D PaintBoltStreak()
    {
        const int w = 64, h = 512;
        var t = new Texture2D("Bolt", w, h);
        var p = new Painter(t);
        // A fixed zig-zag (painted once, the same for every strike) from the top to the bottom.
        float[] xs = { 32, 22, 40, 26, 44, 30, 38, 20, 36, 28, 42, 32 };
        var pts = new Vector2[xs.Length];
        for (int i = 0; i < xs.Length; i++) pts[i] = new Vector2(xs[i], i * (h - 8f) / (xs.Length - 1) + 4f);
        for (int i = 0; i + 1 < pts.Length; i++) p.DrawLine(pts[i], pts[i + 1], 22f, Color.white.WithAlpha(0.18f));
        for (int i = 0; i + 1 < pts.Length; i++) p.DrawLine(pts[i], pts[i + 1], 11f, Color.white.WithAlpha(0.45f));
        for (int i = 0; i + 1 < pts.Length; i++) p.DrawLine(pts[i], pts[i + 1], 4.5f, Color.white);
        // Two short branches.
        p.DrawLine(pts[3], new Vector2(8, pts[3].Y + 40), 3f, Color.white.WithAlpha(0.8f));
        p.DrawLine(pts[7], new Vector2(58, pts[7].Y + 46), 3f, Color.white.WithAlpha(0.8f));
        t.Apply();
        return t;
    }

    private static Texture2D PaintHoneycomb()
    {
        const int w = 256, h = 128;
        var t = new Texture2D("Honeycomb", w, h);
        var p = new Painter(t);
        // Flat-topped hexagons in ten columns (an even number), so the texture wraps around the sphere.
        float r = w / 10f / 1.5f;
        float dx = r * 1.5f, dy = r * MathF.Sqrt(3f);
        for (int col = -1; col <= (int)(w / dx) + 1; col++)
            for (int row = -1; row <= (int)(h / dy) + 1; row++)
            {
                var c = new Vector2(col * dx, row * dy + ((col & 1) != 0 ? dy * 0.5f : 0f));
                p.Stroke(Shape.RegularPolygon(c, r - 1.5f, 6), 2.5f, Color.white.WithAlpha(0.9f));
            }
        t.Apply();
        return t;
    }
}

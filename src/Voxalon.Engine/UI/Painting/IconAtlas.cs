/*
 * Paints a fixed set of icons and widget shapes into one texture and hands them out as sprites by
 * name. The constructor does the work in one pass: each Icon or Ui call takes the next grid cell,
 * aims the shared Painter at it, runs a paint callback and records the sprite; then the texture is
 * applied and the numbered sprite asset is built. Icon methods keep no state, so layering comes
 * from call order: Frame lays down shadow and ink first, and later fills cover it. Get stores the
 * finished atlas as a host singleton, taking the task PaintAhead left in a static slot if there is
 * one.
 */
using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// The game's icons and UI shapes, painted in code into one atlas texture at start-up: coin,
/// trophy, padlock, video, gift, arrows, cog, haptics, check, cross, star, heart, and the 9-slice
/// sprites the widgets are built from (a pressable rounded panel with a darker bottom edge, a flat
/// rounded panel, a pill, a circle, a soft shadow, plain white). The UI shapes are white so an
/// image's colour tints them. <see cref="spriteAsset"/> maps &lt;sprite=N&gt; to the icons in the
/// order of <see cref="SpriteOrder"/> (0 coin, 1 trophy, ...).
/// </summary>
public sealed class IconAtlas
{
    public const int AtlasWidth = 2048, AtlasHeight = 1024;
    /// <summary>Icons are designed on a 128-unit grid and painted this many pixels per unit.</summary>
    public const float IconScale = 1.25f;
    /// <summary>
    /// Must equal 128 times IconScale (128 * 1.25 = 160), or the design grid would no longer fill
    /// its cell exactly.
    /// </summary>
    public const int IconPixels = 160;
    /// <summary>
    /// The padding leaves 8 transparent pixels around a full-size icon, so filtered sampling at its
    /// edge does not pick up a neighbour. A cell is 160 + 16 = 176 pixels, which gives 11 columns
    /// and 5 rows, 55 cells in all.
    /// </summary>
    private const int Pad = 8, Cell = IconPixels + 2 * Pad;

    /// <summary>The icons in &lt;sprite=N&gt; order.</summary>
    public static readonly string[] SpriteOrder =
    {
        "coin", "trophy", "padlock", "video", "gift", "star", "heart", "check", "cross", "cog", "haptics",
        "arrowLeft", "arrowRight", "arrowUp", "arrowDown",
    };

    private static readonly Color _ink = Color.FromHex("#1E2140");

    private readonly Dictionary<string, Sprite> _sprites = new();
    /// <summary>
    /// Index of the next free cell, counted row by row from the top-left. It only goes up, so cells
    /// are not reused.
    /// </summary>
    private int _next;

    public Texture2D texture { get; }
    public TextSpriteAsset spriteAsset { get; }

    public Sprite coin => this["coin"];
    public Sprite trophy => this["trophy"];
    public Sprite padlock => this["padlock"];
    public Sprite video => this["video"];
    public Sprite gift => this["gift"];
    public Sprite star => this["star"];
    public Sprite heart => this["heart"];
    public Sprite check => this["check"];
    public Sprite cross => this["cross"];
    public Sprite cog => this["cog"];
    public Sprite haptics => this["haptics"];
    public Sprite arrowLeft => this["arrowLeft"];
    public Sprite arrowRight => this["arrowRight"];
    public Sprite arrowUp => this["arrowUp"];
    public Sprite arrowDown => this["arrowDown"];
    /// <summary>Rounded panel with a darker bottom edge (buttons, cards); 9-slice.</summary>
    public Sprite panel => this["panel"];
    /// <summary>Rounded panel without the edge; 9-slice.</summary>
    public Sprite panelFlat => this["panelFlat"];
    /// <summary>A capsule; 9-slice.</summary>
    public Sprite pill => this["pill"];
    public Sprite circle => this["circle"];
    /// <summary>A soft dark blur to put under panels; 9-slice.</summary>
    public Sprite shadow => this["shadow"];
    public Sprite white => this["white"];

    /// <summary>
    /// An unknown name throws instead of returning null, so a misspelt icon shows up at its first
    /// lookup.
    /// </summary>
    public Sprite this[string name] => _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No icon named '{name}'.");
    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;

    /// <summary>The host's atlas, painted on first use; also makes its sprite asset the default for &lt;sprite=N&gt;.</summary>
    private static Task<IconAtlas>? _paintedAhead;

    /// <summary>
    /// Starts painting an atlas on a worker (painting touches no host), so the launch's first
    /// <see cref="Get"/> takes it instead of painting on the main thread. Any thread.
    /// </summary>
    public static void PaintAhead()
    {
        // The task is created cold so that only the caller that wins the exchange starts it; a
        // loser's task is dropped without painting anything. A Get that takes the task just before
        // Start runs simply waits for it.
        var task = new Task<IconAtlas>(() => new IconAtlas());
        if (Interlocked.CompareExchange(ref _paintedAhead, task, null) == null) task.Start();
    }

    /// <summary>The host's atlas: the one painted ahead if there is one, else painted now.</summary>
    public static IconAtlas Get(GameHost host)
    {
        var atlas = host.GetSingleton<IconAtlas>();
        if (atlas == null)
        {
            // The exchange empties the slot as it takes the task, so a painted-ahead atlas goes to
            // one host only and another host paints its own. GetResult blocks until the worker is
            // done and rethrows a painting failure; as the slot is already empty, the next call
            // paints afresh.
            atlas = Interlocked.Exchange(ref _paintedAhead, null)?.GetAwaiter().GetResult() ?? new IconAtlas();
            host.SetSingleton(atlas);
        }
        // Checked on each call, not just after painting, and only fills an empty place, so a
        // sprite asset the host already has is kept.
        if (host.GetSingleton<TextSpriteAsset>() == null) host.SetSingleton(atlas.spriteAsset);
        return atlas;
    }

    public IconAtlas()
    {
        texture = new Texture2D("IconAtlas", AtlasWidth, AtlasHeight);
        var p = new Painter(texture);
        Icon(p, "coin", Coin);
        Icon(p, "trophy", Trophy);
        Icon(p, "padlock", Padlock);
        Icon(p, "video", Video);
        Icon(p, "gift", Gift);
        Icon(p, "star", StarIcon);
        Icon(p, "heart", Heart);
        Icon(p, "check", Check);
        Icon(p, "cross", Cross);
        Icon(p, "cog", Cog);
        Icon(p, "haptics", Haptics);
        // The arrow is drawn pointing right and turned from there. With y pointing down, positive
        // angles turn clockwise, so a quarter turn (PI / 2) points down and -PI / 2 points up.
        Icon(p, "arrowRight", q => Arrow(q, 0f));
        Icon(p, "arrowDown", q => Arrow(q, MathF.PI / 2));
        Icon(p, "arrowLeft", q => Arrow(q, MathF.PI));
        Icon(p, "arrowUp", q => Arrow(q, -MathF.PI / 2));

        // The 28-unit corners fit inside the 32-pixel borders, so stretching does not distort
        // them. The 42 is 32 plus the 10-pixel lip: the bottom curves start at y 58, below the
        // slice line at 96 - 42 = 54.
        Ui(p, "panel", 96, 96, new Vector4(32, 42, 32, 32), q =>
        {
            // The grey rectangle sits 10 pixels lower than the white one painted over it, so only
            // its bottom 10 pixels show as the edge.
            q.Fill(Shape.RoundedRect(0, 10, 96, 86, 28), Color.FromBytes(150, 150, 160));
            q.Fill(Shape.RoundedRect(0, 0, 96, 86, 28), Paint.Vertical(0, Color.white, 86, Color.FromBytes(236, 238, 244)));
            q.Fill(Shape.RoundedRect(10, 6, 76, 10, 5), Color.white.WithAlpha(0.55f));
        });
        Ui(p, "panelFlat", 96, 96, new Vector4(32, 32, 32, 32), q => q.Fill(Shape.RoundedRect(0, 0, 96, 96, 28), Color.white));
        // The side borders match the 32-pixel round caps. Borders of 31 above and below leave a
        // 2-pixel middle row to stretch (64 - 62).
        Ui(p, "pill", 128, 64, new Vector4(32, 31, 32, 31), q => q.Fill(Shape.RoundedRect(0, 0, 128, 64, 32), Color.white));
        Ui(p, "circle", 128, 128, Vector4.Zero, q => q.FillCircle(new Vector2(64, 64), 64, Color.white));
        // The blur reaches 22 pixels either side of the rectangle's edge, so it fades out at 28 -
        // 22 = 6, inside the cell and not cut off. The corner curves end at 28 + 24 = 52, within
        // the 56-pixel borders.
        Ui(p, "shadow", 128, 128, new Vector4(56, 56, 56, 56), q => q.Shadow(Shape.RoundedRect(28, 28, 72, 72, 24), 22f, Vector2.Zero, Color.black.WithAlpha(0.6f)));
        // Clear writes each pixel of the cell directly, so the square is fully opaque up to its
        // border, with no anti-aliased edge.
        Ui(p, "white", 8, 8, Vector4.Zero, q => q.Clear(Color.white));

        // Must follow the last paint call, since the painter only changes the texture's CPU
        // pixels.
        texture.Apply();
        // Looks the sprites up by name, so this has to come after the Icon calls that register
        // them.
        spriteAsset = new TextSpriteAsset(SpriteOrder.Select(n => (Sprite?)_sprites[n]));
    }

    /// <summary>
    /// Returns a w by h rectangle at the top-left of the next cell, inside the padding. Index 11,
    /// for example, is column 0 of row 1, at (8, 184). Sizes up to IconPixels keep the full
    /// padding; index 55 would start a sixth row, ending at 1056, and throws.
    /// </summary>
    private Rect NextCell(int w, int h)
    {
        int cols = AtlasWidth / Cell;
        int i = _next++;
        int cx = i % cols, cy = i / cols;
        if ((cy + 1) * Cell > AtlasHeight) throw new InvalidOperationException("The icon atlas is full.");
        return new Rect(cx * Cell + Pad, cy * Cell + Pad, w, h);
    }

    /// <summary>
    /// SetCell must run before the callback: it moves the origin, applies the scale and clips,
    /// which lets the paint methods use 0 to 128 coordinates wherever the cell lies.
    /// </summary>
    private void Icon(Painter p, string name, Action<Painter> paint)
    {
        var r = NextCell(IconPixels, IconPixels);
        p.SetCell(r, IconScale);
        paint(p);
        _sprites[name] = new Sprite(name, texture, r);
    }

    /// <summary>
    /// Painted at scale 1, so the callback's coordinates, the size and the border are all in
    /// texture pixels.
    /// </summary>
    private void Ui(Painter p, string name, int w, int h, Vector4 border, Action<Painter> paint)
    {
        var r = NextCell(w, h);
        p.SetCell(r, 1f);
        paint(p);
        _sprites[name] = new Sprite(name, texture, r, null, border);
    }

    private static Vector2 V(float x, float y) => new(x, y);
    private static Paint Gold(float y0, float y1) => Paint.Vertical(y0, Color.FromHex("#FFE36E"), y1, Color.FromHex("#F29A0C"));

    /// <summary>A dark outline under the shape, then a soft drop shadow: the common frame of every icon.</summary>
    private static void Frame(Painter p, Shape silhouette, float outline = 6f)
    {
        // The shadow goes first so the ink covers its middle and only the part that spills out,
        // mostly below, stays visible.
        p.Shadow(silhouette.Grow(outline), 4f, V(0, 4), Color.black.WithAlpha(0.25f));
        p.Fill(silhouette.Grow(outline), _ink);
    }

    /// <summary>
    /// The face spans 10 to 118, so with the 6-unit outline it ends at 124, inside the 128 grid.
    /// Other silhouettes need the same room, as the painter clips at the cell.
    /// </summary>
    private static void Coin(Painter p)
    {
        var c = V(64, 64);
        Frame(p, Shape.Circle(c, 54));
        p.Fill(Shape.Circle(c, 54), Paint.Vertical(10, Color.FromHex("#FFC933"), 118, Color.FromHex("#D97706")));
        p.Fill(Shape.Circle(c, 42), Paint.Radial(V(54, 48), 62, Color.FromHex("#FFF08A"), Color.FromHex("#FFB81C")));
        p.Fill(Shape.Ring(c, 42, 3f), Color.FromHex("#E08A00").WithAlpha(0.7f));
        // The same star is painted twice, the dark one 3 units lower, so a dark sliver remains
        // below the light one and makes it look raised.
        p.Fill(Shape.Star(V(64, 68), 23, 10).Rounded(2f), Color.FromHex("#E38B00"));
        p.Fill(Shape.Star(V(64, 65), 23, 10).Rounded(2f), Color.FromHex("#FFF6CF"));
        p.Fill(Shape.Ellipse(V(44, 34), V(13, 7)).Rotate(-0.6f, V(44, 34)), Color.white.WithAlpha(0.6f));
    }

    private static void Trophy(Painter p)
    {
        // The box cuts the circle off above y 16, giving the cup a flat top, and the rounded
        // rectangle adds the rim.
        var bowl = Shape.Circle(V(64, 40), 36).Intersect(Shape.Box(0, 16, 128, 100)).Union(Shape.RoundedRect(28, 16, 72, 18, 5));
        // Subtracting the box keeps just the outer part of each ring, x 11 to 34 and 94 to 117.
        var handles = Shape.Ring(V(29, 42), 14, 8).Union(Shape.Ring(V(99, 42), 14, 8)).Subtract(Shape.Box(34, 0, 60, 128));
        var stem = Shape.RoundedRect(55, 70, 18, 22, 3);
        var baseTop = Shape.RoundedRect(40, 88, 48, 12, 4);
        var plinth = Shape.RoundedRect(32, 98, 64, 18, 6);
        var all = bowl.Union(handles).Union(stem).Union(baseTop).Union(plinth);
        // Framing the union gives one outline around the whole trophy; no ink is drawn where the
        // parts meet.
        Frame(p, all);
        p.Fill(handles, Gold(20, 60));
        p.Fill(stem.Union(baseTop), Gold(70, 100));
        p.Fill(bowl, Gold(14, 78));
        p.Fill(plinth, Paint.Vertical(98, Color.FromHex("#7C6CFF"), 116, Color.FromHex("#4B3BC4")));
        p.Fill(Shape.RoundedRect(36, 101, 56, 4, 2), Color.white.WithAlpha(0.35f));
        p.Fill(Shape.Star(V(64, 44), 15, 6.5f).Rounded(1.5f), Color.FromHex("#FFF6CF"));
        p.Fill(Shape.Line(V(40, 26), V(44, 52), 6), Color.white.WithAlpha(0.55f));
    }

    private static void Padlock(Painter p)
    {
        // The upper half of a ring makes the arch, and two lines of the same thickness at x 40 and
        // 88 (64 ± 24) carry it down. Their round ends reach y 70, hidden by the body painted
        // later from y 58.
        var shackle = Shape.Ring(V(64, 50), 24, 12).Intersect(Shape.Box(0, 0, 128, 50))
            .Union(Shape.Line(V(40, 50), V(40, 64), 12)).Union(Shape.Line(V(88, 50), V(88, 64), 12));
        var body = Shape.RoundedRect(24, 58, 80, 58, 14);
        Frame(p, shackle.Union(body));
        p.Fill(shackle, Paint.Vertical(20, Color.FromHex("#F1F5FB"), 66, Color.FromHex("#93A0B8")));
        p.Fill(body, Paint.Vertical(58, Color.FromHex("#FFD95A"), 116, Color.FromHex("#F08C00")));
        p.Fill(Shape.RoundedRect(32, 63, 64, 8, 4), Color.white.WithAlpha(0.45f));
        var hole = Shape.Circle(V(64, 82), 9).Union(Shape.Polygon(V(59, 84), V(69, 84), V(72, 102), V(56, 102)).Rounded(2f));
        p.Fill(hole, Color.FromHex("#7A4300"));
    }

    private static void Video(Painter p)
    {
        var body = Shape.RoundedRect(12, 32, 78, 64, 16);
        var lens = Shape.Polygon(V(84, 56), V(116, 38), V(116, 90), V(84, 72)).Rounded(5f);
        Frame(p, body.Union(lens));
        // Gradients use cell coordinates, not the shape's own, so sharing this paint makes lens
        // and body match where they overlap.
        var red = Paint.Vertical(32, Color.FromHex("#FF7A95"), 96, Color.FromHex("#E5355B"));
        p.Fill(lens, red);
        p.Fill(body, red);
        p.Fill(Shape.RoundedRect(20, 38, 62, 8, 4), Color.white.WithAlpha(0.35f));
        p.Fill(Shape.Polygon(V(40, 46), V(40, 82), V(68, 64)).Rounded(4f), Color.white);
    }

    private static void Gift(Painter p)
    {
        var box = Shape.RoundedRect(22, 58, 84, 56, 8);
        var lid = Shape.RoundedRect(14, 42, 100, 22, 7);
        var bowL = Shape.Ellipse(V(46, 30), V(18, 12)).Rotate(0.35f, V(46, 30));
        var bowR = Shape.Ellipse(V(82, 30), V(18, 12)).Rotate(-0.35f, V(82, 30));
        Frame(p, box.Union(lid).Union(bowL).Union(bowR));
        var bowPaint = Paint.Vertical(16, Color.FromHex("#FFE066"), 44, Color.FromHex("#F5A524"));
        p.Fill(bowL, bowPaint);
        p.Fill(bowR, bowPaint);
        p.Fill(Shape.Ellipse(V(47, 31), V(8, 4.5f)).Rotate(0.35f, V(47, 31)), Color.FromHex("#D9820B"));
        p.Fill(Shape.Ellipse(V(81, 31), V(8, 4.5f)).Rotate(-0.35f, V(81, 31)), Color.FromHex("#D9820B"));
        p.Fill(box, Paint.Vertical(58, Color.FromHex("#FF6B86"), 114, Color.FromHex("#D92D50")));
        p.Fill(lid, Paint.Vertical(42, Color.FromHex("#FF8CA1"), 64, Color.FromHex("#EE4467")));
        // One gradient runs over lid and box together, so the ribbon reads as a single strip; it
        // must be painted after both.
        p.Fill(Shape.Box(55, 42, 18, 72), Paint.Vertical(42, Color.FromHex("#FFE066"), 114, Color.FromHex("#F5A524")));
        p.Fill(Shape.Box(14, 62, 100, 3), Color.black.WithAlpha(0.12f));
        p.Fill(Shape.Circle(V(64, 40), 9), Color.FromHex("#FFD23F"));
        p.Fill(Shape.RoundedRect(20, 46, 30, 6, 3), Color.white.WithAlpha(0.45f));
    }

    private static void StarIcon(Painter p)
    {
        // Rounded grows the star by 6, so the top tip reaches 68 - 58 = 10 and the lower tips
        // about 116. The centre is at 68 because the top tip reaches further than the lower ones.
        var s = Shape.Star(V(64, 68), 52, 24).Rounded(6f);
        Frame(p, s);
        p.Fill(s, Paint.Vertical(12, Color.FromHex("#FFEA7A"), 116, Color.FromHex("#FFAA00")));
        p.Fill(Shape.Star(V(64, 68), 30, 14).Rounded(4f), Color.FromHex("#FFF3B0").WithAlpha(0.55f));
        p.Fill(Shape.Ellipse(V(50, 44), V(9, 5)).Rotate(-0.6f, V(50, 44)), Color.white.WithAlpha(0.7f));
    }

    private static void Heart(Painter p)
    {
        // The circles overlap by 14 units to form the notch, and the triangle's rounding takes the
        // lower point from 108 to 113.
        var h = Shape.Circle(V(44, 48), 27).Union(Shape.Circle(V(84, 48), 27))
            .Union(Shape.Polygon(V(19, 56), V(109, 56), V(64, 108)).Rounded(5f));
        Frame(p, h);
        p.Fill(h, Paint.Vertical(20, Color.FromHex("#FF86A6"), 108, Color.FromHex("#E8285A")));
        p.Fill(Shape.Ellipse(V(40, 38), V(10, 6)).Rotate(-0.5f, V(40, 38)), Color.white.WithAlpha(0.65f));
    }

    private static void Check(Painter p)
    {
        var s = Shape.Polyline(22, V(26, 66), V(52, 92), V(102, 36));
        Frame(p, s);
        p.Fill(s, Paint.Vertical(30, Color.FromHex("#8CF07A"), 100, Color.FromHex("#22A83C")));
    }

    private static void Cross(Painter p)
    {
        var s = Shape.Line(V(34, 34), V(94, 94), 22).Union(Shape.Line(V(94, 34), V(34, 94), 22));
        Frame(p, s);
        p.Fill(s, Paint.Vertical(30, Color.FromHex("#FF8080"), 100, Color.FromHex("#DE2E2E")));
    }

    private static void Cog(Painter p)
    {
        var c = V(64, 64);
        Shape gear = Shape.Circle(c, 40);
        // Each pass turns the same top tooth by a further 45 degrees about the centre. Teeth start
        // inside the 40-unit hub, so they join it without a gap.
        for (int i = 0; i < 8; i++)
            gear = gear.Union(Shape.RoundedRect(54, 10, 20, 30, 5).Rotate(i * MathF.PI / 4, c));
        // The hole is cut before framing so that it gets an outline too: the ink grows 6 units
        // inwards, leaving an opening of radius 10.
        gear = gear.Subtract(Shape.Circle(c, 16));
        Frame(p, gear);
        p.Fill(gear, Paint.Vertical(10, Color.FromHex("#EEF2F8"), 118, Color.FromHex("#8E9AB0")));
        p.Fill(Shape.Ring(c, 28, 4f), Color.FromHex("#6F7B92").WithAlpha(0.55f));
    }

    private static void Haptics(Painter p)
    {
        var phone = Shape.RoundedRect(40, 14, 48, 100, 12);
        var marks = Shape.Line(V(24, 46), V(24, 82), 7).Union(Shape.Line(V(12, 54), V(12, 74), 7))
            .Union(Shape.Line(V(104, 46), V(104, 82), 7)).Union(Shape.Line(V(116, 54), V(116, 74), 7));
        // The thinner outline keeps the marks apart from the phone: their ink ends at 32.5 and the
        // phone's starts at 35, where the default 6 would leave only half a unit.
        Frame(p, phone.Union(marks), 5f);
        p.Fill(marks, Paint.Vertical(44, Color.FromHex("#FFD04D"), 84, Color.FromHex("#FF9500")));
        p.Fill(phone, Paint.Vertical(14, Color.FromHex("#4B5C82"), 114, Color.FromHex("#2B3654")));
        p.Fill(Shape.RoundedRect(46, 24, 36, 74, 6), Paint.Vertical(24, Color.FromHex("#9BE1FF"), 98, Color.FromHex("#3F8CFF")));
        p.Fill(Shape.Circle(V(64, 106), 3.5f), Color.white.WithAlpha(0.9f));
        p.Fill(Shape.Polygon(V(50, 28), V(66, 28), V(50, 52)), Color.white.WithAlpha(0.3f));
    }

    private static void Arrow(Painter p, float angle)
    {
        var c = V(64, 64);
        // Turning about the cell's centre keeps each direction in its cell. Only the shape turns;
        // the gradient below stays vertical, so all four arrows are lit from above.
        var s = Shape.Box(20, 54, 48, 20).Union(Shape.Polygon(V(62, 28), V(106, 64), V(62, 100))).Rounded(6f).Rotate(angle, c);
        Frame(p, s);
        p.Fill(s, Paint.Vertical(20, Color.white, 108, Color.FromHex("#D6DEEA")));
    }
}

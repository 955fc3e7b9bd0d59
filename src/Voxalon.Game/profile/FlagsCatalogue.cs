/*
 * Paints the country flags into one shared texture and hands them out as sprites indexed by
 * country code. Each table entry pairs a name with a delegate that draws on a 120 x 80 grid whose
 * y axis runs downwards. The first read of the atlas or the sprites runs PaintAtlas, which gives
 * each entry a cell and draws outline, flag and gloss in that order; later reads reuse the result.
 * An entry's position in the table settles its code, its cell and its sprite. Records wraps the
 * sprites in the array that CountryFlagManager searches.
 */
using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Profile;

/// <summary>
/// The country flags, painted in code into one atlas with rounded corners and a thin dark edge.
/// The order fixes the country codes, which are stored ("PlayerFlag"): append, never reorder.
/// Entry 0, the fallback, is a neutral globe flag.
/// </summary>
public static class FlagsCatalogue
{
    /// <summary>
    /// The designs below use literal 120 x 80 coordinates, so changing the flag size does not
    /// rescale them. Pad lies on all four sides of a flag, which makes a cell 128 x 88 and the
    /// atlas 8 x 128 = 1024 wide.
    /// </summary>
    public const int FlagWidth = 120, FlagHeight = 80, Pad = 4, Columns = 8;
    private const float Corner = 9f;

    /// <summary>
    /// The delegate draws from the flag's top left corner and may run past the edges, because the
    /// painter clips it.
    /// </summary>
    private sealed record Flag(string name, Action<FlagPainter> paint);

    /// <summary>
    /// Shapes cover the ones painted before them, so the order of calls inside an entry matters
    /// too. The count, the atlas rows and the sprites follow from the length: with 49 entries, the
    /// next one appended gets code 49, in column 1 of row 6, and the seven rows hold up to 56.
    /// </summary>
    private static readonly Flag[] _all =
    [
        new("World", f => { f.Fill(f.Whole, "#3FA9F5"); f.Ring(60, 40, 24, 4, "#FFFFFF"); f.Box(34, 38, 52, 4, "#FFFFFF"); f.Box(58, 14, 4, 52, "#FFFFFF"); }),
        new("France", f => f.Vertical("#1F4AA8", "#FFFFFF", "#E8303C")),
        new("Italy", f => f.Vertical("#119246", "#FFFFFF", "#D6262E")),
        new("Germany", f => f.Horizontal("#1A1A1A", "#DD1F26", "#FFCE00")),
        new("Netherlands", f => f.Horizontal("#AE1C28", "#FFFFFF", "#21468B")),
        new("Belgium", f => f.Vertical("#1A1A1A", "#FDDA24", "#EF3340")),
        new("Ireland", f => f.Vertical("#169B62", "#FFFFFF", "#FF883E")),
        new("Spain", f => { f.Fill(f.Whole, "#C60B1E"); f.Box(0, 20, 120, 40, "#FFC400"); }),
        new("Russia", f => f.Horizontal("#FFFFFF", "#0039A6", "#D52B1E")),
        new("Austria", f => f.Horizontal("#ED2939", "#FFFFFF", "#ED2939")),
        new("Hungary", f => f.Horizontal("#CE2939", "#FFFFFF", "#477050")),
        new("Poland", f => f.Horizontal("#FFFFFF", "#DC143C")),
        new("Ukraine", f => f.Horizontal("#0057B7", "#FFD700")),
        new("Sweden", f => { f.Fill(f.Whole, "#006AA7"); f.NordicCross("#FECC00", 12); }),
        new("Norway", f => { f.Fill(f.Whole, "#BA0C2F"); f.NordicCross("#FFFFFF", 18); f.NordicCross("#00205B", 9); }),
        new("Denmark", f => { f.Fill(f.Whole, "#C8102E"); f.NordicCross("#FFFFFF", 12); }),
        new("Finland", f => { f.Fill(f.Whole, "#FFFFFF"); f.NordicCross("#002F6C", 16); }),
        new("Iceland", f => { f.Fill(f.Whole, "#02529C"); f.NordicCross("#FFFFFF", 18); f.NordicCross("#DC1E35", 9); }),
        new("Switzerland", f => { f.Fill(f.Whole, "#DA291C"); f.Box(52, 18, 16, 44, "#FFFFFF"); f.Box(38, 32, 44, 16, "#FFFFFF"); }),
        new("Japan", f => { f.Fill(f.Whole, "#FFFFFF"); f.Disc(60, 40, 22, "#BC002D"); }),
        new("Bangladesh", f => { f.Fill(f.Whole, "#006A4E"); f.Disc(54, 40, 22, "#F42A41"); }),
        new("Brazil", f =>
        {
            f.Fill(f.Whole, "#009C3B");
            f.Polygon("#FFDF00", new(60, 8), new(110, 40), new(60, 72), new(10, 40));
            f.Disc(60, 40, 17, "#002776");
            f.Fill(Shape.Line(new(44, 36), new(76, 42), 3.5f), "#FFFFFF");
        }),
        new("Argentina", f => { f.Horizontal("#74ACDF", "#FFFFFF", "#74ACDF"); f.Fill(Shape.Star(new(60, 40), 10, 7, 12), "#F6B40E"); f.Disc(60, 40, 6, "#F6B40E"); }),
        new("Colombia", f => { f.Fill(f.Whole, "#FCD116"); f.Box(0, 40, 120, 20, "#003893"); f.Box(0, 60, 120, 20, "#CE1126"); }),
        new("Mexico", f => { f.Vertical("#006847", "#FFFFFF", "#CE1126"); f.Disc(60, 40, 9, "#8C5A2B"); f.Fill(Shape.Ring(new(60, 42), 11, 3), "#3D8C3D"); }),
        new("Canada", f =>
        {
            f.Fill(f.Whole, "#FFFFFF");
            f.Box(0, 0, 30, 80, "#D80621");
            f.Box(90, 0, 30, 80, "#D80621");
            f.Fill(Shape.Star(new(60, 38), 20, 9, 7).Union(Shape.Box(58, 48, 4, 16)), "#D80621");
        }),
        new("United States", f =>
        {
            // One stripe is 80 / 13 = 6.15 high and 80 / 6.5 is two of them, so the red stripes
            // start at 0, 12.3, 24.6 and on to 73.8, and the white ones fill the gaps.
            for (int i = 0; i < 7; i++) f.Box(0, i * 80f / 6.5f, 120, 80f / 13f, "#B22234");
            for (int i = 0; i < 6; i++) f.Box(0, i * 80f / 6.5f + 80f / 13f, 120, 80f / 13f, "#FFFFFF");
            // Ends with the seventh stripe (7 x 6.15 = 43.1) and must follow the stripes it
            // covers.
            f.Box(0, 0, 52, 43, "#3C3B6E");
            // Odd rows move right by 4.5, about half the 9.5 column step, which staggers the
            // stars.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 5; c++)
                    f.Fill(Shape.Star(new(7 + c * 9.5f + (r % 2) * 4.5f, 7 + r * 9.5f), 3.4f, 1.5f), "#FFFFFF");
        }),
        new("United Kingdom", f => f.UnionJack(new Rect(0, 0, 120, 80))),
        new("China", f =>
        {
            f.Fill(f.Whole, "#DE2910");
            f.Fill(Shape.Star(new(24, 24), 13, 5.2f), "#FFDE00");
            foreach (var p in new Vector2[] { new(44, 10), new(52, 19), new(52, 31), new(44, 40) }) f.Fill(Shape.Star(p, 4.2f, 1.7f), "#FFDE00");
        }),
        new("Vietnam", f => { f.Fill(f.Whole, "#DA251D"); f.Fill(Shape.Star(new(60, 42), 24, 9.5f), "#FFFF00"); }),
        new("South Korea", f =>
        {
            f.Fill(f.Whole, "#FFFFFF");
            // The boxes cut one circle of radius 18 at y = 40 into a red upper and a blue lower
            // half.
            f.Fill(Shape.Circle(new(60, 40), 18).Intersect(Shape.Box(30, 10, 60, 30)), "#CD2E3A");
            f.Fill(Shape.Circle(new(60, 40), 18).Intersect(Shape.Box(30, 40, 60, 30)), "#0047A0");
            // These discs have half the circle's radius and sit side by side on the cut, from x =
            // 42 to 60 and from 60 to 78. Painted after the halves, they bend the straight cut
            // into an S.
            f.Disc(51, 40, 9, "#CD2E3A");
            f.Disc(69, 40, 9, "#0047A0");
            // Each tuple is a group's centre and its tilt in degrees. The bars are spaced 5 apart
            // first and then turned about the group's centre, not their own, so the three tilt as
            // one block.
            foreach (var (x, y, a) in new[] { (22f, 18f, 33f), (98f, 18f, -33f), (22f, 62f, -33f), (98f, 62f, 33f) })
                for (int k = -1; k <= 1; k++)
                    f.Fill(Shape.Box(x - 9, y - 1.5f + k * 5f, 18, 3).Rotate(a * Mathv.Deg2Rad, new(x, y)), "#1A1A1A");
        }),
        new("Turkey", f =>
        {
            f.Fill(f.Whole, "#E30A17");
            // The cut-out circle is smaller and 6 further right: the crescent is 10 thick on the
            // left (26 to 36) and open on the right, where the cut reaches 68 and the outer circle
            // only 66.
            f.Fill(Shape.Circle(new(46, 40), 20).Subtract(Shape.Circle(new(52, 40), 16)), "#FFFFFF");
            f.Fill(Shape.Star(new(72, 40), 9, 3.8f, 5, -MathF.PI / 2f), "#FFFFFF");
        }),
        new("India", f => { f.Horizontal("#FF9933", "#FFFFFF", "#138808"); f.Ring(60, 40, 10, 2.2f, "#000080"); f.Disc(60, 40, 2.5f, "#000080"); }),
        new("Greece", f =>
        {
            for (int i = 0; i < 9; i++) f.Box(0, i * 80f / 9f, 120, 80f / 9f, i % 2 == 0 ? "#0D5EAF" : "#FFFFFF");
            // The canton is five stripes high (5 x 8.89 = 44.4), and the cross arms are one stripe
            // wide, starting after two.
            f.Box(0, 0, 44.4f, 44.4f, "#0D5EAF");
            f.Box(17.8f, 0, 8.9f, 44.4f, "#FFFFFF");
            f.Box(0, 17.8f, 44.4f, 8.9f, "#FFFFFF");
        }),
        new("Nigeria", f => f.Vertical("#008751", "#FFFFFF", "#008751")),
        new("South Africa", f =>
        {
            f.Box(0, 0, 120, 40, "#E03C31");
            f.Box(0, 40, 120, 40, "#001489");
            // White goes down first at width 24, then green at 15 on the same centre line, which
            // leaves a 4.5 white border on both sides. The arms start outside the flag so that the
            // clip trims their ends.
            f.Fill(Shape.Polyline(24f, new(-6, -4), new(58, 40), new(-6, 84)).Union(Shape.Box(58, 28, 70, 24)), "#FFFFFF");
            f.Fill(Shape.Polyline(15f, new(-6, -4), new(58, 40), new(-6, 84)).Union(Shape.Box(58, 32.5f, 70, 15)), "#007749");
            // Covers the fork's left side; the smaller black triangle on top leaves a yellow rim.
            f.Polygon("#FFB81C", new(0, 10), new(40, 40), new(0, 70));
            f.Polygon("#1A1A1A", new(0, 16), new(32, 40), new(0, 64));
        }),
        new("Australia", f =>
        {
            f.Fill(f.Whole, "#012169");
            // Half the full width, so the design is drawn at scale 0.5 in the upper left quarter.
            f.UnionJack(new Rect(0, 0, 60, 40));
            f.Fill(Shape.Star(new(30, 60), 9, 4, 7), "#FFFFFF");
            foreach (var p in new Vector2[] { new(92, 16), new(80, 38), new(104, 34), new(92, 64) }) f.Fill(Shape.Star(p, 5, 2.2f, 7), "#FFFFFF");
        }),
        new("Chile", f => { f.Horizontal("#FFFFFF", "#D52B1E"); f.Box(0, 0, 40, 40, "#0039A6"); f.Fill(Shape.Star(new(20, 20), 9, 3.6f), "#FFFFFF"); }),
        new("Czechia", f => { f.Horizontal("#FFFFFF", "#D7141A"); f.Polygon("#11457E", new(0, 0), new(60, 40), new(0, 80)); }),
        new("Estonia", f => f.Horizontal("#0072CE", "#1A1A1A", "#FFFFFF")),
        new("Lithuania", f => f.Horizontal("#FDB913", "#006A44", "#C1272D")),
        new("Portugal", f => { f.Fill(f.Whole, "#FF0000"); f.Box(0, 0, 48, 80, "#006600"); f.Ring(48, 40, 14, 4, "#FFCC00"); f.Fill(Shape.RoundedRect(41, 31, 14, 18, 5), "#FFFFFF"); }),
        new("Egypt", f => { f.Horizontal("#CE1126", "#FFFFFF", "#1A1A1A"); f.Disc(60, 40, 8, "#C09300"); }),
        new("Jamaica", f =>
        {
            f.Fill(f.Whole, "#009B3A");
            f.Polygon("#1A1A1A", new(0, 0), new(54, 40), new(0, 80));
            f.Polygon("#1A1A1A", new(120, 0), new(66, 40), new(120, 80));
            // Painted last so that the gold bands cover the slanted edges of the black triangles.
            f.Fill(Shape.Line(new(0, 0), new(120, 80), 14).Union(Shape.Line(new(0, 80), new(120, 0), 14)), "#FED100");
        }),
        new("Israel", f =>
        {
            f.Fill(f.Whole, "#FFFFFF");
            f.Box(0, 8, 120, 12, "#0038B8");
            f.Box(0, 60, 120, 12, "#0038B8");
            var up = Shape.Polygon(new(60, 25), new(73, 47.5f), new(47, 47.5f));
            var down = Shape.Polygon(new(60, 55), new(47, 32.5f), new(73, 32.5f));
            f.Fill(up.Union(down).Subtract(up.Grow(-3.2f).Union(down.Grow(-3.2f))), "#0038B8");
        }),
        new("Thailand", f =>
        {
            // Nested layers instead of five bands: red everywhere, white over the middle four
            // sixths, blue over the middle two sixths.
            f.Fill(f.Whole, "#A51931");
            f.Box(0, 13.3f, 120, 53.4f, "#F4F5F8");
            f.Box(0, 26.7f, 120, 26.6f, "#2D2A4A");
        }),
        new("Philippines", f =>
        {
            f.Box(0, 0, 120, 40, "#0038A8");
            f.Box(0, 40, 120, 40, "#CE1126");
            f.Polygon("#FFFFFF", new(0, 0), new(64, 40), new(0, 80));
            f.Fill(Shape.Star(new(20, 40), 9, 5, 8), "#FCD116");
            foreach (var p in new Vector2[] { new(7, 10), new(7, 70), new(48, 40) }) f.Fill(Shape.Star(p, 4, 1.7f), "#FCD116");
        }),
        new("Peru", f => f.Vertical("#D91023", "#FFFFFF", "#D91023")),
        new("Romania", f => f.Vertical("#002B7F", "#FCD116", "#CE1126")),
    ];

    public static int Count => _all.Length;

    /// <summary>
    /// Throws for a code outside 0 to Count - 1, whereas ReturnFlag falls back to the first record.
    /// </summary>
    public static string NameOf(int countryCode) => _all[countryCode].name;

    /// <summary>
    /// Lazy keeps an exception from its factory, so a paint delegate that throws makes later reads
    /// throw as well, without another attempt.
    /// </summary>
    private static readonly Lazy<Texture2D> _atlasTexture = new(PaintAtlas);
    private static readonly Lazy<Sprite[]> _flagSprites = new(() =>
    {
        var tex = _atlasTexture.Value;
        var sprites = new Sprite[_all.Length];
        // The sprite takes the 120 x 80 flag area without its padding.
        for (int i = 0; i < _all.Length; i++) sprites[i] = new Sprite("Flag " + _all[i].name, tex, CellRect(i));
        return sprites;
    });

    /// <summary>The atlas every flag is painted into.</summary>
    public static Texture2D Atlas => _atlasTexture.Value;
    public static IReadOnlyList<Sprite> Sprites => _flagSprites.Value;

    /// <summary>A fresh record array for a <see cref="CountryFlagManager"/> (codes are set by its check).</summary>
    public static CountryFlagManager.CountryFlag[] Records()
        => Sprites.Select((s, i) => new CountryFlagManager.CountryFlag { countryCode = i, flag = s }).ToArray();

    /// <summary>
    /// Gives the flag's area in the atlas, padding excluded. Code 10 is column 2, row 1, so it
    /// starts at x = 4 + 2 x 128 = 260 and y = 4 + 88 = 92. No two codes share a rectangle, which
    /// keeps the catalogue's duplicate check quiet although the sprites share a texture.
    /// </summary>
    private static Rect CellRect(int i)
    {
        int c = i % Columns, r = i / Columns;
        return new Rect(Pad + c * (FlagWidth + 2 * Pad), Pad + r * (FlagHeight + 2 * Pad), FlagWidth, FlagHeight);
    }

    private static Texture2D PaintAtlas()
    {
        // Rounds up so that a part-filled last row gets its space: (49 + 7) / 8 = 7.
        int rows = (_all.Length + Columns - 1) / Columns;
        var tex = new Texture2D("Flags", Columns * (FlagWidth + 2 * Pad), rows * (FlagHeight + 2 * Pad));
        var painter = new Painter(tex);
        painter.Clear(Color.white.WithAlpha(0f));
        for (int i = 0; i < _all.Length; i++)
        {
            var cell = CellRect(i);
            // Widens the area by the padding again, since the outline reaches 2 units beyond the
            // flag. The widened cells meet without overlapping.
            painter.SetCell(new Rect(cell.x - Pad, cell.y - Pad, cell.width + 2 * Pad, cell.height + 2 * Pad));
            var f = new FlagPainter(painter);
            // The outline must come before the flag, which then covers all but its rim; the gloss
            // must come last to lie over the colours. Both bypass Fill and add Pad themselves.
            f.Outline();
            _all[i].paint(f);
            f.Gloss();
        }
        painter.ResetCell();
        tex.Apply();
        return tex;
    }

    /// <summary>Paints one flag on a 120 x 80 grid, everything clipped to the flag's rounded rectangle.</summary>
    private sealed class FlagPainter(Painter painter)
    {
        private static readonly Vector2 _offset = new(Pad, Pad);
        /// <summary>
        /// Already in cell coordinates, so Fill must not move it by the offset.
        /// </summary>
        private readonly Shape _clip = Shape.RoundedRect(Pad, Pad, FlagWidth, FlagHeight, Corner);

        /// <summary>
        /// Reaches 2 units past the flag on each side, so the clip alone shapes the visible edge.
        /// </summary>
        public Shape Whole => Shape.Box(-2, -2, FlagWidth + 4, FlagHeight + 4);

        public void Fill(Shape s, string hex) => Fill(s, Color.FromHex(hex));

        /// <summary>
        /// Moves the shape from flag to cell coordinates before clipping; in the other order the
        /// clip would shift along with it.
        /// </summary>
        public void Fill(Shape s, Color c) => painter.Fill(s.Translate(_offset).Intersect(_clip), c);

        public void Box(float x, float y, float w, float h, string hex) => Fill(Shape.Box(x, y, w, h), hex);

        public void Disc(float x, float y, float r, string hex) => Fill(Shape.Circle(new Vector2(x, y), r), hex);

        public void Ring(float x, float y, float r, float thickness, string hex) => Fill(Shape.Ring(new Vector2(x, y), r, thickness), hex);

        public void Polygon(string hex, params Vector2[] points) => Fill(Shape.Polygon(points), hex);

        public void Horizontal(params string[] bands)
        {
            float h = (float)FlagHeight / bands.Length;
            // The outer bands reach 2 units past the flag, and a middle band runs 0.5 under the
            // next one, which is painted over it. Three bands cover -2 to 26.7, 26.7 to 53.8 and
            // 53.3 to 82.
            for (int i = 0; i < bands.Length; i++) Box(-2, i * h - (i == 0 ? 2 : 0), FlagWidth + 4, h + (i == 0 || i == bands.Length - 1 ? 2 : 0.5f), bands[i]);
        }

        public void Vertical(params string[] bands)
        {
            float w = (float)FlagWidth / bands.Length;
            // The same rule along x: three bands cover -2 to 40, 40 to 80.5 and 80 to 122.
            for (int i = 0; i < bands.Length; i++) Box(i * w - (i == 0 ? 2 : 0), -2, w + (i == 0 || i == bands.Length - 1 ? 2 : 0.5f), FlagHeight + 4, bands[i]);
        }

        /// <summary>A cross shifted towards the hoist, as on the Nordic flags.</summary>
        public void NordicCross(string hex, float width)
        {
            // The bars are centred on x = 38 and y = 40 whatever the width, so a second, narrower
            // call leaves an even border: 18 then 9 shows 4.5 on each side.
            Box(38 - width / 2, -2, width, FlagHeight + 4, hex);
            Box(-2, 40 - width / 2, FlagWidth + 4, width, hex);
        }

        public void UnionJack(Rect r)
        {
            var area = Shape.Box(r);
            var blue = Color.FromHex("#012169");
            var white = Color.white;
            var red = Color.FromHex("#C8102E");
            // The widths below are meant for a flag 120 wide and shrink with the rectangle.
            float k = r.width / 120f;
            var a = new Vector2(r.x, r.y); var b = new Vector2(r.xMax, r.yMax);
            var c = new Vector2(r.x, r.yMax); var d = new Vector2(r.xMax, r.y);
            Fill(area, blue);
            // A thick diagonal sticks out beyond the corners it joins, so it is cut to the area;
            // otherwise it would spill from a canton onto the rest of the flag.
            Fill(Shape.Line(a, b, 16 * k).Union(Shape.Line(c, d, 16 * k)).Intersect(area), white);
            Fill(Shape.Line(a, b, 5.5f * k).Union(Shape.Line(c, d, 5.5f * k)).Intersect(area), red);
            var mid = r.center;
            // Covers the diagonals where they meet. The red cross on top is 10 narrower at full
            // scale, which leaves 5 of white on each side.
            Fill(Shape.Box(mid.X - 13 * k, r.y, 26 * k, r.height).Union(Shape.Box(r.x, mid.Y - 13 * k, r.width, 26 * k)), white);
            Fill(Shape.Box(mid.X - 8 * k, r.y, 16 * k, r.height).Union(Shape.Box(r.x, mid.Y - 8 * k, r.width, 16 * k)), red);
        }

        /// <summary>A dark edge under the flag, so light flags read on any background.</summary>
        public void Outline() => painter.Fill(Shape.RoundedRect(Pad - 2, Pad - 2, FlagWidth + 4, FlagHeight + 4, Corner + 2), Color.FromHex("#1E2140").WithAlpha(0.85f));

        /// <summary>A soft highlight over the upper half.</summary>
        public void Gloss() => painter.Fill(Shape.RoundedRect(Pad, Pad, FlagWidth, FlagHeight * 0.45f, Corner).Intersect(_clip), Engine.Paint.Vertical(Pad, Color.white.WithAlpha(0.22f), Pad + FlagHeight * 0.45f, Color.white.WithAlpha(0f)));
    }
}

/*
 * Paints store images pixel by pixel into textures and hands them out as shared sprites.
 * PictureFor is the way in for items: it looks in a cache under a lock and, on a miss, sends the
 * item to PaintSkin, PaintHat or PaintUnknown. Each painter works from back to front, ink outline
 * first and details last, then applies the texture and wraps it in a sprite. Hats take their
 * colours from their 3D template through Colors. Cards and price plates bypass the cache; each is
 * a Lazy that calls Card on first use.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Store;

/// <summary>
/// The store's pictures, painted in code once per process: each skin as a little bean in its
/// colour and pattern, each hat as an icon on a pale head, and the button backgrounds (normal,
/// highlighted, selected) and price plates (can pay, cannot).
/// </summary>
public static class ItemThumbnails
{
    /// <summary>
    /// The painters use fixed pixel coordinates meant for this size, with 80 as the centre line.
    /// Changing it alone would enlarge or crop the canvas without scaling the drawings.
    /// </summary>
    public const int PictureSize = 160;
    private const int CardSize = 96;
    private const float CardRadius = 30f;

    private static readonly Color _ink = Color.FromHex("#1E2140");
    private static readonly Color _head = Color.FromHex("#E4E8F2");
    /// <summary>
    /// Read and written under _gate. Entries are not removed, so a sprite returned once stays
    /// shared by later callers.
    /// </summary>
    private static readonly Dictionary<PictureKey, Sprite> _pictures = new();

    /// <summary>
    /// What a picture shows: the kind of item, its tag and what gives it its look. Every scene's
    /// store works on copies of the records, so keying by the record would paint (and keep) a new
    /// picture for each copy, match after match.
    /// </summary>
    private readonly record struct PictureKey(Type Kind, string Tag, object? Look)
    {
        /// <summary>
        /// Kind is needed because a skin and a hat can share a tag, as the two Basic items do. Look
        /// makes a record with the same tag but another material or template get its own picture.
        /// </summary>
        public static PictureKey Of(UnlockableObjectDetails item) => new(item.GetType(), item.tag, item switch
        {
            SkinDetails skin => skin.playerMat,
            HatDetails hat => hat.hatTemplate,
            _ => null,
        });
    }
    private static readonly object _gate = new();

    /// <summary>
    /// The last argument is the ring's width in pixels; 0 leaves just the face and its lip.
    /// </summary>
    public static readonly Lazy<Sprite> CardNormal = new(() => Card("Store Card", Color.FromHex("#FFFFFF"), Color.FromHex("#C9CFE6"), 0f));
    public static readonly Lazy<Sprite> CardFlash = new(() => Card("Store Card Flash", Color.FromHex("#FFF4C8"), UiKit.Gold, 6f));
    public static readonly Lazy<Sprite> CardSelected = new(() => Card("Store Card Selected", Color.FromHex("#E6FFF0"), UiKit.Accent, 9f));
    public static readonly Lazy<Sprite> PlateAffordable = new(() => Card("Price Plate", UiKit.Accent, UiKit.Accent.Shade(0.7f), 0f));
    public static readonly Lazy<Sprite> PlateUnaffordable = new(() => Card("Price Plate Locked", Color.FromHex("#9AA0B8"), Color.FromHex("#6E748C"), 0f));

    /// <summary>The item's picture: painted on first need and kept for the item (and every copy of its record).</summary>
    public static Sprite PictureFor(UnlockableObjectDetails item)
    {
        // The lock is held while painting too, so two callers asking for the same item cannot both
        // paint it. If painting throws, nothing is stored and the next call tries again.
        lock (_gate)
        {
            var key = PictureKey.Of(item);
            if (_pictures.TryGetValue(key, out var s)) return s;
            s = item is HatDetails hat ? PaintHat(hat) : item is SkinDetails skin ? PaintSkin(skin) : PaintUnknown(item);
            _pictures[key] = s;
            return s;
        }
    }

    /// <summary>A rounded card with a darker bottom lip (its pressed depth) and an optional coloured ring.</summary>
    private static Sprite Card(string name, Color face, Color edge, float ring)
    {
        var t = new Texture2D(name, CardSize, CardSize);
        var p = new Painter(t);
        // Y grows downwards. The edge colour fills rows 2 to 94 and the face is laid over it. With
        // ring 0 the face ends at 86, leaving an 8-pixel lip; with ring 6 it runs from 8 to 80,
        // leaving 6 pixels at the top and sides and 14 below. Taking the ring off the radius keeps
        // the corners of both shapes concentric.
        var outer = Shape.RoundedRect(new Rect(2, 2, CardSize - 4, CardSize - 4), CardRadius);
        p.Fill(outer, edge);
        p.Fill(Shape.RoundedRect(new Rect(2 + ring, 2 + ring, CardSize - 4 - 2 * ring, CardSize - 12 - 2 * ring), CardRadius - ring), face);
        t.Apply();
        return Sprite.Whole(t, new Vector4(CardRadius + 4, CardRadius + 10, CardRadius + 4, CardRadius + 4));
    }

    private static Sprite PaintSkin(SkinDetails skin)
    {
        var t = new Texture2D("Skin Picture " + skin.tag, PictureSize, PictureSize);
        var p = new Painter(t);
        var bodyRect = new Rect(36, 18, 88, 128);
        var body = Shape.RoundedRect(bodyRect, 44f);
        p.Shadow(body, 6f, new Vector2(0, 5), _ink.WithAlpha(0.3f));
        // Filling a grown copy in ink and then the body on top leaves a 5-pixel outline, the same
        // method the other parts use.
        p.Fill(body.Grow(5f), _ink);
        // White is a marker as well as a base: the loop below tells body pixels from ink and
        // shadow by their brightness, so the body must be light at this point.
        p.Fill(body, Color.white);
        var baseColor = skin.playerMat?.color ?? Color.white;
        var pattern = skin.playerMat?.mainTexture;
        // Pattern times colour, shaded from a light left to a darker right like the lit body.
        for (int y = 0; y < PictureSize; y++)
            for (int x = 0; x < PictureSize; x++)
            {
                var c = t.GetPixel(x, y);
                // Passes over empty pixels and dark ones. The ink's brightest channel is about
                // 0.25, well under 0.5, so outline and shadow keep their colour.
                if (c.a < 0.01f || (c.r < 0.5f && c.g < 0.5f && c.b < 0.5f)) continue;
                // Position within the body, 0 to 1 each way. Soft edge pixels can fall slightly
                // outside that range, hence the clamping further down.
                float u = (x - bodyRect.x) / bodyRect.width, v = (y - bodyRect.y) / bodyRect.height;
                var m = baseColor;
                // The column sampled runs over half the texture's width: u = 0 gives 0, u = 0.5
                // gives 0.25 and u = 1 gives 0.5. Adding 1 before the remainder matters when u is
                // just below 0, because C# keeps the sign of a negative remainder and the index
                // would be negative.
                if (pattern != null)
                {
                    // The front of the body sits at a quarter of the way round; half the way round faces us.
                    int px = (int)((0.25f + (u - 0.5f) * 0.5f + 1f) % 1f * (pattern.width - 1));
                    int py = (int)(Mathv.Clamp01(v) * (pattern.height - 1));
                    var pc = pattern.GetPixel(px, py);
                    m = new Color(m.r * pc.r, m.g * pc.g, m.b * pc.b, 1f);
                }
                // Runs from 1.08 at the left edge through 0.93 in the middle to 0.78 at the right.
                float shade = 1.08f - 0.3f * Mathv.Clamp01(u);
                // Writing back the old alpha keeps the smooth silhouette; the blend weight lets
                // faint pixels keep more of their former colour.
                t.SetPixel(x, y, Color.Lerp(c, m.Shade(shade), c.a) with { a = c.a });
            }
        // Gloss and a face.
        p.Fill(Shape.Ellipse(new Vector2(62, 46), new Vector2(12, 18)), Color.white.WithAlpha(0.35f));
        p.Fill(Shape.Ellipse(new Vector2(68, 64), new Vector2(6, 9)), _ink);
        p.Fill(Shape.Ellipse(new Vector2(94, 64), new Vector2(6, 9)), _ink);
        p.FillCircle(new Vector2(70, 61), 2.2f, Color.white);
        p.FillCircle(new Vector2(96, 61), 2.2f, Color.white);
        PaintSkinAccent(p, skin.tag);
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>The decorations that make a few skins what they are.</summary>
    private static void PaintSkinAccent(Painter p, string tag)
    {
        // Matches the catalogue's tags exactly. A skin without a case here shows just its colour
        // and pattern, even if its record has decorations.
        switch (tag)
        {
            case "Bunny":
                foreach (float x in new[] { 62f, 98f })
                {
                    var ear = Shape.Ellipse(new Vector2(x, 10), new Vector2(9, 22));
                    p.Fill(ear.Grow(4f), _ink); p.Fill(ear, Color.white); p.Fill(Shape.Ellipse(new Vector2(x, 12), new Vector2(4, 15)), Color.FromHex("#FFB3C8"));
                }
                break;
            case "Kitty":
            case "Devil":
                // Both skins share the two triangular ears or horns below and differ in colour
                // alone.
                var col = tag == "Kitty" ? Color.FromHex("#FFB057") : Color.FromHex("#2A2438");
                foreach (var s in new[] { Shape.Polygon(new(48, 34), new(56, 4), new(74, 24)), Shape.Polygon(new(112, 34), new(104, 4), new(86, 24)) })
                { p.Fill(s.Grow(3f), _ink); p.Fill(s, col); }
                break;
            case "Unicorn":
                var horn = Shape.Polygon(new(72, 22), new(80, -2), new(88, 22));
                p.Fill(horn.Grow(3f), _ink); p.Fill(horn, UiKit.Gold);
                break;
            case "Angel":
                p.DrawRing(new Vector2(80, 8), 18f, 5f, UiKit.Gold);
                break;
            case "Robot":
                p.DrawLine(new Vector2(80, 20), new Vector2(80, 4), 4f, _ink);
                p.FillCircle(new Vector2(80, 5), 6f, Color.FromHex("#FF4F5E"));
                break;
            case "Bee":
                // Each feeler leans outwards by 8 pixels: the left goes from 64 to 56, the right
                // from 96 to 104.
                foreach (float x in new[] { 64f, 96f })
                { p.DrawLine(new Vector2(x, 22), new Vector2(x + (x < 80 ? -8 : 8), 4), 3.5f, _ink); p.FillCircle(new Vector2(x + (x < 80 ? -8 : 8), 4), 5f, _ink); }
                break;
            case "Galaxy":
                p.FillStar(new Vector2(108, 104), 10f, 4f, 4, Color.white);
                p.FillStar(new Vector2(58, 118), 6f, 2.5f, 4, Color.white);
                break;
        }
    }

    private static Sprite PaintHat(HatDetails hat)
    {
        var t = new Texture2D("Hat Picture " + hat.tag, PictureSize, PictureSize);
        var p = new Painter(t);
        // A pale head for the hat to sit on.
        var head = Shape.RoundedRect(new Rect(34, 70, 92, 110), 46f);
        // The head's rectangle ends at row 180, past the 160-pixel canvas, so its rounded bottom
        // is cut off and it appears to rise from the lower edge.
        p.Fill(head.Grow(5f), _ink);
        p.Fill(head, Paint.Vertical(70, _head, 160, _head.Shade(0.85f)));
        // The biggest part of the model gives the main colour and the next distinct colour the
        // trim. The fallbacks serve a missing template or one with too few colours.
        var main = MainColor(hat.hatTemplate) ?? Color.FromHex("#FF5D8F");
        var trim = SecondColor(hat.hatTemplate) ?? Color.white;
        // Each part brings its own 4-pixel outline, which covers whatever is already there. The
        // order of calls in every case below is therefore the layering order.
        void Part(Shape s, Paint paint) { p.Fill(s.Grow(4f), _ink); p.Fill(s, paint); }
        // Related hats share a case and test the tag again for their differences. A new hat
        // without a case gets the dome in the default branch.
        switch (hat.tag)
        {
            case "PartyCone":
            case "Wizard":
                Part(Shape.Polygon(new(44, 84), new(80, 8), new(116, 84)), Paint.Vertical(8, main.Shade(1.15f), 84, main.Shade(0.8f)));
                Part(Shape.Circle(new Vector2(80, 10), 9f), trim);
                if (hat.tag == "Wizard") p.FillStar(new Vector2(82, 58), 10f, 4f, 5, UiKit.Gold);
                break;
            case "TopHat":
            case "Chef":
                Part(Shape.RoundedRect(new Rect(52, 18, 56, 62), hat.tag == "Chef" ? 26f : 4f), Paint.Vertical(18, main.Shade(1.1f), 80, main.Shade(0.85f)));
                Part(Shape.RoundedRect(new Rect(34, 74, 92, 12), 6f), hat.tag == "Chef" ? main : trim);
                break;
            case "Crown":
                // Takes the interface gold instead of the model's colours, so recolouring the
                // crown's template does not change this picture.
                Part(Shape.Polygon(new(44, 84), new(44, 40), new(62, 60), new(80, 30), new(98, 60), new(116, 40), new(116, 84)), Paint.Vertical(30, UiKit.Gold.Shade(1.15f), 84, UiKit.Gold.Shade(0.8f)));
                p.FillCircle(new Vector2(80, 70), 6f, Color.FromHex("#FF4F6D"));
                break;
            case "Cowboy":
            case "Sombrero":
                // The brim goes first so that the crown of the hat overlaps it; the band is then
                // filled without an outline to lie flat on the crown.
                Part(Shape.Ellipse(new Vector2(80, 82), new Vector2(hat.tag == "Sombrero" ? 70 : 62, 12)), main.Shade(0.9f));
                Part(Shape.RoundedRect(new Rect(54, 36, 52, 48), 20f), Paint.Vertical(36, main.Shade(1.1f), 84, main.Shade(0.85f)));
                p.Fill(Shape.Box(56, 70, 48, 8), trim);
                break;
            case "Horns":
                Part(Shape.Polygon(new(44, 80), new(30, 30), new(62, 72)), main);
                Part(Shape.Polygon(new(116, 80), new(130, 30), new(98, 72)), main);
                break;
            case "Flower":
                // Five petals, 72 degrees apart, have their centres 13 pixels from (104, 62), the
                // first at (117, 62). The gold centre follows the loop to cover the place where
                // they meet.
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Part(Shape.Circle(new Vector2(104, 62) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 13f, 10f), main);
                }
                p.FillCircle(new Vector2(104, 62), 8f, UiKit.Gold);
                break;
            case "Bow":
                Part(Shape.Polygon(new(104, 62), new(82, 48), new(82, 78)), main);
                Part(Shape.Polygon(new(104, 62), new(126, 48), new(126, 78)), main);
                Part(Shape.Circle(new Vector2(104, 62), 7f), main.Shade(0.8f));
                break;
            case "Headphones":
                // The same ring is drawn twice, wide in ink and then narrower in colour, which
                // leaves an ink border on both sides. The ear pads come later and cover it at the
                // sides.
                p.DrawRing(new Vector2(80, 96), 50f, 10f, _ink);
                p.DrawRing(new Vector2(80, 96), 50f, 5f, main);
                Part(Shape.RoundedRect(new Rect(22, 88, 22, 40), 10f), main);
                Part(Shape.RoundedRect(new Rect(116, 88, 22, 40), 10f), main);
                break;
            case "Viking":
                // The horns precede the helmet so that its dome hides their roots. Intersecting
                // the rounded rectangle with a box that ends at row 84 keeps just the top, rows 42
                // to 84, with a flat rim.
                Part(Shape.Polygon(new(46, 70), new(26, 24), new(56, 56)), Color.FromHex("#F4ECD8"));
                Part(Shape.Polygon(new(114, 70), new(134, 24), new(104, 56)), Color.FromHex("#F4ECD8"));
                Part(Shape.RoundedRect(new Rect(40, 42, 80, 80), 40f).Intersect(Shape.Box(30, 30, 100, 54)), Paint.Vertical(42, main.Shade(1.15f), 84, main.Shade(0.8f)));
                break;
            case "Propeller":
                Part(Shape.RoundedRect(new Rect(40, 42, 80, 80), 40f).Intersect(Shape.Box(30, 30, 100, 54)), main);
                p.DrawLine(new Vector2(80, 42), new Vector2(80, 26), 4f, _ink);
                Part(Shape.Ellipse(new Vector2(62, 24), new Vector2(18, 6)), trim);
                Part(Shape.Ellipse(new Vector2(98, 24), new Vector2(18, 6)), Color.FromHex("#5BC0FF"));
                break;
            default:
                // This leaves the switch, not the method, so the eyes after it are still painted
                // on the bare head.
                if (hat.hatTemplate == null)
                {
                    // No hat: a plain head with a friendly face.
                    break;
                }
                // A dome with a band (caps, beanies and the like).
                Part(Shape.RoundedRect(new Rect(40, 40, 80, 84), 40f).Intersect(Shape.Box(30, 30, 100, 52)), Paint.Vertical(40, main.Shade(1.15f), 82, main.Shade(0.82f)));
                Part(Shape.RoundedRect(new Rect(38, 76, 84, 12), 6f), trim);
                // The peak extends to the right, from 90 to 134, past the dome's edge at 120.
                if (hat.tag == "Cap") Part(Shape.Ellipse(new Vector2(112, 82), new Vector2(22, 6)), main.Shade(0.85f));
                break;
        }
        // The eyes are painted after the hat, so no hat part can cover them.
        p.Fill(Shape.Ellipse(new Vector2(68, 116), new Vector2(5, 8)), _ink);
        p.Fill(Shape.Ellipse(new Vector2(92, 116), new Vector2(5, 8)), _ink);
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>
    /// Serves any item that is neither skin nor hat. Such items have a null Look in the cache key,
    /// so those of one type and tag share one star.
    /// </summary>
    private static Sprite PaintUnknown(UnlockableObjectDetails item)
    {
        var t = new Texture2D("Picture " + item.tag, PictureSize, PictureSize);
        var p = new Painter(t);
        p.FillStar(new Vector2(80, 80), 60f, 26f, 5, UiKit.Gold);
        t.Apply();
        return Sprite.Whole(t);
    }

    /// <summary>
    /// The list holds nullable colours so that FirstOrDefault yields null when there is none, which
    /// lets the ?? fallbacks in PaintHat work; a plain Color would yield a default value instead.
    /// </summary>
    private static Color? MainColor(GameObject? template) => Colors(template).FirstOrDefault();
    private static Color? SecondColor(GameObject? template) => Colors(template).Skip(1).FirstOrDefault();

    /// <summary>The distinct colours of a template's parts, biggest part first.</summary>
    private static List<Color?> Colors(GameObject? template)
    {
        var list = new List<Color?>();
        if (template == null) return list;
        // Size is the product of the part's own local scale: 1 by 0.2 by 1 gives 0.2 and ranks
        // above a 0.5 cube at 0.125. Mesh shape and parent scale do not count, and equal sizes
        // keep their order in the hierarchy search. Inactive parts are included.
        foreach (var r in template.GetComponentsInChildren<MeshRenderer>(true)
                     .OrderByDescending(r => r.transform.localScale.X * r.transform.localScale.Y * r.transform.localScale.Z))
        {
            var c = r.sharedMaterial?.color;
            // Dropping repeats means the second entry differs from the first, so the trim stands
            // out even when the two biggest parts share a colour.
            if (c != null && !list.Contains(c)) list.Add(c);
        }
        return list;
    }
}

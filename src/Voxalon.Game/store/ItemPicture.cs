using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>
/// The picture of a skin or hat on offer screens: the item's own sprite when it has one, else a
/// painted stand-in (the round body in the skin's colour, or the default body under a hat badge),
/// painted once per item and host.
/// </summary>
public static class ItemPicture
{
    public const int Size = 160;
    private static readonly Color BasicBody = Color.FromHex("#5AB8FF");
    private static readonly Color Ink = Color.FromHex("#1E2140");

    private sealed class Cache
    {
        public readonly Dictionary<string, Sprite> sprites = new();
    }

    public static void Show(Image image, UnlockableObjectDetails? item)
    {
        image.sprite = item == null ? null : SpriteFor(item);
        image.color = Color.white;
        image.preserveAspect = true;
    }

    /// <summary>The tag spelt as a name: "TopHat" reads "Top Hat".</summary>
    public static string DisplayName(UnlockableObjectDetails item)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char ch in item.tag)
        {
            if (sb.Length > 0 && char.IsUpper(ch)) sb.Append(' ');
            sb.Append(ch);
        }
        return sb.ToString();
    }

    public static Sprite SpriteFor(UnlockableObjectDetails item)
    {
        if (item.sprite != null) return item.sprite;
        var host = GameHost.Current;
        var cache = host.GetSingleton<Cache>();
        if (cache == null) { cache = new Cache(); host.SetSingleton(cache); }
        string key = item.GetType().Name + ":" + item.tag;
        if (cache.sprites.TryGetValue(key, out var s)) return s;
        s = Paint(item);
        cache.sprites[key] = s;
        return s;
    }

    private static Sprite Paint(UnlockableObjectDetails item)
    {
        var t = new Texture2D("Item " + item.tag, Size, Size);
        var p = new Painter(t);
        var body = item is SkinDetails { playerMat: { } m } ? m.color : BasicBody;
        var centre = new Vector2(Size / 2f, Size * 0.58f);
        p.FillCircle(centre + new Vector2(0, 4), 58f, Ink.WithAlpha(0.35f));
        p.FillCircle(centre, 58f, Paint_(body));
        p.FillCircle(centre + new Vector2(-18, -18), 18f, Color.white.WithAlpha(0.35f));
        // Eyes.
        p.FillCircle(centre + new Vector2(-17, 2), 7f, Ink);
        p.FillCircle(centre + new Vector2(17, 2), 7f, Ink);
        if (item is HatDetails)
        {
            // A hat badge over the head in a colour of its own.
            var hat = Tint(item.tag);
            p.FillPolygon(hat, new Vector2(48, 46), new Vector2(Size / 2f, 0), new Vector2(Size - 48, 46));
            p.FillRoundedRect(new Rect(36, 38, Size - 72, 16), 8f, hat);
            p.FillStar(new Vector2(Size / 2f, 26), 10f, 4.5f, 5, Color.white);
        }
        t.Apply();
        return Sprite.Whole(t);
    }

    private static Paint Paint_(Color body) => global::Voxalon.Engine.Paint.Radial(new Vector2(Size * 0.4f, Size * 0.45f), 80f, Color.Lerp(body, Color.white, 0.25f), body);

    private static Color Tint(string tag)
    {
        int h = 0;
        foreach (char c in tag) h = h * 31 + c;
        var palette = new[] { "#FF5D8F", "#FFC83D", "#3DDC84", "#5BC0FF", "#B388FF", "#FF8A2B" };
        return Color.FromHex(palette[(h & 0x7fffffff) % palette.Length]);
    }
}

using System.Globalization;

namespace Voxalon.Engine;

/// <summary>The style a run of rich text carries; null colour or size means the text's own.</summary>
public readonly record struct RichStyle(bool bold, bool italic, Color? color, float? size);

/// <summary>
/// One piece of parsed text: a character (<see cref="spriteIndex"/> -1) or an inline sprite, with its
/// style and where it came from in the source string.
/// </summary>
public readonly record struct RichElement(int codepoint, int spriteIndex, RichStyle style, int sourceIndex, int sourceLength)
{
    public bool isSprite => spriteIndex >= 0;
}

/// <summary>
/// Parses the rich-text tags of UI text: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; (or a colour
/// name), &lt;size=N&gt; with their closing tags, and &lt;sprite=N&gt; for an inline icon. Anything else
/// that looks like a tag (an unknown name, a bad value, a closing tag with nothing open, a '&lt;'
/// with no '&gt;') is kept as plain text; parsing never throws. Closing tags close the latest open
/// tag of their own kind, so mis-nested tags still end where they say.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.FromHex("#FF4D4D"),
        ["green"] = Color.FromHex("#4CD964"), ["blue"] = Color.FromHex("#3D8BFF"), ["yellow"] = Color.FromHex("#FFD93B"),
        ["orange"] = Color.FromHex("#FF9F1C"), ["purple"] = Color.FromHex("#A66CFF"), ["grey"] = Color.gray, ["gray"] = Color.gray,
    };

    /// <summary>Parses <paramref name="text"/> into <paramref name="into"/> (cleared first). With <paramref name="rich"/> false every character is plain.</summary>
    public static List<RichElement> Parse(string? text, bool rich, List<RichElement>? into = null)
    {
        var list = into ?? new List<RichElement>();
        list.Clear();
        if (string.IsNullOrEmpty(text)) return list;
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<float>();
        RichStyle Style() => new(bold > 0, italic > 0, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null);

        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int reopen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                if (close > i && reopen < 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TryApply(tag, ref bold, ref italic, colors, sizes, out int sprite))
                    {
                        if (sprite >= 0) list.Add(new RichElement(0, sprite, Style(), i, close - i + 1));
                        i = close + 1;
                        continue;
                    }
                }
            }
            int cp, len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else cp = text[i];
            list.Add(new RichElement(cp, -1, Style(), i, len));
            i += len;
        }
        return list;
    }

    /// <summary>The text as it reads without its tags (inline sprites dropped).</summary>
    public static string StripTags(string? text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in Parse(text, true))
            if (!e.isSprite) sb.Append(char.ConvertFromUtf32(e.codepoint));
        return sb.ToString();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors, List<float> sizes, out int sprite)
    {
        sprite = -1;
        if (tag.IsEmpty) return false;
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "/b")) { if (bold == 0) return false; bold--; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        if (Is(tag, "/i")) { if (italic == 0) return false; italic--; return true; }
        if (Is(tag, "/color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
        if (Is(tag, "/size")) { if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true; }

        int eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (value.IsEmpty) return false;
        if (Is(name, "color"))
        {
            if (value[0] == '#' ? Color.TryParseHex(value.ToString(), out var c) : _named.TryGetValue(value.ToString(), out c))
            {
                colors.Add(c);
                return true;
            }
            return false;
        }
        if (Is(name, "size"))
        {
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 1000f)
            {
                sizes.Add(s);
                return true;
            }
            return false;
        }
        if (Is(name, "sprite"))
        {
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                sprite = n;
                return true;
            }
            return false;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}

/// <summary>The icons that &lt;sprite=N&gt; shows: index to sprite (0 coin, 1 trophy, ... in the shared icon atlas).</summary>
public sealed class TextSpriteAsset
{
    public readonly List<Sprite?> sprites = new();

    public TextSpriteAsset() { }
    public TextSpriteAsset(IEnumerable<Sprite?> sprites) { this.sprites.AddRange(sprites); }

    public Sprite? Get(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;
}

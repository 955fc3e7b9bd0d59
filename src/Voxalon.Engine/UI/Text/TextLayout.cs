using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>A placed character. Positions are in the text rectangle, from its top-left corner, y downwards; (x, y) is the top-left of the glyph's line box.</summary>
public struct LayoutGlyph
{
    public int codepoint;
    public float x, y, size, advance;
    /// <summary>The colour of a &lt;color&gt; tag; white (and <see cref="hasColor"/> false) where the text's own colour applies.</summary>
    public Color color;
    public bool hasColor;
    public bool bold, italic;
    public int sourceIndex;
}

/// <summary>A placed inline sprite, in the same space as <see cref="LayoutGlyph"/>.</summary>
public struct LayoutSprite
{
    public Sprite sprite;
    public float x, y, width, height;
    public float alpha;
}

/// <summary>One line: its top, height and baseline (from the rectangle's top), its left edge and width.</summary>
public struct LayoutLine
{
    public float top, height, baseline, x, width;
    /// <summary>The source indices this line covers: [start, end).</summary>
    public int start, end;
}

/// <summary>A place the caret can stand: before source index <see cref="index"/>, at x on a line.</summary>
public readonly record struct CaretStop(int index, float x, int line);

/// <summary>The inputs that decide a layout; a text lays out again only when they change.</summary>
public readonly record struct TextSettings(
    string text, float fontSize, bool bold, bool richText, TextAnchor alignment,
    HorizontalWrapMode horizontalOverflow, VerticalWrapMode verticalOverflow, float lineSpacing,
    bool bestFit, int minSize, int maxSize, Vector2 rectSize);

/// <summary>
/// Text broken into lines and placed in a rectangle: glyphs, inline sprites and caret stops. Built by
/// <see cref="Build"/> from parsed rich text and font metrics; independent of any window.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Inline sprites are this many times the font size tall.</summary>
    public const float SpriteHeightFactor = 1.0f;
    /// <summary>Space either side of an inline sprite, as a fraction of the font size.</summary>
    public const float SpritePadding = 0.06f;

    public readonly List<LayoutGlyph> glyphs = new();
    public readonly List<LayoutSprite> sprites = new();
    public readonly List<LayoutLine> lines = new();
    public readonly List<CaretStop> carets = new();
    private readonly List<RichElement> _elements = new();
    private readonly List<Item> _items = new();

    /// <summary>The font size used (smaller than asked when best fit shrank it).</summary>
    public float fontSize { get; private set; }
    /// <summary>The widest line.</summary>
    public float contentWidth { get; private set; }
    /// <summary>All lines, before truncation.</summary>
    public float contentHeight { get; private set; }
    /// <summary>True when the text fits the rectangle at <see cref="fontSize"/>.</summary>
    public bool fits { get; private set; }

    private struct Item
    {
        public RichElement e;
        public float advance, size;
        public Sprite? sprite;
        public bool newline, space;
    }

    public void Build(in TextSettings s, IFontMetrics metrics, TextSpriteAsset? spriteAsset)
    {
        RichText.Parse(s.text, s.richText, _elements);
        float size = s.fontSize;
        if (s.bestFit)
        {
            int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize);
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                LayoutAt(s, metrics, spriteAsset, mid);
                if (fits) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        LayoutAt(s, metrics, spriteAsset, size);
    }

    private void LayoutAt(in TextSettings s, IFontMetrics metrics, TextSpriteAsset? spriteAsset, float size)
    {
        glyphs.Clear(); sprites.Clear(); lines.Clear(); carets.Clear(); _items.Clear();
        fontSize = size;
        float scale = s.fontSize > 0 ? size / s.fontSize : 1f;
        var src = s.text ?? "";

        // Measure, turning sprites with no picture back into the text of their tag.
        foreach (var e in _elements)
        {
            float es = (e.style.size ?? s.fontSize) * scale;
            bool bold = s.bold || e.style.bold;
            if (e.isSprite)
            {
                var sp = spriteAsset?.Get(e.spriteIndex);
                if (sp != null && sp.rect.height > 0)
                {
                    float h = es * SpriteHeightFactor;
                    float w = h * sp.rect.width / sp.rect.height + 2 * SpritePadding * es;
                    _items.Add(new Item { e = e, advance = w, size = es, sprite = sp });
                    continue;
                }
                for (int k = 0; k < e.sourceLength; k++)
                {
                    var ch = new RichElement(src[e.sourceIndex + k], -1, e.style, e.sourceIndex + k, 1);
                    _items.Add(new Item { e = ch, advance = metrics.GetAdvance(ch.codepoint, bold, es), size = es });
                }
                continue;
            }
            bool nl = e.codepoint == '\n';
            _items.Add(new Item
            {
                e = e, size = es, newline = nl, space = e.codepoint == ' ',
                advance = nl || e.codepoint == '\r' ? 0f : metrics.GetAdvance(e.codepoint, bold, es),
            });
        }

        // Break into lines.
        float maxW = s.horizontalOverflow == HorizontalWrapMode.Wrap ? s.rectSize.X : float.PositiveInfinity;
        bool wordTooLong = false;
        var breaks = new List<(int from, int to, int next)>(); // items [from, to) on the line; next line starts at next
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.newline)
            {
                breaks.Add((lineStart, i, i + 1));
                lineStart = i + 1; lastSpace = -1; x = 0f;
                continue;
            }
            if (x + it.advance > maxW + 1e-3f && i > lineStart && !it.space)
            {
                if (lastSpace >= lineStart)
                {
                    breaks.Add((lineStart, lastSpace, lastSpace + 1));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    wordTooLong = true;
                    breaks.Add((lineStart, i, i));
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0f;
                for (int k = lineStart; k < i; k++) x += _items[k].advance;
            }
            if (it.space) lastSpace = i;
            x += it.advance;
            if (x > maxW + 1e-3f && i == lineStart && !it.space) wordTooLong = true;
        }
        breaks.Add((lineStart, _items.Count, _items.Count));

        // Line metrics.
        float lineGap = metrics.lineHeight * MathF.Max(0.1f, s.lineSpacing);
        float top = 0f;
        contentWidth = 0f;
        foreach (var (from, to, next) in breaks)
        {
            float maxSize = 0f, w = 0f;
            for (int k = from; k < to; k++)
            {
                maxSize = MathF.Max(maxSize, _items[k].size);
                w += _items[k].advance;
            }
            // A trailing space does not count towards the width the line is aligned with.
            float aligned = w;
            for (int k = to - 1; k >= from && _items[k].space; k--) aligned -= _items[k].advance;
            if (maxSize <= 0f) maxSize = size;
            int start = from < _items.Count ? _items[from].e.sourceIndex : src.Length;
            int end = to > from ? _items[to - 1].e.sourceIndex + _items[to - 1].e.sourceLength : start;
            lines.Add(new LayoutLine { top = top, height = maxSize * lineGap, baseline = top + maxSize * metrics.ascent, width = aligned, start = start, end = end });
            top += maxSize * lineGap;
            contentWidth = MathF.Max(contentWidth, aligned);
        }
        contentHeight = top;
        fits = !wordTooLong && contentHeight <= s.rectSize.Y + 1e-3f;

        // Truncate lines that do not fit, then align.
        int keep = lines.Count;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            keep = 0;
            while (keep < lines.Count && lines[keep].top + lines[keep].height <= s.rectSize.Y + 1e-3f) keep++;
        }
        float shownHeight = keep > 0 ? lines[keep - 1].top + lines[keep - 1].height : 0f;
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float dy = row switch { 0 => 0f, 1 => (s.rectSize.Y - shownHeight) / 2f, _ => s.rectSize.Y - shownHeight };

        for (int li = 0; li < keep; li++)
        {
            var line = lines[li];
            float lx = col switch { 0 => 0f, 1 => (s.rectSize.X - line.width) / 2f, _ => s.rectSize.X - line.width };
            line.x = lx;
            line.top += dy;
            line.baseline += dy;
            lines[li] = line;
            var (from, to, _) = breaks[li];
            float pen = lx;
            for (int k = from; k < to; k++)
            {
                var it = _items[k];
                float boxTop = line.baseline - it.size * metrics.ascent;
                carets.Add(new CaretStop(it.e.sourceIndex, pen, li));
                if (it.sprite != null)
                {
                    float h = it.size * SpriteHeightFactor;
                    sprites.Add(new LayoutSprite
                    {
                        sprite = it.sprite, x = pen + SpritePadding * it.size, y = boxTop + (it.size - h) / 2f,
                        width = it.advance - 2 * SpritePadding * it.size, height = h, alpha = it.e.style.color?.a ?? 1f,
                    });
                }
                else if (it.advance > 0f && it.e.codepoint > ' ')
                {
                    glyphs.Add(new LayoutGlyph
                    {
                        codepoint = it.e.codepoint, x = pen, y = boxTop, size = it.size, advance = it.advance,
                        color = it.e.style.color ?? Color.white, hasColor = it.e.style.color != null, bold = s.bold || it.e.style.bold, italic = it.e.style.italic,
                        sourceIndex = it.e.sourceIndex,
                    });
                }
                pen += it.advance;
            }
            int endIndex = to > from ? _items[to - 1].e.sourceIndex + _items[to - 1].e.sourceLength : line.start;
            // A wrapped line's trailing space belongs to it; the next line starts after it.
            carets.Add(new CaretStop(endIndex, pen, li));
        }
        if (keep < lines.Count) lines.RemoveRange(keep, lines.Count - keep);
    }

    /// <summary>The caret position for a source index: x, and the line it is on (-1 when there are no lines).</summary>
    public (float x, int line) CaretAt(int index)
    {
        if (carets.Count == 0) return (lines.Count > 0 ? lines[0].x : 0f, lines.Count > 0 ? 0 : -1);
        CaretStop? best = null;
        foreach (var c in carets)
        {
            if (c.index == index) return (c.x, c.line);
            if (c.index < index) best = c;
        }
        var b = best ?? carets[0];
        return (b.x, b.line);
    }

    /// <summary>The source index nearest to a point (rectangle space, y downwards): for placing the caret with the pointer.</summary>
    public int IndexAt(Vector2 p)
    {
        if (carets.Count == 0) return 0;
        int line = 0;
        for (int i = 0; i < lines.Count; i++)
            if (p.Y >= lines[i].top) line = i;
        int best = carets[0].index;
        float bestD = float.MaxValue;
        foreach (var c in carets)
        {
            if (c.line != line) continue;
            float d = MathF.Abs(c.x - p.X);
            if (d < bestD) { bestD = d; best = c.index; }
        }
        return best;
    }
}

using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Renders parsed elements as a compact string: plain text, [b]/[i] runs, {color}, (size), #N for sprites.</summary>
    private static string Describe(string input)
    {
        var sb = new System.Text.StringBuilder();
        // Starts at null, which differs from any style, so the first element always opens a run.
        // Later a new run is written only when the style changes, which is why "<b><i>x</i>y</b>"
        // reads "|bi:x|b:y".
        RichStyle? last = null;
        foreach (var e in RichText.Parse(input, true))
        {
            if (last != e.style)
            {
                var s = e.style;
                sb.Append('|');
                if (s.bold) sb.Append('b');
                if (s.italic) sb.Append('i');
                // Alpha is always written, so a tag with six digits shows up as opaque, ending in
                // FF.
                if (s.color is { } c) { var (r, g, b, a) = c.ToBytes(); sb.Append($"{{{r:X2}{g:X2}{b:X2}{a:X2}}}"); }
                if (s.size is { } z) sb.Append($"({z})");
                sb.Append(':');
                last = e.style;
            }
            sb.Append(e.isSprite ? $"#{e.spriteIndex}" : char.ConvertFromUtf32(e.codepoint));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Closing a tag brings back the value outside it, so after the inner size 40 closes, "b" is 20
    /// again. Crossed tags close by kind: "&lt;/b&gt;" ends bold and leaves italic on. A closing
    /// tag with nothing open stays as text, and so does a tag whose value can't be used, such as a
    /// negative size.
    /// </summary>
    [Theory]
    [InlineData("plain", "|:plain")]
    [InlineData("a <b>bold</b> c", "|:a |b:bold|: c")]
    [InlineData("<i>x</i>", "|i:x")]
    [InlineData("<b><i>x</i>y</b>", "|bi:x|b:y")]
    [InlineData("<color=#FF0000>r</color>g", "|{FF0000FF}:r|:g")]
    [InlineData("<color=#00FF0080>h</color>", "|{00FF0080}:h")]
    [InlineData("<size=30>s</size>", "|(30):s")]
    [InlineData("<size=20><size=40>a</size>b</size>", "|(40):a|(20):b")]
    [InlineData("x<sprite=0>y<sprite=12>", "|:x#0y#12")]
    [InlineData("<SPRITE=\"3\">", "|:#3")]
    // Malformed or unknown: kept as text, never thrown.
    [InlineData("<wave>hi</wave>", "|:<wave>hi</wave>")]
    [InlineData("a < b", "|:a < b")]
    [InlineData("<b", "|:<b")]
    [InlineData("</b>x", "|:</b>x")]
    [InlineData("<color=#GGHHII>x</color>", "|:<color=#GGHHII>x</color>")]
    [InlineData("<color=>x", "|:<color=>x")]
    [InlineData("<size=-4>x", "|:<size=-4>x")]
    [InlineData("<sprite=-1><sprite=x>", "|:<sprite=-1><sprite=x>")]
    [InlineData("<<b>>", "|:<|b:>")]
    [InlineData("<>", "|:<>")]
    [InlineData("<b>unclosed", "|b:unclosed")]
    [InlineData("<b><i>crossed</b>still italic</i>", "|bi:crossed|i:still italic")]
    public void Parse_HandlesTagsAndKeepsAnythingElseAsText(string input, string expected)
        => Assert.Equal(expected, Describe(input));

    [Fact]
    public void Parse_WithRichTextOff_KeepsEveryCharacter()
    {
        var e = RichText.Parse("<b>x</b>", false);
        Assert.Equal("<b>x</b>", string.Concat(e.Select(x => (char)x.codepoint)));
        Assert.All(e, x => Assert.False(x.style.bold));
    }

    [Fact]
    public void Parse_KeepsSourceIndices_AndSurrogatePairs()
    {
        var e = RichText.Parse("<b>a</b>\U0001F600", true);
        // Indices count characters of the source, tags included, so "a" is at 3, after "<b>". The
        // emoji is one element but spans two characters of the string.
        Assert.Equal(3, e[0].sourceIndex);
        Assert.Equal(0x1F600, e[1].codepoint);
        Assert.Equal(2, e[1].sourceLength);
        Assert.Equal("a\U0001F600", RichText.StripTags("<b>a</b>\U0001F600"));
    }

    /// <summary>
    /// Lays out text in a rectangle of the given size. By default it wraps at the width and lets
    /// lines run past the bottom; min and max matter only with bestFit.
    /// </summary>
    private static TextLayout Layout(string text, Vector2 rect, float size = 20f, TextAnchor align = TextAnchor.UpperLeft,
        HorizontalWrapMode wrap = HorizontalWrapMode.Wrap, VerticalWrapMode vwrap = VerticalWrapMode.Overflow, TextSpriteAsset? sprites = null,
        bool bestFit = false, int min = 10, int max = 60)
    {
        var l = new TextLayout();
        l.Build(new TextSettings(text, size, false, true, align, wrap, vwrap, 1f, bestFit, min, max, rect), new FixedFontMetrics(), sprites);
        return l;
    }

    [Fact]
    public void Layout_WrapsAtSpaces_AndBreaksWordsLongerThanTheLine()
    {
        // 10 px per character at size 20; the rectangle holds 8 characters a line.
        var l = Layout("aaa bbb ccc", new Vector2(80, 100));
        Assert.Equal(2, l.lines.Count);
        Assert.Equal(70f, l.lines[0].width); // "aaa bbb" without the trailing space
        // Source index 8 is the first "c". It starts the second line at x = 0, one line height of
        // 20 down.
        Assert.Equal(0f, l.glyphs.Single(g => g.sourceIndex == 8).x);
        Assert.Equal(20f, l.glyphs.Single(g => g.sourceIndex == 8).y);

        var longWord = Layout("abcdefghijkl", new Vector2(80, 100));
        Assert.Equal(2, longWord.lines.Count);
        // Two lines need only 40 of the 100 high, so it is the word being split that makes fits
        // false.
        Assert.False(longWord.fits);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 40f)]
    [InlineData(TextAnchor.LowerRight, 60f, 80f)]
    public void Layout_AlignsTheBlockInTheRectangle(TextAnchor align, float x, float y)
    {
        // The block is 40 x 20, so centring leaves (100 - 40) / 2 = 30 and (100 - 20) / 2 = 40,
        // and the lower right leaves 60 and 80.
        var l = Layout("abcd", new Vector2(100, 100), align: align);
        Assert.Equal(x, l.glyphs[0].x, 3);
        Assert.Equal(y, l.glyphs[0].y, 3);
    }

    [Fact]
    public void Layout_TruncatesLinesThatDoNotFit_AndBestFitShrinksUntilTheyDo()
    {
        var t = Layout("aaaa bbbb cccc", new Vector2(100, 45), vwrap: VerticalWrapMode.Truncate);
        Assert.Equal(2, t.lines.Count); // the third line (bottom at 60) is cut

        var fit = Layout("aaaa bbbb cccc dddd", new Vector2(100, 30), size: 40, bestFit: true, min: 8, max: 40);
        Assert.True(fit.fits);
        Assert.True(fit.fontSize < 40);
        Assert.True(fit.contentHeight <= 30);
        var tooSmall = Layout("aaaa bbbb cccc dddd", new Vector2(100, 30), size: 40, bestFit: true, min: int.Parse("15"), max: 40);
        // At 15 the text takes two lines of nine characters, 67.5 wide and exactly 30 high. At 16
        // two lines would need 32, so with a minimum of 15 no other size is possible.
        Assert.Equal(15, tooSmall.fontSize);
    }

    [Fact]
    public void Layout_PlacesInlineSprites_AndShowsUnknownOnesAsText()
    {
        var tex = new Texture2D("t", 64, 32);
        var wide = new Sprite("wide", tex, new Rect(0, 0, 64, 32));
        var asset = new TextSpriteAsset(new[] { wide });
        // The asset holds one sprite, so index 0 is found while index 7 is not, and that tag is
        // laid out character by character.
        var l = Layout("a<sprite=0>b<sprite=7>", new Vector2(1000, 100), sprites: asset);
        var s = Assert.Single(l.sprites);
        Assert.Same(wide, s.sprite);
        Assert.Equal(20f * TextLayout.SpriteHeightFactor, s.height, 3);
        Assert.Equal(2f * s.height, s.width, 3); // keeps the sprite's aspect
        var b = l.glyphs.Single(g => g.codepoint == 'b');
        Assert.True(b.x >= s.x + s.width);
        Assert.Equal("<sprite=7>", string.Concat(l.glyphs.Where(g => g.sourceIndex > b.sourceIndex).Select(g => (char)g.codepoint)));
    }

    [Fact]
    public void Layout_SizeTags_ChangeGlyphSizes_AndTheLineHeight()
    {
        // The tallest glyph sets the line height. The baseline is 0.8 of the size below a glyph's
        // top, 32 for "B" and 16 for "a", so "a" starts 16 lower.
        var l = Layout("a<size=40>B</size>", new Vector2(1000, 100));
        Assert.Equal(20f, l.glyphs[0].size);
        Assert.Equal(40f, l.glyphs[1].size);
        Assert.Equal(40f, l.lines[0].height);
        // Both sit on one baseline.
        Assert.Equal(l.glyphs[0].y + 20f * 0.8f, l.glyphs[1].y + 40f * 0.8f, 3);
    }

    [Fact]
    public void Layout_CaretStops_CoverEveryIndex()
    {
        var l = Layout("ab c", new Vector2(1000, 100));
        // A stop is an x and a line number. Four characters have five stops, the last one after
        // the final character.
        Assert.Equal((0f, 0), l.CaretAt(0));
        Assert.Equal((20f, 0), l.CaretAt(2));
        Assert.Equal((40f, 0), l.CaretAt(4));
        // 33 is nearer to the stop at 30 than to the one at 40; a point far past the end gives the
        // last index.
        Assert.Equal(3, l.IndexAt(new Vector2(33f, 5f)));
        Assert.Equal(4, l.IndexAt(new Vector2(500f, 5f)));
    }
}

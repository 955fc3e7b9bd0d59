namespace Voxalon.Engine.Tests.UI;

public class GlyphFallbackTests
{
    private sealed class Set(params (int from, int to)[] ranges) : IGlyphCoverage
    {
        public bool Has(int cp) => ranges.Any(r => cp >= r.from && cp <= r.to);
    }

    /// <summary>A system with a colour-emoji font that cannot be drawn, a CJK font and a Latin font.</summary>
    private sealed class FakeSystem : IFallbackFontSource
    {
        public readonly List<int> Asked = new();
        public readonly List<string> Opened = new();
        public IReadOnlyList<string> CandidatesFor(int cp)
        {
            Asked.Add(cp);
            return cp switch
            {
                >= 0x1F600 => ["emoji.ttf"],
                >= 0x3040 and <= 0x9FFF => ["emoji.ttf", "cjk.ttc"], // the best match claims it but is bitmap-only
                _ => ["latin.ttf"],
            };
        }
        public IGlyphCoverage? Open(string file)
        {
            Opened.Add(file);
            return file switch
            {
                "cjk.ttc" => new Set((0x3040, 0x30FF), (0x4E00, 0x9FFF), ('A', 'Z')),
                "latin.ttf" => new Set((0x100, 0x24F)),
                _ => null,
            };
        }
    }

    private static readonly Set _ui = new((0x20, 0x7E), (0xA0, 0xFF));

    public static TheoryData<string, GlyphSource, string?> Cases => new()
    {
        { "A", GlyphSource.Primary, null },
        { "ë", GlyphSource.Primary, null },
        { "Ł", GlyphSource.Fallback, "latin.ttf" },
        { "山", GlyphSource.Fallback, "cjk.ttc" },
        { "さ", GlyphSource.Fallback, "cjk.ttc" },
        { "🙂", GlyphSource.Placeholder, null }, // only a font that cannot be drawn has it
        { "\u0E01", GlyphSource.Placeholder, null }, // no font has it
        { "\u200D", GlyphSource.Invisible, null }, // zero-width joiner
        { "\uFE0F", GlyphSource.Invisible, null }, // emoji variation selector
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Choose_PrimaryElseARealFallbackElseABox(string ch, GlyphSource source, string? file)
    {
        var fallback = new GlyphFallback(_ui, new FakeSystem());
        var choice = fallback.Choose(char.ConvertToUtf32(ch, 0));
        Assert.Equal(source, choice.Source);
        Assert.Equal(file, choice.File);
    }

    [Fact]
    public void TheSystemIsAskedOncePerCharacter_AndAFontInUseAnswersTheRestOfItsScript()
    {
        var system = new FakeSystem();
        var fallback = new GlyphFallback(_ui, system);
        foreach (var ch in "山田山田花子") fallback.Choose(ch);
        fallback.Choose(0x1F600);
        fallback.Choose(0x1F600);
        // Only the first CJK character went to the system; the others were found in the font it gave.
        Assert.Equal(new[] { (int)'山', 0x1F600 }, system.Asked);
        Assert.Equal(new[] { "emoji.ttf", "cjk.ttc" }, system.Opened); // each file opened once
        Assert.Equal(new[] { "cjk.ttc" }, fallback.FilesInUse);
    }

    [Fact]
    public void WithoutASystemSource_MissingCharactersAreBoxes_NeverAnotherLetter()
    {
        var fallback = new GlyphFallback(_ui, null);
        Assert.Equal(GlyphSource.Placeholder, fallback.Choose('山').Source);
        Assert.Equal(GlyphSource.Primary, fallback.Choose('?').Source);
    }

    [Fact]
    public void TrueTypeFile_ReadsTheCharacterMapOfARealFont_AndTheFirstFaceOfACollection()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (!File.Exists(dejavu)) return; // the machine's one system font; nothing to read without it
        var bytes = File.ReadAllBytes(dejavu);
        Assert.Same(bytes, TrueTypeFile.FirstFace(bytes));
        var coverage = TrueTypeFile.Coverage(bytes)!;
        Assert.True(coverage.Has('A') && coverage.Has('ë') && coverage.Has('Ж'));
        Assert.False(coverage.Has('山'));

        // The same face wrapped in a one-font collection comes back out as a file of its own.
        var ttc = new byte[12 + 4 + bytes.Length];
        "ttcf"u8.CopyTo(ttc);
        ttc[5] = 1; ttc[6] = 0; // version 1.0
        ttc[11] = 1;            // one font
        ttc[15] = 16;           // at offset 16
        Array.Copy(bytes, 0, ttc, 16, bytes.Length);
        // Table offsets in a collection count from its start.
        int tables = (ttc[16 + 4] << 8) | ttc[16 + 5];
        for (int i = 0; i < tables; i++)
        {
            int rec = 16 + 12 + 16 * i + 8;
            uint off = (uint)((ttc[rec] << 24) | (ttc[rec + 1] << 16) | (ttc[rec + 2] << 8) | ttc[rec + 3]) + 16;
            ttc[rec] = (byte)(off >> 24); ttc[rec + 1] = (byte)(off >> 16); ttc[rec + 2] = (byte)(off >> 8); ttc[rec + 3] = (byte)off;
        }
        var face = TrueTypeFile.FirstFace(ttc)!;
        var again = TrueTypeFile.Coverage(face)!;
        Assert.True(again.Has('A') && again.Has('Ж'));
        Assert.False(again.Has('山'));
        Assert.Null(TrueTypeFile.FirstFace("not a font at all"u8.ToArray()));
    }
}

using System.Globalization;

namespace Voxalon.Engine;

/// <summary>Which characters a font can draw.</summary>
public interface IGlyphCoverage
{
    bool Has(int codepoint);
}

/// <summary>The fonts of the system that may stand in for characters the UI font lacks.</summary>
public interface IFallbackFontSource
{
    /// <summary>Font files that claim to have the character, best first (may be empty).</summary>
    IReadOnlyList<string> CandidatesFor(int codepoint);
    /// <summary>What the file can draw, or null when it cannot be read or holds no outlines to draw.</summary>
    IGlyphCoverage? Open(string file);
}

public enum GlyphSource
{
    /// <summary>The UI font has it.</summary>
    Primary,
    /// <summary>A fallback font has it (<see cref="GlyphChoice.File"/>).</summary>
    Fallback,
    /// <summary>No font has it: a visible box stands in.</summary>
    Placeholder,
    /// <summary>A joiner or selector that shapes its neighbours: nothing is drawn.</summary>
    Invisible,
}

public readonly record struct GlyphChoice(GlyphSource Source, string? File = null)
{
    public static readonly GlyphChoice Primary = new(GlyphSource.Primary);
    public static readonly GlyphChoice Placeholder = new(GlyphSource.Placeholder);
    public static readonly GlyphChoice Invisible = new(GlyphSource.Invisible);
}

/// <summary>
/// Decides, once per character, which font draws it: the UI font, else a fallback font already in
/// use (so a name in one script shares one font), else the first candidate of the system that
/// really has it, else a placeholder box. The system is asked once per character at most.
/// </summary>
public sealed class GlyphFallback(IGlyphCoverage primary, IFallbackFontSource? source)
{
    private readonly Dictionary<int, GlyphChoice> _choices = new();
    private readonly Dictionary<string, IGlyphCoverage?> _opened = new(StringComparer.Ordinal);
    private readonly List<(string file, IGlyphCoverage coverage)> _inUse = new();

    /// <summary>Fallback files chosen so far, in the order they were first needed.</summary>
    public IEnumerable<string> FilesInUse => _inUse.Select(u => u.file);

    public GlyphChoice Choose(int codepoint)
    {
        if (codepoint < 0x20) return GlyphChoice.Invisible;
        if (primary.Has(codepoint)) return GlyphChoice.Primary;
        if (_choices.TryGetValue(codepoint, out var known)) return known;
        var choice = Find(codepoint);
        _choices[codepoint] = choice;
        return choice;
    }

    private GlyphChoice Find(int codepoint)
    {
        if (IsInvisible(codepoint)) return GlyphChoice.Invisible;
        foreach (var (file, coverage) in _inUse)
            if (coverage.Has(codepoint)) return new GlyphChoice(GlyphSource.Fallback, file);
        if (source == null) return GlyphChoice.Placeholder;
        foreach (var file in source.CandidatesFor(codepoint))
        {
            if (!_opened.TryGetValue(file, out var coverage))
            {
                coverage = source.Open(file);
                _opened[file] = coverage;
            }
            if (coverage == null || !coverage.Has(codepoint)) continue;
            if (!_inUse.Any(u => u.file == file)) _inUse.Add((file, coverage));
            return new GlyphChoice(GlyphSource.Fallback, file);
        }
        return char.IsWhiteSpace(CharOf(codepoint)) ? GlyphChoice.Invisible : GlyphChoice.Placeholder;
    }

    /// <summary>Format characters (zero-width joiners, variation selectors, direction marks) draw nothing of their own.</summary>
    public static bool IsInvisible(int codepoint)
    {
        if (codepoint is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF) return true;
        if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return false;
        return CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.Format;
    }

    private static char CharOf(int codepoint) => codepoint <= 0xFFFF ? (char)codepoint : 'x';
}

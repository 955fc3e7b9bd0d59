/*
 * Reads big-endian font tables straight from a byte array, with no state kept between calls.
 * FirstFace turns a collection into a single-face file; Coverage looks only at offset 0, so it
 * answers null for a raw collection, which has to go through FirstFace first. Coverage picks the
 * best character map it understands, Format12 or Format4 flattens it into code point ranges, and
 * RangeCoverage answers lookups from those without holding on to the font bytes.
 */
namespace Voxalon.Engine;

/// <summary>
/// The little of a TrueType/OpenType file the text code needs without a rasteriser: the first face
/// of a collection (.ttc) as a file of its own, and which characters a face maps to glyphs.
/// </summary>
public static class TrueTypeFile
{
    /// <summary>
    /// The bytes of one face: <paramref name="file"/> itself, or for a collection its first face
    /// rebuilt as a stand-alone file (rasterisers that read single faces only can then load it).
    /// Null when the data is not a font.
    /// </summary>
    public static byte[]? FirstFace(byte[] file)
    {
        // Reads past the end of a truncated file throw, and the handlers below turn that into
        // null, so the offsets need no bounds check at each read.
        try
        {
            if (file.Length < 12) return null;
            // A single face comes back as the same array, not a copy, so the caller shares it.
            if (Tag(file, 0) != "ttcf") return IsSfnt(file, 0) ? file : null;
            int numFonts = (int)U32(file, 8);
            if (numFonts < 1) return null;
            int dir = (int)U32(file, 12);
            if (!IsSfnt(file, dir)) return null;
            int numTables = U16(file, dir + 4);
            // A 12-byte header plus 16 bytes per table record: 10 tables give 172, where the first
            // table's data will start.
            int headerSize = 12 + 16 * numTables;
            var tables = new List<(int rec, int offset, int length)>();
            for (int i = 0; i < numTables; i++)
            {
                int rec = dir + 12 + 16 * i;
                tables.Add((rec, (int)U32(file, rec + 8), (int)U32(file, rec + 12)));
            }
            // Each length is rounded up to a multiple of 4, so 10 bytes take 12. The sum is a long
            // so that it cannot wrap before the size check.
            long total = headerSize + tables.Sum(t => (long)((t.length + 3) & ~3));
            if (total > int.MaxValue) return null;
            var output = new byte[total];
            // The records are copied whole; only their offsets, which still count from the start
            // of the collection, are replaced in the loop.
            Array.Copy(file, dir, output, 0, headerSize);
            int at = headerSize;
            for (int i = 0; i < tables.Count; i++)
            {
                var (_, offset, length) = tables[i];
                // Offsets or lengths of 2^31 and over turn negative in the cast and are rejected
                // here.
                if (offset < 0 || length < 0 || (long)offset + length > file.Length) return null;
                Array.Copy(file, offset, output, at, length);
                WriteU32(output, 12 + 16 * i + 8, (uint)at);
                at += (length + 3) & ~3;
            }
            return output;
        }
        catch (IndexOutOfRangeException) { return null; }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// The characters a single face maps to a glyph other than the missing-glyph one, or null when
    /// it has no character map or no outlines (bitmap-only colour fonts cannot be drawn from outlines).
    /// </summary>
    public static IGlyphCoverage? Coverage(byte[] face)
    {
        try
        {
            if (!IsSfnt(face, 0)) return null;
            int numTables = U16(face, 4);
            int cmap = -1;
            bool outlines = false;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + 16 * i;
                var tag = Tag(face, rec);
                if (tag == "cmap") cmap = (int)U32(face, rec + 8);
                if (tag is "glyf" or "CFF " or "CFF2") outlines = true;
            }
            if (cmap < 0 || !outlines) return null;
            int best = -1, bestRank = 0;
            int count = U16(face, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = U16(face, rec), encoding = U16(face, rec + 2);
                int sub = cmap + (int)U32(face, rec + 4);
                int format = U16(face, sub);
                // Format 12 ranks highest because it reaches code points above 0xFFFF, which
                // format 4 cannot. Rank 0 never beats the initial bestRank, and among equals the
                // first subtable stays.
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank) { best = sub; bestRank = rank; }
            }
            if (best < 0) return null;
            return U16(face, best) == 12 ? Format12(face, best) : Format4(face, best);
        }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static RangeCoverage Format12(byte[] b, int sub)
    {
        int groups = (int)U32(b, sub + 12);
        var ranges = new List<(int start, int end)>(groups);
        for (int i = 0; i < groups; i++)
        {
            int g = sub + 16 + 12 * i;
            int start = (int)U32(b, g), end = (int)U32(b, g + 4);
            uint glyph = U32(b, g + 8);
            if (glyph == 0) start++; // the first character of the group maps to the missing glyph
            // A one-character group that starts at glyph 0 is empty after the step above and is
            // dropped.
            if (end >= start) ranges.Add((start, end));
        }
        return new RangeCoverage(ranges);
    }

    private static RangeCoverage Format4(byte[] b, int sub)
    {
        int segX2 = U16(b, sub + 6);
        // segX2 is twice the segment count, so it is also the byte length of each parallel array.
        // The extra 2 skips a padding word after the end codes. With sub 100 and segX2 8 the
        // arrays start at 114, 124, 132 and 140.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        var ranges = new List<(int, int)>();
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(b, ends + 2 * s), start = U16(b, starts + 2 * s);
            int delta = U16(b, deltas + 2 * s);
            int ro = U16(b, rangeOffsets + 2 * s);
            // The segment starting at 0xFFFF only terminates the table.
            if (start == 0xFFFF) continue;
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum wraps at 16 bits, which lets delta act as a negative number: 65 + 65500
                // gives glyph 29.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts in bytes from its own entry in the array,
                    // hence the base of rangeOffsets + 2 * s.
                    int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    glyph = U16(b, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && runStart < 0) runStart = c;
                // A missing glyph closes the run: for 65 to 70 with none at 68, the ranges are
                // 65–67 and 69–70.
                if (glyph == 0 && runStart >= 0) { ranges.Add((runStart, c - 1)); runStart = -1; }
            }
            if (runStart >= 0) ranges.Add((runStart, end));
        }
        return new RangeCoverage(ranges);
    }

    private sealed class RangeCoverage : IGlyphCoverage
    {
        private readonly (int start, int end)[] _ranges;
        /// <summary>
        /// The binary search in Has depends on this order, and on ranges that do not overlap.
        /// </summary>
        public RangeCoverage(List<(int start, int end)> ranges) => _ranges = ranges.OrderBy(r => r.start).ToArray();

        public bool Has(int codepoint)
        {
            int lo = 0, hi = _ranges.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var (s, e) = _ranges[mid];
                if (codepoint < s) hi = mid - 1;
                else if (codepoint > e) lo = mid + 1;
                else return true;
            }
            return false;
        }
    }

    private static bool IsSfnt(byte[] b, int at)
    {
        // Twelve bytes must be available, the size of the header that callers go on to read.
        if (at < 0 || at + 12 > b.Length) return false;
        var tag = Tag(b, at);
        return tag is "OTTO" or "true" || U32(b, at) == 0x00010000;
    }

    private static string Tag(byte[] b, int o) => new(new[] { (char)b[o], (char)b[o + 1], (char)b[o + 2], (char)b[o + 3] });
    private static int U16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
    /// <summary>
    /// A top byte of 0x80 or more makes the int negative; the cast to uint restores the unsigned
    /// value.
    /// </summary>
    private static uint U32(byte[] b, int o) => (uint)((b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3]);
    private static void WriteU32(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }
}

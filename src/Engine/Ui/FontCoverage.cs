/*
 * Parses a font's bytes into sorted, separate ranges of code points, which Has then searches. Read
 * finds the 'cmap' table in the font's directory, picks the best Unicode subtable and hands it to
 * the reader for its format. Both readers leave out code points that map to glyph 0, the missing
 * glyph, and Merge puts their ranges into the order the search relies on. Numbers are big-endian
 * and read through U16 and U32.
 */
using System.Buffers.Binary;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// Which code points a TrueType/OpenType font file has glyphs for, read from its character map
/// (the 'cmap' table, formats 4 and 12). Lets the game decide before loading which of its fonts
/// draws which character, and name the characters no font has, instead of finding blank labels.
/// </summary>
public sealed class FontCoverage
{
    private readonly List<(int Start, int End)> _ranges;

    private FontCoverage(List<(int Start, int End)> ranges) => _ranges = ranges;

    /// <summary>Every code point covered, as inclusive ranges in ascending order.</summary>
    public IReadOnlyList<(int Start, int End)> Ranges => _ranges;

    /// <summary>
    /// Binary search, which works only because Merge left the ranges ascending and without overlap.
    /// </summary>
    public bool Has(int codepoint)
    {
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _ranges[mid];
            if (codepoint < r.Start) hi = mid - 1;
            else if (codepoint > r.End) lo = mid + 1;
            else return true;
        }
        return false;
    }

    public static FontCoverage Read(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads the character map; throws <see cref="InvalidDataException"/> for a file that is no font.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        int offsetTable = 0;
        if (font.Length >= 16 && font[..4].SequenceEqual("ttcf"u8)) offsetTable = (int)U32(font, 12); // first face of a collection
        if (font.Length < offsetTable + 12) throw new InvalidDataException("too short for a font file");
        int numTables = U16(font, offsetTable + 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = offsetTable + 12 + i * 16;
            if (rec + 16 > font.Length) break;
            // Table offsets count from the start of the file, even for a face in a collection, so
            // offsetTable is not added.
            if (font.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(font, rec + 8); break; }
        }
        if (cmap < 0 || cmap + 4 > font.Length) throw new InvalidDataException("the font has no character map");

        int subtables = U16(font, cmap + 2);
        int best = -1, bestScore = 0;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > font.Length) break;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            if (offset + 2 > font.Length) continue;
            int format = U16(font, offset);
            // Format 12 outranks format 4 because it can reach code points above 0xFFFF. Pairs not
            // listed score 0 and are never chosen; on a tie the earlier subtable stays.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map of format 4 or 12");
        var ranges = U16(font, best) == 12 ? ReadFormat12(font, best) : ReadFormat4(font, best);
        return new FontCoverage(Merge(ranges));
    }

    private static List<(int, int)> ReadFormat12(ReadOnlySpan<byte> f, int at)
    {
        uint groups = U32(f, at + 12);
        // The cap keeps a corrupt group count from reserving a huge list; more groups than that
        // still fit, as the list grows.
        var list = new List<(int, int)>((int)Math.Min(groups, 100_000));
        for (uint g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            if (rec + 12 > f.Length) break;
            int start = (int)U32(f, rec), end = (int)U32(f, rec + 4);
            uint glyph = U32(f, rec + 8);
            // Glyphs count up from the group's first, so only that one can be 0: 65..70 becomes
            // 66..70, and a group of one code point is dropped below.
            if (glyph == 0) start++; // the first code point maps to the missing-glyph box
            if (end >= start) list.Add((start, end));
        }
        return list;
    }

    private static List<(int, int)> ReadFormat4(ReadOnlySpan<byte> f, int at)
    {
        int segX2 = U16(f, at + 6);
        int seg = segX2 / 2;
        // Four parallel arrays follow the 14-byte header, with two padding bytes after the first.
        // For segX2 = 8 they begin at 14, 24, 32 and 40 from the subtable's start.
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        var list = new List<(int, int)>();
        for (int i = 0; i < seg; i++)
        {
            int end = U16(f, ends + i * 2), start = U16(f, starts + i * 2);
            int delta = (short)U16(f, deltas + i * 2);
            int roAt = rangeOffsets + i * 2;
            int ro = U16(f, roAt);
            // 0xFFFF marks the closing segment, which holds no real character.
            if (start == 0xFFFF) continue;
            // Splits the segment wherever a glyph is missing: 65..70 without 68 gives (65, 67) and
            // (69, 70).
            int runStart = -1;
            for (int cp = start; cp <= end; cp++)
            {
                int glyph;
                if (ro == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset is counted in bytes from its own position in the file,
                    // hence roAt as the base.
                    int gAt = roAt + ro + (cp - start) * 2;
                    glyph = gAt + 2 <= f.Length ? U16(f, gAt) : 0;
                    // A stored 0 means no glyph, so delta must not be added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) { if (runStart < 0) runStart = cp; }
                else if (runStart >= 0) { list.Add((runStart, cp - 1)); runStart = -1; }
            }
            if (runStart >= 0) list.Add((runStart, end));
        }
        return list;
    }

    private static List<(int Start, int End)> Merge(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        var merged = new List<(int Start, int End)>(ranges.Count);
        foreach (var r in ranges)
        {
            // The + 1 also joins ranges that only touch: (65, 70) and (71, 80) become (65, 80).
            if (merged.Count > 0 && r.Start <= merged[^1].End + 1)
                merged[^1] = (merged[^1].Start, Math.Max(merged[^1].End, r.End));
            else merged.Add(r);
        }
        return merged;
    }

    /// <summary>
    /// Reads past the end give 0, so a cut-off table yields missing glyphs instead of an exception.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> f, int at) => at + 2 <= f.Length ? BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2)) : 0;
    private static uint U32(ReadOnlySpan<byte> f, int at) => at + 4 <= f.Length ? BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4)) : 0;
}

/*
 * Turns a font's bytes into a sorted list of covered character ranges and answers lookups on it by
 * binary search. Read wraps ReadUnchecked, which walks from the table directory to the cmap and
 * hands its Unicode subtables to a reader per format. Those readers append raw ranges to one
 * shared list, possibly overlapping and out of order. Merge puts that list in order before the
 * constructor stores it, and the instance does not change afterwards.
 */
using System.Buffers.Binary;

namespace Valkora.Engine;

/// <summary>
/// Which characters a TrueType/OpenType face has glyphs for, read from its 'cmap' table (Unicode subtables of
/// formats 4 and 12). Lets the text drawer pick a fallback face per character without asking native code.
/// </summary>
public sealed class TrueTypeCoverage
{
    /// <summary>
    /// Parallel arrays: range i runs from _firsts[i] to _lasts[i], both inclusive. Covers needs
    /// them ascending and disjoint, which Merge ensures before the constructor runs.
    /// </summary>
    private readonly int[] _firsts;
    private readonly int[] _lasts;

    private TrueTypeCoverage(List<(int First, int Last)> ranges)
    {
        _firsts = new int[ranges.Count];
        _lasts = new int[ranges.Count];
        for (int i = 0; i < ranges.Count; i++)
        {
            _firsts[i] = ranges[i].First;
            _lasts[i] = ranges[i].Last;
        }
    }

    /// <summary>Number of characters with a glyph.</summary>
    public int CodepointCount
    {
        get
        {
            int count = 0;
            // Both ends are inclusive, hence the + 1: a range 65 to 90 counts 26. Overlapping
            // ranges would be counted twice, so this too relies on Merge.
            for (int i = 0; i < _firsts.Length; i++) count += _lasts[i] - _firsts[i] + 1;
            return count;
        }
    }

    /// <summary>Disjoint, sorted, inclusive ranges of covered characters.</summary>
    public IReadOnlyList<(int First, int Last)> Ranges
    {
        get
        {
            // A new array is built on each call, so keep the result when looping over it.
            var list = new (int, int)[_firsts.Length];
            for (int i = 0; i < list.Length; i++) list[i] = (_firsts[i], _lasts[i]);
            return list;
        }
    }

    /// <summary>
    /// Halves the search window until a range holds the codepoint or the window is empty. A
    /// negative codepoint, or a face without ranges, ends in false.
    /// </summary>
    public bool Covers(int codepoint)
    {
        int lo = 0, hi = _firsts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < _firsts[mid]) hi = mid - 1;
            else if (codepoint > _lasts[mid]) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>Reads a .ttf/.otf file (or the first face of a .ttc collection).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a font with a readable Unicode cmap.</exception>
    public static TrueTypeCoverage Read(ReadOnlySpan<byte> font)
    {
        try
        {
            // The parser does few length checks of its own: a bad offset surfaces as an exception
            // from Slice or from a checked conversion, and the catch below turns both kinds into
            // InvalidDataException.
            return ReadUnchecked(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            // Offsets pointing past the end: a truncated or corrupt file.
            throw new InvalidDataException("The font file is truncated or corrupt", e);
        }
    }

    private static TrueTypeCoverage ReadUnchecked(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("Too short for a font file");
        int faceOffset = 0;
        if (U32(font, 0) == 0x74746366) // 'ttcf'
        {
            if (U32(font, 8) == 0) throw new InvalidDataException("Empty font collection");
            // A collection lists its face offsets from byte 12 on; only the first is used.
            faceOffset = checked((int)U32(font, 12));
        }
        uint version = U32(font, faceOffset);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException("Not a TrueType or OpenType font");

        int numTables = U16(font, faceOffset + 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The directory starts 12 bytes into the face, with 16 bytes per record. The table
            // offset read from a record counts from the start of the file, so faceOffset is not
            // added to it.
            int record = faceOffset + 12 + (i * 16);
            if (U32(font, record) == 0x636D6170) // 'cmap'
            {
                cmap = checked((int)U32(font, record + 8));
                break;
            }
        }
        if (cmap < 0) throw new InvalidDataException("The font has no cmap table");

        var ranges = new List<(int First, int Last)>();
        int subtables = U16(font, cmap + 2);
        bool readAny = false;
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Platform 0 is Unicode in any encoding; on platform 3 (Windows), encoding 1 is the
            // basic plane and 10 the full range. Matching subtables add up, so a character found
            // in just one of them still counts as covered.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Subtable offsets count from the start of the cmap table, not of the file.
            int table = checked(cmap + (int)U32(font, record + 4));
            switch (U16(font, table))
            {
                case 4:
                    ReadFormat4(font, table, ranges);
                    readAny = true;
                    break;
                case 12:
                    ReadFormat12(font, table, ranges);
                    readAny = true;
                    break;
            }
        }
        if (!readAny) throw new InvalidDataException("The font has no Unicode cmap of format 4 or 12");
        return new TrueTypeCoverage(Merge(ranges));
    }

    /// <summary>
    /// Format 4 keeps four parallel arrays of 16-bit values, one entry per segment: end, start,
    /// delta and range offset. The segment count is stored doubled, and two padding bytes sit
    /// between the ends and the starts.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, List<(int, int)> ranges)
    {
        int segCount = U16(font, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + (segCount * 2) + 2;
        int deltas = starts + (segCount * 2);
        int rangeOffsets = deltas + (segCount * 2);
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(font, ends + (s * 2));
            int start = U16(font, starts + (s * 2));
            int delta = (short)U16(font, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(font, rangeOffsetAt);
            if (start > end) continue;
            if (rangeOffset == 0)
            {
                // Glyph = (c + delta) mod 65536; only the character mapping to glyph 0 is missing.
                int missing = (0x10000 - delta) & 0xFFFF;
                // With delta -40 the missing character is 40, so a segment 32 to 126 becomes 32 to
                // 39 and 41 to 126.
                AddExcept(ranges, start, end, missing);
                continue;
            }
            // Start of the current run of characters with glyphs, or -1 outside a run.
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                // The range offset counts from the position of its own entry, not from the table:
                // an offset of 4 and the second character of the segment give 6 bytes past that
                // entry.
                int at = rangeOffsetAt + rangeOffset + ((c - start) * 2);
                int glyph = U16(font, at);
                // A stored 0 already means no glyph, so delta must not be added to it; a nonzero
                // value can still wrap round to 0.
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0)
                {
                    if (runStart < 0) runStart = c;
                }
                else if (runStart >= 0)
                {
                    ranges.Add((runStart, c - 1));
                    runStart = -1;
                }
            }
            // Closes a run that reaches the end of the segment, which the loop leaves open.
            if (runStart >= 0) ranges.Add((runStart, end));
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, List<(int, int)> ranges)
    {
        uint groups = U32(font, table + 12);
        for (uint g = 0; g < groups; g++)
        {
            // The checked context also covers the multiplication, so a huge group count ends in an
            // exception instead of wrapping to an earlier offset.
            int group = checked(table + 16 + (int)(g * 12));
            uint first = U32(font, group);
            uint last = U32(font, group + 4);
            uint glyph = U32(font, group + 8);
            if (first > last || last > 0x10FFFF) continue;
            // A group starting at glyph 0 maps its first character to the missing glyph.
            if (glyph == 0) first++;
            // A one-character group that started at glyph 0 is empty by now and is dropped.
            if (first <= last) ranges.Add(((int)first, (int)last));
        }
    }

    /// <summary>
    /// Adds start to end without the missing character. When that character is at an edge, only the
    /// nonempty side is added.
    /// </summary>
    private static void AddExcept(List<(int, int)> ranges, int start, int end, int missing)
    {
        if (missing < start || missing > end)
        {
            ranges.Add((start, end));
            return;
        }
        if (missing > start) ranges.Add((start, missing - 1));
        if (missing < end) ranges.Add((missing + 1, end));
    }

    /// <summary>
    /// Sorting by first character means a range can only join the last merged one. Touching ranges
    /// join as well: 32 to 64 and 65 to 90 become 32 to 90. The larger end is kept, since a range
    /// may lie wholly inside the one before.
    /// </summary>
    private static List<(int First, int Last)> Merge(List<(int First, int Last)> ranges)
    {
        ranges.Sort(static (a, b) => a.First.CompareTo(b.First));
        var merged = new List<(int First, int Last)>(ranges.Count);
        foreach (var r in ranges)
        {
            // 0xFFFF is the format-4 end marker, not a character.
            var range = r;
            if (range.First == 0xFFFF && range.Last == 0xFFFF) continue;
            if (merged.Count > 0 && range.First <= merged[^1].Last + 1)
                merged[^1] = (merged[^1].First, Math.Max(merged[^1].Last, range.Last));
            else
                merged.Add(range);
        }
        return merged;
    }

    /// <summary>
    /// Font data is big-endian. Slice throws ArgumentOutOfRangeException for a position outside the
    /// data, which Read depends on.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}

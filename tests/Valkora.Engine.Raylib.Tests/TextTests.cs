/*
 * Checks the text path in three stages: which characters a font file covers, how codepoints are
 * placed into lines, and how Arabic is shaped and reordered before drawing. The coverage tests
 * read two shipped fonts, parsed lazily and shared, and also tiny fonts that FontWithCmap
 * assembles byte by byte so that single cmap rules can be pinned. The layout tests go through the
 * Layout helper, which turns a string into codepoints and measures them with made-up glyph widths,
 * so no font or window is needed. The Arabic tests compare strings of presentation forms directly.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Valkora.Engine.Raylib.Tests;

public class TrueTypeCoverageTests
{
    /// <summary>
    /// Parsed on first use and then shared by the tests of this class, so the font file is read
    /// from disk once.
    /// </summary>
    private static readonly Lazy<TrueTypeCoverage> s_latin = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<TrueTypeCoverage> s_cjk = new(() => Load("DroidSansFallbackFull.ttf"));

    private static TrueTypeCoverage Load(string file) =>
        TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", file)));

    /// <summary>
    /// Rows are single UTF-16 units, so they stay within the basic plane;
    /// Format_12_groups_cover_characters_beyond_the_basic_plane goes further. U+E000 is in neither
    /// face, which is why the fallback test below uses it as the character nobody has.
    /// </summary>
    [Theory]
    [InlineData('A', true, false)] // the CJK face is a pure fallback: no Latin of its own
    [InlineData('z', true, false)]
    [InlineData('é', true, false)]
    [InlineData('\u0641', true, false)]  // Arabic feh
    [InlineData('\uFED3', true, false)]  // its initial form, which shaped text draws
    [InlineData('\uFEFB', true, false)]  // lam-alef ligature
    [InlineData('太', false, true)]
    [InlineData('空', false, true)]
    [InlineData('\u3042', false, true)]  // hiragana a
    [InlineData('\uE000', false, false)] // private use
    public void Shipped_faces_cover_their_scripts(char c, bool inLatinFace, bool inCjkFace)
    {
        Assert.Equal(inLatinFace, s_latin.Value.Covers(c));
        Assert.Equal(inCjkFace, s_cjk.Value.Covers(c));
    }

    [Fact]
    public void The_fallback_chain_sends_each_character_to_the_first_face_that_has_it()
    {
        var faces = new[] { s_latin.Value, s_cjk.Value };
        Assert.Equal(0, TextLayout.ChooseFace(faces, 0, 'A'));
        Assert.Equal(1, TextLayout.ChooseFace(faces, 0, '太'));
        Assert.Equal(0, TextLayout.ChooseFace(faces, 0, '\u0641'));
        Assert.Equal(1, TextLayout.ChooseFace([s_latin.Value, s_latin.Value], 1, 'A')); // the asked face first when it has it
        Assert.Equal(0, TextLayout.ChooseFace(faces, 1, 'A'));     // then the others in order
        Assert.Equal(0, TextLayout.ChooseFace(faces, 0, 0xE000));  // nobody has it: the asked face
        // With no faces at all the answer is 0, not the asked index 3.
        Assert.Equal(0, TextLayout.ChooseFace([], 3, 'A'));
    }

    /// <summary>A font with only a cmap table holding the given subtables (platform, encoding, bytes).</summary>
    private static byte[] FontWithCmap(params (int Platform, int Encoding, byte[] Table)[] subtables)
    {
        var cmap = new List<byte>();
        // Appends the low 16 bits, high byte first, since font files are big-endian. U32 is built
        // from two of these, upper half first.
        void U16(List<byte> to, int v) { to.Add((byte)(v >> 8)); to.Add((byte)v); }
        void U32(List<byte> to, long v) { U16(to, (int)(v >> 16) & 0xFFFF); U16(to, (int)v & 0xFFFF); }
        U16(cmap, 0);
        U16(cmap, subtables.Length);
        // Subtable offsets count from the start of the cmap table: 4 bytes of header plus 8 per
        // record. With two subtables the first therefore starts at 20 and the second at 20 plus
        // the first one's length.
        int offset = 4 + (8 * subtables.Length);
        foreach (var s in subtables)
        {
            U16(cmap, s.Platform);
            U16(cmap, s.Encoding);
            U32(cmap, offset);
            offset += s.Table.Length;
        }
        foreach (var s in subtables) cmap.AddRange(s.Table);

        var font = new List<byte>();
        U32(font, 0x00010000);
        U16(font, 1);
        // The binary search fields for a directory with one table: search range 16, entry selector
        // 0, range shift 0.
        U16(font, 16); U16(font, 0); U16(font, 0);
        font.AddRange("cmap"u8.ToArray());
        U32(font, 0);
        // The cmap data follows the 12-byte font header and its single 16-byte directory record,
        // so it begins at byte 28. Adding a second table to this font would move it.
        U32(font, 12 + 16);
        U32(font, cmap.Count);
        font.AddRange(cmap);
        return font.ToArray();
    }

    /// <summary>
    /// Packs values as big-endian 16-bit words. Negative values wrap, which format 4 deltas rely
    /// on: 1 - 'A' is -64 and is stored as 0xFFC0, so 'A' + 0xFFC0 comes to 1 modulo 65536.
    /// </summary>
    private static byte[] Words(params int[] values)
    {
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i * 2), (ushort)values[i]);
        return bytes;
    }

    [Fact]
    public void Format_4_reads_delta_segments_and_glyph_arrays_skipping_missing_glyphs()
    {
        // Segments: 'A'..'C' by delta; 'x'..'z' through the glyph array where 'y' has glyph 0; the end marker.
        const int segCount = 3;
        // The length word is left at 0. Segment 1's range offset counts from its own position: 4
        // bytes skip that word and segment 2's, landing on the 7. So x maps to glyph 7, y to 0
        // (missing) and z to 9. The end marker's delta of 1 turns 0xFFFF into glyph 0, so it is
        // not covered either.
        var table = Words(
            4, 0, 0, segCount * 2, 0, 0, 0,
            'C', 'z', 0xFFFF,        // end codes
            0,                       // pad
            'A', 'x', 0xFFFF,        // start codes
            1 - 'A', 0, 1,           // deltas
            0, 4, 0,                 // range offsets: segment 1 points 4 bytes ahead, at the glyph array
            7, 0, 9);                // glyph array for x, y, z
        var coverage = TrueTypeCoverage.Read(FontWithCmap((3, 1, table)));
        Assert.Equal([('A', 'C'), ('x', 'x'), ('z', 'z')], coverage.Ranges);
        Assert.False(coverage.Covers('y'));
        Assert.False(coverage.Covers(0xFFFF));
        // Three characters from 'A'..'C' plus x and z.
        Assert.Equal(5, coverage.CodepointCount);
    }

    [Fact]
    public void Format_12_groups_cover_characters_beyond_the_basic_plane()
    {
        // A 16-byte header, with the group count at byte 12, then two 12-byte groups of first
        // character, last character and first glyph.
        var table = new byte[16 + 24];
        BinaryPrimitives.WriteUInt16BigEndian(table, 12);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(12), 2);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(16), 0x1F600);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(20), 0x1F603);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(24), 10);
        // Glyph 0 means missing, so this group covers 0x21 and 0x22 (glyphs 1 and 2) but not 0x20.
        // It also comes after a group with higher characters, so the result must not depend on
        // ascending groups.
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(28), 0x20);  // a group starting at glyph 0
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(32), 0x22);
        BinaryPrimitives.WriteUInt32BigEndian(table.AsSpan(36), 0);
        // A non-Unicode subtable is ignored.
        var coverage = TrueTypeCoverage.Read(FontWithCmap((1, 0, Words(6, 10, 0, 0, 0)), (3, 10, table)));
        Assert.True(coverage.Covers(0x1F600));
        Assert.True(coverage.Covers(0x1F603));
        Assert.False(coverage.Covers(0x1F604));
        Assert.False(coverage.Covers(0x20));
        Assert.True(coverage.Covers(0x21));
    }

    [Fact]
    public void Bytes_that_are_not_a_usable_font_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read([]));
        Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read("not a font at all"u8));
        byte[] real = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", "DejaVuSans.ttf"));
        // The first 400 bytes keep the real font's header but cut off table data that its
        // directory points to.
        Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(real.AsSpan(0, 400)));
        // This font is well formed, but its only subtable is not Unicode, so nothing usable is
        // left and reading throws instead of returning empty coverage.
        Assert.Throws<InvalidDataException>(() => TrueTypeCoverage.Read(FontWithCmap((1, 0, Words(6, 10, 0, 0, 0)))));
    }
}

public class TextLayoutTests
{
    /// <summary>Face 0 advances 10 px per character at size 20, face 1 advances 20 px.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int face, int codepoint, float size) => (face == 0 ? 10f : 20f) * size / 20f;
    }

    /// <summary>
    /// Faces are matched to codepoints, not to UTF-16 units, so a surrogate pair needs one entry.
    /// When a list is given, the placed glyphs are added to it; without one the text is only
    /// measured.
    /// </summary>
    private static Vector2 Layout(string text, int[] faces, float size, float spacing, List<PlacedGlyph>? placed = null)
    {
        var cps = new List<int>();
        TextLayout.ToCodepoints(text, cps);
        return TextLayout.Layout(cps.ToArray(), faces, size, spacing, new FixedMetrics(), placed);
    }

    [Fact]
    public void Glyphs_advance_by_their_face_width_plus_spacing_and_the_box_ends_at_the_last_glyph()
    {
        var placed = new List<PlacedGlyph>();
        var box = Layout("ab太", [0, 0, 1], 20f, 2f, placed);
        // The width is 44: spacing goes between glyphs and not after the last one. The third glyph
        // starts at 10 + 2 + 10 + 2 = 24.
        Assert.Equal(new Vector2(10 + 2 + 10 + 2 + 20, 20), box);
        Assert.Equal([0f, 12f, 24f], placed.Select(p => p.Position.X));
        Assert.Equal(1, placed[2].Face);
        Assert.Equal('太', placed[2].Codepoint);
    }

    [Fact]
    public void Lines_break_at_newlines_and_the_widest_line_sets_the_width()
    {
        var placed = new List<PlacedGlyph>();
        var box = Layout("abc\r\nd\n", [0, 0, 0, 0, 0, 0], 20f, 0f, placed);
        Assert.Equal(30f, box.X);
        // Two newlines make three lines, the last one empty but still counted. Each break adds
        // size times LineSpacing, and the final line adds only the plain size.
        Assert.Equal(20f + (2 * 20f * TextLayout.LineSpacing), box.Y);
        Assert.Equal(new Vector2(0, 20f * TextLayout.LineSpacing), placed[3].Position);
        // Only a, b, c and d are placed; the carriage return and the newlines yield no glyph.
        Assert.Equal(4, placed.Count);
    }

    [Fact]
    public void Empty_text_measures_nothing_and_sizes_scale_advances()
    {
        Assert.Equal(Vector2.Zero, Layout("", [], 20f, 1f));
        // Each advance is 10 * 80 / 20 = 40 px, so two make 80. The height is the font size
        // itself.
        Assert.Equal(new Vector2(80f, 80f), Layout("ab", [0, 0], 80f, 0f));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_glyph()
    {
        var cps = new List<int>();
        TextLayout.ToCodepoints("a\U0001F600b", cps);
        Assert.Equal(['a', 0x1F600, 'b'], cps);
    }
}

public class ArabicShapingTests
{
    // فضاء: feh joins forward (initial), dad both ways (medial), alef only back (final), hamza never (isolated).
    private const string Fadaa = "\u0641\u0636\u0627\u0621";
    private const string FadaaShaped = "\uFED3\uFEC0\uFE8E\uFE80";
    /// <summary>
    /// The shaped string reversed. Forms have to be chosen in logical order, before the run is
    /// turned round, because joining depends on which letter comes before and after.
    /// </summary>
    private const string FadaaVisual = "\uFE80\uFE8E\uFEC0\uFED3";

    [Theory]
    [InlineData(Fadaa, FadaaShaped)]
    [InlineData("\u0628", "\uFE8F")]                     // lone beh: isolated
    [InlineData("\u0628\u0628\u0628", "\uFE91\uFE92\uFE90")] // initial, medial, final
    [InlineData("\u0644\u0627", "\uFEFB")]               // lam-alef ligature, isolated
    [InlineData("\u0628\u0644\u0627", "\uFE91\uFEFC")]   // lam-alef joined to the letter before: final form
    [InlineData("\u062F\u0628", "\uFEA9\uFE8F")]         // dal does not join forward
    [InlineData("\u0628\u064E\u0628", "\uFE91\u064E\uFE90")] // a vowel mark between letters does not break the join
    public void Letters_take_their_joined_forms(string logical, string shaped)
    {
        Assert.Equal(shaped, ArabicShaping.Shape(logical));
    }

    /// <summary>
    /// The first strong letter sets the direction of a line. A line starting with Arabic puts the
    /// trailing number on the left, with its digits still reading 12, while a line starting with
    /// Latin keeps its words in place and turns only the Arabic run. Each line is ordered by
    /// itself, so the text after a newline stays after it.
    /// </summary>
    [Theory]
    [InlineData("Space Valkora", "Space Valkora")]
    [InlineData("太空", "太空")]
    [InlineData("A " + Fadaa + " B", "A " + FadaaVisual + " B")]
    [InlineData(Fadaa + " 12", "12 " + FadaaVisual)]
    [InlineData(Fadaa + "\nAB", FadaaVisual + "\nAB")]
    public void Right_to_left_runs_are_put_in_visual_order(string text, string visual)
    {
        Assert.Equal(visual, ArabicShaping.ToVisualOrder(text));
    }

    [Fact]
    public void Brackets_in_right_to_left_runs_are_mirrored()
    {
        // Turning the run around alone would show ")ب(".
        Assert.Equal("(\uFE8F)", ArabicShaping.ToVisualOrder("(\u0628)"));
    }
}

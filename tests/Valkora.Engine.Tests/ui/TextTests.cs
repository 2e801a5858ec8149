using System.Numerics;
using Valkora.Engine;
using Xunit;

namespace Valkora.Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// The box is nullable because a Vector2 value other than default cannot be a default argument;
    /// null becomes 400 by 200. A new canvas is built on each call, so a test's text shares its
    /// canvas with no other text from here.
    /// </summary>
    private static Text Make(string value, int size = 20, Vector2? box = null, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = UiBuilder.Canvas();
        return UiBuilder.Text("T", canvas.Transform, value, size, box ?? new Vector2(400, 200), alignment: align);
    }

    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("<color=#ff0000>Hi</color>", 25)]
    [InlineData("<b>a</b> <size=30>b</size>", 26)]
    [InlineData("x<quad name=logo size=40 width=60 id=7/>y", 41)]
    [InlineData("two\nlines", 9)]
    public void Layout_makes_one_quad_per_character_including_markup(string value, int chars)
    {
        // Markup and line breaks count like visible characters. The colour case is 15 + 2 + 8 =
        // 25, the quad tag is 39 characters between x and y, giving 41, and the line break is one
        // of the 9 in the last case.
        using var host = HeadlessHost.Create();
        var text = Make(value);
        Assert.Equal(chars * 4, text.GeneratedVertices.Count);
    }

    [Fact]
    public void Color_span_colours_its_characters_and_markup_quads_are_collapsed()
    {
        using var host = HeadlessHost.Create();
        var text = Make("a<color=#00ff00>bc</color>d");
        // Four vertices belong to one character, so character k starts at vertex k * 4, with k
        // counted in the raw string, tags included.
        var v = text.GeneratedVertices;
        Color32 green = new(0, 255, 0, 255), white = new(255, 255, 255, 255);
        Assert.Equal(white, v[0].Color);
        // "<color=#00ff00>" is 15 characters: b is character 16, c 17, d after "</color>" (8) is 26.
        Assert.Equal(green, v[16 * 4].Color);
        Assert.Equal(green, v[17 * 4].Color);
        Assert.Equal(white, v[26 * 4].Color);
        // Vertices 0 and 2 of a quad are opposite corners, so equal positions mean the quad has no
        // area and the tag stays invisible while the numbering is kept.
        for (int k = 1; k <= 15; k++)
            Assert.Equal(v[k * 4].Position, v[k * 4 + 2].Position);
        // a is 10 wide at size 20 in the headless face; b starts where a ended.
        Assert.Equal(v[0].Position.X + 10, v[16 * 4].Position.X, 3);

        // The list of drawn texts is filled by rendering, so a frame has to run first. The drawn
        // runs carry no markup: the coloured span arrives as a run of its own, "bc".
        host.RunFrames(1);
        var drawn = host.Backend.HeadlessGraphics.TextsLastFrame;
        Assert.Contains(drawn, t => t.Text == "bc" && (Color32)t.Color == green);
        Assert.Contains(drawn, t => t.Text == "a");
    }

    [Fact]
    public void Preferred_sizes_follow_the_text_and_wrapping_uses_the_width()
    {
        using var host = HeadlessHost.Create();
        var text = Make("abcd efgh", size: 20, box: new Vector2(80, 200));
        // Nine characters of 10 each, the space included. The preferred width is that of the
        // unwrapped line, so the 80 wide box does not limit it.
        Assert.Equal(90, text.PreferredWidth, 3);
        // Wrapped at 80 wide: two lines of 25 each.
        Assert.Equal(50, text.PreferredHeight, 3);
        Assert.Equal(2, text.LineCount);

        // With overflow the box width no longer breaks lines, and the next read of LineCount
        // already reflects the change.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, text.LineCount);

        text.Value = "<size=40>ab</size>";
        // Two characters at size 40 are 20 wide each. The size tag overrides the text's own size
        // 20, and the tag characters add no width.
        Assert.Equal(40, text.PreferredWidth, 3);
    }

    [Fact]
    public void Truncation_drops_lines_below_the_box_and_alignment_places_lines()
    {
        using var host = HeadlessHost.Create();
        var text = Make("a\nb\nc", size: 20, box: new Vector2(100, 50), align: TextAnchor.UpperRight);
        Assert.Equal(2, text.LineCount);
        // Two lines of 25 fill the 50 high box, so "c" is dropped. The four characters left are a,
        // line break, b, line break: the break that ends the last kept line keeps its quad.
        Assert.Equal(4 * 4, text.GeneratedVertices.Count);
        // Right aligned: "a" ends at the right edge (local x 50).
        Assert.Equal(50, text.GeneratedVertices[1].Position.X, 3);
        // Positions are relative to the middle of the box, so a box 50 high has its top at y 25,
        // where the first line starts.
        Assert.Equal(25, text.GeneratedVertices[0].Position.Y, 3);

        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 8;
        text.ResizeTextMaxSize = 30;
        // Best fit has to bring all three lines into a height of 50, under 17 per line. Size 20
        // needs 25 per line, so the chosen size must be smaller, and no line is truncated any
        // more.
        Assert.True(text.ResolvedFontSize < 20);
        Assert.Equal(3, text.LineCount);
    }
}

public class GlyphBatchTests
{
    /// <summary>
    /// Gives a run of consecutive characters starting at an offset from U+4E00, so overlapping
    /// ranges make shared characters easy to count.
    /// </summary>
    private static string Cjk(int from, int count) => new(Enumerable.Range(0x4E00 + from, count).Select(c => (char)c).ToArray());

    [Fact]
    public void A_frame_measures_the_new_characters_of_all_its_texts_in_one_step()
    {
        using var host = HeadlessHost.Create();
        var canvas = UiBuilder.Canvas();
        // Three texts share some characters: 100 distinct new ones in all.
        var a = UiBuilder.Text("A", canvas.Transform, Cjk(0, 40), 20, new Vector2(400, 200));
        UiBuilder.Text("B", canvas.Transform, Cjk(30, 40), 20, new Vector2(400, 200));
        UiBuilder.Text("C", canvas.Transform, Cjk(60, 40) + "ab", 20, new Vector2(400, 200));
        // This list is held for the whole test and grows as frames run, so later asserts index
        // into the same list.
        var batches = host.Backend.HeadlessGraphics.CharacterBatches;
        int measuredBefore = host.Backend.HeadlessGraphics.MeasureTextCalls;

        host.RunFrames(1);

        var batch = Assert.Single(batches);
        // The ranges 0-39, 30-69 and 60-99 overlap by ten each and unite to 0-99. Sorting makes
        // the check independent of the order in the batch, and "ab" sorts before the CJK
        // characters.
        Assert.Equal("ab" + Cjk(0, 100), string.Concat(batch.Order()));
        Assert.Equal(measuredBefore, host.Backend.HeadlessGraphics.MeasureTextCalls); // nothing measured alone

        // The next change adds only what is new, again in one step; known characters are not asked again.
        a.Value = Cjk(0, 10) + Cjk(200, 5);
        host.RunFrames(1);
        Assert.Equal(2, batches.Count);
        Assert.Equal(Cjk(200, 5), batches[1]);
        host.RunFrames(2);
        Assert.Equal(2, batches.Count);

        // Two texts changed in one frame, one in another face: one step per face, and the second face measures
        // characters the first already knows.
        a.Value = Cjk(300, 3);
        var other = UiBuilder.Text("D", canvas.Transform, Cjk(300, 3) + Cjk(0, 2), 20, new Vector2(400, 200));
        // The face is changed before the frame runs, so D's characters are asked for in the second
        // face alone. Known characters are kept per face, which is why 0 and 1 are measured again
        // there.
        other.Font = new FontHandle(2);
        host.RunFrames(1);
        Assert.Equal([Cjk(300, 3), Cjk(0, 2) + Cjk(300, 3)], batches.Skip(2).Select(b => string.Concat(b.Order())));
    }

    [Fact]
    public void A_text_laid_out_before_the_frame_measures_its_new_characters_together()
    {
        using var host = HeadlessHost.Create();
        var text = UiBuilder.Text("T", UiBuilder.Canvas().Transform, Cjk(0, 30), 20, new Vector2(400, 200));
        // Reading the vertices forces the layout with no frame run, and the 30 new characters must
        // still arrive as one batch instead of 30 single measurements.
        Assert.Equal(30 * 4, text.GeneratedVertices.Count);
        Assert.Equal([Cjk(0, 30)], host.Backend.HeadlessGraphics.CharacterBatches);
    }
}

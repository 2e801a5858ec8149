/*
 * Counts the glyphs rendered and the steps taken, to show that only characters not seen before
 * cost rendering. LoadFaces loads a Latin face and a CJK face from the content folder beside the
 * test binaries. The test then measures 300 ideographs, measures 900 that include those 300, and
 * compares the atlas before and after it grew.
 */
namespace Valkora.Engine.Raylib.Tests;

/// <summary>The fonts' atlases without a window: rendering and packing run on the CPU.</summary>
public class GlyphAtlasGrowthTests
{
    private static RaylibFonts LoadFaces(out FontHandle cjk)
    {
        var fonts = new RaylibFonts();
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "Fonts");
        fonts.Load(File.ReadAllBytes(Path.Combine(dir, "DejaVuSans.ttf")), "DejaVuSans");
        cjk = fonts.Load(File.ReadAllBytes(Path.Combine(dir, "DroidSansFallbackFull.ttf")), "DroidSansFallbackFull");
        return fonts;
    }

    /// <summary>
    /// U+4E00 is the first of the CJK Unified Ideographs, so a range from 0 holds real characters.
    /// </summary>
    private static char[] Cjk(int from, int count) => Enumerable.Range(0x4E00 + from, count).Select(c => (char)c).ToArray();

    [Fact]
    public void New_characters_are_rendered_once_in_one_step_and_the_atlas_grows_around_them()
    {
        using var fonts = LoadFaces(out var cjk);
        // Loading may already have rendered glyphs, so later counts are taken relative to these
        // two.
        int ascii = fonts.GlyphsRendered;
        int steps = fonts.RenderSteps;
        var widths = new float[300];

        // The default handle is passed, yet the glyphs land in the CJK face's atlas, which is
        // checked below.
        fonts.MeasureCharacters(default, Cjk(0, 300), widths);
        Assert.Equal(steps + 1, fonts.RenderSteps);
        Assert.Equal(ascii + 300, fonts.GlyphsRendered);
        Assert.All(widths, w => Assert.InRange(w, 0.5f, 1.2f));
        var atlas = fonts.Atlas(cjk)!;
        Assert.True(atlas.TryGet(0x4E00, out var first));
        int generation = atlas.Generation;
        // A copy is needed to compare with the pixels after growth.
        byte[] before = atlas.Pixels.ToArray();
        int oldWidth = atlas.Width;

        // 600 more: only they are rendered; the atlas grows and the first glyph keeps its place and pixels.
        fonts.MeasureCharacters(default, Cjk(0, 900), new float[900]);
        Assert.Equal(steps + 2, fonts.RenderSteps);
        Assert.Equal(ascii + 900, fonts.GlyphsRendered);
        Assert.Equal(900, fonts.AtlasGlyphCount(cjk));
        Assert.True(atlas.Generation > generation);
        Assert.True(atlas.TryGet(0x4E00, out var still));
        Assert.Equal(first, still);
        // The glyph keeps its X and Y, but a wider atlas moves where each row starts, so each side
        // uses its own width to find the row.
        for (int row = 0; row < first.Height; row++)
            Assert.Equal(
                before.AsSpan(((first.Y + row) * oldWidth) + first.X, first.Width).ToArray(),
                atlas.Pixels.AsSpan(((first.Y + row) * atlas.Width) + first.X, first.Width).ToArray());
        // Without this, two blank areas would pass as equal.
        Assert.Contains(before, b => b > 0);

        // Drawing or measuring text made of known characters renders nothing.
        fonts.Measure(default, new string(Cjk(100, 50)) + "abc", 20f, 0f);
        Assert.Equal(ascii + 900, fonts.GlyphsRendered);
    }
}

/*
 * Checks line breaking with a made-up measure, so the expected breaks can be counted by hand.
 */
using Valkora.Desktop;

namespace Valkora.Desktop.Tests;

public sealed class TextWrapTests
{
    // Every character is 10 units wide.
    private static float Measure(string text) => text.Length * 10f;

    /// <summary>
    /// At width 200 a line holds 20 characters: "Design table" (12) plus a space and the quoted
    /// name (17) makes 30, so the name moves down. Text without spaces is cut at the last character
    /// that fits.
    /// </summary>
    [Theory]
    [InlineData("Design table \"equip_place_def\" failed to load", 200f, new[] { "Design table", "\"equip_place_def\"", "failed to load" })]
    [InlineData("short", 200f, new[] { "short" })]
    [InlineData("/a/very/long/path/without/spaces", 100f, new[] { "/a/very/lo", "ng/path/wi", "thout/spac", "es" })]
    [InlineData("数据文件夹无法使用", 40f, new[] { "数据文件", "夹无法使", "用" })]
    [InlineData("", 100f, new string[0])]
    public void Lines_fit_the_width_and_keep_every_character(string text, float width, string[] expected)
    {
        List<string> lines = TextWrap.Lines(text, width, Measure);

        Assert.Equal(expected, lines);
        Assert.All(lines, line => Assert.True(Measure(line) <= width, line));
    }
}

/*
 * Pins the exact text Tree gives for fractions, strings and nested trees.
 */
using Valkora.TemplateGen;

namespace Valkora.Tools.Tests;

/// <summary>The template writer's forms where the committed files hold no example of them.</summary>
public sealed class TreeTests
{
    /// <summary>
    /// The cases bracket the switch to an exponent: 0.0001 and 1e15 stay plain, 1e-05 and 1e16 do
    /// not. Plain whole values keep ".0"; exponents carry a sign and at least two digits.
    /// </summary>
    [Theory]
    [InlineData(0.15, "0.15")]
    [InlineData(360.0, "360.0")]
    [InlineData(-0.6, "-0.6")]
    [InlineData(0.30000000000000004, "0.30000000000000004")]
    [InlineData(0.0001, "0.0001")]
    [InlineData(1e-05, "1e-05")]
    [InlineData(1.5e-07, "1.5e-07")]
    [InlineData(1e15, "1000000000000000.0")]
    [InlineData(123456789012345.6, "123456789012345.6")]
    [InlineData(1e16, "1e+16")]
    [InlineData(2.5e20, "2.5e+20")]
    public void A_fraction_is_written_shortest_with_a_point_or_an_exponent(double value, string text) =>
        Assert.Equal(text, Tree.Fraction(value));

    /// <summary>
    /// U+007F lies within ASCII, yet like é it is escaped only with the flag set.
    /// </summary>
    [Theory]
    [InlineData(false, "\"a\\\"b\\\\c\\n\\u0001\u00e9\u007f\"")]
    [InlineData(true, "\"a\\\"b\\\\c\\n\\u0001\\u00e9\\u007f\"")]
    public void Text_escapes_quotes_controls_and_past_ascii_only_when_asked(bool asciiOnly, string written) =>
        Assert.Equal(written, Tree.Format("a\"b\\c\n\u0001\u00e9\u007f", asciiOnly));

    [Fact]
    public void Whole_numbers_and_fractions_keep_their_form_and_keys_their_order()
    {
        var tree = new O { ["z"] = 1, ["a"] = new N(2, true), ["m"] = Tree.L(new N(3, false), 0.5, new O(), Tree.L()) };
        // Setting an existing key replaces its value but keeps its place, so z still comes first.
        tree["z"] = 4;
        Assert.Equal("{\n \"z\": 4,\n \"a\": 2.0,\n \"m\": [\n  3,\n  0.5,\n  {},\n  []\n ]\n}", Tree.Format(tree));
    }
}

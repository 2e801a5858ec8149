using Valkora.Core;

namespace Valkora.Tests.Core;

public class ArabicShaperTests
{
    [Theory]
    // meem hah meem dal: initial, medial, medial, final (dal joins only to the right).
    [InlineData("\u0645\u062D\u0645\u062F", "\uFEE3\uFEA4\uFEE4\uFEAA")]
    // seen lam alef meem: the lam-alef ligature in its final form; the meem after the alef stands alone.
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEB3\uFEFC\uFEE1")]
    // dal alef reh: none of them joins forward, so all stay isolated.
    [InlineData("\u062F\u0627\u0631", "\uFEA9\uFE8D\uFEAD")]
    // A diacritic between two beh is kept and does not break the join.
    [InlineData("\u0628\u064E\u0628", "\uFE91\u064E\uFE90")]
    // Isolated lam-alef variants.
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0644\u0623", "\uFEF7")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0644\u0625", "\uFEF9")]
    // Hamza joins nothing: the beh after it starts a new word form.
    [InlineData("\u0621\u0628", "\uFE80\uFE8F")]
    // Digits, Latin and spaces pass through; a space ends a word.
    [InlineData("12 ab", "12 ab")]
    [InlineData("\u0628 \u0628", "\uFE8F \uFE8F")]
    [InlineData("", "")]
    public void Letters_take_their_contextual_forms(string text, string shaped)
    {
        Assert.Equal(shaped, ArabicShaper.Shape(text));
    }
}

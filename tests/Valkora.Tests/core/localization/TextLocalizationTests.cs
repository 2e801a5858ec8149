/*
 * Tests the TextLocalization component without a language table, by replacing its two static
 * delegates, one for the text of a key and one for its font style. Each test calls Setup first,
 * because the delegates are shared by all components. The fake text holds the key and a {0}, so an
 * assertion shows both which key was asked for and whether a value was filled in.
 */
using Valkora.Core;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Core;

public class TextLocalizationTests
{
    private static readonly Dictionary<string, GameFontStyle> Styles = new()
    {
        ["both"] = new GameFontStyle { id = "both", bold = 1, Italic = 1 },
        ["bold"] = new GameFontStyle { id = "bold", bold = 1 },
        ["italic"] = new GameFontStyle { id = "italic", Italic = 1 },
        ["plain"] = new GameFontStyle { id = "plain" },
    };

    private static CoreTestState Setup()
    {
        var state = new CoreTestState();
        TextLocalization.GetLocalization = key => "<" + key + ":{0}>";
        // An unlisted key gives null, which is the "nostyle" case.
        TextLocalization.FontStyleLookup = key => Styles.GetValueOrDefault(key);
        return state;
    }

    /// <summary>
    /// A style with a flag replaces the current one instead of adding to it: "bold" over Italic
    /// gives Bold, not BoldAndItalic.
    /// </summary>
    [Theory]
    [InlineData("both", TextFontStyle.Normal, TextFontStyle.BoldAndItalic)]
    [InlineData("bold", TextFontStyle.Italic, TextFontStyle.Bold)]
    [InlineData("italic", TextFontStyle.Normal, TextFontStyle.Italic)]
    [InlineData("plain", TextFontStyle.Bold, TextFontStyle.Bold)]
    [InlineData("nostyle", TextFontStyle.Italic, TextFontStyle.Italic)]
    public void Font_style_follows_the_keys_flags_and_a_flagless_style_keeps_the_current_one(string key, TextFontStyle before, TextFontStyle after)
    {
        using CoreTestState state = Setup();
        var text = new TextLocalization { key = key, fontStyle = before };

        text.LoadFrontStyle();

        Assert.Equal(after, text.fontStyle);
    }

    [Fact]
    public void Switching_on_shows_the_keys_text_through_the_sink()
    {
        using CoreTestState state = Setup();
        var shown = new List<string>();
        var text = new TextLocalization { key = "bold", TextSink = shown.Add };

        text.OnEnable();

        Assert.Equal(["<bold:{0}>"], shown);
        Assert.Equal(TextFontStyle.Bold, text.fontStyle);
    }

    [Fact]
    public void A_dynamic_text_keeps_what_its_owner_set_when_switched_on_again()
    {
        using CoreTestState state = Setup();
        var text = new TextLocalization { key = "score", isDynamic = true };

        text.SetDynamic("42");
        // Switching on again must not put the unfilled "<score:{0}>" back.
        text.OnEnable();

        Assert.Equal("<score:42>", text.text);
    }

    [Fact]
    public void SetKey_shows_the_new_text_only_when_asked()
    {
        using CoreTestState state = Setup();
        var text = new TextLocalization();

        // With false the font style changes at once, while the text stays as it was.
        text.SetKey("italic", false);
        Assert.Equal(string.Empty, text.text);
        Assert.Equal(TextFontStyle.Italic, text.fontStyle);

        text.SetKey("plain", true);
        Assert.Equal("<plain:{0}>", text.text);
    }

    [Fact]
    public void Nothing_is_shown_before_the_lookup_is_set_or_without_a_key()
    {
        using CoreTestState state = Setup();
        var empty = new TextLocalization();
        empty.ShowLocalization();
        // The first text had a lookup but no key; from here on there is a key but no lookup.
        TextLocalization.GetLocalization = null;
        var early = new TextLocalization { key = "bold" };
        early.ShowLocalization();

        Assert.Equal(string.Empty, empty.text);
        Assert.Equal(string.Empty, early.text);
    }

    [Fact]
    public void A_translation_with_broken_placeholders_shows_unfilled()
    {
        using CoreTestState state = Setup();
        // string.Format throws a FormatException on {x}, so the component has to show the raw
        // translation instead of failing.
        TextLocalization.GetLocalization = _ => "bad {x}";
        var text = new TextLocalization { key = "k" };

        text.SetDynamic("1");

        Assert.Equal("bad {x}", text.text);
    }
}

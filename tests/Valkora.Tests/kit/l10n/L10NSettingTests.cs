/*
 * Checks how L10NSetting looks up, lists and formats texts and switches languages, together with
 * the LanguageUtil table of known languages. Most tests parse the small Asset through Setting and
 * get a fresh object, because selecting a language and looking up a text both change its state.
 * The asset's three languages stand for a default, a second known one and one that the table
 * lacks. Malformed JSON and the shipped asset are read in a strict scope, where a wrong member
 * name is an error.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Kit.L10N;

namespace Valkora.Tests.Kit.L10N;

public sealed class L10NSettingTests
{
    // en-US (the default) and fr-FR as the kit knows them, vi-VN which the kit does not know.
    private const string Asset = """
        {
          "m_DefaultLanguage": "en-US",
          "m_L10NArticles": [
            { "languageName": "en-US", "paragraphs": [
              { "name": "Common", "keyTextPairs": [ { "key": "ok", "text": "OK" }, { "key": "shared", "text": "common shared" } ] },
              { "name": "Shop", "keyTextPairs": [
                { "key": "title", "text": "Shop" }, { "key": "shared", "text": "shop shared" },
                { "key": "item[id_3]", "text": "Third item" }, { "key": "count", "text": "{0} of {1}" },
                { "key": "aligned", "text": "[{0,4}|{1:0.00}]" }, { "key": "broken", "text": "{0" },
                { "key": "tip[1]", "text": "first tip" }, { "key": "tip", "text": "bare tip" }, { "key": "tip[]", "text": "empty tip" },
                { "key": "tips[1]", "text": "other list" }, { "key": "tip[2]", "text": "second tip" } ] } ] },
            { "languageName": "fr-FR", "paragraphs": [
              { "name": "Common", "keyTextPairs": [ { "key": "ok", "text": "D'accord" } ] },
              { "name": "Shop", "keyTextPairs": [ { "key": "title", "text": "Boutique" } ] } ] },
            { "languageName": "vi-VN", "paragraphs": [
              { "name": "Shop", "keyTextPairs": [ { "key": "title", "text": "Cửa hàng" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Parses anew on every call, so a language selected or a default fixed in one test cannot
    /// reach another. The first argument is the name under which reading errors report the asset.
    /// </summary>
    private static L10NSetting Setting() => L10NSetting.Read("Kit/L10N/test", Asset);

    [Theory]
    [InlineData("", "Shop", "title", "Shop")]
    [InlineData("", "Shop", "shared", "shop shared")]
    [InlineData("", "Shop", "ok", "OK")] // missing in its paragraph: from "Common" of the same article
    [InlineData("", "Shop", "nothing", "dflt")] // missing in both
    [InlineData("", "Bag", "ok", "OK")] // a paragraph the article lacks still falls back to "Common"
    [InlineData("", "", "ok", "dflt")] // an empty paragraph name never reaches "Common"
    [InlineData("", "Shop", "", "dflt")]
    [InlineData("fr-FR", "Shop", "title", "Boutique")]
    [InlineData("fr-FR", "Shop", "ok", "D'accord")]
    [InlineData("fr-FR", "Shop", "shared", "dflt")] // never looked up in the default language
    [InlineData("vi-VN", "Shop", "title", "Shop")] // unknown to the kit: the selection is ignored
    [InlineData("ja-JP", "Shop", "title", "Shop")] // known to the kit, absent from the asset: ignored too
    public void Lookups_use_the_current_article_then_its_Common_paragraph(string language, string paragraph, string key, string expected)
    {
        L10NSetting setting = Setting();
        // An empty name leaves nothing selected, and so does a refused one on a fresh setting. The
        // vi-VN row therefore expects the en-US title "Shop", although the asset holds a
        // Vietnamese title.
        setting.SelectLanguage(language);
        Assert.Equal(expected, setting.GetL10NText(paragraph, key, "dflt"));
    }

    [Fact]
    public void The_default_text_is_UNDEFINED_and_an_asset_without_its_default_language_answers_it_everywhere()
    {
        Assert.Equal("UNDEFINED", Setting().GetL10NText("Shop", "nothing"));
        L10NSetting setting = Setting();
        // The new default has to be set before any lookup, as the first lookup fixes it. The asset
        // has no de-DE article, and since "Common" is searched inside the current article, that
        // fallback is gone too.
        setting.defaultLanguage = "de-DE";
        Assert.Equal("UNDEFINED", setting.GetL10NText("Shop", "title"));
        Assert.Equal("x", setting.GetL10NText("Common", "ok", "x"));
    }

    [Fact]
    public void Selecting_and_clearing_a_language_switches_articles_and_the_default_is_fixed_after_the_first_lookup()
    {
        L10NSetting setting = Setting();
        Assert.Equal("", setting.selectedLanguage);
        setting.SelectLanguage("fr-FR");
        Assert.Equal("fr-FR", setting.selectedLanguage);
        Assert.Equal("Boutique", setting.GetL10NText("Shop", "title"));
        // A refused selection keeps the language chosen before it and does not drop back to the
        // default.
        setting.SelectLanguage("vi-VN");
        Assert.Equal("fr-FR", setting.selectedLanguage);
        // The empty name is the way to clear a selection; lookups then use the default article
        // again.
        setting.SelectLanguage("");
        Assert.Equal("", setting.selectedLanguage);
        Assert.Equal("Shop", setting.GetL10NText("Shop", "title"));

        // The property accepts the new value, but the lookups above have already fixed the default
        // article, so the title still comes from en-US.
        setting.defaultLanguage = "fr-FR";
        Assert.Equal("fr-FR", setting.defaultLanguage);
        Assert.Equal("Shop", setting.GetL10NText("Shop", "title"));
    }

    [Theory]
    [InlineData(3, "dflt", "Third item")]
    [InlineData(4, "dflt", "dflt")]
    [InlineData(4, null, "UNDEFINED")]
    public void Sub_ids_make_the_key_with_id_in_brackets(int subId, string? defaultText, string expected)
    {
        L10NSetting setting = Setting();
        // A null in the row means that the argument is left out, which tests the shorter overload
        // and its "UNDEFINED". Sub-id 3 of "item" becomes the key "item[id_3]"; the asset has no
        // "item[id_4]", so 4 gets the default text.
        string text = defaultText is null ? setting.GetL10NTextBySubId("Shop", "item", subId) : setting.GetL10NTextBySubId("Shop", "item", subId, defaultText);
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Five keys of the Shop paragraph begin with "tip", and two qualify. The bare "tip" has no
    /// brackets, "tip[]" has nothing between them, and "tips[1]" has another name before the
    /// bracket.
    /// </summary>
    [Theory]
    [InlineData("Shop", "tip", new[] { "keep", "first tip", "second tip" })]
    [InlineData("Common", "tip", new[] { "keep" })] // no fallback into or out of "Common"
    [InlineData("Bag", "tip", new[] { "keep" })]
    [InlineData("Shop", "item", new[] { "keep", "Third item" })] // a sub-id key is bracketed too
    public void Indexed_lists_append_the_bracketed_keys_in_asset_order(string paragraph, string key, string[] expected)
    {
        // The list starts with an entry, so that appending can be told from clearing or replacing.
        var list = new List<string> { "keep" };
        Setting().GetL10NTextList(paragraph, key, list);
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// "{0,4}" pads 7 to four characters and "{1:0.00}" writes 1.5 with two decimals. One argument
    /// for "{0} of {1}" and the unclosed "{0" both fail to format and warn, while a missing key
    /// answers "UNDEFINED" without a warning.
    /// </summary>
    [Theory]
    [InlineData("count", new object[] { 3, 5 }, "3 of 5", false)]
    [InlineData("aligned", new object[] { 7, 1.5 }, "[   7|1.50]", false)]
    [InlineData("count", new object[] { 3 }, "UNDEFINED", true)]
    [InlineData("broken", new object[] { 3 }, "UNDEFINED", true)]
    [InlineData("nothing", new object[] { 3 }, "UNDEFINED", false)]
    public void Format_fills_placeholders_or_warns_and_answers_UNDEFINED(string key, object[] args, string expected, bool warns)
    {
        // The host has to exist before the call, because the warning is looked for in its log.
        using var host = HeadlessHost.Create();
        Assert.Equal(expected, Setting().FormatL10NText("Shop", key, args));
        Assert.Equal(warns, host.Log.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Supported_languages_are_those_of_both_the_table_and_the_asset_in_asset_order()
    {
        L10NSetting setting = Setting();
        var list = new List<LanguageDefinition>();
        setting.GetAllSupportedLanguage(list);
        Assert.Equal(["en-US", "fr-FR"], list.Select(d => d.uniqueName));
        Assert.Equal("Français", list[1].localName);
        Assert.True(setting.IsSupportLanguage("fr-FR"));
        // vi-VN fails for want of a table entry and ja-JP for want of an article in the asset.
        // Empty and null are valid questions that answer false and do not throw.
        Assert.False(setting.IsSupportLanguage("vi-VN"));
        Assert.False(setting.IsSupportLanguage("ja-JP"));
        Assert.False(setting.IsSupportLanguage(""));
        Assert.False(setting.IsSupportLanguage(null));
    }

    [Fact]
    public void The_language_table_keeps_its_thirteen_languages_in_order()
    {
        Assert.Equal(
            ["en-US", "en-GB", "zh-CN", "zh-TW", "ru-RU", "fr-FR", "es-ES", "it-IT", "de-DE", "pt-PT", "ja-JP", "ko-KR", "hi-IN"],
            LanguageUtil.languageDefinitions.Select(d => d.uniqueName));
        // hi-IN is in the table without a device language of its own, so it carries Unknown.
        Assert.Equal(DeviceLanguage.Unknown, LanguageUtil.GetLanguageDefinition("hi-IN")!.systemLanguage);
        // The number itself is pinned, so an enum member inserted ahead of Unknown that shifts its
        // value shows up here.
        Assert.Equal(42, (int)DeviceLanguage.Unknown);
        // Names are matched with their case, and a miss answers null.
        Assert.Null(LanguageUtil.GetLanguageDefinition("en-us"));
        Assert.Equal(44, LanguageUtil.frenchSet.Count);
    }

    /// <summary>
    /// The place is a path with indices from zero that ends at the second of two equal names. Two
    /// paragraphs called "A" are thus reported at paragraphs[1], and two equal keys at
    /// keyTextPairs[1]; a misspelt member is reported by its own name.
    /// </summary>
    [Theory]
    [InlineData("""{"m_L10NArticles":[{"languageName":"en-US"},{"languageName":"en-US"}]}""", "m_L10NArticles[1]")]
    [InlineData("""{"m_L10NArticles":[{"languageName":"en-US","paragraphs":[{"name":"A"},{"name":"A"}]}]}""", "m_L10NArticles[0].paragraphs[1]")]
    [InlineData("""{"m_L10NArticles":[{"languageName":"en-US","paragraphs":[{"name":"A","keyTextPairs":[{"key":"k","text":"1"},{"key":"k","text":"2"}]}]}]}""", "m_L10NArticles[0].paragraphs[0].keyTextPairs[1]")]
    [InlineData("""{"m_L10NArticles":[{"languageName":"en-US","paragrafs":[]}]}""", "m_L10NArticles[0].paragrafs")]
    public void A_repeated_name_or_a_misspelt_member_is_refused_naming_the_place(string json, string place)
    {
        using ContentReading.Scope strict = ContentReading.Strictly();
        // ThrowsAny also accepts types derived from ContentException. The strict scope opened
        // above stays in force until the test ends.
        var e = Assert.ThrowsAny<ContentException>(() => L10NSetting.Read("Kit/L10N/bad", json));
        // The reported file is the name passed to Read with ".json" added.
        Assert.Equal("Kit/L10N/bad.json", e.File);
        Assert.Equal(place, e.Place);
    }

    [Fact]
    public void The_shipped_asset_reads_and_answers_with_its_fallbacks()
    {
        using var host = HeadlessHost.Create();
        using ContentReading.Scope strict = ContentReading.Strictly();
        L10NSetting setting = L10NSetting.Load(Resources.Current);
        // Nothing is selected yet, so this text comes from the shipped asset's default language.
        Assert.Equal("Kit media", setting.GetL10NText("Media", "title"));
        setting.SelectLanguage("fr-FR");
        // The expected text names its source: the key is asked of "Media" and answered by the
        // "Common" paragraph of the French article.
        Assert.Equal("Texte de Common", setting.GetL10NText("Media", "fallback_note"));
        Assert.Equal("2 sur 3", setting.FormatL10NText("Media", "progress", 2, 3));
    }
}

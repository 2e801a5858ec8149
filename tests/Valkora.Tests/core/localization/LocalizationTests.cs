using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Core;

public class LocalizationTests
{
    public static TheoryData<string, string[][]> CsvCases => new()
    {
        { "a,b,c", [["a", "b", "c"]] },
        { "a,b,", [["a", "b"]] },
        { "a,,c", [["a", "", "c"]] },
        { "a,\"b,c\",d", [["a", "b,c", "d"]] },
        { "a,\"say \"\"hi\"\"\"", [["a", "say \"hi\""]] },
        { "a,\"two\nlines\",z", [["a", "two\nlines", "z"]] },
        { "a,\"crlf\r\nline\"", [["a", "crlf\n\nline"]] },
        { "a,one\\ntwo", [["a", "one\ntwo"]] },
        { "a,\"q\\nq\"", [["a", "q\nq"]] },
        { "a,b\r\nc,d\r\n\r\ne,f", [["a", "b"], ["c", "d"], ["e", "f"]] },
        { "\t \u0001x,y", [[" \u0001x", "y"]] },
        { "a,\"open\n\tindented\"", [["a", "open\n\tindented"]] },
        { "k,\"\",v", [["k", "", "v"]] },
    };

    [Theory]
    [MemberData(nameof(CsvCases))]
    public void Csv_rows_follow_the_quoting_and_line_rules(string text, string[][] rows)
    {
        List<string[]> read = LanguageCsv.ReadRows(text);

        Assert.Equal(rows.Length, read.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(rows[i], read[i]);
        }
    }

    private const string Table =
        "key,cn,en,kr,jp,vi,it,es,th,pt,fr,de,ru,tr,ar,tw\n" +
        "header 2 is skipped,,,,,,,,,,,,,,,\n" +
        "hello,你好,Hello,안녕,,,,,,,,,,,سلام,\n" +
        "hello,first wins,no,,,,,,,,,,,,,\n" +
        "shout,大,loud,,,,,,,,,,,,لا,\n" +
        "short,只有中文\n" +
        "onlykey\n" +
        "quoted,\"多\n行\",\"two\nlines\",,,,,,,,,,,,,\n";

    private static CoreTestState StateWithTable(SystemLanguage language)
    {
        var state = new CoreTestState();
        state.Write("Config/language", Table).UseContent();
        state.SetGroup(1);
        Device.Configure(new DeviceOptions { LanguageOverride = language });
        GameConst.SetBaseConfig(new GameConst.GameBaseConfig());
        var styles = new FontStyleConfig();
        styles.FromJson("""{"array":[{"id":"shout","Upper_letter":1,"bold":1},{"id":"hello","Upper_letter":0}]}""");
        DataManager.Instance.fontStyleConfig = styles;
        DataManager.Instance.InitLocalization();
        return state;
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "hello", "你好")]
    [InlineData(SystemLanguage.English, "hello", "Hello")]
    [InlineData(SystemLanguage.Korean, "hello", "안녕")]
    [InlineData(SystemLanguage.Vietnamese, "hello", "Hello")]
    [InlineData(SystemLanguage.Polish, "hello", "Hello")]
    [InlineData(SystemLanguage.English, "shout", "LOUD")]
    [InlineData(SystemLanguage.Vietnamese, "shout", "LOUD")]
    [InlineData(SystemLanguage.ChineseSimplified, "quoted", "多\n行")]
    [InlineData(SystemLanguage.English, "quoted", "two\nlines")]
    [InlineData(SystemLanguage.English, "missing", "missing")]
    [InlineData(SystemLanguage.English, "short", "short")]
    [InlineData(SystemLanguage.ChineseSimplified, "short", "只有中文")]
    [InlineData(SystemLanguage.ChineseTraditional, "hello", "hello")]
    [InlineData(SystemLanguage.English, "header 2 is skipped", "header 2 is skipped")]
    [InlineData(SystemLanguage.English, "key", "key")]
    public void Lookup_uses_the_language_column_then_english_then_the_key(SystemLanguage language, string key, string expected)
    {
        using CoreTestState state = StateWithTable(language);

        Assert.Equal(expected, DataManager.Instance.Localization(key));
        Assert.Equal(expected, TextLocalization.GetLocalization!(key));
    }

    [Fact]
    public void Arabic_text_is_shaped_and_not_upper_cased()
    {
        using CoreTestState state = StateWithTable(SystemLanguage.Arabic);

        Assert.Equal("\uFEB3\uFEFC\uFEE1", DataManager.Instance.Localization("hello"));
        Assert.Equal("\uFEFB", DataManager.Instance.Localization("shout"));
        // An empty Arabic cell falls back to the English text, unshaped.
        Assert.Equal("two\nlines", DataManager.Instance.Localization("quoted"));
    }

    [Fact]
    public void A_key_without_a_font_style_is_logged_on_each_lookup()
    {
        using CoreTestState state = StateWithTable(SystemLanguage.English);

        DataManager.Instance.Localization("quoted");
        DataManager.Instance.Localization("hello");

        Assert.Single(state.Log.Entries, e => e.Text == "GetFontStyleByID == null---quoted");
        Assert.DoesNotContain(state.Log.Entries, e => e.Text.Contains("---hello", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_language_table_leaves_every_key_as_itself()
    {
        using var state = new CoreTestState();
        state.UseContent();
        state.SetGroup(1);

        DataManager.Instance.InitLocalization();

        Assert.Empty(DataManager.Instance.languageDic);
        Assert.Equal("anything", TextLocalization.GetLocalization!("anything"));
    }

    [Fact]
    public void Group_copy_of_the_language_table_is_read_first()
    {
        using var state = new CoreTestState();
        state.Write("Config/language", "h\nh\nk,默认,default\n").Write("Config2/language", "h\nh\nk,二,group two\n").UseContent();
        state.SetGroup(2);
        GameConst.DEF_LOCALIZATION = 2;
        DataManager.Instance.fontStyleConfig = null;

        DataManager.Instance.InitLocalization();

        Assert.Equal("group two", DataManager.Instance.Localization("k"));
    }
}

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

    private const string Header = "key,cn,en,kr\nid,中文,English,한국어\n";

    public static TheoryData<string?, string> BrokenTables => new()
    {
        { null, "the table text is missing or empty (Config/language)." },
        { "", "the table text is missing or empty (Config/language)." },
        { Header, "Config/language has no text rows after its two header rows." },
        { "key\nid\nk,x\n", "Config/language, row 1: the header has 1 columns, too few for English." },
        { Header + "a,甲,A,\nb,乙,,乙\n", "Config/language, row 4 (line 4): the English text of \"b\" is empty." },
        { Header + "a,甲,A,\nb,乙\n", "Config/language, row 4 (line 4): it has 2 cells where the header has 4." },
        { Header + "a,甲,Hello, world,안녕\n", "Config/language, row 3 (line 3): it has 5 cells where the header has 4." },
        { Header + ",甲,A,\n", "Config/language, row 3 (line 3): the key is empty." },
        { Header + "a,\"甲\n乙\",A,\nb,\"乙,B", "Config/language, row 4 (line 5): a quoted cell is not closed (is the file cut short?)." },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_language_table_stops_start_up_naming_the_file_and_row(string? text, string message)
    {
        using var state = new CoreTestState();
        if (text is not null)
        {
            state.Write("Config/language", text);
        }

        state.UseContent();
        state.SetGroup(1);

        var e = Assert.Throws<ConfigLoadException>(DataManager.Instance.InitLocalization);

        Assert.Equal("language", e.TableName);
        Assert.Equal("Design table \"language\" failed to load: " + message, e.Message);
    }

    [Fact]
    public void Invalid_utf8_in_the_language_table_is_refused_with_its_row_and_line()
    {
        using var state = new CoreTestState();
        byte[] good = System.Text.Encoding.UTF8.GetBytes(Header + "a,甲,A,\nb,");
        string full = Path.Combine(state.ContentRoot, "Config", "language");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, [.. good, 0xE4, 0xB8, (byte)',', (byte)'B', (byte)'\n']);
        state.UseContent();
        state.SetGroup(1);

        var e = Assert.Throws<ConfigLoadException>(DataManager.Instance.InitLocalization);

        Assert.EndsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Config/language, row 4 (line 4): invalid UTF-8 at byte {good.Length}."), e.Message);
    }

    [Fact]
    public void Group_copy_of_the_language_table_is_read_first()
    {
        using var state = new CoreTestState();
        state.Write("Config/language", Header + "k,默认,default\n").Write("Config2/language", Header + "k,二,group two\n").UseContent();
        state.SetGroup(2);
        GameConst.DEF_LOCALIZATION = 2;
        DataManager.Instance.fontStyleConfig = null;

        DataManager.Instance.InitLocalization();

        Assert.Equal("group two", DataManager.Instance.Localization("k"));
    }
}

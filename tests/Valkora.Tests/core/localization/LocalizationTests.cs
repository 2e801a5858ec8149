/*
 * Follows a text from the language file to the screen: LanguageCsv splits the rows,
 * DataManager.InitLocalization checks and loads them, and Localization picks the cell for a key
 * and applies upper case or Arabic shaping. Most tests write a small table into the content folder
 * of a CoreTestState, switch to that content, select a group and only then load. The language, the
 * font styles and the loaded table sit in shared objects (Device, GameConst,
 * DataManager.Instance), so each test sets what it depends on before loading.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;

namespace Valkora.Tests.Core;

public class LocalizationTests
{
    /// <summary>
    /// A trailing comma adds no cell ("a,b," gives two), but an empty cell in between is kept
    /// ("a,,c" gives three). Inside quotes a line break stays, and "\r\n" becomes two "\n"; a
    /// backslash followed by n becomes one line break, quoted or not. Blank lines give no row. A
    /// tab outside quotes is dropped, one inside is kept.
    /// </summary>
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

        // Comparing the counts first catches surplus rows, which the loop would not reach, and
        // keeps a short result from ending in an index error.
        Assert.Equal(rows.Length, read.Count);
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(rows[i], read[i]);
        }
    }

    /// <summary>
    /// Sixteen names; a name's position, counted from 0 for key, is the column number in the error
    /// messages, so English is 2 and Korean 3.
    /// </summary>
    private const string NameRow = "key,Chinese,English,Korean,Japanese,Vietnamese,Italian,Spanish,Thai,Portuguese,French,German,Russian,Turkish,Arabic,ChineseTraditional\n";

    /// <summary>
    /// The second "hello" row must lose to the first. "quoted" has line breaks inside its cells and
    /// no Arabic text, and "shout" has text in Chinese, English and Arabic only, so other languages
    /// have to fall back.
    /// </summary>
    private const string Table =
        NameRow +
        "header 2 is skipped,,,,,,,,,,,,,,,\n" +
        "hello,你好,Hello,안녕,,,,,,,,,,,سلام,\n" +
        "hello,first wins,no,,,,,,,,,,,,,\n" +
        "shout,大,loud,,,,,,,,,,,,لا,\n" +
        "quoted,\"多\n行\",\"two\nlines\",,,,,,,,,,,,,\n";

    /// <summary>
    /// The table is loaded when this returns; the caller owns the state and has to dispose it.
    /// </summary>
    private static CoreTestState StateWithTable(SystemLanguage language)
    {
        var state = new CoreTestState();
        state.Write("Config/language", Table).UseContent();
        state.SetGroup(1);
        Device.Configure(new DeviceOptions { LanguageOverride = language });
        GameConst.SetBaseConfig(new GameConst.GameBaseConfig());
        var styles = new FontStyleConfig();
        // "shout" asks for upper case, "hello" has a style that does not, and "quoted" has none,
        // which the logging test needs.
        styles.FromJson("""{"array":[{"id":"shout","Upper_letter":1,"bold":1},{"id":"hello","Upper_letter":0}]}""");
        DataManager.Instance.fontStyleConfig = styles;
        DataManager.Instance.InitLocalization();
        return state;
    }

    /// <summary>
    /// Vietnamese has no "hello" cell and Polish no column, so both give the English "Hello". An
    /// English fallback is still upper-cased: "loud" gives "LOUD". ChineseTraditional differs: the
    /// expected "hello" is the key itself, not the English text. The first cells of both header
    /// rows are no keys and come back unchanged, like "missing".
    /// </summary>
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
        // Text components look up through this static delegate, so it has to be set by now and to
        // agree with the manager.
        Assert.Equal(expected, TextLocalization.GetLocalization!(key));
    }

    [Fact]
    public void Arabic_text_is_shaped_and_not_upper_cased()
    {
        using CoreTestState state = StateWithTable(SystemLanguage.Arabic);

        // Four letters become three characters, because lam and alef merge into one ligature.
        Assert.Equal("\uFEB3\uFEFC\uFEE1", DataManager.Instance.Localization("hello"));
        Assert.Equal("\uFEFB", DataManager.Instance.Localization("shout"));
        // An empty Arabic cell falls back to the English text, unshaped.
        Assert.Equal("two\nlines", DataManager.Instance.Localization("quoted"));
    }

    [Fact]
    public void A_key_without_a_font_style_is_logged_at_its_first_lookup_only()
    {
        using CoreTestState state = StateWithTable(SystemLanguage.English);

        // Texts are looked up at every draw: a miss told each time filled the log.
        for (int i = 0; i < 3; i++)
        {
            // The style table has no "quoted", so each of the three lookups misses, yet one log
            // entry is allowed.
            DataManager.Instance.Localization("quoted");
        }

        DataManager.Instance.Localization("hello");

        Assert.Single(state.Log.Entries, e => e.Text == "GetFontStyleByID == null---quoted");
        Assert.DoesNotContain(state.Log.Entries, e => e.Text.Contains("---hello", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both header rows count in the messages, so the first text row is row 3.
    /// </summary>
    private const string Header = NameRow + "id,中文,English,한국어,,,,,,,,,,,,\n";

    // The line with empty cells added up to the given count (the last one left off, as the format allows).
    private static string Pad(string line, int cells = 16) => line + new string(',', cells - 1 - line.Count(c => c == ',')) + "\n";

    public static TheoryData<string?, string> BrokenTables => new()
    {
        { null, "the table text is missing or empty (Config/language)." },
        { "", "the table text is missing or empty (Config/language)." },
        { Header, "Config/language has no text rows after its two header rows." },
        { "key\nid\nk,x\n", "Config/language, row 1: the header has no \"Chinese\" column (it ends after column 0)." },
        { "key,Chinese,English\nid,中文,English\nk,甲,A\n", "Config/language, row 1: the header has no \"Korean\" column (it ends after column 2)." },
        {
            NameRow.Replace("Korean,", "", StringComparison.Ordinal) + Pad("id,中文,English", 15) + Pad("k,甲,A", 15),
            "Config/language, row 1: the header has no \"Korean\" column: column 3 is \"Japanese\"."
        },
        {
            NameRow.Replace("English,Korean", "Korean,English", StringComparison.Ordinal) + Header[NameRow.Length..] + Pad("k,甲,A"),
            "Config/language, row 1: the header has no \"English\" column: column 2 is \"Korean\"."
        },
        { Header + Pad("a,甲,A") + Pad("b,乙,,乙"), "Config/language, row 4 (line 4): the English text of \"b\" is empty." },
        { Header + Pad("a,甲,A") + "b,乙\n", "Config/language, row 4 (line 4): it has 2 cells where the header has 16." },
        { Header + Pad("a,甲,Hello, world,안녕", 18), "Config/language, row 3 (line 3): it has 17 cells where the header has 16." },
        { Header + Pad(",甲,A"), "Config/language, row 3 (line 3): the key is empty." },
        { Header + Pad("a,\"甲\n乙\",A") + "b,\"乙,B", "Config/language, row 4 (line 5): a quoted cell is not closed (is the file cut short?)." },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_language_table_stops_start_up_naming_the_file_and_row(string? text, string message)
    {
        using var state = new CoreTestState();
        // Null stands for a file that does not exist, so nothing is written.
        if (text is not null)
        {
            state.Write("Config/language", text);
        }

        state.UseContent();
        state.SetGroup(1);

        // The load itself has to fail, not the first lookup after it.
        var e = Assert.Throws<ContentException>(DataManager.Instance.InitLocalization);

        Assert.Equal(("language", "Config/language"), (e.TableName, e.File));
        Assert.Equal("Design table \"language\" failed to load: " + message, e.Message);
    }

    [Fact]
    public void Invalid_utf8_in_the_language_table_is_refused_with_its_row_and_line()
    {
        using var state = new CoreTestState();
        byte[] good = System.Text.Encoding.UTF8.GetBytes(Header + Pad("a,甲,A") + "b,");
        string full = Path.Combine(state.ContentRoot, "Config", "language");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // 0xE4 0xB8 starts a three-byte character that the comma cannot complete. Bytes are
        // counted from 0, so the first bad one is at good.Length, and the message must give the
        // start of the broken sequence.
        File.WriteAllBytes(full, [.. good, 0xE4, 0xB8, (byte)',', (byte)'B', (byte)'\n']);
        state.UseContent();
        state.SetGroup(1);

        var e = Assert.Throws<ContentException>(DataManager.Instance.InitLocalization);

        Assert.EndsWith(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Config/language, row 4 (line 4): invalid UTF-8 at byte {good.Length}."), e.Message);
    }

    [Fact]
    public void Group_copy_of_the_language_table_is_read_first()
    {
        using var state = new CoreTestState();
        // Both copies hold the same key with different texts, so the text found tells which file
        // was read.
        state.Write("Config/language", Header + Pad("k,默认,default")).Write("Config2/language", Header + Pad("k,二,group two")).UseContent();
        state.SetGroup(2);
        // Column 2 is English, where the group copy holds "group two".
        GameConst.DEF_LOCALIZATION = 2;
        DataManager.Instance.fontStyleConfig = null;

        DataManager.Instance.InitLocalization();

        Assert.Equal("group two", DataManager.Instance.Localization("k"));
    }

    [Fact]
    public void A_header_names_its_columns_in_any_letter_case()
    {
        using var state = new CoreTestState();
        // Only the row of names is upper-cased; the slice after NameRow.Length is the second
        // header row as it was.
        state.Write("Config/language", NameRow.ToUpperInvariant() + Header[NameRow.Length..] + Pad("k,甲,A")).UseContent();
        state.SetGroup(1);
        GameConst.DEF_LOCALIZATION = LanguageColumns.English;
        DataManager.Instance.fontStyleConfig = null;

        DataManager.Instance.InitLocalization();

        Assert.Equal("A", DataManager.Instance.Localization("k"));
    }

    /// <summary>
    /// Starts at 1 because column 0 is the key. The second argument of Range is a count, so the
    /// last number is Length - 1.
    /// </summary>
    public static TheoryData<int> LanguageColumnNumbers => new(Enumerable.Range(1, LanguageColumns.HeaderNames.Length - 1));

    [Theory]
    [MemberData(nameof(LanguageColumnNumbers))]
    public void The_shipped_table_with_one_language_column_left_out_of_every_row_is_refused_naming_it(int column)
    {
        string shipped = File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "Config", "language"));
        var text = new System.Text.StringBuilder();
        foreach (string[] row in LanguageCsv.ReadRows(shipped))
        {
            IEnumerable<string> kept = row.Where((_, i) => i != column);
            // Each kept cell is quoted again with its quotes doubled, so commas and line breaks in
            // the shipped texts cannot shift columns and the missing one is the only defect.
            text.Append(string.Join(",", kept.Select(c => "\"" + c.Replace("\"", "\"\"", StringComparison.Ordinal) + "\""))).Append('\n');
        }

        using var state = new CoreTestState();
        state.Write("Config/language", text.ToString()).UseContent();
        state.SetGroup(1);

        var e = Assert.Throws<ContentException>(DataManager.Instance.InitLocalization);

        Assert.Equal("language", e.TableName);
        // The check stops at "column" because the rest of the message depends on whether another
        // column follows the missing one.
        Assert.Contains("Config/language, row 1: the header has no \"" + LanguageColumns.HeaderNames[column] + "\" column", e.Message);
    }
}

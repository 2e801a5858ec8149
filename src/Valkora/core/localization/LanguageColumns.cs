using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The column of the localisation table that each system language reads.</summary>
public static class LanguageColumns
{
    public const int Chinese = 1;
    public const int English = 2;
    public const int Korean = 3;
    public const int Japanese = 4;
    public const int Vietnamese = 5;
    public const int Italian = 6;
    public const int Spanish = 7;
    public const int Thai = 8;
    public const int Portuguese = 9;
    public const int French = 10;
    public const int German = 11;
    public const int Russian = 12;
    public const int Turkish = 13;
    public const int Arabic = 14;
    public const int ChineseTraditional = 15;

    /// <summary>
    /// The first header row's name of every column the game reads, by column (0 is the key): a table whose header
    /// does not name them in this order would show every later language in the wrong column.
    /// </summary>
    public static readonly string[] HeaderNames =
    [
        "key", "Chinese", "English", "Korean", "Japanese", "Vietnamese", "Italian", "Spanish", "Thai", "Portuguese",
        "French", "German", "Russian", "Turkish", "Arabic", "ChineseTraditional",
    ];

    /// <summary>The language's column; English for every language the table has no column for.</summary>
    public static int ColumnOf(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified => Chinese,
        SystemLanguage.English => English,
        SystemLanguage.Korean => Korean,
        SystemLanguage.Japanese => Japanese,
        SystemLanguage.Vietnamese => Vietnamese,
        SystemLanguage.Italian => Italian,
        SystemLanguage.Spanish => Spanish,
        SystemLanguage.Thai => Thai,
        SystemLanguage.Portuguese => Portuguese,
        SystemLanguage.French => French,
        SystemLanguage.German => German,
        SystemLanguage.Russian => Russian,
        SystemLanguage.Turkish => Turkish,
        SystemLanguage.Arabic => Arabic,
        SystemLanguage.ChineseTraditional => ChineseTraditional,
        _ => English,
    };
}

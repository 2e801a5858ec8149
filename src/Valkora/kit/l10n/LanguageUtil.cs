namespace Valkora.Kit.L10N;

/// <summary>The device-language codes of the kit's language table, numbered as the device reports them.</summary>
public enum DeviceLanguage
{
    English = 10,
    French = 14,
    German = 15,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>One language the kit knows: its unique name, device language, own name and a description.</summary>
public sealed class LanguageDefinition
{
    public readonly string uniqueName;
    public readonly DeviceLanguage systemLanguage;
    public readonly string localName;
    public readonly string desc;

    public LanguageDefinition(string uniqueName, DeviceLanguage systemLanguage, string localName, string desc)
    {
        this.uniqueName = uniqueName;
        this.systemLanguage = systemLanguage;
        this.localName = localName;
        this.desc = desc;
    }

    public override string ToString() => uniqueName;
}

/// <summary>
/// The languages the kit knows, in a fixed order, and the alphabet sets of code points kept beside them for font
/// baking (nothing in the kit reads the sets).
/// </summary>
public static class LanguageUtil
{
    /// <summary>One part of an alphabet: <c>t</c> 0 is an inclusive range (first, last), <c>t</c> 1 a list of code points.</summary>
    public readonly record struct AlphabetSetPart(int t, IReadOnlyList<int> unicodeSet);

    public static readonly IReadOnlyList<LanguageDefinition> languageDefinitions =
    [
        new("en-US", DeviceLanguage.English, "English", "英语(美国)"),
        new("en-GB", DeviceLanguage.English, "English(United Kingdom)", "英语(英国)"),
        new("zh-CN", DeviceLanguage.ChineseSimplified, "中文(简体)", "中文(简体)"),
        new("zh-TW", DeviceLanguage.ChineseTraditional, "中文(繁體)", "中文(繁體)"),
        new("ru-RU", DeviceLanguage.Russian, "Русский", "俄语"),
        new("fr-FR", DeviceLanguage.French, "Français", "法语(法国)"),
        new("es-ES", DeviceLanguage.Spanish, "Español", "西班牙语(国际)"),
        new("it-IT", DeviceLanguage.Italian, "Italiano", "意大利语(意大利)"),
        new("de-DE", DeviceLanguage.German, "Deutsch", "德语(德国)"),
        new("pt-PT", DeviceLanguage.Portuguese, "Português", "葡萄牙语(葡萄牙)"),
        new("ja-JP", DeviceLanguage.Japanese, "日本語", "日语"),
        new("ko-KR", DeviceLanguage.Korean, "한국어", "朝鲜语"),
        new("hi-IN", DeviceLanguage.Unknown, "हिन्दी", "印地语"),
    ];

    public static readonly IReadOnlyList<int> basicLatinSet = [32, 126];

    // The run 238, 206, 239, 207 is listed twice, as the set has always had it.
    public static readonly IReadOnlyList<int> frenchSet =
    [
        224, 192, 226, 194, 232, 200, 233, 201, 234, 202, 235, 203, 238, 206, 239, 207, 238, 206, 239, 207, 244, 212,
        249, 217, 251, 219, 252, 220, 255, 376, 231, 199, 339, 338, 171, 187, 8249, 8250, 8220, 8221, 8216, 8217, 8212,
        8211,
    ];

    public static readonly IReadOnlyList<int> spanishSet = [225, 193, 233, 201, 237, 205, 243, 211, 250, 218, 241, 209, 252, 220, 161, 191];

    public static readonly IReadOnlyList<int> germanSet = [223, 228, 246, 252, 196, 214, 220];

    public static readonly IReadOnlyList<int> cyrillicSet = [1024, 1119];

    public static readonly IReadOnlyList<int> currencySignSet = [36, 163, 165, 8364, 8381, 8361];

    public static readonly IReadOnlyDictionary<string, AlphabetSetPart> westernSet = new Dictionary<string, AlphabetSetPart>(StringComparer.Ordinal)
    {
        ["en"] = new(0, basicLatinSet),
        ["fr"] = new(1, frenchSet),
        ["es"] = new(1, spanishSet),
        ["de"] = new(1, germanSet),
        ["cur"] = new(1, currencySignSet),
    };

    /// <summary>The first definition whose unique name equals the name exactly, or none.</summary>
    public static LanguageDefinition? GetLanguageDefinition(string? uniqueName)
    {
        foreach (LanguageDefinition definition in languageDefinitions)
        {
            if (string.Equals(definition.uniqueName, uniqueName, StringComparison.Ordinal))
            {
                return definition;
            }
        }

        return null;
    }
}

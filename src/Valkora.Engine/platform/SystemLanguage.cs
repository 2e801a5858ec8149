namespace Valkora.Engine;

/// <summary>The device's language, as the localisation table names its columns.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Russian,
    Arabic,
    Italian,
    Turkish,
    Thai,
    Indonesian,
    Vietnamese,
    Polish,
    Dutch,
    Malay,
    Hindi,
}

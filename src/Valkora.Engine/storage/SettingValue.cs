namespace Valkora.Engine;

/// <summary>The stored kind of a setting; the numbers are kept on disk.</summary>
internal enum SettingKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One cached setting: its kind and value.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int IntValue, float FloatValue, string? StringValue)
{
    public static SettingValue OfInt(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue OfFloat(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue OfString(string value) => new(SettingKind.String, 0, 0f, value);
}

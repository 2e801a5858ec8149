using System.Globalization;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// The look the screens share, read from "UI/Theme": named colours ("#RRGGBB" or "#RRGGBBAA"), sprites
/// ("atlas:frame") and font sizes (reference pixels). A screen takes its look from here instead of choosing it
/// inline; a key the game does not know is refused, so a misspelt one cannot silently fall back.
/// </summary>
public sealed class UiTheme
{
    public const string ResourcePath = "UI/Theme";

    /// <summary>The colours a screen may ask for.</summary>
    public static readonly IReadOnlyList<string> ColourKeys =
    [
        "tab", "tabSelected", "mapFinished", "mapOpen", "mapLocked", "lineOpen", "lineLocked", "text", "textAccent",
        "buttonBlue", "buttonOrange", "buttonGrey",
    ];

    /// <summary>The sprites a screen may ask for.</summary>
    public static readonly IReadOnlyList<string> SpriteKeys =
    [
        "button", "tab", "window", "panel", "cell", "badge", "close", "redDot", "lock", "lineDot", "barTrack", "barExp",
        "barHp", "barCooldown", "toggleOn", "toggleOff", "toggleKnob", "scrollTrack", "scrollHandle", "rewardCell",
        "rewardCellDiamond",
    ];

    /// <summary>The font sizes a screen may ask for.</summary>
    public static readonly IReadOnlyList<string> FontSizeKeys = ["smallest", "body", "heading", "title"];

    private readonly Dictionary<string, Color> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _fontSizes = new(StringComparer.Ordinal);

    private static UiTheme? s_shipped;

    /// <summary>The shipped theme, read on first use; a theme that cannot be read stops the caller with its reason.</summary>
    public static UiTheme Shipped => s_shipped ??= Parse(
        Resources.LoadText(ResourcePath) ?? throw new FormatException($"{ResourcePath}: the theme is not shipped"), ResourcePath);

    public Color Colour(string key) => _colours.TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"theme colour '{key}' is not known");

    public string SpriteName(string key) => _sprites.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"theme sprite '{key}' is not known");

    /// <summary>The theme's sprite, or none when its atlas or frame is not shipped.</summary>
    public Sprite? Sprite(string key) => Sprites.TryLoad(SpriteName(key));

    public int FontSize(string key) => _fontSizes.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"theme font size '{key}' is not known");

    /// <summary>Reads a theme; every section and key must be known and every known key given.</summary>
    public static UiTheme Parse(string json, string source)
    {
        JObject root;
        try
        {
            root = JObject.Parse(json);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON: {e.Message}", e);
        }

        var theme = new UiTheme();
        foreach (JProperty section in root.Properties())
        {
            switch (section.Name)
            {
                case "colours": Read(section, ColourKeys, source, (k, v) => theme._colours[k] = ParseColour(v, source, k)); break;
                case "sprites": Read(section, SpriteKeys, source, (k, v) => theme._sprites[k] = ParseSprite(v, source, k)); break;
                case "fontSizes": Read(section, FontSizeKeys, source, (k, v) => theme._fontSizes[k] = ParseFontSize(v, source, k)); break;
                default: throw new FormatException($"{source}: unknown section '{section.Name}' (known: colours, sprites, fontSizes)");
            }
        }

        Require(theme._colours.Keys, ColourKeys, source, "colours");
        Require(theme._sprites.Keys, SpriteKeys, source, "sprites");
        Require(theme._fontSizes.Keys, FontSizeKeys, source, "fontSizes");
        return theme;
    }

    private static void Read(JProperty section, IReadOnlyList<string> known, string source, Action<string, JToken> store)
    {
        if (section.Value is not JObject entries) throw new FormatException($"{source}: '{section.Name}' must be an object");
        foreach (JProperty entry in entries.Properties())
        {
            if (!known.Contains(entry.Name))
                throw new FormatException($"{source}: unknown key '{section.Name}.{entry.Name}' (known: {string.Join(", ", known)})");
            store(entry.Name, entry.Value);
        }
    }

    private static void Require(IEnumerable<string> given, IReadOnlyList<string> known, string source, string section)
    {
        var missing = known.Except(given, StringComparer.Ordinal).ToList();
        if (missing.Count > 0) throw new FormatException($"{source}: '{section}' lacks {string.Join(", ", missing)}");
    }

    private static Color ParseColour(JToken value, string source, string key)
    {
        string text = value.Type == JTokenType.String ? (string)value! : "";
        if ((text.Length == 7 || text.Length == 9) && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint hex))
        {
            if (text.Length == 7) hex = (hex << 8) | 0xFF;
            return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        throw new FormatException($"{source}: colour '{key}' must be \"#RRGGBB\" or \"#RRGGBBAA\", not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }

    private static string ParseSprite(JToken value, string source, string key)
    {
        if (value.Type == JTokenType.String && (string)value! is { } name && name.IndexOf(':', StringComparison.Ordinal) is > 0 and var colon && colon < name.Length - 1)
            return name;
        throw new FormatException($"{source}: sprite '{key}' must be \"atlas:frame\", not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }

    private static int ParseFontSize(JToken value, string source, string key)
    {
        if (value.Type == JTokenType.Integer && (long)value is >= 1 and <= 400 and var size) return (int)size;
        throw new FormatException($"{source}: font size '{key}' must be a whole number of 1 to 400, not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }
}

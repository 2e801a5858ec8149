using System.Globalization;
using Newtonsoft.Json.Linq;
using Valkora.Core;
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
        "tab", "tabSelected", "lineOpen", "lineLocked", "text", "textAccent",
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
        Resources.LoadText(ResourcePath) ?? throw new ContentException(ShippedFile, null, "the theme is not shipped"), ShippedFile);

    /// <summary>The shipped theme's file.</summary>
    public const string ShippedFile = ResourcePath + ".json";

    public Color Colour(string key) => _colours.TryGetValue(key, out var c) ? c : throw new KeyNotFoundException($"theme colour '{key}' is not known");

    public string SpriteName(string key) => _sprites.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"theme sprite '{key}' is not known");

    /// <summary>The theme's sprite, or none when its atlas or frame is not shipped.</summary>
    public Sprite? Sprite(string key) => Sprites.TryLoad(SpriteName(key));

    public int FontSize(string key) => _fontSizes.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"theme font size '{key}' is not known");

    /// <summary>
    /// Reads a theme through the content reader, strictly in every build; every section and key must be known and
    /// every known key given. An error is a <see cref="ContentException"/> naming the source and the entry.
    /// </summary>
    public static UiTheme Parse(string json, string source)
    {
        Sections sections;
        try
        {
            sections = (Sections)ContentReading.Read(typeof(Sections), source, json, strict: true);
        }
        catch (ContentException e) when (Json.TryParse(json) is null)
        {
            throw new ContentException(source, e.Place, "not valid JSON: " + (e.InnerException ?? e).Message, e);
        }
        catch (ContentException e) when (e.Place is { } place && place.IndexOfAny(['.', '[']) < 0)
        {
            // A member of the root that is not a section, or a section that is not an object of entries.
            throw new ContentException(source, place, SectionNames.Contains(place)
                ? $"'{place}' must be an object"
                : $"unknown section '{place}' (known: {string.Join(", ", SectionNames)})", e);
        }

        var theme = new UiTheme();
        Read(sections.colours, "colours", ColourKeys, source, (k, v) => theme._colours[k] = ParseColour(v, source, k));
        Read(sections.sprites, "sprites", SpriteKeys, source, (k, v) => theme._sprites[k] = ParseSprite(v, source, k));
        Read(sections.fontSizes, "fontSizes", FontSizeKeys, source, (k, v) => theme._fontSizes[k] = ParseFontSize(v, source, k));
        return theme;
    }

    private static readonly string[] SectionNames = ["colours", "sprites", "fontSizes"];

    /// <summary>The theme file as the content reader reads it: its three sections of named entries.</summary>
    public sealed class Sections
    {
        public Dictionary<string, JToken>? colours;
        public Dictionary<string, JToken>? sprites;
        public Dictionary<string, JToken>? fontSizes;
    }

    private static void Read(Dictionary<string, JToken>? entries, string section, IReadOnlyList<string> known, string source, Action<string, JToken> store)
    {
        foreach ((string key, JToken value) in entries ?? [])
        {
            if (!known.Contains(key))
                throw new ContentException(source, section + "." + key, $"unknown key '{section}.{key}' (known: {string.Join(", ", known)})");
            store(key, value);
        }

        var missing = known.Where(k => entries is null || !entries.ContainsKey(k)).ToList();
        if (missing.Count > 0) throw new ContentException(source, section, $"'{section}' lacks {string.Join(", ", missing)}");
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
        throw new ContentException(source, "colours." + key, $"colour '{key}' must be \"#RRGGBB\" or \"#RRGGBBAA\", not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }

    private static string ParseSprite(JToken value, string source, string key)
    {
        if (value.Type == JTokenType.String && (string)value! is { } name && name.IndexOf(':', StringComparison.Ordinal) is > 0 and var colon && colon < name.Length - 1)
            return name;
        throw new ContentException(source, "sprites." + key, $"sprite '{key}' must be \"atlas:frame\", not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }

    private static int ParseFontSize(JToken value, string source, string key)
    {
        if (value.Type == JTokenType.Integer && (long)value is >= 1 and <= 400 and var size) return (int)size;
        throw new ContentException(source, "fontSizes." + key, $"font size '{key}' must be a whole number of 1 to 400, not {value.ToString(Newtonsoft.Json.Formatting.None)}");
    }
}

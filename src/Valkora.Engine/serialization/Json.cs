using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Valkora.Engine;

/// <summary>
/// The engine's JSON serialiser for records: public fields by their exact names (case-sensitive; unknown members are
/// ignored, or refused by the strict reads), invariant culture, enums as numbers, System.Numerics vectors as {"x","y",...}.
/// </summary>
public static class Json
{
    private static readonly ExactMemberConverter Exact = new(FieldContractResolver.Instance);

    private static readonly ExactMemberConverter StrictExact = new(FieldContractResolver.Instance, strict: true);

    private static readonly JsonSerializerSettings Settings = new()
    {
        ContractResolver = FieldContractResolver.Instance,
        Culture = CultureInfo.InvariantCulture,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Date-like strings stay strings: a text field must read back exactly as it was written.
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        // The vector converters come first: the record reader takes every other plain record.
        Converters = [new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new QuaternionConverter(), Exact],
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    // Authored content is read with this one where a misspelt member must not pass as absent.
    private static readonly JsonSerializer StrictSerializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        ContractResolver = FieldContractResolver.Instance,
        Culture = CultureInfo.InvariantCulture,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Error,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        Converters =
        [
            new Vector2Converter { Strict = true }, new Vector3Converter { Strict = true }, new Vector4Converter { Strict = true },
            new QuaternionConverter { Strict = true }, StrictExact,
        ],
    });

    /// <summary>The serializer with the record rules, for code converting JSON trees to values.</summary>
    internal static JsonSerializer SharedSerializer => Serializer;

    /// <summary>Reads a new T from JSON text; null for "null". Malformed text throws <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string json, bool strict = false) => FromJson(json, typeof(T), strict) is T value ? value : default;

    /// <summary>
    /// Reads a new object of the type from JSON text. Strict, a member the record does not declare is a
    /// <see cref="JsonSerializationException"/> whose path names it.
    /// </summary>
    public static object? FromJson(string json, Type type, bool strict = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        using var reader = CreateReader(json);
        object? value = (strict ? StrictSerializer : Serializer).Deserialize(reader, type);
        EnsureEnd(reader);
        return value;
    }

    /// <summary>
    /// Writes the members present in the JSON over the target's fields: absent fields keep their values, unknown
    /// members are ignored (refused when strict), and a present list, array or object replaces the old one.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target, bool strict = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        using var reader = CreateReader(json);
        if (strict)
        {
            StrictExact.Populate(reader, target, StrictSerializer);
        }
        else
        {
            Exact.Populate(reader, target, Serializer);
        }

        EnsureEnd(reader);
    }

    /// <summary>The JSON text of a value; compact unless pretty.</summary>
    public static string ToJson(object? value, bool pretty = false)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = pretty ? Formatting.Indented : Formatting.None })
        {
            writer.Culture = CultureInfo.InvariantCulture;
            Serializer.Serialize(writer, value);
        }

        return text.ToString();
    }

    /// <summary>Parses JSON text (a server answer) into a token tree; malformed text throws <see cref="JsonException"/>.</summary>
    public static JToken Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var reader = CreateReader(json);
        JToken token = JToken.ReadFrom(reader);
        EnsureEnd(reader);
        return token;
    }

    /// <summary>Like <see cref="Parse"/>, but null for null, empty or malformed text.</summary>
    public static JToken? TryParse(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonTextReader CreateReader(string json) => new(new StringReader(json))
    {
        Culture = CultureInfo.InvariantCulture,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
    };

    // Trailing garbage after the value is a malformed text, not something to ignore.
    private static void EnsureEnd(JsonTextReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException(
                    $"Unexpected content after the JSON value at line {reader.LineNumber}, position {reader.LinePosition}.");
            }
        }
    }
}

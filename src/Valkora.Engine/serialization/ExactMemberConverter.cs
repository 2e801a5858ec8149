/*
 * Fills plain records from a JSON reader, one member at a time. The serializer enters through
 * ReadJson, which creates the target; a caller that already holds a target enters through the
 * public Populate. Both end in the private Populate loop, which hands each value to the member's
 * own converter or back to the serializer, so a nested record comes round to ReadJson again when
 * this converter is registered there. Contracts and field names are worked out once per type and
 * kept in concurrent dictionaries.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Valkora.Engine;

/// <summary>
/// Reads records member by member with exact, case-sensitive names: "ID" does not fill <c>id</c>. The stock reader
/// falls back to a case-insensitive match, which lets a misspelt table column or record key land in a field.
/// Unknown members are skipped, or refused when strict; writing is left to the stock writer.
/// </summary>
internal sealed class ExactMemberConverter : JsonConverter
{
    private readonly IContractResolver _resolver;
    private readonly bool _strict;
    /// <summary>
    /// A null entry records that the type was examined and is not a plain record, so the refusal is
    /// cached too.
    /// </summary>
    private readonly ConcurrentDictionary<Type, JsonObjectContract?> _contracts = new();
    private readonly ConcurrentDictionary<Type, HashSet<string>> _fieldNames = new();

    public ExactMemberConverter(IContractResolver resolver, bool strict = false)
    {
        _resolver = resolver;
        _strict = strict;
    }

    /// <summary>
    /// False makes the serializer pass over this converter when writing, so WriteJson is not
    /// reached that way.
    /// </summary>
    public override bool CanWrite => false;

    public override bool CanConvert(Type objectType) => ContractOf(objectType) is not null;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
        => throw new NotSupportedException("Records are written by the stock writer.");

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // The contract is not null here because the serializer asks CanConvert first, which runs
        // the same lookup.
        JsonObjectContract contract = ContractOf(objectType)!;
        if (reader.TokenType == JsonToken.Null)
        {
            // Null fits a class or a Nullable struct; a plain struct has no null to return, so it
            // is an error.
            if (objectType.IsValueType && Nullable.GetUnderlyingType(objectType) is null)
            {
                throw Error(reader, $"Cannot read null into {objectType.Name}.");
            }

            return null;
        }

        if (reader.TokenType != JsonToken.StartObject)
        {
            throw Error(reader, $"Expected an object for {objectType.Name}, found {reader.TokenType}.");
        }

        // For a struct this is a boxed value. It must stay boxed as object while members are set,
        // or the writes would land in a copy.
        object target = contract.DefaultCreator!();
        Populate(reader, target, contract, serializer);
        return target;
    }

    /// <summary>Writes the members of the object at the reader over the target's fields.</summary>
    public void Populate(JsonReader reader, object target, JsonSerializer serializer)
    {
        // None means the reader has not started. Text without any token returns here, with the
        // target unchanged and no callbacks run.
        if (reader.TokenType == JsonToken.None && !reader.Read())
        {
            return;
        }

        while (reader.TokenType == JsonToken.Comment && reader.Read())
        {
        }

        // A literal null is refused as well: unlike ReadJson, this method cannot replace the
        // caller's object.
        if (reader.TokenType != JsonToken.StartObject)
        {
            throw Error(reader, $"Expected an object for {target.GetType().Name}, found {reader.TokenType}.");
        }

        if (ContractOf(target.GetType()) is { } contract)
        {
            Populate(reader, target, contract, serializer);
        }
        else
        {
            // Targets without a record contract, such as a dictionary, are filled by the
            // serializer's own rules.
            serializer.Populate(reader, target);
        }
    }

    /// <summary>
    /// On entry the reader stands on the opening brace, and on return on the matching closing
    /// brace, which is where the serializer expects a converter to leave it. A member that occurs
    /// twice is set twice, so the last value stays.
    /// </summary>
    private void Populate(JsonReader reader, object target, JsonObjectContract contract, JsonSerializer serializer)
    {
        foreach (var callback in contract.OnDeserializingCallbacks)
        {
            callback(target, serializer.Context);
        }

        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.Comment:
                    continue;
                case JsonToken.EndObject:
                    foreach (var callback in contract.OnDeserializedCallbacks)
                    {
                        callback(target, serializer.Context);
                    }

                    return;
                case JsonToken.PropertyName:
                    string name = (string)reader.Value!;
                    // Steps from the name to its value, since Skip, the converters and Deserialize
                    // all start from the value's first token.
                    if (!reader.Read())
                    {
                        throw Error(reader, $"Unexpected end of text after member \"{name}\".");
                    }

                    JsonProperty? property = contract.Properties.GetProperty(name, StringComparison.Ordinal);
                    if (property is null || property.Ignored || !property.Writable || property.ValueProvider is null)
                    {
                        // Strict refuses only names that are neither in the contract nor a public
                        // field. A readonly field is in the contract but not writable, and a
                        // [NonSerialized] field is found by FieldNamesOf, so both are skipped
                        // without error.
                        if (_strict && property is null && !FieldNamesOf(contract.UnderlyingType).Contains(name))
                        {
                            throw Error(reader, $"Unknown member \"{name}\" in {contract.UnderlyingType.Name}.");
                        }

                        // Passes over a whole nested object or array; otherwise its inner names
                        // would be read as members of this record.
                        reader.Skip();
                        continue;
                    }

                    // The converter gets null as the existing value, so a member's value is built
                    // anew and not merged into the old one.
                    object? value = property.Converter is { CanRead: true } converter
                        ? converter.ReadJson(reader, property.PropertyType!, null, serializer)
                        : serializer.Deserialize(reader, property.PropertyType!);
                    property.ValueProvider.SetValue(target, value);
                    break;
                default:
                    throw Error(reader, $"Unexpected {reader.TokenType} in {contract.UnderlyingType.Name}.");
            }
        }

        // Reached only when the text ends before the closing brace. Members already read stay
        // written on the target, and the deserialized callbacks have not run.
        throw Error(reader, $"Unexpected end of text in {contract.UnderlyingType.Name}.");
    }

    // The line of the error tells a reader of several texts which text broke.
    private static JsonSerializationException Error(JsonReader reader, string message)
    {
        var line = reader as IJsonLineInfo;
        return new JsonSerializationException(
            $"{message} Path '{reader.Path}'.", reader.Path, line?.LineNumber ?? 0, line?.LinePosition ?? 0, null);
    }

    // A member naming a field that is not read (skipped, filled after reading) is known, not misspelt.
    private HashSet<string> FieldNamesOf(Type type) => _fieldNames.GetOrAdd(type, static t =>
        new HashSet<string>(t.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name), StringComparer.Ordinal));

    // Plain records only: types with a public parameterless constructor, not token trees or bare objects.
    private JsonObjectContract? ContractOf(Type type) => _contracts.GetOrAdd(type, t =>
        t != typeof(object) && !typeof(JToken).IsAssignableFrom(t)
            && _resolver.ResolveContract(t) is JsonObjectContract { DefaultCreator: not null, DefaultCreatorNonPublic: false } c
            && !c.CreatedType.IsAbstract && !c.CreatedType.IsInterface
            ? c
            : null);
}

/*
 * Converts vectors to and from JSON objects through one shared routine. The base class handles
 * null, the strict check and the loop over member names; each subclass supplies its names and a
 * Split and Join pair that move a vector into and out of a buffer of floats. The three must agree
 * on order, because values[i] belongs to _names[i].
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Valkora.Engine;

/// <summary>Reads and writes System.Numerics vectors as {"x","y",...}; missing members read as 0, others are refused when strict.</summary>
internal abstract class FloatMembersConverter<T> : JsonConverter<T>
    where T : struct
{
    /// <summary>
    /// Holds at most four names: both buffers have four slots, and a fifth name would index past
    /// them.
    /// </summary>
    private readonly string[] _names;

    /// <summary>
    /// The parameter hides the field, so without "this." the assignment would not reach the field.
    /// </summary>
    protected FloatMembersConverter(params string[] _names) => this._names = _names;

    /// <summary>Whether a member other than the vector's own is an error.</summary>
    public bool Strict { get; init; }

    public override void WriteJson(JsonWriter writer, T value, JsonSerializer serializer)
    {
        Span<float> values = stackalloc float[4];
        Split(value, values);
        writer.WriteStartObject();
        for (int i = 0; i < _names.Length; i++)
        {
            writer.WritePropertyName(_names[i]);
            writer.WriteValue(values[i]);
        }

        writer.WriteEndObject();
    }

    public override T ReadJson(JsonReader reader, Type objectType, T existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        // Null gives the zero value; for a quaternion that is (0, 0, 0, 0), not the identity.
        if (reader.TokenType == JsonToken.Null)
        {
            return default;
        }

        // Loading the whole object first lets members come in any order and leaves the reader on
        // the closing brace.
        JObject obj = JObject.Load(reader);
        if (Strict)
        {
            foreach (JProperty member in obj.Properties())
            {
                // The match is case-sensitive, so "X" is refused where "x" is expected.
                if (Array.IndexOf(_names, member.Name) < 0)
                {
                    // The reader is past the members by now, so its path names the vector itself:
                    // "pos" with member "q" gives "pos.q", while a vector at the root gives just
                    // "q".
                    string path = reader.Path.Length == 0 ? member.Name : reader.Path + "." + member.Name;
                    throw new JsonSerializationException(
                        $"Unknown member \"{member.Name}\" in {typeof(T).Name}. Path '{path}'.", path, 0, 0, null);
                }
            }
        }

        Span<float> values = stackalloc float[4];
        for (int i = 0; i < _names.Length; i++)
        {
            JToken? token = obj[_names[i]];
            try
            {
                // An absent member and a null one both give 0, so {"x":1} read as a Vector3 is (1,
                // 0, 0). A string holding a number is converted.
                values[i] = token is null || token.Type == JTokenType.Null ? 0f : token.Value<float>();
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // The token cannot be null here, since a missing one took the 0 branch above.
                throw new JsonSerializationException(
                    $"Member '{_names[i]}' of {typeof(T).Name} is not a number: {token!.ToString(Formatting.None)}. Path '{reader.Path}.{_names[i]}'.", e);
            }
        }

        return Join(values);
    }

    /// <summary>
    /// Must fill one slot for each name, because WriteJson writes that many.
    /// </summary>
    protected abstract void Split(T value, Span<float> values);

    /// <summary>
    /// May read only as many slots as there are names; the rest were not filled.
    /// </summary>
    protected abstract T Join(ReadOnlySpan<float> values);
}

internal sealed class Vector2Converter : FloatMembersConverter<Vector2>
{
    public Vector2Converter() : base("x", "y") { }

    protected override void Split(Vector2 v, Span<float> values) => (values[0], values[1]) = (v.X, v.Y);

    protected override Vector2 Join(ReadOnlySpan<float> values) => new(values[0], values[1]);
}

internal sealed class Vector3Converter : FloatMembersConverter<Vector3>
{
    public Vector3Converter() : base("x", "y", "z") { }

    protected override void Split(Vector3 v, Span<float> values) => (values[0], values[1], values[2]) = (v.X, v.Y, v.Z);

    protected override Vector3 Join(ReadOnlySpan<float> values) => new(values[0], values[1], values[2]);
}

internal sealed class Vector4Converter : FloatMembersConverter<Vector4>
{
    public Vector4Converter() : base("x", "y", "z", "w") { }

    protected override void Split(Vector4 v, Span<float> values) =>
        (values[0], values[1], values[2], values[3]) = (v.X, v.Y, v.Z, v.W);

    protected override Vector4 Join(ReadOnlySpan<float> values) => new(values[0], values[1], values[2], values[3]);
}

internal sealed class QuaternionConverter : FloatMembersConverter<Quaternion>
{
    public QuaternionConverter() : base("x", "y", "z", "w") { }

    protected override void Split(Quaternion q, Span<float> values) =>
        (values[0], values[1], values[2], values[3]) = (q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// {"x":0,"y":0,"z":0,"w":1} gives the identity rotation, whereas {} gives all zeros because w
    /// defaults to 0 too.
    /// </summary>
    protected override Quaternion Join(ReadOnlySpan<float> values) => new(values[0], values[1], values[2], values[3]);
}

/*
 * Pins down how Json turns records into text and back. For declared types the public fields are
 * the data and properties are left out, names match by exact case, and members absent from the
 * text keep the value they had or were initialised with. Typed data goes through ToJson, FromJson
 * and FromJsonOverwrite, while Parse and TryParse give loose tokens. The nested sample types
 * supply the cases, and the tests build their own objects, so they share no state. The last tests
 * cover strict reads, which turn undeclared members into errors.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Valkora.Engine.Tests.Serialization;

public sealed class JsonTests
{
    public enum Mode
    {
        Easy,
        Hard,
    }

    public class BaseRecord
    {
        public int version = 3;
    }

    /// <summary>
    /// Defaults such as level 1 and speed 2.5 differ from the zero of their type, so a test can
    /// tell a member that kept its initial value from one that was reset.
    /// </summary>
    public sealed class Record : BaseRecord
    {
        public string name = "default";
        public int level = 1;
        public float speed = 2.5f;
        public Mode mode = Mode.Easy;
        public List<int> ids = [1, 2, 3];
        public int[] slots = [9, 9];
        public Inner inner = new();
        public Vector2 offset;
        public Vector3 position;
        public Color tint = Color.White;

        /// <summary>
        /// Left out when writing and left unchanged when reading, though a strict read still counts
        /// the name as known.
        /// </summary>
        [NonSerialized]
        public int transientCounter = 5;

        /// <summary>
        /// Newtonsoft.Json would write a public property like this by default; Json treats it as no
        /// part of the data, and a strict read refuses it.
        /// </summary>
        public string Computed { get; set; } = "property";
    }

    public sealed class Inner
    {
        public int a = 1;
        public int b = 2;
    }

    public sealed class Vectors
    {
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion q;
    }

    [Fact]
    public void Fields_are_written_by_name_including_inherited_ones_and_properties_are_left_out()
    {
        JObject json = JObject.Parse(Json.ToJson(new Record()));

        Assert.Equal(3, (int)json["version"]!);
        Assert.Equal("default", (string)json["name"]!);
        // Enums are written as their number, so reordering Mode would change the meaning of stored
        // text.
        Assert.Equal(0, (int)json["mode"]!);
        Assert.False(json.ContainsKey("Computed"));
        Assert.False(json.ContainsKey("transientCounter"));
        Assert.Equal(new JObject { ["r"] = 1f, ["g"] = 1f, ["b"] = 1f, ["a"] = 1f }, json["tint"]);
    }

    [Fact]
    public void Overwrite_changes_present_members_and_keeps_the_rest()
    {
        // These values differ from both the defaults and the text below, so kept, reset and
        // overwritten can be told apart. transientCounter, for example, is 11 here, 5 by default
        // and 99 in the text.
        var record = new Record { name = "kept", level = 7, transientCounter = 11 };
        record.Computed = "mine";

        Json.FromJsonOverwrite("""{"level": 12, "mode": 1, "unknownMember": {"x": 1}, "Computed": "theirs", "transientCounter": 99}""", record);

        Assert.Equal(12, record.level);
        Assert.Equal(Mode.Hard, record.mode);
        Assert.Equal("kept", record.name);
        Assert.Equal(2.5f, record.speed);
        Assert.Equal(3, record.version);
        Assert.Equal("mine", record.Computed);
        Assert.Equal(11, record.transientCounter);
    }

    [Fact]
    public void Member_names_match_exactly_so_other_spellings_are_ignored_at_every_depth()
    {
        // "A" does not reach a, which stays 1, while "b" sets 6. The second object, "Inner", is
        // ignored whole, so its 7 does not land in the inner field either.
        var read = Json.FromJson<Record>("""{"Level": 9, "NAME": "x", "version": 4, "inner": {"A": 5, "b": 6}, "Inner": {"a": 7}}""")!;
        Assert.Equal(1, read.level);
        Assert.Equal("default", read.name);
        Assert.Equal(4, read.version);
        Assert.Equal(1, read.inner.a);
        Assert.Equal(6, read.inner.b);

        // The same rule holds inside dictionaries and arrays: the first row matches nothing and
        // keeps 1 and 2, the second sets a to 3 and keeps b at 2.
        var rows = Json.FromJson<Dictionary<string, Inner[]>>("""{"array": [{"A": 3, "B": 4}, {"a": 3}]}""")!;
        Assert.Equal([1, 3], rows["array"].Select(r => r.a));
        Assert.Equal([2, 2], rows["array"].Select(r => r.b));

        var record = new Record();
        // "LEVEL" and "level" both appear, and just the exact spelling counts, so the result is 3
        // and not 12.
        Json.FromJsonOverwrite("""{"LEVEL": 12, "Mode": 1, "level": 3, "Tint": {"r": 0}}""", record);
        Assert.Equal(3, record.level);
        Assert.Equal(Mode.Easy, record.mode);
        Assert.Equal(Color.White, record.tint);
    }

    [Fact]
    public void A_vector_member_that_is_not_a_number_names_its_path()
    {
        var e = Assert.ThrowsAny<JsonException>(() => Json.FromJson<Record>("""{"position": {"x": 1, "y": "not-a-number"}}"""));
        // The path must lead to the component and not stop at position, so the bad value can be
        // found in a large text.
        Assert.Contains("Path 'position.y'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Overwrite_replaces_lists_arrays_and_nested_objects_instead_of_merging()
    {
        var record = new Record();
        // Kept to compare identity. The old object also has a equal to 1, so the values alone
        // would not show whether it was replaced or merged into.
        Inner oldInner = record.inner;

        Json.FromJsonOverwrite("""{"ids": [7], "slots": [], "inner": {"b": 20}}""", record);

        // Merging would have given 1, 2, 3, 7; the list holds just what the text names.
        Assert.Equal([7], record.ids);
        Assert.Empty(record.slots);
        Assert.NotSame(oldInner, record.inner);
        Assert.Equal(1, record.inner.a);
        Assert.Equal(20, record.inner.b);
    }

    [Fact]
    public void Reading_a_new_record_keeps_field_defaults_for_absent_members()
    {
        Record? record = Json.FromJson<Record>("""{"name": "ace", "inner": {"a": 5}}""");

        Assert.NotNull(record);
        Assert.Equal("ace", record.name);
        Assert.Equal(1, record.level);
        Assert.Equal([1, 2, 3], record.ids);
        Assert.Equal(5, record.inner.a);
        Assert.Equal(2, record.inner.b);
    }

    [Fact]
    public void Vectors_use_lower_case_members_and_missing_ones_read_as_zero()
    {
        var value = new Vectors
        {
            v2 = new Vector2(1, 2),
            v3 = new Vector3(1, 2, 3),
            v4 = new Vector4(1, 2, 3, 4),
            q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        };

        // The whole text is compared, so member order, the lack of spaces and whole floats written
        // as 1.0 are fixed as well.
        Assert.Equal(
            """{"v2":{"x":1.0,"y":2.0},"v3":{"x":1.0,"y":2.0,"z":3.0},"v4":{"x":1.0,"y":2.0,"z":3.0,"w":4.0},"q":{"x":0.1,"y":0.2,"z":0.3,"w":0.9}}""",
            Json.ToJson(value));

        // Components left out of a vector read as zero, so v2 becomes (0, 4). v4 is absent
        // altogether and keeps its initial zero.
        Vectors? partial = Json.FromJson<Vectors>("""{"v2": {"y": 4}, "v3": {"x": 1, "z": -2}, "q": {"w": 1}}""");
        Assert.NotNull(partial);
        Assert.Equal(new Vector2(0, 4), partial.v2);
        Assert.Equal(new Vector3(1, 0, -2), partial.v3);
        Assert.Equal(Vector4.Zero, partial.v4);
        Assert.Equal(new Quaternion(0, 0, 0, 1), partial.q);
    }

    [Fact]
    public void Round_trip_keeps_every_value_exactly()
    {
        // Values that are easily damaged on the way: quotes and date-like text in a string,
        // integer limits, the smallest positive float, negative zero and an empty list that must
        // not fall back to its default.
        var record = new Record
        {
            name = "ünïcode \"quoted\" 2024-01-02T03:04:05Z",
            level = int.MinValue,
            speed = 0.1f + 0.2f,
            mode = Mode.Hard,
            ids = [],
            slots = [int.MaxValue],
            inner = new Inner { a = -1, b = 0 },
            offset = new Vector2(1f / 3f, float.Epsilon),
            position = new Vector3(123456.79f, -0f, 1e-7f),
            tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
        };

        foreach (bool pretty in new[] { false, true })
        {
            Record? back = Json.FromJson<Record>(Json.ToJson(record, pretty));
            Assert.NotNull(back);
            // Comparing texts covers fields not checked singly, such as level, ids and position. A
            // loss while writing would look the same in both texts, so the checks below compare
            // values with the source record.
            Assert.Equal(Json.ToJson(record), Json.ToJson(back));
            Assert.Equal(record.name, back.name);
            Assert.Equal(record.speed, back.speed);
            Assert.Equal(record.offset, back.offset);
            Assert.Equal(record.tint, back.tint);
        }
    }

    [Fact]
    public void Pretty_output_is_indented_and_compact_output_is_one_line()
    {
        Assert.DoesNotContain('\n', Json.ToJson(new Inner()));
        Assert.Contains('\n', Json.ToJson(new Inner(), pretty: true));
    }

    [Fact]
    public void Null_text_reads_as_the_default_for_classes_and_structs()
    {
        Assert.Null(Json.FromJson<Inner>("null"));
        // A struct cannot be null, so the literal gives its zero value instead of an error.
        Assert.Equal(Vector3.Zero, Json.FromJson<Vector3>("null"));
        Assert.Equal(new Color(1, 0, 0, 0.5f), Json.FromJson<Color>("""{"r": 1, "a": 0.5}"""));
    }

    [Fact]
    public void Non_generic_read_builds_the_requested_type()
    {
        object? value = Json.FromJson("""{"a": 8}""", typeof(Inner));
        // IsType demands the exact type, so a loose JObject would fail here.
        Assert.Equal(8, Assert.IsType<Inner>(value).a);
    }

    [Fact]
    public void Server_answers_parse_into_tokens_and_date_like_texts_stay_texts()
    {
        JToken answer = Json.Parse("""{"code": 0, "data": {"time": "2024-05-01T10:00:00Z", "list": [1, 2]}}""");

        Assert.Equal(0, (int)answer["code"]!);
        // By default Newtonsoft.Json turns ISO date texts into date tokens, which can lose the
        // original spelling. Parse has to leave them as strings.
        Assert.Equal(JTokenType.String, answer["data"]!["time"]!.Type);
        Assert.Equal("2024-05-01T10:00:00Z", (string)answer["data"]!["time"]!);
        Assert.Equal(2, answer["data"]!["list"]!.Count());
    }

    /// <summary>
    /// Covers empty, blank and cut-off text, an HTML error page, and a complete object followed by
    /// more text, which is refused as a whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\": ")]
    [InlineData("<html>502</html>")]
    [InlineData("{\"a\": 1} trailing")]
    public void Try_parse_gives_null_for_text_that_is_not_json(string text)
    {
        Assert.Null(Json.TryParse(text));
    }

    [Fact]
    public void Malformed_record_text_throws_a_json_error()
    {
        // Unlike TryParse, typed reads throw on cut-off or trailing text, so callers must be ready
        // for a JsonException.
        Assert.ThrowsAny<JsonException>(() => Json.FromJson<Inner>("{\"a\": "));
        Assert.ThrowsAny<JsonException>(() => Json.FromJsonOverwrite("{\"a\": 1} x", new Inner()));
    }

    [Fact]
    public void Anonymous_objects_are_written_with_their_members()
    {
        Assert.Equal("""{"uid":"u1","count":2}""", Json.ToJson(new { uid = "u1", count = 2 }));
    }
    /// <summary>
    /// Strictness reaches nested objects and vectors: Vector3 has no w, so "position.w" is refused.
    /// The reported path runs from the root of the text to the offending member.
    /// </summary>
    [Theory]
    [InlineData("""{"levle": 4}""", "levle")]
    [InlineData("""{"inner": {"a": 1, "c": 2}}""", "inner.c")]
    [InlineData("""{"ids": [1], "position": {"x": 1, "w": 2}}""", "position.w")]
    [InlineData("""{"Computed": "x"}""", "Computed")]
    public void A_strict_read_refuses_a_member_the_record_does_not_declare_and_names_its_path(string text, string path)
    {
        var fresh = Assert.Throws<JsonSerializationException>(() => Json.FromJson<Record>(text, strict: true));
        var over = Assert.Throws<JsonSerializationException>(() => Json.FromJsonOverwrite(text, new Record(), strict: true));

        Assert.Equal(path, fresh.Path);
        Assert.Equal(path, over.Path);
        // The same text is accepted without the strict flag, so the flag alone causes the refusal.
        Assert.NotNull(Json.FromJson<Record>(text));
    }

    [Fact]
    public void A_strict_read_takes_a_field_that_is_skipped_as_known()
    {
        Record record = Json.FromJson<Record>("""{"transientCounter": 9, "level": 4}""", strict: true)!;

        // The 9 is accepted but dropped, leaving the default 5, while level is read as usual.
        Assert.Equal((5, 4), (record.transientCounter, record.level));
    }
}

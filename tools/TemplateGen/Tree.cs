/*
 * Holds the in-memory form of a template and turns it into JSON text and back. A tree is made of O
 * objects, List<object?> lists, strings, bools, numbers and null. Read parses a file and lets
 * FromElement copy it into such a tree, while Write and Format both run the recursive Emit, which
 * hands strings to Quote and fractions to Fraction. N remembers whether a number was whole or
 * fractional, so a tree that is read and written back keeps that difference.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Valkora.TemplateGen;

/// <summary>A number as the templates keep it: whole numbers and fractions print differently ("360" and "360.0").</summary>
public readonly record struct N(double Value, bool IsFraction)
{
    /// <summary>
    /// The literal's type picks the form: 1 becomes a whole number and prints "1", while 1.0 takes
    /// the conversion below and prints "1.0".
    /// </summary>
    public static implicit operator N(int value) => new(value, false);
    public static implicit operator N(double value) => new(value, true);
}

/// <summary>A template object: its keys keep the order they were first set in, as the files show them.</summary>
public sealed class O : OrderedDictionary<string, object?>
{
    /// <summary>
    /// Ordinal comparison keeps keys that differ only in case apart, such as "Sprite" and "sprite".
    /// </summary>
    public O() : base(StringComparer.Ordinal) { }
}

/// <summary>Reads and writes the template tree the way the committed files are laid out: one space per level,
/// ": " between key and value, fractions always with a point, and a newline at the end.</summary>
public static class Tree
{
    /// <summary>
    /// Copies the items into a new List&lt;object?&gt;, the list type that Emit and Clone
    /// recognise.
    /// </summary>
    public static List<object?> L(params object?[] items) => [.. items];

    /// <summary>
    /// A plain cast: null passes through as null, and a value of another type throws
    /// InvalidCastException.
    /// </summary>
    public static O Obj(this object? value) => (O)value!;

    public static List<object?> List(this object? value) => (List<object?>)value!;

    public static object? Read(string path)
    {
        // The document is disposed on return, so FromElement must copy every value out and leave
        // no JsonElement in the tree.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return FromElement(doc.RootElement);
    }

    /// <summary>
    /// Objects and lists are copied at every depth, so changing the copy leaves the source alone.
    /// Strings, numbers and bools are immutable and can be shared.
    /// </summary>
    public static object? Clone(object? value) => value switch
    {
        O o => CloneObject(o),
        List<object?> l => l.Select(Clone).ToList(),
        _ => value,
    };

    private static O CloneObject(O o)
    {
        var copy = new O();
        foreach (var (k, v) in o) copy[k] = Clone(v);
        return copy;
    }

    private static object? FromElement(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new O();
                // Setting by key means a repeated name keeps its first position but takes the last
                // value.
                foreach (var p in e.EnumerateObject()) o[p.Name] = FromElement(p.Value);
                return o;
            case JsonValueKind.Array:
                return e.EnumerateArray().Select(FromElement).ToList();
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                // The raw text decides the kind: "360" is whole, while "360.0" and "1e3" are
                // fractions, the latter printing as "1000.0". A whole number outside the range of
                // long makes GetInt64 throw.
                return raw.AsSpan().IndexOfAny(".eE") >= 0 ? new N(e.GetDouble(), true) : new N(e.GetInt64(), false);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    /// <summary>Writes <paramref name="tree"/> to <paramref name="path"/>, making its folder; with
    /// <paramref name="asciiOnly"/> every character past ASCII is written as an escape.</summary>
    public static void Write(string path, object? tree, bool asciiOnly = false)
    {
        // The path needs a folder part, because CreateDirectory throws on an empty name.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var sb = new StringBuilder();
        // The whole text is built before the file is opened, so a value that Emit rejects leaves
        // an existing file as it was.
        Emit(sb, tree, 0, asciiOnly);
        sb.Append('\n');
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// Gives the same text as Write, without the newline at the end.
    /// </summary>
    public static string Format(object? tree, bool asciiOnly = false)
    {
        var sb = new StringBuilder();
        Emit(sb, tree, 0, asciiOnly);
        return sb.ToString();
    }

    /// <summary>
    /// The depth is that of the line holding the opening bracket: entries are indented by depth + 1
    /// spaces and the closing bracket by depth. Empty objects and lists stay on one line.
    /// </summary>
    private static void Emit(StringBuilder sb, object? value, int depth, bool ascii)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Quote(sb, s, ascii); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case double d: sb.Append(Fraction(d)); break;
            case N n: sb.Append(n.IsFraction ? Fraction(n.Value) : ((long)n.Value).ToString(CultureInfo.InvariantCulture)); break;
            case O o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in o)
                {
                    // The comma goes before each entry but the first, so none trails after the
                    // last.
                    sb.Append(first ? "\n" : ",\n").Append(' ', depth + 1);
                    first = false;
                    Quote(sb, k, ascii);
                    sb.Append(": ");
                    Emit(sb, v, depth + 1, ascii);
                }
                sb.Append('\n').Append(' ', depth).Append('}');
                break;
            // Matches List<object?> exactly; a string[] or List<string> falls through to the
            // exception, so callers cast their items to object? first.
            case List<object?> list:
                if (list.Count == 0) { sb.Append("[]"); break; }
                sb.Append('[');
                for (var i = 0; i < list.Count; i++)
                {
                    sb.Append(i == 0 ? "\n" : ",\n").Append(' ', depth + 1);
                    Emit(sb, list[i], depth + 1, ascii);
                }
                sb.Append('\n').Append(' ', depth).Append(']');
                break;
            default:
                throw new ArgumentException("a template holds no " + value.GetType().Name);
        }
    }

    /// <summary>The shortest text that reads back as the same double, always with a point or an exponent:
    /// fixed for exponents -4 .. 15 ("0.15", "360.0"), else exponent form ("1e-05", "1.5e+16").</summary>
    public static string Fraction(double d)
    {
        if (!double.IsFinite(d)) throw new ArgumentException("a template holds finite numbers only");
        // Zero has no leading digit for the steps below to find, so it returns here, with its sign
        // kept.
        if (d == 0) return double.IsNegative(d) ? "-0.0" : "0.0";
        // "E16" would round; "R" gives the shortest digits, in either notation: split them into digits and exponent.
        var r = Math.Abs(d).ToString("R", CultureInfo.InvariantCulture);
        var exponent = 0;
        var eAt = r.IndexOf('E', StringComparison.Ordinal);
        if (eAt >= 0)
        {
            exponent = int.Parse(r[(eAt + 1)..], CultureInfo.InvariantCulture);
            r = r[..eAt];
        }
        var point = r.IndexOf('.', StringComparison.Ordinal);
        var digits = point < 0 ? r : r[..point] + r[(point + 1)..];
        // Makes this the power of ten of the first digit: "360" gives 2. For "0.15" it gives 0,
        // and the stripped leading zero then lowers it to -1.
        exponent += (point < 0 ? r.Length : point) - 1;
        var lead = digits.TrimStart('0');
        exponent -= digits.Length - lead.Length;
        digits = lead.TrimEnd('0');
        if (digits.Length == 0) digits = "0";
        var sign = d < 0 ? "-" : "";
        if (exponent < -4 || exponent >= 16)
        {
            var mantissa = digits.Length == 1 ? digits : digits[..1] + "." + digits[1..];
            return sign + mantissa + "e" + (exponent < 0 ? "-" : "+") + Math.Abs(exponent).ToString("00", CultureInfo.InvariantCulture);
        }
        if (exponent < 0) return sign + "0." + new string('0', -exponent - 1) + digits;
        // Pads a whole value with the zeros trimmed above: 360 has digits "36" and exponent 2, so
        // one zero and ".0" follow. A value such as 12.5 is split after exponent + 1 digits
        // instead.
        if (digits.Length <= exponent + 1) return sign + digits + new string('0', exponent + 1 - digits.Length) + ".0";
        return sign + digits[..(exponent + 1)] + "." + digits[(exponent + 1)..];
    }

    private static void Quote(StringBuilder sb, string s, bool ascii)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Escapes go by UTF-16 unit, so a character outside the basic plane becomes
                    // two of them. In ASCII mode the limit of 0x7e also escapes the delete
                    // character, 0x7f.
                    if (c < 0x20 || (ascii && c > 0x7e))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}

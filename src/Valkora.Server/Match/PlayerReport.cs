using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valkora.Server.Match;

/// <summary>
/// The client-reported members of a frame's data, each clamped to its range or absent. A member that is missing,
/// null or of the wrong kind is absent, so the player keeps its value.
/// </summary>
internal struct PlayerReport
{
    public const int MaxTextLength = 32;

    public ReadOnlyMemory<char>? Icon;
    public int? Lv;
    public int? FighterId;
    public int? MaxHp;
    public int? Hp;
    public int? Stage;
    public int? ExpendTime;

    /// <summary>The report of a parsed frame's data object.</summary>
    public static PlayerReport From(JsonObject data)
    {
        var report = default(PlayerReport);
        if (data["icon"] is JsonValue v && v.TryGetValue<string>(out var s))
        {
            var icon = new char[MaxTextLength];
            report.Icon = icon.AsMemory(0, Filter(s, icon));
        }

        report.Lv = Int(data, "lv", 0, 100000);
        report.FighterId = Int(data, "fighterId", 0, 100000);
        report.MaxHp = Int(data, "maxHp", 0, int.MaxValue);
        report.Hp = Int(data, "hp", int.MinValue, int.MaxValue);
        report.Stage = Int(data, "stage", 0, 100000);
        report.ExpendTime = Int(data, "expendTime", 0, int.MaxValue);
        return report;
    }

    /// <summary>Takes a reported number as the parsed frame would: an integer, else a finite number cut to an integer.</summary>
    public static int? Clamp(ref Utf8JsonReader reader, int min, int max)
    {
        if (reader.TokenType != JsonTokenType.Number) return null;
        if (reader.TryGetInt32(out var i)) return Math.Clamp(i, min, max);
        if (reader.TryGetInt64(out var l)) return (int)Math.Clamp(l, min, max);
        if (reader.TryGetDouble(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, min, max);
        return null;
    }

    /// <summary>Copies a text without its control characters, at most <see cref="MaxTextLength"/> of them.</summary>
    public static int Filter(ReadOnlySpan<char> text, Span<char> into)
    {
        var n = 0;
        foreach (var c in text)
        {
            if (n == MaxTextLength) break;
            if (!char.IsControl(c)) into[n++] = c;
        }

        return n;
    }

    private static int? Int(JsonObject data, string name, int min, int max)
    {
        if (data[name] is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return Math.Clamp(i, min, max);
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, min, max);
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, min, max);
        return null;
    }
}

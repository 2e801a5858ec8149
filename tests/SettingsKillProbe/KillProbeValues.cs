using System.Globalization;

namespace SettingsKillProbe;

/// <summary>The values the probe writes; the test checks them with the same rules.</summary>
public static class KillProbeValues
{
    public const string CounterKey = "probe.counter";
    public const string BigKey = "probe.big";
    public const string FloatKey = "probe.half";

    /// <summary>Three keys written in one all-or-nothing write each step: a small count, a big text and a float.</summary>
    public const string UnitCountKey = "probe.unit.count";
    public const string UnitBigKey = "probe.unit.big";
    public const string UnitFloatKey = "probe.unit.half";

    /// <summary>About 64 KiB that embeds the counter at both ends and repeats it in between.</summary>
    public static string BigValue(int counter)
    {
        string head = counter.ToString(CultureInfo.InvariantCulture);
        return $"{head}|{string.Concat(Enumerable.Repeat(head + ";", 65536 / (head.Length + 1)))}|{head}";
    }
}

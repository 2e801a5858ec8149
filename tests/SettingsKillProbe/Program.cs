using SettingsKillProbe;
using Valkora.Engine;

// Usage: SettingsKillProbe <database file>
// Continues the counter found in the store and, for each step, writes the big value then the counter, then the
// three keys of one write, until the parent kills the process.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsKillProbe <database file>");
    return 2;
}

using var store = new SqliteSettingsStore(args[0]);
int counter = store.GetInt(KillProbeValues.CounterKey);
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    counter++;
    store.SetString(KillProbeValues.BigKey, KillProbeValues.BigValue(counter));
    store.SetFloat(KillProbeValues.FloatKey, counter * 0.5f);
    store.SetInt(KillProbeValues.CounterKey, counter);
    store.WriteAll(
    [
        SettingChange.OfInt(KillProbeValues.UnitCountKey, counter),
        SettingChange.OfString(KillProbeValues.UnitBigKey, KillProbeValues.BigValue(counter)),
        SettingChange.OfFloat(KillProbeValues.UnitFloatKey, counter * 0.5f),
    ]);
}

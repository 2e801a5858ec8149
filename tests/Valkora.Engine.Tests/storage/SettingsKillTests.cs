/*
 * Runs a separate writer process against one SQLite settings file, kills it after a random delay,
 * then reopens the file and checks what survived. The file is kept from round to round, so
 * lastCounter carries the lowest counter the next round may find. The child has to be gone before
 * the store is opened, and the store is closed at the end of each round before the next child
 * starts.
 */
using Valkora.Tests.Shared;
using System.Diagnostics;
using SettingsKillProbe;
using Valkora.Engine.Tests.Logging;

namespace Valkora.Engine.Tests.Storage;

public sealed class SettingsKillTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Killing_the_writer_at_random_moments_never_loses_or_tears_saved_values_nor_splits_one_write()
    {
        string probe = ProbeProcess.Find("SettingsKillProbe");
        string database = temp.Combine("data", "settings.db");
        // The fixed seed repeats the same delays on each run, though where a kill lands in the
        // writer still depends on timing.
        var delays = new System.Random(20240501);
        int lastCounter = 0;
        int rounds = 20;

        for (int round = 0; round < rounds; round++)
        {
            using (Process child = ProbeProcess.Start(probe, database))
            {
                // Blocks until the probe prints a line; null means its output ended first, which
                // also counts as a failed start.
                string? line = child.StandardOutput.ReadLine();
                if (line != "ready")
                {
                    child.WaitForExit(5000);
                    Assert.Fail($"probe did not start: {line} {child.StandardError.ReadToEnd()}");
                }

                // The upper bound is exclusive, so the wait is 50 to 400 ms.
                Thread.Sleep(delays.Next(50, 401));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            using var store = new SqliteSettingsStore(database);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(database)!, "*.corrupt-*"));
            // A kill can land before the first counter write, which is acceptable just while no
            // earlier round has seen a counter.
            if (!store.HasKey(KillProbeValues.CounterKey))
            {
                Assert.Equal(0, lastCounter);
                continue;
            }

            int counter = store.GetInt(KillProbeValues.CounterKey);
            Assert.True(counter >= lastCounter, $"round {round}: counter went back from {lastCounter} to {counter}");

            // The big value is written before the counter, so it belongs to the counter or to the write after it.
            string big = store.GetString(KillProbeValues.BigKey);
            int bigCounter = int.Parse(big[..big.IndexOf('|')], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(KillProbeValues.BigValue(bigCounter), big);
            // With counter 7 the big value may be of step 7, or of step 8 if the kill fell between
            // the two writes.
            Assert.InRange(bigCounter, counter, counter + 1);
            float half = store.GetFloat(KillProbeValues.FloatKey);
            Assert.True(half == counter * 0.5f || half == bigCounter * 0.5f, $"round {round}: half {half} for {counter}");

            // The three keys of one write are all of one step, never of two, and of this step or the one before.
            if (store.HasKey(KillProbeValues.UnitCountKey))
            {
                int unit = store.GetInt(KillProbeValues.UnitCountKey);
                // With counter 7 the unit may be of step 6 or 7.
                Assert.InRange(unit, counter - 1, counter);
                Assert.Equal(KillProbeValues.BigValue(unit), store.GetString(KillProbeValues.UnitBigKey));
                Assert.Equal(unit * 0.5f, store.GetFloat(KillProbeValues.UnitFloatKey));
            }
            else
            {
                Assert.False(store.HasKey(KillProbeValues.UnitBigKey) || store.HasKey(KillProbeValues.UnitFloatKey), $"round {round}: a part of the first write");
            }

            lastCounter = counter;
        }

        Assert.True(lastCounter > rounds, $"the probe wrote only {lastCounter} values in {rounds} rounds");
    }
}

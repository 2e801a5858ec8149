/*
 * Exercises GameStore directly, without HTTP, to check that saves queued together are answered one
 * by one and none is lost. The tests start many SaveRecordAsync calls without awaiting them
 * singly, then compare each answer with its own save and read the records back. Each test opens
 * its store on a database in a temporary folder of its own.
 */
using Valkora.Server.Storage;

namespace Valkora.Server.Tests;

/// <summary>Saves go through one writer that stores those waiting together: each save's answer is still its own.</summary>
public sealed class SaveWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("valkora-savewriter-").FullName;

    private string DatabasePath => Path.Combine(_folder, "server.db");

    /// <summary>
    /// The tests dispose their stores before this runs, so the database is closed when its folder
    /// is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Saves_arriving_together_keep_the_highest_version_of_each_record_and_answer_each_save_for_itself()
    {
        using var store = new GameStore(DatabasePath);
        long[] players = Enumerable.Range(0, 20).Select(i => store.RegisterGuest("writer-" + i, 1)).ToArray();
        var saves = players.SelectMany(uid => Enumerable.Range(1, 10).Select(version => (uid, version))).ToArray();
        // The fixed seed gives the same mixed order of the 200 saves on each run with the same
        // runtime.
        new Random(7).Shuffle(saves);

        var answers = await Task.WhenAll(saves.Select(s =>
            store.SaveRecordAsync(s.uid, "core", s.version, "{\"versionData\":" + s.version + "}", 3, 1)));

        // Task.WhenAll returns results in the order of its tasks, so answers[i] belongs to
        // saves[i]. Each version occurs once per player, which is why AlreadyHeld is not expected
        // here.
        for (var i = 0; i < saves.Length; i++)
        {
            var (outcome, held) = answers[i];
            // A save is stored as given, or is stale against a higher version already held.
            Assert.True(outcome == SaveOutcome.Stored ? held == saves[i].version : outcome == SaveOutcome.Stale && held > saves[i].version, $"save {saves[i]}: {outcome} {held}");
        }

        foreach (long uid in players)
        {
            var record = Assert.Single(store.GetRecords(uid));
            Assert.Equal((10L, "{\"versionData\":10}"), (record.Version, record.Json));
        }
    }

    [Fact]
    public async Task The_same_save_again_is_already_held_and_another_text_at_that_version_is_stale()
    {
        using var store = new GameStore(DatabasePath);
        long uid = store.RegisterGuest("writer-again", 1);

        Assert.Equal((SaveOutcome.Stored, 4L), await store.SaveRecordAsync(uid, "core", 4, "{\"v\":4}", null, 1));
        // All three meet a held version 4: the same text is AlreadyHeld, while another text at 4
        // and the older 3 are both Stale. Each answer gives 4 as the version held.
        var again = await Task.WhenAll(
            store.SaveRecordAsync(uid, "core", 4, "{\"v\":4}", null, 2),
            store.SaveRecordAsync(uid, "core", 4, "{\"v\":\"other\"}", null, 2),
            store.SaveRecordAsync(uid, "core", 3, "{\"v\":3}", null, 2));

        Assert.Equal([(SaveOutcome.AlreadyHeld, 4L), (SaveOutcome.Stale, 4L), (SaveOutcome.Stale, 4L)], again);
    }

    [Fact]
    public void Saves_still_queued_when_the_store_closes_are_stored_before_it_closes()
    {
        var uids = new List<long>();
        var queued = new List<Task<(SaveOutcome, long)>>();
        using (var store = new GameStore(DatabasePath))
        {
            for (var i = 0; i < 300; i++) uids.Add(store.RegisterGuest("writer-close-" + i, 1));
            // None of these is awaited, so leaving the using block can meet saves that are still
            // waiting.
            foreach (long uid in uids) queued.Add(store.SaveRecordAsync(uid, "core", 2, "{\"v\":2}", null, 1));
        }

        // Closing waited for them: each is answered by the time the store is closed.
        Assert.All(queued, t => Assert.True(t.IsCompletedSuccessfully));
        Assert.All(queued, t => Assert.Equal((SaveOutcome.Stored, 2L), t.Result));
        // Opens the file anew, so the versions are read from what was stored and not from the
        // closed store.
        using var reopened = new GameStore(DatabasePath);
        Assert.All(uids, uid => Assert.Equal(2L, Assert.Single(reopened.GetRecords(uid)).Version));
    }
}

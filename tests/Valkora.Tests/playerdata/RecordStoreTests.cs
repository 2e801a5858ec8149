/*
 * Runs the record types through RecordStore's save, read and merge, with a canned responder in
 * place of a server. The Fresh table supplies a new record by name, and the theories repeat the
 * same checks for each of its entries. Locally a record lies encoded under the user id plus its
 * name; on the wire it is base64 applied three times. The last test uses a settings file on disk
 * to check what survives a failed write.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;

namespace Valkora.Tests.PlayerData;

/// <summary>The one save and load path that the seven player records and the feature record go through.</summary>
public sealed class RecordStoreTests
{
    /// <summary>
    /// Stored keys are this id followed directly by the record name, with no separator.
    /// </summary>
    private const string User = "500";

    /// <summary>
    /// Factories rather than instances, because saving and merging change a record and the tests
    /// also need an untouched one to compare with. A type added here joins the theories through
    /// Names.
    /// </summary>
    private static readonly Dictionary<string, Func<IVersionedRecord>> Fresh = new()
    {
        [UserData.PREFS_KEY_CORE] = () => new UserData.CorePrstData(),
        [UserData.PREFS_KEY_STAGE] = () => new UserData.StagePrstData(),
        [UserData.PREFS_KEY_EQUIP] = () => new UserData.EquipPrstData(),
        [UserData.PREFS_KEY_TALENT] = () => new UserData.TalentPrstData(),
        [UserData.PREFS_KEY_RUNNING] = () => new UserData.RunningPrstData(),
        [UserData.PREFS_KEY_BATTLING] = () => new UserData.BattlingPrstData(),
        [UserData.PREFS_KEY_USERSETTING] = () => new UserData.UserSettingPrstData(),
        [UserData.PREFS_KEY_EXTENDS1] = () => new Achievement_NetworkDiskData(),
    };

    public static TheoryData<string> Names => new(Fresh.Keys);

    /// <summary>
    /// Sets the login ids by hand instead of logging in, so that saves have an owner and a key
    /// prefix. The responder answers any request with success and empty data, so nothing depends on
    /// the address. The caller disposes the harness.
    /// </summary>
    private static NetHarness Offline(string? settingsFile = null)
    {
        var h = new NetHarness(new Uri("http://127.0.0.1:9/"), settingsFile, loadTables: false);
        h.Handler.Responder = _ => RecordingHandler.Json("{\"status\": true, \"message\": \"success\", \"data\": {}}");
        h.Net.userOpenId = "guest-record-store";
        h.Net.userId = User;
        return h;
    }

    /// <summary>
    /// Undoes the three base64 layers of a sent record; text that is not base64 throws and fails
    /// the test.
    /// </summary>
    private static string Decode3(string data)
    {
        for (int i = 0; i < 3; i++)
        {
            data = Encoding.UTF8.GetString(Convert.FromBase64String(data));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_record_saves_under_the_user_and_its_name_with_its_version_raised_and_reads_back_whole(string name)
    {
        using NetHarness h = Offline();
        IVersionedRecord record = Fresh[name]();
        Assert.Equal(name, record.RecordName);

        // Each save raises the version in the record object itself, from 0 to 2 here, so the
        // object can be compared with the stored text afterwards.
        RecordStore.Save(record);
        RecordStore.Save(record);
        // The request goes out with a delay; without settling there would be none to inspect yet.
        h.Settle();

        string? local = RecordText.DecodeLocal(StoredSettings.GetString(User + name));
        Assert.Equal(Json.ToJson(record), local);
        JObject tree = JObject.Parse(local!);
        Assert.Equal(2, tree.Value<int>(record.VersionMember));
        Assert.Equal(User, tree.Value<string>("userID"));
        // Both saves went out as one request carrying the second.
        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData));
        Assert.Equal(name, save.Form["dataType"]);
        Assert.Equal(local, Decode3(save.Form["data"]));

        (string Json, object Record)? read = RecordStore.ReadStored(User + name, Fresh[name]());
        Assert.NotNull(read);
        Assert.Equal(local, Json.ToJson(read.Value.Record));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_copy_an_older_build_saved_loads_with_the_defaults_of_what_it_lacks_and_goes_to_the_server(string name)
    {
        using NetHarness h = Offline();
        IVersionedRecord record = Fresh[name]();
        // Its version and owner, a member this build no longer has, and none of the members added since.
        string old = $$"""{"{{record.VersionMember}}": 7, "userID": "{{User}}", "retiredMember": [1, 2]}""";
        StoredSettings.SetString(User + name, AES.aesEncrypt(old));

        // With no server copy the stored one is the only candidate, so it is applied and also
        // sent.
        RecordMerge.Outcome outcome = RecordStore.Merge(record, null);
        h.Settle();

        // The expected record is a fresh one with just version and owner overwritten: missing
        // members keep their defaults and the retired one is ignored.
        IVersionedRecord expected = Fresh[name]();
        Json.FromJsonOverwrite($$"""{"{{record.VersionMember}}": 7, "userID": "{{User}}"}""", expected);
        Assert.Equal(Json.ToJson(expected), Json.ToJson(outcome.Record));
        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData));
        // The stored text is sent as it is, with version 7 and the retired member still in it, not
        // a new serialisation of the merged record.
        Assert.Equal(old, Decode3(save.Form["data"]));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_bare_name_copy_of_an_older_installation_moves_under_the_user_for_the_player_records_only(string name)
    {
        using NetHarness h = Offline();
        IVersionedRecord record = Fresh[name]();
        string old = $$"""{"{{record.VersionMember}}": 3, "userID": "{{User}}"}""";
        // Stored as plain JSON without the user id in the key, so the check below also shows that
        // the move does not re-encode the text.
        StoredSettings.SetString(name, old);

        RecordStore.Merge(record, null);

        // The feature record stays under its bare name, and nothing appears under the user key.
        bool moves = name != UserData.PREFS_KEY_EXTENDS1;
        Assert.Equal(moves, record.MovesBareNameCopy);
        Assert.Equal(!moves, StoredSettings.HasKey(name));
        Assert.Equal(moves ? old : string.Empty, StoredSettings.GetString(User + name));
    }

    [Fact]
    public void A_save_whose_write_fails_leaves_the_previous_copy_whole_for_the_next_start()
    {
        string folder = Path.Combine(Path.GetTempPath(), "record-store-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(folder, "settings.db");
        try
        {
            using (NetHarness h = Offline(file))
            {
                // This save succeeds and is the state expected at the end: reward 1, version 1.
                var core = new UserData.CorePrstData { Activity_Reward = 1 };
                RecordStore.Save(core);

                // From here on the disk refuses every write, as a full or vanished disk would.
                using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
                {
                    // Without pooling, disposing this connection really closes it, so it does not
                    // keep the file open for later steps.
                    other.Open();
                    using SqliteCommand refuse = other.CreateCommand();
                    // Triggers are stored in the database file, so they also stop writes from the
                    // harness's own connection after this one closes. Both are needed because
                    // saving over an existing key may run as an insert or as an update.
                    refuse.CommandText =
                        "CREATE TRIGGER refuse_insert BEFORE INSERT ON settings BEGIN SELECT RAISE(ABORT, 'disk refused'); END;" +
                        "CREATE TRIGGER refuse_update BEFORE UPDATE ON settings BEGIN SELECT RAISE(ABORT, 'disk refused'); END;";
                    refuse.ExecuteNonQuery();
                }

                core.Activity_Reward = 2;
                // The failed write is logged and does not throw, so the caller carries on with a
                // record newer than the stored copy.
                RecordStore.Save(core);
                Assert.True(h.Host.Log.Contains(LogLevel.Error, "disk refused"));
            }

            // Opened after the harness is disposed, as a next start would. The triggers remain but
            // do not affect reading.
            using var reopened = new SqliteSettingsStore(file);
            Assert.Null(reopened.MovedAsideTo);
            string? json = RecordText.DecodeLocal(reopened.GetString(User + UserData.PREFS_KEY_CORE));
            Assert.NotNull(json);
            var stored = Json.FromJson<UserData.CorePrstData>(json);
            Assert.Equal((1, 1), (stored!.Activity_Reward, stored.versionData));
        }
        finally
        {
            // A file still held open must not turn a leftover temp folder into a test failure.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

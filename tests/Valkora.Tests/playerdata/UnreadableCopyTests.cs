/*
 * Checks what the login merge does with a saved text that does not fit its record: the record must
 * end up holding either the good copy or its untouched defaults. Each test calls Offline() first,
 * as it sets the user id "500" that the storage keys begin with, then stores an encrypted local
 * copy and hands a server text to InitDataOfType or LoadJson. After h.Settle() it compares the
 * record in memory with the User_SaveData requests that the harness caught.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Tests.Net;

namespace Valkora.Tests.PlayerData;

/// <summary>A record text that does not fit its record never overwrites the live one, in part or in full.</summary>
public sealed class UnreadableCopyTests
{
    /// <summary>
    /// A save request carries its record as base64 applied three times; one decode fewer would
    /// leave base64, which JObject.Parse cannot read.
    /// </summary>
    private static string Decode3(string data)
    {
        for (int i = 0; i < 3; i++)
        {
            data = Encoding.UTF8.GetString(Convert.FromBase64String(data));
        }

        return data;
    }

    private static NetHarness Offline()
    {
        var h = new NetHarness(new Uri("http://127.0.0.1:9/"), loadTables: false);
        // Any request gets a success answer, so saves complete without a server and can be counted
        // afterwards.
        h.Handler.Responder = _ => RecordingHandler.Json("{\"status\": true, \"message\": \"success\", \"data\": {}}");
        h.Net.userOpenId = "guest-unreadable";
        h.Net.userId = "500";
        return h;
    }

    private static string LocalV2WithItems()
    {
        var local = new UserData.CorePrstData { versionData = 2, userID = "500", Activity_Reward = 111, isNewUser = 0 };
        local.itemBundles.Add(new ItemBundle((int)ItemType.Diamond, 300));
        local.itemBundles.Add(new ItemBundle((int)ItemType.Star, 12));
        return Json.ToJson(local);
    }

    /// <summary>
    /// Each text is valid JSON of the wrong shape. In the first three, Activity_Reward 222 stands
    /// before the bad member, so a partial read would show up as 222 instead of the local 111.
    /// </summary>
    public static TheoryData<string> UnreadableServerCopies => new()
    {
        // A newer server copy whose item list is not a list.
        """{"Activity_Reward": 222, "itemBundles": {"itemType": 14}, "versionData": 50, "userID": "500"}""",
        """{"Activity_Reward": 222, "itemBundles": 7, "versionData": 50, "userID": "500"}""",
        """{"Activity_Reward": 222, "currLevel": "high", "versionData": 50, "userID": "500"}""",
        """[{"versionData": 50}]""",
    };

    [Theory]
    [MemberData(nameof(UnreadableServerCopies))]
    public void An_unreadable_newer_server_copy_loses_local_progress_is_kept_and_sent_back_above_its_version(string serverCopy)
    {
        using NetHarness h = Offline();
        string localJson = LocalV2WithItems();
        StoredSettings.SetString("500core", AES.aesEncrypt(localJson));

        var records = new UserData();
        records.InitDataOfType("core", serverCopy, records.corePrstData);
        h.Settle();

        UserData.CorePrstData core = records.corePrstData;
        Assert.Equal(111, core.Activity_Reward);
        Assert.Equal([((int)ItemType.Diamond, 300), ((int)ItemType.Star, 12)], core.itemBundles.Select(b => (b.itemType, b.itemCount)));
        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData));
        JObject sent = JObject.Parse(Decode3(save.Form["data"]));
        Assert.Equal(111, sent.Value<int>("Activity_Reward"));
        Assert.Equal(2, ((JArray)sent["itemBundles"]!).Count);
        // The kept copy has to outrank the bad one on the server, so it goes out at that version
        // plus one: 50 + 1 = 51. The array text has no versionData at its top level, so the local
        // 2 stays.
        int expectedVersion = serverCopy.StartsWith('[') ? 2 : 51;
        Assert.Equal(expectedVersion, sent.Value<int>("versionData"));
        Assert.Equal(expectedVersion, core.versionData);
        // The stored local copy is left as it was until the next save.
        Assert.Equal(AES.aesEncrypt(localJson), StoredSettings.GetString("500core"));
        Assert.True(h.Host.Log.Contains(LogLevel.Error, "500core"));
    }

    [Fact]
    public void A_local_copy_that_breaks_half_way_leaves_the_record_untouched_and_is_not_sent()
    {
        using NetHarness h = Offline();
        // The first members read fine; the item list does not.
        StoredSettings.SetString("500core", AES.aesEncrypt("""{"Activity_Reward": 77, "currLevel": 9, "itemBundles": 5, "versionData": 3, "userID": "500"}"""));

        var records = new UserData();
        UserData.CorePrstData before = records.corePrstData;
        records.InitDataOfType("core", null, records.corePrstData);
        h.Settle();

        // The instance must be the same and its JSON equal to a fresh record's: the 77 and 9 that
        // come before the broken list must not leak in.
        Assert.Same(before, records.corePrstData);
        Assert.Equal(Json.ToJson(new UserData.CorePrstData()), Json.ToJson(records.corePrstData));
        Assert.Empty(h.Handler.To(PROTOCOL.User_SaveData));
    }

    [Fact]
    public void A_readable_newer_server_copy_still_wins_over_local_progress()
    {
        using NetHarness h = Offline();
        StoredSettings.SetString("500core", AES.aesEncrypt(LocalV2WithItems()));

        var records = new UserData();
        records.InitDataOfType("core", """{"Activity_Reward": 222, "itemBundles": [{"itemType": 14, "itemCount": 5}], "versionData": 50, "userID": "500"}""", records.corePrstData);
        h.Settle();

        Assert.Equal(222, records.corePrstData.Activity_Reward);
        Assert.Equal(50, records.corePrstData.versionData);
        // Version 50 beats 2, and the server's one bundle replaces the two local ones instead of
        // joining them.
        Assert.Single(records.corePrstData.itemBundles);
        Assert.Empty(h.Handler.To(PROTOCOL.User_SaveData));
    }

    [Fact]
    public void An_unreadable_server_copy_of_a_feature_record_keeps_the_local_one()
    {
        using NetHarness h = Offline();
        var local = new Achievement_NetworkDiskData { ver = 4, userID = "500" };
        string localJson = Json.ToJson(local);
        // This record has its own key suffix and counts its versions in ver, not versionData.
        StoredSettings.SetString("500" + UserData.PREFS_KEY_EXTENDS1, AES.aesEncrypt(localJson));

        var records = new UserData();
        records.achievementsData.LoadJson("""{"ver": 40, "userID": "500", "cellList": 3}""");
        h.Settle();

        // The rule is the same as for core: the server's 40 is still read from the bad text, so
        // the local version 4 goes back as 41.
        Assert.Equal(41, records.achievementsData.ver);
        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData));
        Assert.Equal(41, JObject.Parse(Decode3(save.Form["data"])).Value<int>("ver"));
    }
}

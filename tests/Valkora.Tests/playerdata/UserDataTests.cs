/*
 * Follows UserData from login to saved records, at two depths. Some tests log a guest in against a
 * ServerFixture: LoginAsGuest pumps until the load is done, Settle lets waiting saves go out, and
 * the sent requests are then inspected. Others set ids and stored settings by hand and call a
 * single step, such as the merge, the decoding of a server copy or the daily gift refresh. Login
 * leaves its result in the static AppMain.userData, so a test works on the instance its own login
 * returned.
 */
using System.Text;
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Net;

namespace Valkora.Tests.PlayerData;

public sealed class UserDataTests
{
    /// <summary>
    /// Turns the data field of a save request back into JSON by removing three layers of base64
    /// over UTF-8.
    /// </summary>
    private static string Decode3(string data)
    {
        for (int i = 0; i < 3; i++)
        {
            data = Encoding.UTF8.GetString(Convert.FromBase64String(data));
        }

        return data;
    }

    /// <summary>
    /// Returns once the records are loaded, which is earlier than the saves the login causes.
    /// Callers that count requests must call Settle first. The same guest id on the same server
    /// leads back to the same account.
    /// </summary>
    private static UserData LoginAsGuest(NetHarness h, string guestId)
    {
        AppMain.GuestLogin(guestId);
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        return AppMain.userData!;
    }

    [Fact]
    public void Fresh_records_hold_their_defaults_and_an_empty_text_keeps_them()
    {
        var settings = new UserData.UserSettingPrstData();
        // Overwriting touches just the members present in the text, so an empty object leaves the
        // three switches at their default of true.
        Json.FromJsonOverwrite("{}", settings);
        Assert.True(settings.musicOn && settings.soundOn && settings.shakeOn);

        var core = new UserData.CorePrstData();
        Assert.Equal([1], core.currPlayerPlane);
        Assert.Equal(1, core.currLoginGiftsDay);
        Assert.Equal(1, core.isNewUser);
        Assert.True(core.difficultyLevelsData.NeedReset());
        // Three selected ids stand against two entries in curSelLevel_lv, while the two complete
        // lists agree in length. CheckNeedReset answers this by emptying the selection.
        core.difficultyLevelsData.curSelLevel = [10001, 10002, 10003];
        core.difficultyLevelsData.curSelLevel_lv = [1, 2];
        core.difficultyLevelsData.completeLevel = [];
        core.difficultyLevelsData.completeLevel_lv = [];
        core.difficultyLevelsData.CheckNeedReset();
        Assert.Empty(core.difficultyLevelsData.curSelLevel);

        var battle = new UserData.BattlingPrstData { stageId = 10002, equipItems = [new EquipItemBundle { compId = 3, itemCount = 1 }] };
        // Clear makes the battle invalid and sets the wave to -1 but keeps the equipment, so it is
        // not the same as a new record.
        battle.Clear();
        Assert.False(battle.IsValid());
        Assert.Single(battle.equipItems);
        Assert.Equal(-1, battle.waveIndex);

        // Names are compared in full and in order. Adding, renaming or moving a member of the
        // stage record fails here, and a rename would also cut off copies already saved under the
        // old name.
        JObject json = JObject.Parse(Json.ToJson(new UserData.StagePrstData()));
        Assert.Equal(["selectedStageID", "newUnlockStageID", "records", "versionData", "userID"], json.Properties().Select(p => p.Name));
    }

    [Fact]
    public async Task A_new_guest_registers_gets_a_profile_and_the_first_run_set_up_saved_once_per_record()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        using var h = new NetHarness(server.Server.BaseAddress);

        UserData records = LoginAsGuest(h, "guest-new-1");
        h.Settle();

        Assert.False(string.IsNullOrEmpty(h.Net.userId));
        Assert.Equal(h.Net.userId, StoredSettings.GetString("guestuid"));
        Assert.Equal("Player" + h.Net.userId, UserNetInfoMgr.Instance.m_UserNetInfo!.nickName);
        Assert.Single(h.Handler.To("game-center/updateNickname"));
        // The property stays true for the session that created the player, although the record's
        // own isNewUser is already 0 below. The next login reads that 0 and reports false.
        Assert.True(records.IsNewUser);
        Assert.True(GameController.IsInitialised);
        UserData.CorePrstData core = records.corePrstData;
        Assert.Equal((1, 0, -1), (core.currLevel, core.isNewUser, core.guideId));
        // The ticket initialisers fill both modes first; the new player's one endless ticket lies behind, unread.
        int endless = DataManager.Instance.otherBattleConfig!.GetOtherBattleInfoByID(1)!.ticket;
        int boss = DataManager.Instance.otherBattleConfig!.GetOtherBattleInfoByID(2)!.ticket;
        Assert.Equal(
            [((int)ItemType.EndlessModeTicket, endless), ((int)ItemType.BossModeTicket, boss),
             ((int)ItemType.Star, GameConst.START_INIT_COUNT), ((int)ItemType.Diamond, GameConst.DIAMOND_INIT_COUNT), ((int)ItemType.Energy, GameConst.ENERGY_INIT_COUNT), ((int)ItemType.EndlessModeTicket, 1)],
            core.itemBundles.Select(b => (b.itemType, b.itemCount)));
        Assert.Equal(GameConst.DEFAULT_FIGHTER, core.fighterId);
        // A missing default list counts as empty, so the player then owns no parts.
        Assert.Equal((GameConst.DEFAULT_EQUIP ?? []).Length, records.equipPrstData.ownedComps.Count);
        Assert.Equal(DataManager.Instance.stageConfig!.GetFirstStageId(), records.stagePrstData.selectedStageID);

        // One request per type, sorted because their sending order is not part of the check.
        // Talent and the achievements record are absent: the first run does not save them.
        List<SentRequest> saves = h.Handler.To(PROTOCOL.User_SaveData);
        Assert.Equal(["battling", "core", "equip", "running", "stage", "usersetting"], saves.Select(s => s.Form["dataType"]).Order(StringComparer.Ordinal));
        SentRequest battling = saves.Single(s => s.Form["dataType"] == "battling");
        // Battling was saved twice during set-up, yet one request left, carrying the second
        // version.
        Assert.Equal(2, JObject.Parse(Decode3(battling.Form["data"])).Value<int>("versionData"));
        // The waiting core save carries the level of its first request: the ticket initialisers save core
        // before the new player's set-up gives level 1.
        Assert.Equal("0", saves.Single(s => s.Form["dataType"] == "core").Form["userLevel"]);
        // The local copy equals the encoded current state, so nothing changed the core record
        // after its last save.
        Assert.Equal(AES.aesEncrypt(records.GetRecordJson("core")), StoredSettings.GetString(h.Net.userId + "core"));
    }

    [Fact]
    public async Task Two_core_saves_within_two_seconds_send_one_request_with_the_later_state()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        using var h = new NetHarness(server.Server.BaseAddress);
        UserData records = LoginAsGuest(h, "guest-coalesce");
        h.Settle();
        // Login has sent saves of its own; the count taken after settling separates them from the
        // ones made below.
        int before = h.Handler.To(PROTOCOL.User_SaveData).Count;
        int version = records.corePrstData.versionData;

        records.corePrstData.Activity_Reward = 5;
        records.SaveCoreData();
        h.RunGameSeconds(0.5f);
        records.corePrstData.Activity_Reward = 9;
        records.SaveCoreData();
        // The check falls 1.5 seconds after the first save and 1.0 after the second, with both
        // still waiting.
        h.RunGameSeconds(1.0f);
        Assert.Equal(before, h.Handler.To(PROTOCOL.User_SaveData).Count);
        h.Settle();

        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData).Skip(before));
        JObject sent = JObject.Parse(Decode3(save.Form["data"]));
        Assert.Equal(9, sent.Value<int>("Activity_Reward"));
        // Versions count saves, not requests: two saves raise it by 2 although one request goes
        // out.
        Assert.Equal(version + 2, sent.Value<int>("versionData"));
        Assert.False(h.Host.Log.Contains(LogLevel.Warning, "Tip:"));
    }

    [Fact]
    public async Task A_restart_loads_the_saved_records_and_a_new_device_gets_them_from_the_server()
    {
        await using ServerFixture server = await ServerFixture.StartAsync();
        string folder = server.Folder;
        // The inner scope disposes the first harness before the loop opens device-a.db again,
        // which makes that pass a restart.
        using (var h = new NetHarness(server.Server.BaseAddress, Path.Combine(folder, "device-a.db")))
        {
            UserData records = LoginAsGuest(h, "guest-restart");
            records.corePrstData.Activity_Reward = 31;
            records.SaveCoreData();
            records.talentPrstData.upgradeCount = 4;
            records.SaveTalentData();
            records.achievementsData.SaveToJson();
            // The server must have received these saves before the harness goes away, since
            // device-b.db starts without local copies and depends on them.
            h.Settle();
        }

        // The first pass finds local and server copies of equal version, the second just the
        // server's. Neither has anything newer to send, hence no save requests.
        foreach (string device in new[] { "device-a.db", "device-b.db" })
        {
            using var h = new NetHarness(server.Server.BaseAddress, Path.Combine(folder, device));
            UserData records = LoginAsGuest(h, "guest-restart");
            h.Settle();

            Assert.False(records.IsNewUser);
            Assert.Equal(31, records.corePrstData.Activity_Reward);
            Assert.Equal(4, records.talentPrstData.upgradeCount);
            Assert.Equal(1, records.achievementsData.ver);
            Assert.Empty(h.Handler.To(PROTOCOL.User_SaveData));
            Assert.False(h.Host.Log.Contains(LogLevel.Error, "cannot"));
        }
    }

    /// <summary>
    /// A local copy is applied if it decodes, is not owned by another user and is at least as new
    /// as the server's. It is sent back only if newer, or if the server has none: 7 against 5
    /// applies and sends, 5 against 5 just applies. Version 9 loses to 5 when the owner is 999 or
    /// the text is plain or garbage. With no usable copy on either side the defaults stay.
    /// </summary>
    public static TheoryData<int?, int?, string, string, string, bool> MergeTable => new()
    {
        // local version, server version, local owner, local form -> applied copy, send-back
        { 7, 5, "self", "base64", "local", true },
        { 5, 5, "self", "base64", "local", false },
        { 4, 5, "self", "base64", "server", false },
        { 9, 5, "other", "base64", "server", false },
        { 9, 5, "none", "base64", "local", true },
        { null, 5, "self", "base64", "server", false },
        { 9, 5, "self", "plain", "server", false },
        { 9, 5, "self", "garbage", "server", false },
        { 7, null, "self", "base64", "local", true },
        { 7, null, "self", "garbage", "default", false },
        { null, null, "self", "absent", "default", false },
        { 3, 5, "self", "legacy", "server", false },
        { 3, null, "self", "legacy", "default", false },
    };

    [Theory]
    [MemberData(nameof(MergeTable))]
    public void Login_merge_applies_the_right_copy_and_sends_back_newer_local_ones(int? localVersion, int? serverVersion, string owner, string form, string applied, bool sendBack)
    {
        using var h = new NetHarness(new Uri("http://127.0.0.1:9/"), loadTables: false);
        h.Handler.Responder = _ => RecordingHandler.Json("{\"status\": true, \"message\": \"success\", \"data\": {}}");
        h.Net.userOpenId = "guest-merge";
        h.Net.userId = "500";
        // The reward marks where the applied copy came from: 111 local, 222 server, 0 untouched
        // defaults.
        var local = new JObject { ["Activity_Reward"] = 111 };
        if (localVersion is int lv)
        {
            local["versionData"] = lv;
        }

        if (owner != "none")
        {
            local["userID"] = owner == "self" ? "500" : "999";
        }

        string localJson = local.ToString(Newtonsoft.Json.Formatting.None);
        // The form decides both key and encoding; legacy is plain text under the bare name. The
        // form absent has no case, so nothing is stored.
        switch (form)
        {
            case "base64": StoredSettings.SetString("500core", AES.aesEncrypt(localJson)); break;
            case "plain": StoredSettings.SetString("500core", localJson); break;
            case "garbage": StoredSettings.SetString("500core", "%%not base64%%"); break;
            case "legacy": StoredSettings.SetString("core", localJson); break;
        }

        string? serverJson = serverVersion is int sv ? "{\"Activity_Reward\": 222, \"versionData\": " + sv + ", \"userID\": \"500\"}" : null;
        var records = new UserData();
        records.InitDataOfType("core", serverJson, records.corePrstData);
        h.Settle();

        int expected = applied switch { "local" => 111, "server" => 222, _ => 0 };
        Assert.Equal(expected, records.corePrstData.Activity_Reward);
        List<SentRequest> saves = h.Handler.To(PROTOCOL.User_SaveData);
        Assert.Equal(sendBack, saves.Count == 1);
        if (sendBack)
        {
            // The stored JSON is sent unchanged: the merge does not raise the version, and an
            // ownerless copy goes out without an owner.
            Assert.Equal(localJson, Decode3(saves[0].Form["data"]));
        }

        if (form == "legacy")
        {
            // The old copy moves under the user even when it is not applied. It stays plain text
            // there, which the merge does not accept, so the result is the server's copy or the
            // defaults.
            Assert.False(StoredSettings.HasKey("core"));
            Assert.Equal(localJson, StoredSettings.GetString("500core"));
        }
        else if (form == "base64")
        {
            // A merge never rewrites the local copy.
            Assert.Equal(AES.aesEncrypt(localJson), StoredSettings.GetString("500core"));
        }
    }

    [Fact]
    public void A_server_copy_reads_the_same_as_json_inside_a_string_and_as_base64_three_times()
    {
        // The nickname holds a backslash and quotes, so one unescaping too many or too few would
        // change the value or break the JSON. Its real text is back\slash "q".
        const string record = "{\"userID\":\"5\",\"versionData\":3,\"nick\":\"back\\\\slash \\\"q\\\"\"}";
        string b64 = record;
        for (int i = 0; i < 3; i++)
        {
            b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(b64));
        }

        // The equip text is neither JSON nor base64 and talent is missing; both give null instead
        // of throwing, so one bad entry need not stop the others.
        var data = new JObject { ["core"] = record, ["stage"] = b64, ["equip"] = "@@@" };
        string? fromString = UserData.GetDataByType(data, "core");
        string? fromBase64 = UserData.GetDataByType(data, "stage");

        Assert.Equal(record, fromString);
        Assert.Equal(record, fromBase64);
        Assert.Equal("back\\slash \"q\"", JObject.Parse(fromString!).Value<string>("nick"));
        Assert.Null(UserData.GetDataByType(data, "equip"));
        Assert.Null(UserData.GetDataByType(data, "talent"));
    }

    [Fact]
    public void With_nobody_logged_in_the_load_reads_this_devices_saved_copies()
    {
        using var h = new NetHarness(new Uri("http://127.0.0.1:9/"));
        var saved = new UserData.CorePrstData { isNewUser = 0, currLevel = 6, Activity_Reward = 17 };
        // Without a user id the bare names are the keys. One copy is encoded and the other plain,
        // and both are read here, whereas the merge for a logged-in user refuses plain text.
        StoredSettings.SetString("core", AES.aesEncrypt(Json.ToJson(saved)));
        StoredSettings.SetString("usersetting", "{\"musicOn\": false}");

        var records = new UserData();
        // Nothing is pumped before the checks: with nobody logged in, the load finishes inside
        // this call and sends no request.
        records.Init();

        Assert.True(records.IsLoaded);
        Assert.Empty(h.Handler.Sent);
        Assert.Equal((6, 17), (records.corePrstData.currLevel, records.corePrstData.Activity_Reward));
        Assert.False(records.usersettingPrstData.musicOn);
        Assert.False(records.IsNewUser);
        // The saved copy must not leave the level lists null after loading.
        Assert.NotNull(records.corePrstData.difficultyLevelsData.completeLevel);
        Assert.True(GameController.IsInitialised);
    }

    /// <summary>
    /// Draw month and day, years later, current month and day, whether the day advances. The first
    /// row differs in month alone, the second in day alone, and the last two in year alone, so all
    /// three parts of the date must be compared.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0, 4, 5, true)]
    [InlineData(3, 5, 0, 3, 6, true)]
    [InlineData(3, 5, 0, 3, 5, false)]
    [InlineData(3, 5, 1, 3, 5, true)]
    [InlineData(12, 31, 1, 12, 31, true)]
    public void The_login_gift_day_advances_on_any_other_date_the_same_day_a_year_later_included(int drawMonth, int drawDay, int years, int nowMonth, int nowDay, bool advances)
    {
        using var h = new NetHarness(new Uri("http://127.0.0.1:9/"));
        var records = new UserData();
        h.Net.userData = records;
        var drawn = new DateTime(2029, drawMonth, drawDay, 12, 0, 0, DateTimeKind.Utc);
        var now = new DateTime(2029 + years, nowMonth, nowDay, 12, 0, 0, DateTimeKind.Utc);
        records.corePrstData.currLoginGiftsIsDraw = true;
        records.corePrstData.currLoginGiftsDrawTime = NetworkManager.GetTimeSeconds(drawn);
        // The refresh goes by server time, not the machine's date. Setting the last update to the
        // present means no elapsed time is added to the chosen moment.
        h.Net.serverBeginTime = NetworkManager.GetTimeSeconds(now);
        h.Net.lastUpdateTime = GameClock.LocalNow;

        records.RefreshCurrLoginGiftsState();

        // A new record starts at gift day 1. Another date moves it to 2 and clears the drawn flag
        // so the gift can be drawn again; the same date changes neither.
        Assert.Equal(advances ? 2 : 1, records.corePrstData.currLoginGiftsDay);
        Assert.Equal(!advances, records.corePrstData.currLoginGiftsIsDraw);
    }
}

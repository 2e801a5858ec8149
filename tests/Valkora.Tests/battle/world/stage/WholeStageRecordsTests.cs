/*
 * Runs client and server together: a guest logs in, wins the default stage on autoplay, and the
 * result is then fetched from the server and compared with the battle's own figures. The login
 * must finish before the stage is built, because the battle writes into the loaded records. Counts
 * taken beforehand serve as the baseline, so the checks hold for whatever the new account starts
 * with.
 */
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Net;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>A logged-in player wins the first stage, played headless from load to victory; the server then holds the result.</summary>
public sealed class WholeStageRecordsTests
{
    private const string Guest = "guest-whole-stage";

    [Fact]
    public async Task A_won_stage_leaves_its_stars_items_and_stage_record_in_the_servers_copy()
    {
        // Disposal runs in reverse order, so the client harness closes before the server it talks
        // to.
        await using ServerFixture server = await ServerFixture.StartAsync();
        using var net = new NetHarness(server.Server.BaseAddress, Path.Combine(server.Folder, "device.db"));
        try
        {
            AppMain.GuestLogin(Guest);
            Assert.True(net.Pump(() => AppMain.userData is { IsLoaded: true }), "the records did not load");
            UserData records = AppMain.userData!;
            int starsBefore = records.StarCount;
            int modulesBefore = records.GetItemCount((int)ItemType.MissileModule);
            int equipmentBefore = records.equipPrstData.ownedComps.Count;

            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            // The battle must use the very object the login loaded; with a copy, the star count
            // checked after the victory would not change.
            Assert.Same(records, DataManager.ins!.userData);
            // Pick-ups in the first wave, credited as the items would be at their collection.
            Assert.True(net.Host.RunUntil(() => c.GetCurrState() == StageState.Normal, 60 * 30), "the first wave did not start");
            c.battleData.AcquireItem((int)ItemType.Star, 12, null);
            c.battleData.AcquireItem((int)ItemType.MissileModule, 3, null);
            c.battleData.AddEquip(120, 2);
            Assert.True(net.Host.RunUntil(() => c.GetCurrState() is StageState.Victory or StageState.Failed, 60 * 600), "the stage did not end");
            Assert.Equal(StageState.Victory, c.GetCurrState());

            BattleEndReport report = c.endReport!;
            // Read back rather than taken as 12, since the fight itself may add stars to those
            // credited above.
            int picked = c.battleData.ItemCount((int)ItemType.Star);
            Assert.True(picked >= 12);
            // The second argument, 0, agrees with the damagedLowest of 0 expected in the saved
            // record.
            Assert.Equal(UserData.CalcStarRating(c.battleData.KillRatio, 0f), report.starRating);
            Assert.Equal(starsBefore + picked, records.StarCount);

            // Outstanding traffic is settled before the data is requested, so that the answer
            // reflects the finished stage. The reply arrives through a callback, and the pump
            // below runs until it has filled data.
            net.Settle();
            JObject? data = null;
            net.Net.NetSendMessage(PROTOCOL.User_GetData, new(), t => data = JObject.Parse(t));
            Assert.True(net.Pump(() => data is not null), "no data answer");

            // Each section of the answer is itself JSON text and has to be parsed a second time.
            JObject stage = JObject.Parse(UserData.GetDataByType(data, UserData.PREFS_KEY_STAGE)!);
            JToken record = stage["records"]!.Single(r => r.Value<int>("stageID") == StageScene.DefaultStageId);
            Assert.True(record.Value<bool>("isFinished"));
            Assert.Equal(4, record.Value<int>("waveHighest"));
            Assert.Equal(report.starRating, record.Value<int>("topStarRating"));
            Assert.Equal(c.battleData.KillRatio, record.Value<float>("enemyDestroyedHighest"), 4);
            Assert.Equal(0f, record.Value<float>("damagedLowest"));
            Assert.Equal(10002, stage.Value<int>("newUnlockStageID"));

            JObject core = JObject.Parse(UserData.GetDataByType(data, UserData.PREFS_KEY_CORE)!);
            // First throws when the item type has no bundle, so a missing item fails the test
            // instead of counting as zero.
            int Held(ItemType type) => core["itemBundles"]!.First(b => b.Value<int>("itemType") == (int)type).Value<int>("itemCount");
            Assert.Equal(starsBefore + picked, Held(ItemType.Star));
            Assert.Equal(modulesBefore + 3, Held(ItemType.MissileModule));

            JObject equip = JObject.Parse(UserData.GetDataByType(data, UserData.PREFS_KEY_EQUIP)!);
            Assert.Equal(equipmentBefore + 2, equip["ownedComps"]!.Count());
            // The two pieces added in battle appear as two separate entries at level 1, not as one
            // entry with a count.
            Assert.Equal(2, equip["ownedComps"]!.Count(e => e.Value<int>("compId") == 120 && e.Value<int>("level") == 1));
        }
        finally
        {
            // The fight type sits on a shared manager and would otherwise carry over into later
            // tests.
            PVPManager.GetInstance().CurFightType = FightType.None;
        }
    }
}

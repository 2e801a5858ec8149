using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Battle;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.Harness;

/// <summary>The event-modes hub driven by taps: the boss card's ladder, a won boss level and the next level it opens.</summary>
public sealed class EventModeScreenTests
{
    [Fact]
    public async Task A_won_boss_level_opens_the_next_level_of_the_ladder()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        string uid = await Veteran(server, settings);

        await using (var game = await ScreenHarness.StartAsync(BattleTestMode.Win, server, settings))
        {
            ToLadder(game);
            // Lv.1 can be fought; the locked Lv.2 below it has no fight button.
            Assert.True(Fightable(1), game.Describe());
            Assert.False(Fightable(2), game.Describe());
            game.Click(RowPath(1) + "/Content/Go");
            game.WaitForLog("Mode battle: stage 20001, Boss", 10);
            // The battle plays itself; the cards it is offered are answered with the first one.
            game.WaitUntil(() =>
            {
                if (game.Top == ViewConst.BATTLE_REWARD_POP) Roads.TakeFirstCard(game);
                return game.Logged("Battle ended: stage 20001, Victory");
            }, "the boss battle won", 120);
            // The win's reward comes 3 s after the victory window.
            game.WaitForLog("OpenWindow GetRewardView", 20);
            game.Settle();
        }

        JsonNode core = ServerCore(server, uid);
        Assert.Equal(2, (int)core["BossBattleUnLockLevel"]!);
        // The fight took one boss ticket of the three a player starts with; the endless tickets were not touched.
        Assert.Equal((2, 3), (ItemCount(core, 16), ItemCount(core, 15)));
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            ToLadder(game);
            // Lv.1 and Lv.2 take their fight buttons, Lv.3 stays locked.
            Assert.True(Fightable(1), game.Describe());
            Assert.True(Fightable(2), game.Describe());
            Assert.False(Fightable(3), game.Describe());
        }
    }

    /// <summary>A player past the first six stages: the first start with its guide battle left, then the stages seeded on the server (the next stage selected, or the one given).</summary>
    internal static async Task<string> Veteran(ServerFixture server, string settings, int? selected = null)
    {
        string uid;
        await using (var game = await ScreenHarness.StartAsync(server: server, settingsFile: settings))
        {
            Roads.ToGuideBattle(game);
            uid = Valkora.Net.NetworkManager.Instance.userId;
            Roads.LeaveBattle(game);
            game.WaitForTop(ViewConst.VIEW_LEVEL);
            game.Settle();
        }

        SeedFinishedStages(server, uid, 6, selected);
        return uid;
    }

    private static void ToLadder(ScreenHarness game)
    {
        Roads.PastNotices(game);
        game.Click("LevelView/OtherBattleBtn");
        game.WaitForTop(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        game.Click("OtherBattleListView/Cards/Boss/Enter");
        game.WaitForTop(ViewConst.VIEW_BATTLEBOSSVIEW);
        game.WaitForStill(ViewConst.VIEW_BATTLEBOSSVIEW, () => Row(1) is not null, "the ladder", 10);
    }

    private static BattleBossChooseItem? Row(int level) =>
        EngineObject.FindObjectsOfType<BattleBossChooseItem>().FirstOrDefault(r => r.m_Index == level - 1 && r.GameObject.ActiveInHierarchy);

    private static string RowPath(int level) => ScreenHarness.PathOf(Row(level)?.GameObject);

    // A level can be fought when its fight button shows.
    private static bool Fightable(int level) => Row(level) is not null && UiPicture.Take().Showing(RowPath(level) + "/Content/Go");

    /// <summary>The first start's records with the first stages marked finished, newer on the game server than on the device.</summary>
    internal static void SeedFinishedStages(ServerFixture server, string uid, int count, int? selected = null)
    {
        var records = new JsonArray();
        for (int i = 0; i < count; i++)
        {
            records.Add(new JsonObject { ["stageID"] = 10001 + i, ["isFinished"] = true, ["waveHighest"] = 10, ["topStarRating"] = 3 });
        }

        var stage = new JsonObject { ["selectedStageID"] = selected ?? 10001 + count, ["newUnlockStageID"] = 0, ["records"] = records, ["versionData"] = 1000, ["userID"] = uid };
        using var c = new SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db") + ";Pooling=False");
        c.Open();
        using var write = c.CreateCommand();
        write.CommandText = """
            INSERT INTO records(uid, name, version, json, updated_ms) VALUES($u, 'stage', 1000, $j, 0)
            ON CONFLICT(uid, name) DO UPDATE SET version = 1000, json = excluded.json;
            """;
        write.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        write.Parameters.AddWithValue("$j", stage.ToJsonString());
        Assert.Equal(1, write.ExecuteNonQuery());
    }

    /// <summary>The count of an item type as the game reads it: its first stack in the core record.</summary>
    private static int ItemCount(JsonNode core, int itemType) =>
        core["itemBundles"]!.AsArray().Where(b => (int)b!["itemType"]! == itemType).Select(b => (int)b!["itemCount"]!).FirstOrDefault();

    /// <summary>The core record the game server holds.</summary>
    internal static JsonNode ServerCore(ServerFixture server, string uid)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(server.Folder, "server.db") + ";Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT json FROM records WHERE uid = $u AND name = 'core'";
        read.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        return JsonNode.Parse((string)read.ExecuteScalar()!)!;
    }
}

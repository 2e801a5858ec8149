/*
 * Checks how achievement progress is merged with the table, raised by the game's hooks and saved.
 * In the first class a test fills the table with Rows, may put cells into the record, calls Login
 * and only then fires hooks on the manager. The hooks change the cells held by the data module,
 * and the tests compare these with the stored record, whose ver goes up by one for a hook call
 * that saves. The second class goes through the guest login and a test server instead, and reads
 * the cells back after a new login.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Net;
using Valkora.Screens.Liveops;
using Valkora.Tests.PlayerData;
using Valkora.UI.Frame;
using Kind = Valkora.Screens.Liveops.Achievement_UIData.Type;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The achievement cells: the merge with the table, the nine hooks and when they save the record.</summary>
public sealed class AchievementTests : RecordsFixture
{
    private static AchievementConfig table => DataManager.Instance.achievementConfig!;

    protected override void Dispose(bool disposing)
    {
        // Both registries are static, so they are emptied here before the base class takes the
        // records down.
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Replaces the shared table's content, so it has to run before Login, whose merge reads the
    /// table. Ids must be distinct, as Add throws on a repeated key.
    /// </summary>
    private static void Rows(params (int Id, Kind Kind, int Key, int Quantity)[] rows)
    {
        table.compDefDic.Clear();
        foreach ((int id, Kind kind, int key, int quantity) in rows)
            table.compDefDic.Add(id, new Achievement { id = id, type = (int)kind, keyNumber = key, quantity = quantity, reward = [] });
    }

    // The login's order: the merged record, then the data module, then the manager that loads the cells.
    private (Achievement_UIData Data, Achievement_UIManager Manager) Login()
    {
        records.achievementsData.MargeData();
        UIDataMaster.Inst.Add(new Achievement_UIData());
        var manager = new Achievement_UIManager();
        UIManagerMaster.Inst.Add(manager);
        return (UIDataMaster.Inst.Get<Achievement_UIData>()!, manager);
    }

    /// <summary>
    /// The flags come in cell order, which is table order, so the expected arrays line up with the
    /// rows given to Rows.
    /// </summary>
    private static bool[] Reached(Achievement_UIData data) => data.cellList.Select(c => c.GetIsReach()).ToArray();

    [Fact]
    public void The_merge_keeps_stored_cells_of_table_rows_in_table_order_drops_the_rest_and_starts_new_rows_at_zero()
    {
        Rows((1, Kind.playerLv, 5, 1), (2, Kind.equipmentUpgrade, 0, 3), (3, Kind.bind, 0, 1));
        // The stored cells are out of table order, 5 has no row and row 3 has no cell. The merge
        // drops 5, puts 1 before 2 with their values kept, and starts 3 at (false, false, 0).
        records.achievementsData.cellList =
        [
            new Achievement_NetworkDiskData.Cell(5, true, true, 9),
            new Achievement_NetworkDiskData.Cell(2, false, false, 2),
            new Achievement_NetworkDiskData.Cell(1, true, true, 0),
        ];

        (Achievement_UIData data, _) = Login();

        Assert.Equal([1, 2, 3], records.achievementsData.cellList.Select(c => c.elementID));
        Assert.Equal([(true, true, 0), (false, false, 2), (false, false, 0)],
            records.achievementsData.cellList.Select(c => (c.isRewardGot, c.isReach, c.curTime)));
        Assert.Equal([1, 2, 3], data.cellList.Select(c => c.element.id));
        // The list and the lookup by id give the same object, so a change made through one shows
        // in the other.
        Assert.Same(data.cellList[1], data.GetAchievementCell(2));
    }

    [Fact]
    public void A_level_up_reaches_the_levels_up_to_it_and_saves_only_when_it_reached_one()
    {
        Rows((1, Kind.playerLv, 5, 1), (2, Kind.playerLv, 10, 1), (3, Kind.playerLv, 15, 1));
        (Achievement_UIData data, Achievement_UIManager manager) = Login();
        int ver = records.achievementsData.ver;

        // The level is compared inclusively: 10 reaches the goals for 5 and 10 but not 15.
        manager.OnLvUp(10);
        Assert.Equal([true, true, false], Reached(data));
        // Two goals were reached, yet ver rises by one: the save is made per call, not per cell.
        Assert.Equal(ver + 1, records.achievementsData.ver);
        Assert.Equal([true, true, false], records.achievementsData.cellList.Select(c => c.isReach));

        // The same level again reaches nothing new, so no save follows.
        manager.OnLvUp(10);
        Assert.Equal(ver + 1, records.achievementsData.ver);
    }

    public static TheoryData<string, bool[]> StageHooks => new()
    {
        // Stages 5 and 7 of each kind, normal then hard then nightmare.
        { "passed 7", [true, true, false, false, false, false] },
        { "hard 7", [false, false, false, true, false, false] },
        { "nightmare 5", [false, false, false, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(StageHooks))]
    public void A_stage_count_reaches_every_lower_goal_while_hard_and_nightmare_reach_only_their_own_stage(string hook, bool[] reached)
    {
        // Ids 1 to 6 give the flag positions in StageHooks: 1 and 2 for normal, 3 and 4 for hard,
        // 5 and 6 for nightmare.
        Rows((1, Kind.stagePass, 5, 1), (2, Kind.stagePass, 7, 1), (3, Kind.stagepass_hard, 5, 1), (4, Kind.stagepass_hard, 7, 1),
            (5, Kind.stagepass_nightmare, 5, 1), (6, Kind.stagepass_nightmare, 7, 1));
        (Achievement_UIData data, Achievement_UIManager manager) = Login();
        int ver = records.achievementsData.ver;

        // The nightmare case falls to the default arm, so a further named case needs an arm of its
        // own or it would run the nightmare hook.
        switch (hook)
        {
            case "passed 7": manager.OnStagePass(7); break;
            case "hard 7": manager.OnStagepass_Hard(7); break;
            default: manager.OnStagepass_nightmare(5); break;
        }

        Assert.Equal(reached, Reached(data));
        Assert.Equal(ver + 1, records.achievementsData.ver);
    }

    [Fact]
    public void A_counting_goal_shows_its_count_up_to_the_target_and_keeps_counting()
    {
        // Rows 1 and 2 are counted against their quantity, while rows 3 and 4 wait for one
        // particular key, 4 and 2.
        Rows((1, Kind.equipmentUpgrade, 0, 3), (2, Kind.telentUpgrade, 0, 1), (3, Kind.equipmentGot, 4, 1), (4, Kind.unlockPlane, 2, 1), (5, Kind.bind, 0, 1));
        (Achievement_UIData data, Achievement_UIManager manager) = Login();
        Achievement_UIData.Cell upgrades = data.GetAchievementCell(1)!;
        Assert.False(data.IsContentRewardGot());

        var shown = new List<(int, bool)>();
        // The details are read before each upgrade, so the list shows the state after 0, 1, 2 and
        // 3 of them. The fourth upgrade shows only in curTime below.
        for (int i = 0; i < 4; i++)
        {
            (int count, _, bool reached) = upgrades.GetDetails();
            shown.Add((count, reached));
            manager.OnEquipmentUpgrade();
        }

        Assert.Equal([(0, false), (1, false), (2, false), (3, true)], shown);
        Assert.Equal(4, upgrades.curTime);
        // Progress is not capped at the target: four upgrades of three give 4/3, so a caller that
        // draws it as a bar has to expect values above 1.
        Assert.Equal(4f / 3f, upgrades.GetDetails().Progress);
        // True means that a reached goal still has its reward unclaimed; it was false before a
        // goal was reached and is false again after the claims below.
        Assert.True(data.IsContentRewardGot());
        Assert.False(data.GetAchievementCell(2)!.GetIsReach());

        // Key 3 matches neither row. Plane 3 is above the wanted 2 and still does not count, so
        // these kinds need the exact key, unlike the level goals.
        manager.OnEquipGot(3);
        manager.OnUnlockPlane(3);
        Assert.Equal([true, false, false, false, false], Reached(data));
        manager.OnEquipGot(4);
        manager.OnUnlockPlane(2);
        manager.OnBind();
        Assert.Equal([true, false, true, true, true], Reached(data));

        // Claimed, a reached goal no longer waits.
        foreach (Achievement_UIData.Cell cell in data.cellList.Where(c => c.GetIsReach())) cell.SaveRewardGotten();
        Assert.False(data.IsContentRewardGot());
        // Claiming through the data module's cell also marks the stored record; goal 2 was never
        // reached and stays out of the check.
        Assert.All(records.achievementsData.cellList.Where(c => c.elementID != 2), c => Assert.True(c.isRewardGot));
    }
}

/// <summary>The achievement record through the real login: saved to the device and the stand-in server, merged at the next login.</summary>
public sealed class AchievementRecordTests
{
    /// <summary>
    /// GuestLogin does not finish the load by itself; the harness is pumped until the user data
    /// exists and reports itself loaded.
    /// </summary>
    private static UserData LoginAsGuest(NetHarness h, string guestId)
    {
        AppMain.GuestLogin(guestId);
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        return AppMain.userData!;
    }

    [Fact]
    public async Task A_hook_saves_extends1_and_the_next_login_on_this_or_another_device_loads_the_cells_from_it()
    {
        // Declared outside the harness blocks, so one server outlives the logins and keeps what
        // the first one saved.
        await using ServerFixture server = await ServerFixture.StartAsync();
        string folder = server.Folder;
        // The block disposes of this harness before the loop opens quests-a.db again.
        using (var h = new NetHarness(server.Server.BaseAddress, Path.Combine(folder, "quests-a.db")))
        {
            UserData records = LoginAsGuest(h, "guest-achievements");
            Achievement_UIManager manager = UIManagerMaster.Inst.Get<Achievement_UIManager>()!;
            manager.OnEquipmentUpgrade();
            manager.OnEquipmentUpgrade();
            manager.OnBind();
            // Pending work is settled before the handler's recorded requests are searched for the
            // save.
            h.Settle();
            Assert.Contains(h.Handler.To(PROTOCOL.User_SaveData), r => r.Form["dataType"] == "extends1");
            // Three hook calls give at least three versions; the check leaves room for further
            // saves.
            Assert.True(records.achievementsData.ver >= 3);
        }

        // The first name reopens the device file used above. The second is a device with no record
        // of its own, so its cells have to come from the server.
        foreach (string device in new[] { "quests-a.db", "quests-b.db" })
        {
            using var h = new NetHarness(server.Server.BaseAddress, Path.Combine(folder, device));
            LoginAsGuest(h, "guest-achievements");
            h.Settle();
            Achievement_UIData cells = UIDataMaster.Inst.Get<Achievement_UIData>()!;
            Assert.Equal(DataManager.Instance.achievementConfig!.compDefDic.Keys, cells.cellList.Select(c => c.element.id));
            // The two upgrades count for every row of this kind, whatever its target, so the check
            // holds for each of them.
            Assert.All(cells.cellList.Where(c => c.element.type == (int)Kind.equipmentUpgrade), c => Assert.Equal(2, c.curTime));
            Assert.All(cells.cellList.Where(c => c.element.type == (int)Kind.bind), c => Assert.True(c.isReach));
        }
    }
}

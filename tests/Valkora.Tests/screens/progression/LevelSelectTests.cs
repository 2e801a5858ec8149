/*
 * Checks when the stage map lets a battle start and how it counts finished stages. The constructor
 * builds fresh configuration, a new user and a map whose callbacks merely raise counters, so a
 * test can tell an entered battle from an opened energy window. Each rule case bends the records
 * in one way, presses start and reads the counters and the last tip. The other test feeds stage
 * records to the count and follows the result into the achievements. Much of this state is static,
 * which is why Dispose resets it.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Core;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The stage map's start rules, in their order, and the count of leading finished stages.</summary>
public sealed class LevelSelectTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly UserData records;
    private readonly LevelSelectVC map;
    private int entered;
    private int energyWindows;

    public LevelSelectTests()
    {
        // The configuration must be initialised before the user is created and before the map's
        // properties read the stage table.
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        map = new GameObject("map").AddComponent<LevelSelectVC>();
        map.Properties = new LevelSelectProperties
        {
            stageTemplates = DataManager.Instance.stageConfig!.stageDic.Values.ToArray(),
            userData = records,
            stageConfig = DataManager.Instance.stageConfig,
            EnterBattle = () => entered++,
            EnergyNotEnough = () => energyWindows++,
            StageTemplateIDIndexOf = DataManager.Instance.StageTemplateIndexOf,
        };
    }

    /// <summary>
    /// Clears the static developer switch and UI masters first, then disposes the host, and last
    /// the state that was created before it.
    /// </summary>
    public void Dispose()
    {
        DevSwitches.IsAlwayBattle = false;
        UI.Frame.UIManagerMaster.Inst.Clear();
        UI.Frame.UIDataMaster.Inst.Clear();
        host.Dispose();
        state.Dispose();
    }

    private static string Loc(string key, object value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, DataManager.Instance.Localization(key), value);

    /// <summary>
    /// The stage ids are picked so that one rule decides: 10001 has no stage before it, 10002
    /// follows an unfinished stage, and 10003 asks for more than level 1.
    /// </summary>
    public static TheoryData<string, int, string> Rules => new()
    {
        // case, stage pressed, expected outcome ("enter" or the tip)
        { "startable", 10001, "enter" },
        { "no main gun", 10001, "maingun_not_equipped" },
        { "level too low", 10003, "Main_Startgamelv" },
        { "previous stage unfinished", 10002, "Main_StartgameLimited" },
        { "energy short", 10001, "Energy_insufficient" },
        { "developer switch", 10003, "enter" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_start_rules_refuse_with_their_tip_in_order_and_a_pass_enters_once(string name, int stageId, string expected)
    {
        records.corePrstData.currLevel = 1;
        if (name == "no main gun") records.equipPrstData.usedComps.Clear();
        if (name == "energy short") records.EnergyCount = 4;
        // The switch lets stage 10003 start although the player is on level 1 and stage 10002 is
        // unfinished.
        if (name == "developer switch") DevSwitches.IsAlwayBattle = true;
        // Stage 10002 is marked finished so that the rule about the previous stage cannot refuse
        // 10003, leaving the level as the cause.
        if (name == "level too low") records.SetStageRecord(new StageRecord { stageID = 10002, isFinished = true });
        records.SelectedStageID = stageId;

        map.OnStartBtnClick();
        // Pressed twice in every case. A pass must enter once, while a refusal does not arm the
        // guard: when energy is short, both presses open the window, hence the expected 2.
        map.OnStartBtnClick();

        if (expected == "enter")
        {
            // The second press is the double-start guard's: silent.
            Assert.True(entered == 1, name);
            return;
        }

        Assert.True(entered == 0, name);
        // Three tips carry a value: 1 for the main gun, the required level 2, and the name of the
        // stage to finish first. The energy tip is compared as its bare key.
        string tip = expected switch
        {
            "maingun_not_equipped" => Loc(expected, 1),
            "Main_Startgamelv" => Loc(expected, 2),
            "Main_StartgameLimited" => Loc(expected, DataManager.Instance.Localization("main_stage1_name")),
            _ => expected,
        };
        Assert.Equal(tip, GameController.LastTip);
        Assert.Equal(name == "energy short" ? 2 : 0, energyWindows);
    }

    [Fact]
    public void Finished_stages_count_only_up_to_the_first_unfinished_one()
    {
        StageData.Template[] stages = map.Properties.stageTemplates;
        Assert.Equal(0, LevelSelectVC.CountLeadingFinished(stages, records));
        records.SetStageRecord(new StageRecord { stageID = stages[0].id, isFinished = true });
        // Stage three is finished while stage two is not, so the count must stop at 1 and not
        // reach 2.
        records.SetStageRecord(new StageRecord { stageID = stages[2].id, isFinished = true });
        records.SetStageRecord(new StageRecord { stageID = stages[1].id, isFinished = false });
        Assert.Equal(1, LevelSelectVC.CountLeadingFinished(stages, records));

        // Closing the gap makes all three count, so the result jumps from 1 to 3.
        records.SetStageRecord(new StageRecord { stageID = stages[1].id, isFinished = true });
        AchievementConfig table = DataManager.Instance.achievementConfig!;
        // The achievement table is reduced to two goals, of three and four stages, before the
        // player's data is merged with it and the UI data is created.
        table.compDefDic.Clear();
        foreach (int key in new[] { 3, 4 }) table.compDefDic.Add(key, new Achievement { id = key, type = (int)Achievement_UIData.Type.stagePass, keyNumber = key, quantity = 1 });
        records.achievementsData.MargeData();
        var goals = new Achievement_UIData();
        UI.Frame.UIDataMaster.Inst.Add(goals);
        UI.Frame.UIManagerMaster.Inst.Add(new Achievement_UIManager());
        // Refreshing the map computes the count and passes it on to the achievements, so the goals
        // must be registered by now.
        map.UpdateMapListView();
        Assert.Equal(3, Achievement_UIData.fininshStageIndex);
        // The count goes to the stage-pass achievements: the goal of three stages is met, that of four is not.
        Assert.Equal([true, false], goals.cellList.Select(c => c.GetIsReach()));
    }
}

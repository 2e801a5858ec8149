using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.DevTools;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The difficulty selector and the stage map from the shipped home template: which difficulties open, what a tap
/// commits (the stored choice, the map badge) and what the start then plays (the entry event, the enemy scaling).
/// </summary>
public sealed class DifficultyChoiceTests : DifficultyPanelFixture
{
    private readonly StageData.Template[] stages;

    public DifficultyChoiceTests()
    {
        stages = DataManager.Instance.stageConfig!.stageDic.Values.ToArray();
        map.Load(stages, records);
        host.RunFrames(1);
    }

    private string Open() => string.Concat(Toggles.Select(t => t.Interactable ? 'o' : '-'));

    private void Finish(params int[] ids)
    {
        foreach (int id in ids) records.SetStageRecord(new StageRecord { stageID = id, isFinished = true });
    }

    private Sprite? Badge(int stageIndex) => map.levelButtons[stageIndex].m_DifficultyImage?.Sprite;

    public static TheoryData<string, int, int[], int, string> Locks => new()
    {
        // case, stage shown, stages finished, stored best completed difficulty (0: none), open toggles
        { "new player", 10001, [], 0, "o--" },
        { "stage finished", 10001, [10001], 0, "oo-" },
        { "hard completed", 10001, [10001], 2, "ooo" },
        { "nightmare completed", 10001, [10001], 3, "ooo" },
        { "finished out of order", 10002, [10002], 0, "o--" },
        { "inside the unbroken run", 10001, [10001, 10002], 0, "oo-" },
        { "next stage of the run", 10003, [10001, 10002], 0, "o--" },
        { "stored completion beyond the run", 10003, [], 1, "oo-" },
        { "developer unlock", 10005, [], 0, "ooo" },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_difficulty_opens_once_the_stage_completed_level_reaches_its_unlock(string name, int stageId, int[] finished, int completed, string open)
    {
        Finish(finished);
        if (completed > 0) DifficultyLevels_UIManager.Registered!.SetComleteLevel(stageId, completed);
        DeveloperBuildScope.Set(true);
        Debug_UIData.UnLockAll_DiffLevel = name == "developer unlock";
        records.SelectedStageID = stageId;

        view.ShowByUserData();

        Assert.True(open == Open(), $"{name}: {Open()}");
        for (int k = 0; k < Toggles.Count; k++)
        {
            bool locked = open[k] == '-';
            Assert.True(locked == Toggles[k].Transform.GetChild(3).GameObject.ActiveSelf, $"{name}: lock symbol of toggle {k}");
            Assert.True(locked == (Toggles[k].Transform.GetChild(2).GameObject.GetComponent<Text>()!.Material is not null), $"{name}: label of toggle {k}");
        }
    }

    public static TheoryData<int, string> Taps => new()
    {
        // toggle tapped, badge sprite of the stage after the tap
        { 0, "badge_normal" },
        { 1, "badge_hard" },
        { 2, "badge_nightmare" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_commits_the_choice_to_the_stage_its_badge_and_the_battle_then_started(int toggle, string badge)
    {
        Finish(10001);
        DifficultyLevels_UIManager.Registered!.SetComleteLevel(10001, 2);
        records.SelectedStageID = 10001;
        view.ShowByUserData();
        Assert.Equal("badge_normal", Badge(0)?.Name);

        Tap(Toggles[toggle]);

        int id = toggle + 1;
        DifficultyLevels_Element row = DataManager.Instance.difficultyLevelsConfig!.Get(id)!;
        Assert.Equal(id, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Assert.Equal(badge, Badge(0)?.Name);
        Assert.Equal("badge_normal", Badge(1)?.Name);
        Assert.Equal("DifficultyLevels_Sel_lv_10001_id_" + id, Sent("DifficultyLevels_Sel_")[^1]);

        // The start: the entry event names the chosen difficulty and the stage's enemies are scaled by its row.
        var game = GameController.instance!;
        game.SelectStage(stages[0]);
        game.BattleEnterLog();
        Assert.Equal(["PlayerEntrance1_DifficultyLevelsEnter_" + id], Sent("PlayerEntrance"));
        Assert.Equal(DifficultyLevels_UIData.IntLimit(1000 * row.hp), DifficultyLevels_UIData.GetHp(1000));
        Assert.Equal(DifficultyLevels_UIData.IntLimit(1000 * row.atk), DifficultyLevels_UIData.GetAtk(1000));

        // The choice is kept in the core record: a fresh load of it plays the same difficulty.
        new DifficultyLevels_UIManager().Init();
        Assert.Equal(id, DifficultyLevels_UIData.CurSelDifficultyLevels.id);

        // Another stage keeps its own choice: Normal, unscaled.
        records.SelectedStageID = 10002;
        Assert.Equal(1000, DifficultyLevels_UIData.GetHp(1000));
    }

    [Fact]
    public void A_stored_choice_of_a_locked_difficulty_is_still_selected_and_the_player_can_only_move_away_from_it()
    {
        records.SelectedStageID = 10001;
        DifficultyLevels_UIManager.Registered!.SetCurSelLeve(3, 10001);
        map.Load(stages, records);
        Assert.Equal("badge_nightmare", Badge(0)?.Name);

        view.ShowByUserData();
        Assert.Equal(2, view.m_tog!.selectedIndex);
        Assert.Equal("o--", Open());

        Tap(Toggles[2]);
        Assert.Equal(3, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Tap(Toggles[0]);
        Assert.Equal(0, view.m_tog.selectedIndex);
        Assert.Equal(1, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Assert.Equal("badge_normal", Badge(0)?.Name);
    }
}

/*
 * Enters stages through the game controller and checks the energy, saved battle, daily quest
 * progress and analytics left behind. The constructor puts the inherited records in a known state:
 * quests reset, stage 10001 finished, 30 energy. SaveBattleOf then stores a battle where a case
 * needs one, and Enter selects a stage and enters it. The order matters, because the saved stage
 * at the moment of entry decides whether energy is spent.
 */
using Valkora.Battle.World;
using Valkora.Tests.Platform;
using Valkora.App;
using Valkora.Core;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>What entering a stage costs and counts, with and without a saved battle.</summary>
public sealed class BattleEntryTests : HomeFixture
{
    private const int RunCost = 5;

    public BattleEntryTests()
    {
        records.ResetDailyQuestData();
        // A stage played before: no guide battle, so entries are paid.
        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true, damagedLowest = 0f, topStarRating = 3 });
        records.EnergyCount = 30;
    }

    /// <summary>
    /// Fills the battle record in memory and then saves it, so that the live record and the one
    /// read back through GetBattlingData name the same stage.
    /// </summary>
    private void SaveBattleOf(int stageId, int waveIndex = 2)
    {
        records.battlingPrstData.stageId = stageId;
        records.battlingPrstData.waveIndex = waveIndex;
        records.battlingPrstData.stageLevel = 3;
        records.SaveBattlingData();
    }

    private void Enter(int stageId)
    {
        game.SelectStage(DataManager.Instance.stageConfig!.stageDic[stageId]);
        game.EnterBattle();
    }

    /// <summary>
    /// For the row 10002, 10001: entering 10001 leaves 30 - 5 = 25 energy and a saved battle of
    /// 10001, and going back to 10002 is paid again, leaving 20.
    /// </summary>
    public static TheoryData<int, int, int, int> Entries => new()
    {
        // saved stage (0 none), entered stage, energy spent, saved stage afterwards (a paid entry saves its battle)
        { 0, 10001, RunCost, 10001 },
        { 10001, 10001, 0, 10001 },
        { 10002, 10001, RunCost, 10001 },
        { 10001, 10002, RunCost, 10002 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Only_the_saved_stage_is_entered_for_nothing_and_another_stage_gives_the_saved_battle_up(int saved, int entered, int spent, int savedAfter)
    {
        if (saved > 0) SaveBattleOf(saved);

        Enter(entered);

        Assert.Equal(30 - spent, records.EnergyCount);
        Assert.Equal(savedAfter, records.battlingPrstData.stageId);
        Assert.Equal(savedAfter, records.GetBattlingData().stageId);
        // The record given up is gone for good: entering its stage again is paid again.
        if (saved > 0 && saved != entered)
        {
            Enter(saved);
            Assert.Equal(30 - spent - RunCost, records.EnergyCount);
        }
    }

    [Fact]
    public void A_continued_battle_spends_no_energy_even_when_entered_through_the_continue_offer()
    {
        SaveBattleOf(10002);
        game.CheckBattlingStage();
        var offer = Assert.IsType<Valkora.Screens.Battle.ContinueBattleProperties>(windows.Single(w => w.Id == ViewConst.VIEW_CONTINUEBATTLE).Properties);

        offer.ContinueBattle!();

        Assert.Equal(10002, game.selectedStage!.id);
        Assert.Equal(30, records.EnergyCount);
        Assert.True(records.HasBattlingStage);
    }

    /// <summary>
    /// The wave index counts from zero while the reported name counts from one: saved index 2 gives
    /// Level1_3, and a fresh entry gives Level1_1.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1_1")]
    [InlineData(10001, "Level1_3")]
    public void Every_entry_counts_a_battle_played_and_reports_its_progression_start_at_the_wave_it_starts(int saved, string progression)
    {
        if (saved > 0) SaveBattleOf(saved, waveIndex: 2);
        // Progress is compared with this starting value, and two entries must add two, whether an
        // entry is paid or continued.
        int before = records.GetDailyQuest(GameController.QuestBattlesPlayed)!.progress;

        Enter(10001);
        Enter(10001);

        Assert.Equal(before + 2, records.GetDailyQuest(GameController.QuestBattlesPlayed)!.progress);
        Assert.Equal(0, records.GetDailyQuest(3)!.progress);
        Assert.Equal(progression, SentAnalytics.Events.Last(e => e.Kind == "progression start").EventText);
    }
}

/*
 * Checks that LoadBeforeCompleteData turns finished stages and recorded difficulties into owned
 * stage-pass skins. The replay works through static managers and a static difficulty record, so
 * the constructor sets these up afresh and points the skin manager at this test's records, and
 * Dispose puts them back.
 */
using Valkora.Battle.World;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Tests.PlayerData;

/// <summary>The login's replay of completed difficulties into the stage-pass skins.</summary>
public sealed class CompletedDifficultiesTests : RecordsFixture
{
    // Shipped skins: 3 is a Normal-pass skin (price 0), 6 is a Hard-pass skin of stage index 6.
    private const int NormalSkin = 3;

    public CompletedDifficultiesTests()
    {
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        UIManagerMaster.Inst.Clear();
        UIManagerMaster.Inst.Add(new FighterSkin_UIManager());
        UIManagerMaster.Inst.Add(new Achievement_UIManager());
        FighterSkin_UIManager.SkinData = () => records.corePrstData.userFighterSkinData;
        // Starts the skin as not owned, so that owning it later can only come from the replay.
        records.corePrstData.userFighterSkinData.ChangeFighterSkinStage(NormalSkin, false);
    }

    protected override void Dispose(bool disposing)
    {
        // Detached before the base class disposes, since the delegate reads this test's records.
        FighterSkin_UIManager.SkinData = static () => null;
        UIManagerMaster.Inst.Clear();
        DifficultyLevels_UIData.Current = new DifficultyLevels_UIData();
        base.Dispose(disposing);
    }

    private bool Owned(int skin) => records.corePrstData.userFighterSkinData.GetUserFighterSkinStage(skin).isOwened;

    [Fact]
    public void A_stage_finished_without_a_difficulty_record_replays_as_passed_on_normal()
    {
        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true });

        records.LoadBeforeCompleteData();

        Assert.True(Owned(NormalSkin));
    }

    [Fact]
    public void Nothing_is_replayed_for_stages_neither_finished_nor_recorded_and_a_record_replays_every_level_up_to_it()
    {
        records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = false });
        records.LoadBeforeCompleteData();
        Assert.False(Owned(NormalSkin));
        Assert.False(Owned(6));

        // Level 2 for stage 10006 unlocks the Hard skin 6 and also the Normal skin: the replay
        // runs through the lower levels too, not just the recorded one.
        DifficultyLevels_UIData.Current.Complete_StageDifficultyLeve[10006] = 2;
        records.LoadBeforeCompleteData();

        Assert.True(Owned(NormalSkin));
        Assert.True(Owned(6));
    }
}

using Valkora.Battle.World;
using Valkora.Modes;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>What the stage screens share: the selected stage of their list and the press of their start button.</summary>
public static class StageStart
{
    /// <summary>A stage's place in the list: by the opener's lookup when it gave one, else by id; -1 when absent.</summary>
    public static int IndexOf(StageData.Template[] stages, Func<int, int>? indexOf, int stageId)
    {
        ArgumentNullException.ThrowIfNull(stages);
        return indexOf?.Invoke(stageId) ?? Array.FindIndex(stages, s => s.id == stageId);
    }

    /// <summary>The stage at an index of the list; null outside it.</summary>
    public static StageData.Template? At(StageData.Template[] stages, int index)
    {
        ArgumentNullException.ThrowIfNull(stages);
        return index >= 0 && index < stages.Length ? stages[index] : null;
    }

    /// <summary>The stage at an index becomes the stored selection and the stage to play; outside the list nothing changes.</summary>
    public static StageData.Template? Commit(StageData.Template[] stages, int index, UserData? records, Action<StageData.Template>? selected)
    {
        if (At(stages, index) is not { } stage) return null;
        if (records is not null) records.SelectedStageID = stage.id;
        selected?.Invoke(stage);
        return stage;
    }

    /// <summary>The start button looks enabled when the run cost is held and the level is high enough.</summary>
    public static bool LooksStartable(UserData records, StageData.Template stage)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(stage);
        return (stage.runConsume is not { } cost || records.CheckItem([cost])) && records.CurrLevel >= stage.unlockPlayerLevel;
    }

    /// <summary>
    /// A press of the start button: the start rules in order, the first that fails handed to <paramref name="refuse"/>
    /// with the unfinished previous stage. A missing main gun is told even while a start is under way; otherwise, once
    /// a start was accepted (<paramref name="isStart"/>), a press starts nothing more.
    /// </summary>
    public static void Press(UserData records, StageData.Template stage, StageData.Template[] stages, ref bool isStart,
        Action<LevelSelectVC.StartRule, StageData.Template?> refuse, Action? enterBattle)
    {
        ArgumentNullException.ThrowIfNull(refuse);
        LevelSelectVC.StartRule rule = LevelSelectVC.CheckStart(records, stage, stages, out StageData.Template? previous);
        if (rule == LevelSelectVC.StartRule.NoMainGun)
        {
            refuse(rule, previous);
            return;
        }

        if (isStart) return;
        if (rule != LevelSelectVC.StartRule.Open)
        {
            refuse(rule, previous);
            return;
        }

        isStart = true;
        PVPManager.GetInstance().CurFightType = FightType.Level;
        enterBattle?.Invoke();
    }
}

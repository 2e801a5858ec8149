using System.Globalization;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.Screens.Battle;

/// <summary>
/// The entries of the endless and boss modes: each rule that refuses shows its tip and takes nothing; an entry that
/// passes pays with one ticket (or the day's video) and loads the mode's stage.
/// </summary>
public static class EventModeEntry
{
    /// <summary>Stages passed in a row before the endless mode opens (more than this many).</summary>
    public const int EndlessStagesPassed = 2;

    /// <summary>Stages passed in a row before the boss ladder opens (more than this many).</summary>
    public const int BossStagesPassed = 1;

    /// <summary>Stages passed in a row before the challenge season opens (more than this many).</summary>
    public const int ChallengeStagesPassed = 3;

    /// <summary>The daily quest counting the battles played.</summary>
    public const int QuestBattlesPlayed = 2;

    /// <summary>The daily-task event's action counting mode battles.</summary>
    public const int ActivityModeBattle = 9;

    /// <summary>"achievement_stagepass" with the number of stages to pass.</summary>
    public static string StagePassTip(DataManager tables, int stages) =>
        string.Format(CultureInfo.InvariantCulture, tables.Localization("achievement_stagepass"), stages);

    public static bool HasMainGun(UserData records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var guns = new List<int>();
        records.GetUsedEquipMainGun(guns);
        return guns.Count > 0;
    }

    /// <summary>Why an endless entry is refused (a tip), or null when it may start.</summary>
    public static string? EndlessRefusal(DataManager tables, int stagesPassed, int tickets, UserData records)
    {
        if (stagesPassed <= EndlessStagesPassed) return StagePassTip(tables, EndlessStagesPassed + 1);
        if (tickets < 1) return "event_ticket_none";
        if (!HasMainGun(records)) return "maingun_not_equipped";
        return null;
    }

    /// <summary>
    /// Why a boss level's entry is refused (a tip), or null when it may start. A level not yet open is refused too,
    /// though its cell shows no entry buttons.
    /// </summary>
    public static string? BossRefusal(DataManager tables, StageData.Template stage, int levelIndex, int stagesPassed, bool useTicket, int tickets, UserData records)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(records);
        if (records.BossBattleUnLockLevel < levelIndex + 1) return BossLockText(tables, levelIndex);
        if (stagesPassed < stage.unlockPlayerLevel) return StagePassTip(tables, stage.unlockPlayerLevel);
        if (!HasMainGun(records)) return "maingun_not_equipped";
        if (useTicket && tickets < 1) return "event_ticket_none";
        if (!useTicket && records.IsBossBattleADEnter) return "event_ticket_none";
        return null;
    }

    /// <summary>The lock text of a boss level: the level to win first.</summary>
    public static string BossLockText(DataManager tables, int levelIndex) =>
        string.Format(CultureInfo.InvariantCulture, tables.Localization("boss_level_unlock"), "Lv." + levelIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>The endless entry with the ticket count read when the card was loaded; true when the run starts.</summary>
    public static bool EnterEndless(DataManager tables, UserData records, int tickets)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(records);
        // A second tap while the stage loads must neither pay again nor load twice.
        if (GameController.IsLoadingShown) return false;
        string? refusal = EndlessRefusal(tables, Achievement_UIData.fininshStageIndex, tickets, records);
        if (refusal is not null)
        {
            GameController.ShowTipsText(refusal);
            return false;
        }

        StageData.Template? stage = tables.stageConfig?.endlessDic.Values.FirstOrDefault();
        if (stage is null || GameController.Instance is not { } game)
        {
            Debug.LogError("The endless entry has no endless stage to load");
            return false;
        }

        records.EndlessModeTicketCount = tickets - 1;
        AppMain.SendAllAFandTDandGaEvent("SurvivalBattleEnter");
        records.SaveDailyQuest(QuestBattlesPlayed, 1, 0);
        game.EnterModeBattle(stage, FightType.Endless);
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(ActivityModeBattle, 1, 0);
            activity.Save();
        }

        return true;
    }

    /// <summary>The boss entry of the level at a row index, paid with a ticket or the day's video; true when the run starts.</summary>
    public static bool EnterBoss(DataManager tables, UserData records, int levelIndex, bool useTicket, int tickets)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(records);
        if (GameController.IsLoadingShown) return false;
        StageData.Template? stage = BossStageAt(tables, levelIndex);
        if (stage is null || GameController.Instance is not { } game)
        {
            Debug.LogError("The boss entry has no boss stage at row " + levelIndex.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        string? refusal = BossRefusal(tables, stage, levelIndex, Achievement_UIData.fininshStageIndex, useTicket, tickets, records);
        if (refusal is not null)
        {
            GameController.ShowTipsText(refusal);
            return false;
        }

        string analytics;
        if (useTicket)
        {
            records.BossModeTicketCount = tickets - 1;
            analytics = "BossBattleEnter";
        }
        else
        {
            records.SetBossBattleADEnter(1);
            analytics = "BossBattleEnterByAD";
        }

        AppMain.SendAllAFandTDandGaEvent(analytics);
        AppMain.UI?.CloseWindow(ViewConst.VIEW_BATTLEBOSSVIEW);
        records.SaveDailyQuest(QuestBattlesPlayed, 1, 0);
        game.EnterModeBattle(stage, FightType.Boss);
        return true;
    }

    /// <summary>The boss stage row at a row index of the boss stage table, in table order.</summary>
    public static StageData.Template? BossStageAt(DataManager tables, int index)
    {
        ArgumentNullException.ThrowIfNull(tables);
        Dictionary<int, StageData.Template>? rows = tables.stageConfig?.stageBossDic;
        if (rows is null || index < 0 || index >= rows.Count) return null;
        return rows.Values.ElementAt(index);
    }
}

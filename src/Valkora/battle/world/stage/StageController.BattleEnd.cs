using System.Collections;
using System.Globalization;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Battle.World;

/// <summary>
/// How a battle ends: the victory after the last wave, the one revival offer of a battle (a rewarded video or
/// diamonds), the failure with its slow-motion death after a used revival, and the pause before the race's end
/// window. Each end writes its results into the player's records and hands a report to the settlement screens.
/// </summary>
public sealed partial class StageController
{
    /// <summary>The failure's camera shake and slow motion when the player falls after a used revival.</summary>
    public const float cameraShakeDuration = 1.5f;
    public const float cameraShakeLevel = 0.06f;
    public const float PlayerSlowTimeScale = 0.1f;
    public const float SlowDeathTweenTime = 2f;

    /// <summary>The component id of the equipment the second stage's tutorial battle grants.</summary>
    public const int TutorialEquipCompId = 120;
    public const int TutorialEquipStageId = 10002;

    /// <summary>The daily quest that counts diamonds spent on revivals.</summary>
    public const int RevivalDailyQuestId = 6;

    private static readonly ItemType[] s_moduleTypes =
    [
        ItemType.MainModule, ItemType.AssistModule, ItemType.MissileModule, ItemType.ArmorModule, ItemType.UVAModule,
    ];

    private Action? PvpEndPauseCallback;
    private Coroutine? m_pvpEndRoutine;
    private Tween? m_slowDeathTween;

    // Why the battle is being lost, once a give-up or a fall without an offer said so.
    private BattleFailureReason m_failureReason;

    /// <summary>What the last battle's end wrote, or none while the battle goes on.</summary>
    public BattleEndReport? endReport { get; private set; }

    /// <summary>How the last end was shown (the slow-motion death shows the failure only once its tween ends).</summary>
    public bool isSlowDeathRunning => m_slowDeathTween is { IsActive: true };

    private static UserData? records => DataManager.ins?.userData;

    private int stageId => m_currStageTmpl?.id ?? 0;

    // ---- victory ----

    /// <summary>The stage is won (the state machine calls it after the last wave's pause).</summary>
    public void FinishStage()
    {
        GameAnalyticsMgr.GetInstences.NewProgressionEventComplete(AnalyticsContext.NewScene + "_" + currWaveIndex.ToString(CultureInfo.InvariantCulture));
        SetCurrState(StageState.Victory);
        ApplyVictoryState();
        playerVictory.Invoke(stageId);
        onStageEnded?.Invoke(StageOutcome.Victory);
    }

    /// <summary>Writes the win into the records, then opens the victory settlement.</summary>
    public void ApplyVictoryState()
    {
        UserData? user = records;
        if (user is not null && m_currStageTmpl is not null)
        {
            int indexLv = UserData.GetLevelIndexID(stageId);
            int diff = DifficultyLevels_UIData.Current.GetSelDifficulty(stageId).id;
            user.SetLevelCompleteData(diff, indexLv);
            DifficultyLevels_UIManager.Registered?.SetComleteLevel(stageId, diff);
            user.SetActivityDataNightmare(diff, indexLv);
        }

        SetActivityDataLevelOK();
        SetActivityDataKillCount();
        UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()?.Save();
        StopBullets();
        ClearStoredBattle();

        BattleEndReport report = NewReport(StageOutcome.Victory);
        report.damaged = DamagedOfPlayer();
        report.starRating = UserData.CalcStarRating(report.killRatio, report.damaged);
        GrantBattleItems(report);

        if (user is not null && m_currStageTmpl is { } stage)
        {
            bool finishedBefore = user.IsStageFinished(stage.id);
            if (fightType == FightType.Boss)
            {
                int b = stage.id % 10;
                if (b >= user.BossBattleUnLockLevel) user.BossBattleUnLockLevel = b + 1;

                finishedBefore = false;
            }
            else
            {
                int id = user.SetStageRecord(new StageRecord
                {
                    stageID = stage.id,
                    isFinished = true,
                    enemyDestroyedHighest = report.killRatio,
                    damagedLowest = report.damaged,
                    waveHighest = currWaveIndex + 1,
                    allPeopleRescued = false,
                    topStarRating = report.starRating,
                });
                // Only a first win unlocks the next stage.
                if (DataManager.ins?.stageConfig?.GetNextStage(id) is { } next)
                {
                    user.SelectedStageID = next.id;
                    user.NewUnlockStageID = next.id;
                    report.newUnlockedStage = next;
                }
            }

            report.isStageFinished = finishedBefore;
        }

        endReport = report;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Battle end: victory recorded, stage {0}, wave {1}, kills {2}/{3}, rating {4}",
            stageId, report.waveCount, report.killEnemyCount, report.enemyCount, report.starRating));
        screens?.ShowVictory(report);
    }

    // ---- revival ----

    /// <summary>The player's aircraft asked for its revival: the battle stops and the offer opens (never in a race).</summary>
    public void ApplyWaitRevivalState()
    {
        ClearBullets();
        bgM?.SetRun(false);
        SetManagersPause(true);
        ClearStoredBattle();
        // No revival in a race, nor without a screen to offer it: the fall is the end.
        if (fightType == FightType.PVP || screens is null)
        {
            m_failureReason = BattleFailureReason.FighterDestroyed;
            SetStageFailed();
            return;
        }

        Debug.Log("Battle end: revival offered, stage " + stageId.ToString(CultureInfo.InvariantCulture));
        screens.OpenRevival();
    }

    /// <summary>The revival is taken (after a rewarded video): the player comes back and the wave goes on.</summary>
    public bool RevivalPlayer()
    {
        Debug.Log("Battle end: revived, stage " + stageId.ToString(CultureInfo.InvariantCulture));
        player?.Revival();
        battleData.isRevivaled = true;
        MarkStateFinished(StageState.WaitRevival);
        SaveBattleData();
        return true;
    }

    /// <summary>The revival bought with diamonds; false (and a tip) when the player has too few.</summary>
    public bool DiamondRevivalPlayer()
    {
        int cost = GameConst.REVIVAL_COST_DIAMOND;
        UserData? user = records;
        if (user is null || user.DiamondCount < cost)
        {
            GameController.ShowTipsText("diamond_not_enough");
            return false;
        }

        user.SaveDailyQuest(RevivalDailyQuestId, cost, 0);
        user.DiamondCount -= cost;
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.diamond, cost, AddOrCostType.buyLife, string.Empty);
        return RevivalPlayer();
    }

    /// <summary>The battle is given up (the offer declined, a quit, a race's death, or the end of the slow death).</summary>
    public bool SetStageFailed()
    {
        // The slow death's end calls this too, once the loss and its reason are recorded.
        if (m_failureReason == BattleFailureReason.None)
        {
            m_failureReason = currState == StageState.WaitRevival ? BattleFailureReason.RevivalDeclined : BattleFailureReason.Quit;
        }

        SetStagePVPFailed();
        // The opponent hears of the fall (only while a race connection is open).
        PVPNetManager.GetInstance().PlayGame();
        return true;
    }

    /// <summary>The give-up without the report to the race opponent.</summary>
    public bool SetStagePVPFailed()
    {
        GameAnalyticsMgr.GetInstences.NewProgressionEventFaile(AnalyticsContext.NewScene + "_" + (currWaveIndex + 1).ToString(CultureInfo.InvariantCulture), currWaveIndex);
        player?.Destroy();
        return true;
    }

    // ---- failure ----

    /// <summary>The player's aircraft began to die: the loss is recorded and the failure opens.</summary>
    private void PlayerBeginToDie(BattleUnit? unit)
    {
        SetCurrState(StageState.Failed);
        ApplyFailedState();
        if (unit is not null) unitM?.RemoveUnit(unit);
        playerOver.Invoke((stageId, currWaveTmpl?.id ?? 0));
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } daily)
        {
            SetActivityDataKillCount();
            daily.Save();
        }
    }

    /// <summary>Writes the loss into the records; the failure shows at once, or after the slow-motion death.</summary>
    public void ApplyFailedState()
    {
        StopBullets();
        ClearStoredBattle();
        BattleEndReport report = NewReport(StageOutcome.Failure);
        report.damaged = 1f;
        // Nothing said otherwise: the fighter fell after its revival was used.
        if (m_failureReason == BattleFailureReason.None) m_failureReason = BattleFailureReason.FighterDestroyed;
        report.failureReason = m_failureReason;
        GrantBattleItems(report);
        if (m_currStageTmpl is { } stage)
        {
            records?.SetStageRecord(new StageRecord
            {
                stageID = stage.id,
                isFinished = false,
                enemyDestroyedHighest = report.killRatio,
                damagedLowest = 1f,
                waveHighest = currWaveIndex + 1,
                allPeopleRescued = false,
                topStarRating = 0,
            });
        }

        bgM?.SetRun(false);
        endReport = report;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Battle end: failure recorded, stage {0}, wave {1}, kills {2}/{3}, reason: {4}",
            stageId, report.waveCount, report.killEnemyCount, report.enemyCount, report.failureReason.Text()));
        // Given up with hit points left, or the offer declined: no slow death.
        if ((player?.hp ?? 0) >= 1 || lastState == StageState.WaitRevival)
        {
            ShowFailedView(report);
            onStageEnded?.Invoke(StageOutcome.Failure);
            return;
        }

        battleCamera?.SetIsPlayerSlow(true, PlayerSlowTimeScale);
        battleCamera?.CameraShake(cameraShakeDuration, cameraShakeLevel);
        float value = 0f;
        m_slowDeathTween = Tween.To(() => value, v => value = v, 1f, SlowDeathTweenTime).OnComplete(() =>
        {
            m_slowDeathTween = null;
            if (battleCamera is { } view) view.isPlayerSlow = false;
            SetStageFailed();
            ShowFailedView(report);
            onStageEnded?.Invoke(StageOutcome.Failure);
        });
    }

    private void ShowFailedView(BattleEndReport report)
    {
        // The race ends in its own window.
        if (fightType == FightType.PVP) return;
        screens?.ShowFailed(report);
    }

    // ---- grants ----

    /// <summary>Fills the report's counts, then grants the stars, modules, equipment and endless tickets picked up.</summary>
    private void GrantBattleItems(BattleEndReport report)
    {
        UserData? user = records;
        int stars = battleData.ItemCount((int)ItemType.Star);
        if (user is not null)
        {
            user.StarCount += stars;
            GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, stars, AddOrCostType.BattleReward, string.Empty);
        }

        report.starsGranted = stars;
        CalcEquipModuleCount();
        CalcEquipCount(report.equipGranted);
        foreach (KeyValuePair<int, int> kv in battleData.ItemData()) report.itemDic[kv.Key] = kv.Value;
        foreach (KeyValuePair<int, int> kv in battleData.ItemEquipData()) report.equipDic[kv.Key] = kv.Value;
        int ticketsBefore = user?.EndlessModeTicketCount ?? 0;
        BattleEndGrants.GrantEndlessModeTickets(battleData.ItemData());
        report.endlessTicketsGranted = (user?.EndlessModeTicketCount ?? 0) - ticketsBefore;
    }

    /// <summary>Grants the module items picked up, type by type.</summary>
    public void CalcEquipModuleCount()
    {
        UserData? user = records;
        if (user is null) return;
        foreach (ItemType type in s_moduleTypes)
        {
            int amount = battleData.ItemCount((int)type);
            if (amount > 0) user.AddItemCount((int)type, amount, AddOrCostType.BattleReward);
        }
    }

    /// <summary>Gives the player one level-1 entity per equipment piece picked up (with the tutorial's piece).</summary>
    public void CalcEquipCount(List<EquipData.CompEntity>? granted = null)
    {
        UserData? user = records;
        if (user is null) return;
        if (user.GuideId == GameConst.GUIDE_3 && user.SelectedStageID == TutorialEquipStageId)
        {
            battleData.AddEquip(TutorialEquipCompId, 1);
            user.GuideId = GameConst.GUIDE_4;
        }

        foreach (KeyValuePair<int, int> kv in battleData.ItemEquipData())
        {
            for (int i = 0; i < kv.Value; i++)
            {
                EquipData.CompEntity entity = user.GenerateEquipEntity(kv.Key, 1);
                user.AcquireEquipEntity(entity);
                granted?.Add(entity);
            }
        }
    }

    private BattleEndReport NewReport(StageOutcome outcome)
    {
        var report = new BattleEndReport
        {
            outcome = outcome,
            stage = m_currStageTmpl,
            waveCount = currWaveIndex + 1,
            killEnemyCount = battleData.KillCount,
            enemyCount = battleData.EnemyCount,
            killRatio = battleData.KillRatio,
        };
        return report;
    }

    private float DamagedOfPlayer()
    {
        if (player is not { hpMAX: > 0 } p) return 1f;
        return Math.Min(1f, 1f - (p.hp / (float)p.hpMAX));
    }

    /// <summary>Every bullet removed, and the bullet manager paused.</summary>
    private void StopBullets()
    {
        ClearBullets();
        bulletM?.SetPause(true);
    }

    // ---- daily-task event ----

    /// <summary>The dated daily-task event's kinds: a stage won, enemies killed.</summary>
    public const int ActivityLevelOkType = 5;
    public const int ActivityKillType = 2;

    public static void SetActivityDataLevelOK() =>
        UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()?.OnActivityOK(ActivityLevelOkType, 1, 0);

    /// <summary>Tells the event the kills it has not heard of yet: a death and a later win of one battle count each kill once.</summary>
    public void SetActivityDataKillCount()
    {
        int kills = battleData.KillCount - battleData.activityKillsReported;
        battleData.activityKillsReported = battleData.KillCount;
        UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()?.OnActivityOK(ActivityKillType, kills, 0);
    }

    // ---- the race's end ----

    /// <summary>The race's end: the battle stops and the callback runs 2 s later in real time.</summary>
    public void PvpEndPause(Action callback)
    {
        PvpEndPauseCallback = callback;
        SetPause(true);
        if (m_pvpEndRoutine is not null) StopCoroutine(m_pvpEndRoutine);
        m_pvpEndRoutine = StartCoroutine(StartWaitPvpEnd());
    }

    private IEnumerator StartWaitPvpEnd()
    {
        yield return new WaitForSecondsRealtime(PvpEndPauseTime);
        m_pvpEndRoutine = null;
        PvpEndPauseOK();
    }

    public void PvpEndPauseOK() => PvpEndPauseCallback?.Invoke();

    /// <summary>The race's end window closed (or the connection was lost): the battle runs on for the main view.</summary>
    public void PvpCloseEndUI()
    {
        ClearBullets();
        (Instance ?? this).SetPause(false);
        Screens.Battle.BattleVC.m_IsPVPUpdate = false;
    }
}

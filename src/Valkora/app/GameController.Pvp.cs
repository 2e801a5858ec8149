using System.Collections;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>The race's start: the 2-s start window after the match and the entry into the race battle.</summary>
public sealed partial class GameController
{
    public const int PvpEnergyCost = 5;

    /// <summary>Game seconds between the match and the race battle.</summary>
    public const float PvpStartDelay = 2f;

    private Coroutine? m_delayStartGame;

    /// <summary>True while a matched race waits for its start.</summary>
    public bool IsPvpStartPending => m_delayStartGame is not null;

    /// <summary>Starts the race 2 s of game time from now; a pending start is replaced. Lives here so it outlives the wait screen.</summary>
    public void DelayStartGame()
    {
        CancelDelayStartGame();
        m_delayStartGame = StartCoroutine(DelayStart());
    }

    /// <summary>Cancels a pending start (wait screen closed, match cancelled, connection lost): no energy spent, no battle.</summary>
    public void CancelDelayStartGame()
    {
        if (m_delayStartGame is not { } pending) return;
        StopCoroutine(pending);
        m_delayStartGame = null;
    }

    private IEnumerator DelayStart()
    {
        yield return new WaitForSeconds(PvpStartDelay);
        m_delayStartGame = null;
        PVPManager.GetInstance().StartGame();
    }

    /// <summary>The saved battle a battle scene of this stage continues; a race always starts afresh.</summary>
    public UserData.BattlingPrstData? SavedBattleForEntry(int stageId) =>
        PVPManager.GetInstance().CurFightType == FightType.PVP ? null : BattleToContinue(stageId);

    /// <summary>
    /// The race battle: 5 energy, the survival stage with random waves, straight to loading. No daily-quest count,
    /// no stage run cost and no saved battle.
    /// </summary>
    public void PvpRaceEnter()
    {
        UserData? records = userData;
        var guns = new List<int>();
        records?.GetUsedEquipMainGun(guns);
        if (records is null || guns.Count == 0)
        {
            ShowTipsText("maingun_not_equipped");
            return;
        }

        StageConfig? stages = stageConfig;
        if (stages is null || stages.endlessDic.Count == 0)
        {
            Debug.LogError("PvpRaceEnter without an endless stage");
            return;
        }

        records.ConsumeItem([new ItemBundle((int)ItemType.Energy, PvpEnergyCost)], AddOrCostType.battleUsed);
        AppMain.UI?.CloseWindow(ViewConst.VIEW_PVPWAITVIEW);
        SelectStage(stages.endlessDic.Values.First());
        BattleEnterLog();
        ShowLoading();
        LoadBattleScene();
    }
}

using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

public sealed partial class StageController
{
    private readonly List<StageData.BatchTrigger> m_triggers = new();

    // From the moment a wave is made current until it is finished (a surprise wave: until its card is taken). A
    // snapshot taken meanwhile is the one taken at the wave's start, which records the wave before it: a continued
    // battle plays the interrupted wave again from its start (in the last wave, not winning the stage without its
    // boss), with the run as it stood then - what the wave gave and what it took are both undone.
    private bool m_waveUnderWay;

    // The snapshot written when the current wave started, as JSON.
    private string? m_waveStartRecord;

    /// <summary>The wave a continued battle would start after: the current one once finished, else the one before.</summary>
    public int WaveIndexToContinueAfter => m_waveUnderWay ? battleData.currWaveIndex - 1 : battleData.currWaveIndex;

    /// <summary>The drops assigned to each air unit of the wave, by its id.</summary>
    public readonly Dictionary<BattleObjectId, ItemDropBundle[]> waveItemDropDic = new();
    public readonly List<int> waveDropIdList = new();

    /// <summary>Never true in survival or challenge battles: those end by death or the race's end.</summary>
    public bool isLastWave =>
        !isSurival && fightType != FightType.Challenge && battleData.currWaveIndex >= (m_currStageTmpl?.waveTemplates.Length ?? 0) - 1;

    public bool IsLastWaveFinishingState() => currState is StageState.WaveClearing or StageState.WaveFinishing && isLastWave;

    public void ApplyWaveEnteringState()
    {
        battleCamera?.SetIsSlow(false);
        bgM?.SetRun(true);
        SetManagersPause(false);
        StageData.WaveTemplate? next = battleData.nextWaveTmpl;
        switch ((StageData.WaveType)(next?.waveType ?? 0))
        {
            case StageData.WaveType.Boss or StageData.WaveType.FinalBoss:
                EnterBossWave(next!);
                break;
            case StageData.WaveType.Surprise:
                PlaceSurpriseEnvironment();
                EnterSurpriseWave(next!);
                break;
            case StageData.WaveType.Normal:
                MarkStateFinished(StageState.WaveEntering);
                break;
        }
    }

    private void PlaceSurpriseEnvironment()
    {
        if (bgM is null || stageCamera is null) return;
        Ray ray = stageCamera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        float z = 0f;
        float rootY = MathF.Abs(bgM.tileRootY);
        if (new Plane(Vector3.UnitY, rootY).Raycast(ray, out float d)) z = ray.GetPoint(d).Z;
        var forward = new Ray(ray.Origin + new Vector3(0f, 0f, 19f), ray.Direction);
        if (new Plane(Vector3.UnitY, 0f).Raycast(forward, out float d2)) z = forward.GetPoint(d2).Z;
        bgM.SetSurpriseEvnActive(true);
        bgM.SetSurpriseEvnPos(z);
    }

    public void EnterBossWave(StageData.WaveTemplate next)
    {
        waveInfo.Invoke(next);
        bgM?.SetRun(true);
        if (bgM is null) MarkStateFinished(StageState.WaveEntering);
        else bgM.Scroll(8f, 1.5f, 0.8f, 0.8f, 15f, () => MarkStateFinished(StageState.WaveEntering));
    }

    public void EnterSurpriseWave(StageData.WaveTemplate next)
    {
        waveInfo.Invoke(next);
        if (player is { } p)
        {
            p.SetShooting(false);
            p.moveSpeedMultiple = 0.2f;
            Vector3 at = p.transform.Position;
            p.MoveTo(new Vector3(0f, at.Y, at.Z), () => p.moveSpeedMultiple = 1f);
        }

        bgM?.SetRun(true);
        if (bgM is null) MarkStateFinished(StageState.WaveEntering);
        else bgM.Scroll(8f, 1.5f, 0.8f, 3f, 15f, () => MarkStateFinished(StageState.WaveEntering));
    }

    /// <summary>Makes the next wave current and builds its batch factories, sorted by start time.</summary>
    public void NextStageWave()
    {
        stageUnFL.Clear();
        stageCurFL.Clear();
        waveItemDropDic.Clear();
        waveDropIdList.Clear();
        currWaveLandDropCount = 0;
        waveElapsedTime = 0f;
        if (isLastWave) return;
        battleData.currWaveIndex += 1;
        battleData.ResetNextRandomWaveIndex();
        StageData.WaveTemplate? wave = battleData.currWaveTmpl;
        // The wave's draws follow from the battle's seed, so a continued battle meets the same wave.
        GameRandom.InitState(BattleSeed.ForWave(battleData.battleSeed, battleData.currWaveIndex));
        m_waveUnderWay = wave is not null;
        SaveWaveStart();
        if (wave is null || wave.waveType == (int)StageData.WaveType.Surprise) return;
        if (wave.batchTriggerWeight is not { Length: > 0 } weights) return;

        int group = weights[GameUtil.RandomWithWeight(weights)].group;
        m_triggers.Clear();
        wave.GetBatchTrigger(group, m_triggers);
        int index = 0;
        StageConfig? tables = DataManager.ins?.stageConfig;
        foreach (StageData.BatchTrigger trigger in m_triggers)
        {
            foreach (int id in trigger.batchIDs ?? [])
            {
                if (tables is null || !tables.batchDic.TryGetValue(id, out StageData.BatchTemplate? row)) continue;
                // A batch naming a path asset that could not be loaded was reported at load and is left out.
                if (UnitPathManager.Inst.IsMissing(row.pathRes) || UnitPathManager.Inst.IsMissing(row.pathExitRes)) continue;
                var factory = new BatchFactory();
                factory.SetTemplate(index++, row, battleData.unitsLevel);
                factory.time = trigger.time;
                factory.GetUnit = StageWaveCreateUnit;
                factory.units = unitM;
                factory.LaunchUnit = showInfo;
                stageUnFL.Add(factory);
            }
        }

        // A stable sort: factories of one start time keep their table order.
        var sorted = stageUnFL.OrderBy(static f => f.time).ToList();
        stageUnFL.Clear();
        stageUnFL.AddRange(sorted);

        landUnitFactory?.InitWave();

        int enemies = 0;
        foreach (BatchFactory f in stageUnFL)
        {
            if (!f.template!.isMeteo) enemies += f.template.unitCount;
        }

        battleData.EnemyCountOfWave = enemies;
        battleData.KillCountOfWave = 0;
        battleData.EnemyCount += enemies;
        BuildWaveDropPlan(wave);
        PVPNetManager.GetInstance().PlayGame();
    }

    // Every wave start is saved, so that a battle cut off by a crash continues from the last one.
    private void SaveWaveStart()
    {
        m_waveStartRecord = null;
        if (!m_waveUnderWay || !KeepsSnapshot) return;
        SaveBattleData();
        m_waveStartRecord = Json.ToJson(battleData.battlingData);
    }

    /// <summary>The wave's drop plan; the unit names of recoloured templates fold into their base templates here.</summary>
    private void BuildWaveDropPlan(StageData.WaveTemplate wave)
    {
        foreach (BatchFactory f in stageUnFL) f.template!.unitName = RemapUnitName(f.template.unitName);
        BuildWaveItemDropPlan(wave);
    }

    public static string RemapUnitName(string name) => name switch
    {
        "base_small_green" or "base_small_yellow" => "base_small",
        "tankNew_black" or "tankNew_blue" => "tankNew",
        _ => name,
    };

    /// <summary>Starts the factories whose time has come and runs the running ones (state Normal).</summary>
    public void UpdateWave(float dt)
    {
        waveElapsedTime += dt;
        landUnitFactory?.UpdateState(dt);
        while (stageUnFL.Count > 0 && stageUnFL[0].time <= waveElapsedTime)
        {
            stageCurFL.Add(stageUnFL[0]);
            stageUnFL.RemoveAt(0);
        }

        for (int i = stageCurFL.Count - 1; i >= 0; i--)
        {
            BatchFactory f = stageCurFL[i];
            f.UpdateState(dt);
            if (f.IsFinished) stageCurFL.RemoveAt(i);
        }
    }

    /// <summary>No factory left, and every wave unit is a ground unit, a meteor, being destroyed or dead.</summary>
    public bool IsWaveUnitsDestroy()
    {
        if (stageUnFL.Count > 0 || stageCurFL.Count > 0) return false;
        foreach (BattleUnit u in stageCurUnit)
        {
            if (u.isLandUnit || unitM is null) continue;
            if (!unitM.IsReEntry(u) || unitM.IsDestroying(u) || unitM.IsDied(u)) continue;
            return false;
        }

        return true;
    }

    /// <summary>No factory left, and every wave unit that is neither a ground unit nor a meteor is dead.</summary>
    public bool IsWaveUnitsCleared()
    {
        if (stageUnFL.Count > 0 || stageCurFL.Count > 0) return false;
        foreach (BattleUnit u in stageCurUnit)
        {
            if (u.isLandUnit || unitM is null || !unitM.IsReEntry(u)) continue;
            if (!unitM.IsDied(u)) return false;
        }

        return true;
    }

    public void HandleWaveFinish()
    {
        StageData.WaveTemplate? next = isLastWave ? null : battleData.nextWaveTmpl;
        landUnitFactory?.FinishWave(next is not null && next.waveType != (int)StageData.WaveType.Normal);
        StageData.WaveTemplate? wave = currWaveTmpl;
        BaseConfig? baseConfig = DataManager.ins?.baseConfig;
        foreach (int id in wave?.waveRewardIds ?? [])
        {
            if (baseConfig?.GetItemDropBundle(id) is not { } row) continue;
            int count = DifficultyLevels_UIData.GetReward(row.countMin);
            battleData.AcquireItem(ItemUtil.ToItemType(row.itemId), count, null);
        }

        m_waveUnderWay = false;
        // Every re-entering enemy of the wave was born and died as often.
        FighterStateDebuger.CheckEqual();
        FighterStateDebuger.Clear();
        SaveBattleData();
        waveFinished.Invoke((m_currStageTmpl?.id ?? 0, wave?.id ?? 0));
    }

    public void FinishNonsurpriseWave()
    {
        bool last = isLastWave;
        if (!battleData.IsWaveLevelUp && !last)
        {
            MarkStateFinished(StageState.WaveFinishing);
            return;
        }

        if (last)
        {
            battleCamera?.SetIsSlow(false);
            player?.ReturnVoyage();
        }
        if (bgM is null) MarkStateFinished(StageState.WaveFinishing);
        else bgM.DecelScroll(0.01f, last ? 2.0f : 1.2f, () => MarkStateFinished(StageState.WaveFinishing));
    }

    public void FinishSurpriseWave()
    {
        bgM?.SetRun(true);
        if (bgM is null)
        {
            OnSurpriseScrolledOut();
            return;
        }

        bgM.Scroll(8f, 2.5f, 0.8f, 0.8f, 30f, OnSurpriseScrolledOut);
    }

    private void OnSurpriseScrolledOut()
    {
        bgM?.SetSurpriseEvnActive(false);
        player?.SetShooting(true);
        MarkStateFinished(StageState.WaveFinishing);
    }
}

using System.Collections;
using BattleCore;
using System.Globalization;
using System.Numerics;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

public sealed partial class StageController
{
    /// <summary>The drops assigned to the unit's id when the wave started; none when not assigned.</summary>
    public ItemDropBundle[]? GetItemDropBundles(BattleObjectId id) => waveItemDropDic.GetValueOrDefault(id);

    public readonly List<ItemDropBundle> landItemDropBundleList = new();

    /// <summary>Creates a wave unit from the pool: its id and level, its AI, and a place in the wave's list.</summary>
    public BattleUnit? StageWaveCreateUnit(BattleObjectId id, string unitName, int level, int aiId)
    {
        if (unitM?.GetBattleUnit(unitName) is not { } unit)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "<color=red>Empty unit:{0}</color>", unitName));
            return null;
        }

        unitM.InitUnitProperties(unit, id, level);
        unitM.AddUnit(unit);
        unitM.SetWaveAI(unit, aiId, StageWaveUnitSleep);
        stageCurUnit.Add(unit);
        return unit;
    }

    public void StageWaveUnitSleep(BattleUnit unit)
    {
        if (unit.IsDestroyed) return;
        stageCurUnit.Remove(unit);
        unitM?.RemoveUnit(unit);
    }

    /// <summary>The player's aircraft reached its last breath: the revival offer.</summary>
    public void OnBattleUnitRevival(BattleUnit unit)
    {
        if (unit is not PlayerAircraft) return;
        SetCurrState(StageState.WaitRevival);
        ApplyWaitRevivalState();
    }

    /// <summary>
    /// A unit begins to die: its drops, then the player's defeat or the kill. Only the fighter's own fall loses the
    /// battle; a drone, armour unit or wingman of the player's side that falls is gone, and is no kill.
    /// </summary>
    public void OnBattleUnitBeginToDied(BattleUnit unit)
    {
        ItemDropBundle[]? drops = unit.isLandUnit ? GetLandObjItemDropBundles() : GetItemDropBundles(unit.id);
        ToDrop(drops, unitM?.PosInBattlePlane(unit) ?? unit.Transform.Position);
        if (unit is PlayerAircraft)
        {
            PlayerBeginToDie(unit);
            return;
        }

        if (unit.isPlayer)
        {
            Debug.Log("Battle: the fighter lost its " + unit.GameObject.Name + ", stage " + stageId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (!unit.isLandUnit && (unitM?.IsReEntry(unit) ?? true)) battleData.AddKillCount();
    }

    /// <summary>Spawns the drops; experience is credited at once, not when collected.</summary>
    public void ToDrop(ItemDropBundle[]? drops, Vector3 position)
    {
        if (drops is null) return;
        ItemManager.Existing?.Drop(drops, position);
        BaseConfig? baseConfig = DataManager.ins?.baseConfig;
        foreach (ItemDropBundle drop in drops)
        {
            if (baseConfig is null || !baseConfig.itemDic.TryGetValue(drop.itemId, out ItemDef? def)) continue;
            if (def.type is (int)ItemType.Exp or (int)ItemType.PlayerExp) battleData.AcquireItem(def.type, drop.itemCount, null);
        }
    }

    /// <summary>An entity part was destroyed: the drops of its id fall where it was.</summary>
    public void OnBattleEntityDestory(BattleEntity entity) => ToDrop(GetItemDropBundles(entity.id), entity.GetPosInBattlePlane());

    /// <summary>The player picked an item up: its effects and sound, then its credit unless the aircraft is dead.</summary>
    public void OnItemCollided(BattleItem item)
    {
        if (item.itemDef is { } def)
        {
            PlayPickupEffects(item, def);
            if (def.soundID is { Length: > 0 } sounds) GameController.PlaySound(sounds[0]);
        }

        if (player is { IsDied: false }) battleData.AcquireItem(item);
        ItemManager.Existing?.RemoveItem(item);
    }

    /// <summary>
    /// An equipment piece shows its component's effect where it was picked up; any other item its collect effect
    /// there and its used effect on the aircraft, which it follows.
    /// </summary>
    private void PlayPickupEffects(BattleItem item, ItemDef def)
    {
        if (def.type == (int)ItemType.Equipment)
        {
            if (item.compDef is not { effectRes.Length: > 0 } comp || EffectPool.instance?.GetBattleEffect(comp.effectRes) is not { } effect) return;
            // Listed with the manager, so it is advanced and goes back to the pool when it ends.
            EffectManager.instance?.AddEffect(effect);
            Transform at = item.Transform;
            effect.Transform.SetPositionAndRotation(at.Position, EulerMath.LookRotation(at.Forward, Vector3.UnitY));
            return;
        }

        if (def.collectEffect is { Length: > 0 } collect) EffectPlayer.Inst.PlayEffect(collect, item.Transform, false);
        if (def.usedEffect is { Length: > 0 } used && player is { } p) EffectPlayer.Inst.PlayEffect(used, p.transform, true);
    }

    /// <summary>The unit manager made the player's aircraft the current player; its hooks now reach this stage.</summary>
    public void InitPlayer(PlayerAircraft aircraft)
    {
        ArgumentNullException.ThrowIfNull(aircraft);
        // Assigned, not added: a fighter taken out of the pool again must not report to an earlier stage as well.
        aircraft.getCurrBattleSkill = GetCurrBattleSkill;
        aircraft.onUltimateSkillEnd = OnUltimateSkillEnd;
        aircraft.showInfo = showInfo.Invoke;
        aircraft.showSkillInfo = showSkillInfo.Invoke;
        InitPlayer(new PlayerAircraftPlayer(aircraft));
    }

    public void OnUltimateSkillEnter((int current, int id) _) => Debug.Log("进入释放大招功能");

    public void OnUltimateSkillEnter()
    {
        Debug.Log("<color=blue>当前玩家释放大招ID:</color>" + currHyperlazerID.ToString(CultureInfo.InvariantCulture));
        if (GetCurrBattleSkill() is { } skill) battleData.UseUltimateSkill(skill);
    }

    public void OnUltimateSkillEnd(int shooterId)
    {
        _ = shooterId;
        Debug.Log("退出释放大招功能");
        if (GetCurrBattleSkill() is { } skill) showSkillInfo.Invoke(skill, false);
    }

    public void OnBattleSkillAssistCallBack(BattleSkillDef skill)
    {
        _ = skill;
        battleData.AddSpecialMovesPoint(0, 1);
    }

    public void PlayCureEffect()
    {
        battleData.AddCureEffect();
        battleData.DelayShowEffect();
    }

    // ---- loading routines ----

    // The battle's pools, taken with their managers in the base set-up.
    public EffectPool? effectPool;
    public BulletPool? bulletPool;
    public ItemPool? itemPool;
    public BattleUnitPool? unitPool;

    /// <summary>
    /// The one-time set-up of the managers, then of their pools, one after another; the action continues the
    /// start-up. Land effects ride the background's tile root from here on.
    /// </summary>
    public IEnumerator BaseResourceInit(Action? finished)
    {
        effectPool = EffectPool.instance;
        bulletPool = BulletPool.instance;
        itemPool = ItemPool.instance;
        unitPool = BattleUnitPool.instance;
        BattleUnitManager? units = BattleUnitManager.instance;
        if (EffectManager.instance is { } effects)
        {
            effects.groundTileRoot ??= static () => BackgroundManager.Existing?.tileTransform;
            yield return effects.InitCo(4);
        }

        yield return (bullets ??= GameObject.AddComponent<BulletManager>()).InitCo(4);
        if (ItemManager.instance is { } items) yield return items.InitCo(1);
        if (units is not null) yield return units.InitCo(0);
        yield return UnitPathManager.Inst.InitCo(units?.Transform, 4);
        if (effectPool is not null) yield return effectPool.InitAsync(1);
        if (bulletPool is not null) yield return bulletPool.InitAsync(1);
        if (itemPool is not null) yield return itemPool.InitAsync(1);
        if (unitPool is not null) yield return unitPool.InitAsync(1);
        finished?.Invoke();
        _isLoadEnd = true;
        battleCamera?.skyBg?.GameObject.SetActive(true);
    }

    /// <summary>Builds the stage's background and units, then ends Load.</summary>
    public IEnumerator InitStageResources()
    {
        if (bgM is not null)
        {
            IEnumerator background = bgM.InitAsync();
            while (background.MoveNext()) yield return background.Current;
        }

        bgM?.SetEntranceEvnActive(true);
        bgM?.InitTiles(tileViewBtm, Vector3.Distance(tileViewBtm, tileViewTop));
        if (BattleUnitManager.Existing is { } manager)
        {
            IEnumerator units = manager.InitCo(m_currStageTmpl?.id ?? 0);
            while (units.MoveNext()) yield return units.Current;
        }

        yield return null;
        preLoadSound?.Invoke(m_currStageTmpl?.backgroundMusicID ?? 0);
        yield return null;
        if (BattleUnitManager.Existing is { } unitManager) unitManager.unitCamera = stageCamera;
        if (ItemManager.Existing is { } items)
        {
            items.itemCamera = stageCamera;
            items.SetLimits(itemLimitMin, itemLimitMax);
        }

        MarkStateFinished(StageState.Load);
    }

    /// <summary>Sets the battle up, opens the battle screen, places the player, then ends Start.</summary>
    public IEnumerator InitStageAsync()
    {
        if (stageCamera is not null)
        {
            Vector3 p = stageCamera.Transform.Position;
            stageCamera.Transform.Position = new Vector3(0f, p.Y, p.Z);
        }

        unitM?.SetPause(true);
        yield return null;
        InitStageData();
        yield return null;
        if (m_currStageTmpl is { } stage) screens?.OpenBattleView(stage.id);
        yield return null;
        if (playerFactory?.Invoke() is { } aircraft)
        {
            if (!ReferenceEquals(battleData.currPlayer, aircraft)) InitPlayer(aircraft);
            aircraft.transform.Position = ViewportToPlanePoint(new Vector3(0.5f, 0.33f, 0f));
            if (aircraft is PlayerAircraftPlayer { aircraft: var fighter }) showInfo.Invoke(fighter);
        }

        yield return null;
        playSound?.Invoke(m_currStageTmpl?.backgroundMusicID ?? 0);
        yield return null;
        _ = GameTimer.instance;
        if (m_currStageTmpl is { } started) battleInit.Invoke(started.id);
        MarkStateFinished(StageState.Start);
    }

    /// <summary>Preloads a sound row's clip (the stage's music while it loads); the game's audio sets it.</summary>
    public Action<int>? preLoadSound;

    /// <summary>Plays a sound row (the stage's music once the player is placed); the game's audio sets it.</summary>
    public Action<int>? playSound;

    /// <summary>Makes the player's aircraft for a new battle (the unit pool's fighter).</summary>
    public Func<IBattlePlayer?>? playerFactory;

    /// <summary>Where the stage camera's ray through the viewport point meets the battle plane.</summary>
    public Vector3 ViewportToPlanePoint(Vector3 viewport)
    {
        if (stageCamera is null) return Vector3.Zero;
        Ray ray = stageCamera.ViewportPointToRay(viewport);
        return battlePlane.Raycast(ray, out float d) ? ray.GetPoint(d) : ray.Origin;
    }
}

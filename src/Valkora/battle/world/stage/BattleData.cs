using System.Globalization;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;

namespace Valkora.Battle.World;

/// <summary>
/// The state of one battle run of the player: the aircraft, the stage and its waves (with the survival and race
/// picks), kills, gathered items and drop caps, the in-battle level, the chosen skills, the special moves and the
/// shield and ultimate cooldowns, and the working copy of the continue-battle snapshot.
/// </summary>
public sealed class BattleData
{
    private IBattlePlayer? _currPlayer;
    private UserData.BattlingPrstData? _battlingData;
    private readonly List<SpecialMovesData> curSpecialMoves = new();
    private int enemyCount;
    public int EnemyCountOfWave;
    public int KillCountOfWave;
    private int killCount;
    public bool isRevivaled;
    private readonly Dictionary<int, int> itemDicWithType = new();
    private readonly Dictionary<int, int> itemEquipDic = new();
    private readonly List<BattleSkillDef> usedSkillList = new();
    public readonly BattleAttribute baseAttr = new();
    public readonly BattleAttribute talentAttr = new();
    public readonly BattleAttribute rewardAttr = new();
    public BattleAttribute debugAttr = new();
    private bool waveLevelUp;
    private int waveLevelUpNum;

    /// <summary>Raised with (experience, experience needed, level).</summary>
    public readonly PlayerAircraftExpEvent ExpEvent = new();

    private BattleSkillSelector? _skillSelector;
    private StageData.Template? mCurrStageTmpl;
    private Dropsume[] dropsumeArray = [];
    public readonly List<string> delayShowEffectList = new();
    private int _nextRandomWaveIndex = -1;
    private int _currWaveTmplRandomWaveIndex = -1;
    private readonly List<(int index, StageData.WaveTemplate wave)> surpriseLevels = new();
    private readonly List<(int index, StageData.WaveTemplate wave)> bossLevels = new();
    private readonly List<(int index, StageData.WaveTemplate wave)> normalLevels = new();
    private StageData.LevelTemplate? mCurrLevelTmpl;
    private int _currLevel;
    private int shieldTime;
    private int ultimateTime;

    // A continued battle's skills wait for the start tap (LoadSkills).
    private bool m_skillsToLoad;

    // The summed attribute of the snapshot's skills, kept for the per-bullet damage path.
    private readonly BattleAttribute m_battlingSkillsAttribute = new();

    /// <summary>Index of the current wave, -1 before the first.</summary>
    public int currWaveIndex;

    /// <summary>The component ids of the equipped gear the skill deck is built from; refilled from the records when there are any.</summary>
    public readonly List<int> usedEquipCompIds = new();

    private static UserData? records => DataManager.ins?.userData;

    /// <summary>Draws the survival pick's seed: from the battle's seed and the wave drawn for, unless a test replaces it.</summary>
    public Func<int> randomSeedSource;

    /// <summary>The battle's seed, chosen when it begins (a continued battle keeps its own).</summary>
    public int battleSeed { get; private set; }

    public BattleData() => randomSeedSource = () => BattleSeed.ForWave(battleSeed, currWaveIndex + 1) ^ SurvivalPickSalt;

    // Keeps the survival pick's draws apart from the wave's own sequence of the same seed.
    private const int SurvivalPickSalt = 0x5A17;

    public IBattlePlayer? currPlayer => _currPlayer;

    public UserData.BattlingPrstData? battlingData => _battlingData;

    public StageData.Template? currStageTmpl => mCurrStageTmpl;

    public BattleSkillSelector? skillSelector => _skillSelector;

    public StageData.LevelTemplate? currLevelTmpl => mCurrLevelTmpl;

    public int EnemyCount
    {
        get => enemyCount;
        set => enemyCount = value;
    }

    public int KillCount => killCount;

    /// <summary>Kills of this battle already told to the daily-task event, which hears of them at a death and at a win.</summary>
    public int activityKillsReported;

    public bool IsWaveLevelUp => waveLevelUp;

    /// <summary>Skill choices still owed for level-ups; the battle screen adds one per level shown above 1.</summary>
    public int WaveLevelUpNum
    {
        get => waveLevelUpNum;
        set => waveLevelUpNum = value;
    }

    public int currLevel
    {
        get => _currLevel;
        set
        {
            _currLevel = value;
            mCurrLevelTmpl = DataManager.ins?.stageConfig?.GetStageLevelTemplate(value);
        }
    }

    public int HP => _currPlayer?.hp ?? 0;

    public int HPMax => _currPlayer?.hpMAX ?? 0;

    public int GetKillMax() => 0;

    public int GetWaveMax() => mCurrStageTmpl?.waveTemplates.Length ?? 0;

    private static StageController? controller => StageController.Existing;

    private static bool isSurival => controller?.isSurival ?? false;

    private static FightType fightType => PVPManager.GetInstance().CurFightType;

    // ---- waves ----

    public StageData.WaveTemplate? currWaveTmpl
    {
        get
        {
            StageData.WaveTemplate[] t = mCurrStageTmpl?.waveTemplates ?? [];
            int n = t.Length;
            if (n > 0 && Debug_UIData.TypeIsEnable(Debug_DataType.BossOnly)) return t[n - 1];
            if (n == 0 || currWaveIndex < 0) return null;
            if (isSurival) return _currWaveTmplRandomWaveIndex >= 0 && _currWaveTmplRandomWaveIndex < n ? t[_currWaveTmplRandomWaveIndex] : null;
            if (fightType == FightType.Challenge) return t[currWaveIndex % n];
            return currWaveIndex < n ? t[currWaveIndex] : null;
        }
    }

    public StageData.WaveTemplate? nextWaveTmpl
    {
        get
        {
            StageData.WaveTemplate[] t = mCurrStageTmpl?.waveTemplates ?? [];
            int n = t.Length;
            int i = currWaveIndex + 1;
            if (n == 0) return null;
            if (i == n) return t[currWaveIndex];
            if (i < 0) return null;
            if (isSurival)
            {
                if (_nextRandomWaveIndex == -1)
                {
                    if (fightType == FightType.PVP) PvpRandomWave();
                    else SurivalRandomWave();
                }

                return _nextRandomWaveIndex >= 0 && _nextRandomWaveIndex < n ? t[_nextRandomWaveIndex] : null;
            }

            if (fightType == FightType.Challenge) return t[i % n];
            return i < n ? t[i] : null;
        }
    }

    /// <summary>The drawn next wave becomes the current one.</summary>
    public void ResetNextRandomWaveIndex()
    {
        if (_nextRandomWaveIndex >= 0) _currWaveTmplRandomWaveIndex = _nextRandomWaveIndex;
        _nextRandomWaveIndex = -1;
    }

    public int unitsLevel
    {
        get
        {
            if (isSurival)
            {
                StageData.WaveTemplate[]? t = mCurrStageTmpl?.waveTemplates;
                if (t is null || t.Length == 0) return -1;
                return t[((currWaveIndex % t.Length) + t.Length) % t.Length].unitsLevel;
            }

            return currWaveTmpl?.unitsLevel ?? 0;
        }
    }

    public int GetRandomSeed() => randomSeedSource();

    public static int GetRandomSeedbyGuid() => Guid.Empty.GetHashCode();

    private void SurivalRandomWave()
    {
        int n = mCurrStageTmpl?.waveTemplates.Length ?? 0;
        var random = new Random(GetRandomSeed());
        _nextRandomWaveIndex = random.Next(0, n);
        Debug.Log("_nextRandomWaveIndex================================================================" + _nextRandomWaveIndex.ToString(CultureInfo.InvariantCulture));
    }

    private void GetTempLevels()
    {
        surpriseLevels.Clear();
        bossLevels.Clear();
        normalLevels.Clear();
        StageData.WaveTemplate[] t = mCurrStageTmpl?.waveTemplates ?? [];
        for (int i = 0; i < t.Length; i++)
        {
            switch (t[i].waveType)
            {
                case 0 or 1: normalLevels.Add((i, t[i])); break;
                case 2: bossLevels.Add((i, t[i])); break;
                case 3: surpriseLevels.Add((i, t[i])); break;
                default:
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "这是啥类型 :{0},id:{1}", t[i].waveType, t[i].id));
                    break;
            }
        }
    }

    private void PvpRandomWave()
    {
        GetTempLevels();
        int w = currWaveIndex + 2;
        int cap = GameConst.ENDLESS_DIFFCUILTY_CAP;
        List<(int index, StageData.WaveTemplate wave)> list =
            w == GameConst.ENDLESS_DIFFCUILTY_PVPSURPRISE ? surpriseLevels
            : w != 0 && cap > 0 && w % cap == 0 ? bossLevels
            : normalLevels;
        if (list.Count == 0)
        {
            Debug.LogError("No wave template of the kind this race wave needs.");
            return;
        }

        _nextRandomWaveIndex = list[GameRandom.Range(0, list.Count)].index;
    }

    // ---- stage and snapshot ----

    /// <summary>Starts a battle on the stage; a valid snapshot of this same stage continues it.</summary>
    public void InitStage(StageData.Template stageTmpl, UserData.BattlingPrstData? prevBattlingData)
    {
        mCurrStageTmpl = stageTmpl;
        Dropsume[] caps = stageTmpl.dropsume ?? [];
        dropsumeArray = new Dropsume[caps.Length];
        for (int i = 0; i < caps.Length; i++) dropsumeArray[i] = new Dropsume { dropId = caps[i].dropId, count = 0 };

        _battlingData ??= new UserData.BattlingPrstData();
        _battlingData.Clear();
        if (prevBattlingData is not null && prevBattlingData.IsValid() && prevBattlingData.stageId == stageTmpl.id)
        {
            Json.FromJsonOverwrite(Json.ToJson(prevBattlingData), _battlingData);
        }

        currWaveIndex = -1;
        if (_battlingData.IsValid())
        {
            currWaveIndex = _battlingData.waveIndex;
            foreach (ItemBundle item in _battlingData.items) itemDicWithType[item.itemType] = item.itemCount;
            foreach (EquipItemBundle equip in _battlingData.equipItems) itemEquipDic[equip.compId] = equip.itemCount;
            foreach (Dropsume drop in _battlingData.dropsumes) AddDropItemCount(drop.dropId, drop.count);
        }

        m_skillsToLoad = _battlingData.IsValid() && _battlingData.usedSkills.Count > 0;
        battleSeed = _battlingData.IsValid() && _battlingData.battleSeed > 0 ? _battlingData.battleSeed : BattleSeed.Choose();
        _battlingData.battleSeed = battleSeed;
        RefreshBattlingSkillsAttribute();
        if (records is { } user)
        {
            usedEquipCompIds.Clear();
            user.GetUsedEquipCompIds(usedEquipCompIds);
        }

        _skillSelector = new BattleSkillSelector(this, usedEquipCompIds);
    }

    /// <summary>Fills the working copy of the snapshot from the run and returns it.</summary>
    public UserData.BattlingPrstData RecordToBattlingData()
    {
        _battlingData ??= new UserData.BattlingPrstData();
        UserData.BattlingPrstData d = _battlingData;
        d.stageId = mCurrStageTmpl?.id ?? 0;
        d.waveIndex = currWaveIndex;
        d.stageLevel = currLevel;
        // Until the restored skills are applied, the run's hit points and skills are still the stored ones.
        if (!m_skillsToLoad)
        {
            d.playerHP = HP;
            d.playerHPMax = HPMax;
        }

        d.shieldTime = shieldTime;
        d.ultimateTime = ultimateTime;
        d.items.Clear();
        foreach (KeyValuePair<int, int> kv in itemDicWithType) d.items.Add(new ItemBundle { itemType = kv.Key, itemCount = kv.Value });
        d.equipItems.Clear();
        foreach (KeyValuePair<int, int> kv in itemEquipDic) d.equipItems.Add(new EquipItemBundle { compId = kv.Key, itemCount = kv.Value });
        if (!m_skillsToLoad)
        {
            d.usedSkills.Clear();
            foreach (BattleSkillDef skill in usedSkillList) d.usedSkills.Add(skill.id);
        }

        d.dropsumes.Clear();
        d.dropsumes.AddRange(dropsumeArray);
        d.battleSeed = battleSeed;
        d.owedSkillChoices = waveLevelUp ? Math.Max(waveLevelUpNum, 1) : 0;
        d.specialMovePoints.Clear();
        foreach (SpecialMovesData sm in curSpecialMoves) d.specialMovePoints.Add(sm.ApplyPoint);
        RefreshBattlingSkillsAttribute();
        return d;
    }

    public void SetBattleHyperlazer(int index, int num)
    {
        if (_battlingData is null) return;
        _battlingData.hyperlazerIndex = index;
        _battlingData.hyperlazerNum = num;
    }

    public int HyperlazerID
    {
        get => _battlingData?.hyperlazerID ?? 0;
        set
        {
            if (_battlingData is not null) _battlingData.hyperlazerID = value;
        }
    }

    /// <summary>
    /// Re-applies the snapshot's skills kind by kind, without healing; then the maximum is recomputed with them and
    /// the stored hit points are set again, so hit points above the maximum without the skills come back whole.
    /// </summary>
    public void LoadSkills()
    {
        if (!m_skillsToLoad || _battlingData is null) return;
        m_skillsToLoad = false;
        ReuseBattlingSkills([.. _battlingData.usedSkills]);
        if (_currPlayer is not { } player) return;
        player.CheckHP(false, false);
        player.SetHP(_battlingData.playerHP > 0 ? _battlingData.playerHP : player.hpMAX);
    }

    public void ReuseBattlingSkills(List<int> skillIds)
    {
        BattleSkillConfig? config = DataManager.ins?.skillConfig;
        if (config is null) return;
        foreach (int id in skillIds)
        {
            int kind = config.SkillKindOf(id);
            SelectBattleSkill(kind, out int cardId, out BattleSkillDef? def);
            if (cardId >= 0 && def is not null) UseBattleSkill(cardId, def, true, false);
        }
    }

    /// <summary>A new record summing the attributes of the snapshot's skills.</summary>
    public BattleAttribute GetBattlingSkillsAttribute()
    {
        var sum = new BattleAttribute();
        sum.Add(m_battlingSkillsAttribute);
        return sum;
    }

    /// <summary>The same sum, one record kept current for per-bullet use.</summary>
    public BattleAttribute BattlingSkillsAttribute => m_battlingSkillsAttribute;

    private void RefreshBattlingSkillsAttribute()
    {
        m_battlingSkillsAttribute.Clear();
        m_battlingSkillsAttribute.power = 0f;
        if (_battlingData is null) return;
        Dictionary<int, BattleSkillDef>? defs = DataManager.ins?.skillConfig?.skillDefDic;
        foreach (int id in _battlingData.usedSkills)
        {
            if (defs is not null && defs.TryGetValue(id, out BattleSkillDef? def)) m_battlingSkillsAttribute.Add(def.attribute);
        }
    }

    // ---- kills, items and drops ----

    public void AddKillCount()
    {
        KillCountOfWave++;
        killCount++;
    }

    public void AcquireItem(BattleItem? aItem)
    {
        if (aItem?.itemDef is not { } def) return;
        int aCount = aItem.count;
        int aType = def.type;
        if (aType == (int)ItemType.Star) aCount *= def.value;
        AcquireItem(aType, aCount, aItem);
    }

    public void AcquireItem(int aType, int aCount, BattleItem? battleItem)
    {
        itemDicWithType[aType] = itemDicWithType.GetValueOrDefault(aType) + aCount;
        switch ((ItemType)aType)
        {
            case ItemType.Exp:
                waveLevelUp = SettleLevel() || waveLevelUp;
                ExpEvent.Invoke((ItemCount((int)ItemType.Exp), mCurrLevelTmpl?.expMax ?? 0, currLevel));
                break;
            case ItemType.SMPoint:
                AddSpecialMovesPoint(aCount);
                break;
            case ItemType.Reward:
                controller?.AcquireSkillRewardItem();
                break;
            case ItemType.Equipment:
                if (battleItem?.compDef is { } comp) itemEquipDic[comp.id] = itemEquipDic.GetValueOrDefault(comp.id) + aCount;
                break;
            case ItemType.RecoverHp:
                if (battleItem?.itemDef is { } heal) _currPlayer?.Recover((int)MathF.Floor(records?.HpRecoveryAddition ?? 0f) + heal.value);
                break;
        }
    }

    public int ItemCount(int aType) => itemDicWithType.GetValueOrDefault(aType);

    public Dictionary<int, int> ItemData() => itemDicWithType;

    public Dictionary<int, int> ItemEquipData() => itemEquipDic;

    public int ItemEquipCount(int equipId) => itemEquipDic.GetValueOrDefault(equipId);

    public void AddEquip(int id, int count) => itemEquipDic[id] = itemEquipDic.GetValueOrDefault(id) + count;

    public void AddDropItemCount(int dropId, int count)
    {
        for (int i = 0; i < dropsumeArray.Length; i++)
        {
            if (dropsumeArray[i].dropId == dropId) dropsumeArray[i].count += count;
        }
    }

    /// <summary>A capped drop is allowed while fewer than its difficulty-scaled cap have dropped.</summary>
    public bool IsCanDropItem(int dropId)
    {
        Dropsume[] caps = mCurrStageTmpl?.dropsume ?? [];
        for (int i = 0; i < dropsumeArray.Length; i++)
        {
            if (dropsumeArray[i].dropId != dropId) continue;
            int cap = i < caps.Length ? caps[i].count : 0;
            return dropsumeArray[i].count < DifficultyLevels_UIData.GetReward(cap);
        }

        return true;
    }

    public IReadOnlyList<Dropsume> Dropsumes => dropsumeArray;

    // ---- level ----

    public void SetLevel(int lv)
    {
        currLevel = lv;
        string level = lv.ToString(CultureInfo.InvariantCulture);
        AnalyticsContext.CurrLevel = level;
        AnalyticsContext.SendToAll("UserlV" + level);
        SetPlayerAttributes();
        // The level's hit points count at once (the gain healed, as a hit-point card's is), so the maximum of a
        // running battle is the one a restore computes from the same attributes.
        _currPlayer?.CheckHP(false, true);
    }

    public void SetPlayerAttributes()
    {
        _currPlayer?.SetAttributes(mCurrLevelTmpl?.ToAttribute() ?? new BattleAttribute(), baseAttr, talentAttr, rewardAttr, debugAttr);
    }

    /// <summary>
    /// Raises the level once per row the gathered experience covers, taking each row's need off. Every level
    /// reached is told on its own, so a pickup worth several levels owes one skill choice per level.
    /// </summary>
    public bool SettleLevel()
    {
        int levels = 0;
        while (mCurrLevelTmpl is { expMax: >= 1 } row && ItemCount((int)ItemType.Exp) >= row.expMax)
        {
            itemDicWithType[(int)ItemType.Exp] -= row.expMax;
            SetLevel(currLevel + 1);
            levels++;
            ExpEvent.Invoke((ItemCount((int)ItemType.Exp), mCurrLevelTmpl?.expMax ?? 0, currLevel));
        }

        return levels > 0;
    }

    // ---- skills ----

    public void SelectBattleSkills(int count, Dictionary<int, BattleSkillDef> coll) => _skillSelector?.SelectSkills(count, coll);

    public bool PreSelectBattleSkills(int count, Dictionary<int, BattleSkillDef> coll) => _skillSelector?.SelectSkills(count, coll) ?? false;

    public void SelectBattleSkill(int kindId, out int cardId, out BattleSkillDef? skillDef)
    {
        cardId = -1;
        skillDef = null;
        _skillSelector?.SelectSkill(kindId, out cardId, out skillDef);
    }

    public void UseBattleSkill(int cardId, BattleSkillDef skill, bool ignoreHPRecover, bool isDoubleSkillReward)
    {
        _skillSelector?.UseSkill(cardId);
        IBattlePlayer? player = _currPlayer;
        switch (skill.type)
        {
            case 0:
                if (player is not null && skill.emittingPart is { Length: > 0 } parts)
                {
                    if (!string.IsNullOrEmpty(skill.emittingPreset))
                    {
                        foreach (int part in parts)
                        {
                            string name = skill.emittingPreset;
                            BattleCore.Temp_Emitting_StarLevel.FixSubEmittingPreset(skill, ref name);
                            player.SetEmittingPreset(part, ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + name));
                        }
                    }

                    if (skill.shooterBuffer is not null)
                    {
                        foreach (int part in parts) player.AddShooterBuffer(part, skill.shooterBuffer);
                    }
                }

                QueueFirstEffect(skill);
                break;
            case 1:
                rewardAttr.Add(skill.attribute);
                SetPlayerAttributes();
                if (!ignoreHPRecover && player is not null && skill.attribute is { } a)
                {
                    if (a.hpMAX > 0 || a.hpMAXP > 0) player.CheckHP(false, true);
                    if (a.hp > 0) player.Recover(a.hp);
                    if (a.hpP > 0) player.Recover((int)(a.hpP * player.hpMAX));
                }

                AddSpecialMovesPoint(skill.specialmovesPoint);
                QueueFirstEffect(skill);
                break;
            case 3:
                if (skill.assistType == 3)
                {
                    player?.AddExtension(2, null);
                    controller?.showSkillInfo.Invoke(skill, true);
                }
                else if (skill.assistType == 1)
                {
                    player?.AddExtension(1, skill.satelliteConfig);
                }
                else
                {
                    controller?.showSkillInfo.Invoke(skill, true);
                    if (ultimateTime == 0 && controller is { } sc && sc.CurrHyperlazerID == GameConst.HYPERLAZER_ID) SetPointOnCurrentUltimate();
                }

                break;
            default:
                if (skill.specialBuffer is not null) player?.AddSpecialBuffer(skill.specialBuffer);
                break;
        }

        usedSkillList.Add(skill);
        if (waveLevelUp && player is not null)
        {
            int heal = (int)player.attribute.recoverReward;
            player.Recover(heal);
            if (heal > 0) delayShowEffectList.Add("Cure");
        }

        if (!isDoubleSkillReward) waveLevelUpNum -= 1;
        if (waveLevelUpNum <= 0)
        {
            waveLevelUp = false;
            waveLevelUpNum = 0;
        }
    }

    private void QueueFirstEffect(BattleSkillDef skill)
    {
        if (skill.effectRes is { Length: > 0 } res && !string.IsNullOrEmpty(res[0])) delayShowEffectList.Add(res[0]);
    }

    private void SetPointOnCurrentUltimate()
    {
        BattleSkillDef? ultimate = controller?.GetCurrBattleSkill();
        if (ultimate is null || DataManager.ins is not { } dm) return;
        AddSpecialMovesPoint(dm.GetSpecialMovesTemplateIndex(ultimate.specialmovesID), 1);
    }

    public BattleSkillDef[] GetUsedSkills() => [.. usedSkillList];

    public bool CheckReward(int aID)
    {
        foreach (BattleSkillDef s in usedSkillList)
        {
            if (s.id == aID) return true;
        }

        return false;
    }

    // ---- special moves ----

    public void InitPlayerSpecialMoves(SpecialMovesTemplate[] templates)
    {
        curSpecialMoves.Clear();
        foreach (SpecialMovesTemplate t in templates)
        {
            curSpecialMoves.Add(new SpecialMovesData(t) { ApplyAction = ApplySpecialMoves, ApplyPoint = GameConst.SPECIAL_MOVES_INIT_COUNT });
        }

        InitSpecialMovesPoint();
    }

    public void InitSpecialMovesPoint()
    {
        if (_battlingData is null) return;
        // A continued battle's moves come back with the points each held (records that list them).
        List<int> points = _battlingData.specialMovePoints;
        if (_battlingData.IsValid() && points.Count == curSpecialMoves.Count && points.Count > 0)
        {
            for (int i = 0; i < points.Count; i++) curSpecialMoves[i].ApplyPoint = points[i];
            return;
        }

        int index = _battlingData.hyperlazerIndex;
        if (index >= 0 && index < curSpecialMoves.Count) curSpecialMoves[index].ApplyPoint = _battlingData.hyperlazerNum;
    }

    /// <summary>Sets the move's points (not an addition) and records them in the snapshot.</summary>
    public void AddSpecialMovesPoint(int index, int aPoint)
    {
        if (index < 0 || index >= curSpecialMoves.Count) return;
        curSpecialMoves[index].ApplyPoint = aPoint;
        controller?.refreshSpecial.Invoke(index);
        SetBattleHyperlazer(index, curSpecialMoves[index].ApplyPoint);
    }

    public void AddSpecialMovesPoint(int aPoint)
    {
        foreach (SpecialMovesData sm in curSpecialMoves) sm.ApplyPoint += aPoint;
    }

    public void SubSpecialMovesPoint(int index, int aPoint)
    {
        if (index >= 0 && index < curSpecialMoves.Count && curSpecialMoves[index].ApplyPoint > 0) curSpecialMoves[index].ApplyPoint -= aPoint;
        controller?.refreshSpecial.Invoke(index);
    }

    public void ApplySpecialMoves(SpecialMovesData aSM)
    {
        if (aSM.template.isClear) controller?.ClearBullets();
    }

    public SpecialMovesData[] PlayerSpecialMoves() => [.. curSpecialMoves];

    public float SpecialMovesCD()
    {
        foreach (SpecialMovesData sm in curSpecialMoves)
        {
            if (sm.RunTime > 0f) return sm.RunTime;
        }

        return 0f;
    }

    public void Update(float aDelta)
    {
        for (int i = 0; i < curSpecialMoves.Count; i++) curSpecialMoves[i].UpdateState(aDelta);
    }

    // ---- shield and ultimate ----

    public int ShieldTime
    {
        get => shieldTime;
        set
        {
            shieldTime = value;
            if (value == 0) _currPlayer?.Shield();
        }
    }

    public int UltimateTime
    {
        get => ultimateTime;
        set
        {
            ultimateTime = value;
            if (value == 0 && _currPlayer is not null) SetPointOnCurrentUltimate();
        }
    }

    public void UseUltimateSkill(BattleSkillDef skill)
    {
        if (_currPlayer is null || skill.emittingPart is not { Length: > 0 } parts) return;
        _currPlayer.SetEmittingPreset(parts[0], ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + skill.emittingPreset));
    }

    public void AddCureEffect() => delayShowEffectList.Add("Cure");

    public void DelayShowEffect() => _currPlayer?.DelayPlayBufferEffect(delayShowEffectList);

    public Transform? GetPlayerTransform() => _currPlayer?.transform;

    // ---- player set-up ----

    /// <summary>
    /// Sets the aircraft up from the player's records: each part's preset, the fighter's unit property and armour
    /// on the base attribute, the talents on their own record, the level and hit points (a continued battle's when
    /// valid), each part's equipment buffer, and the electric armour's attack. Without records only the level and
    /// hit points are set.
    /// </summary>
    public void InitPlayer(IBattlePlayer player)
    {
        _currPlayer = player;
        UserData? user = records;
        string[] presets = user?.GetUsedEmittingPresets() ?? [];
        for (int part = 0; part < presets.Length; part++)
        {
            string name = presets[part];
            player.SetEmittingPreset(part, string.IsNullOrEmpty(name) ? null : ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + name));
        }

        if (user is not null && DataManager.ins?.unitConfig?.GetUnitProperty(user.FighterUnitName) is { } property)
        {
            baseAttr.Add(property.attribute);
            if (property.specialBuffer is not null) player.AddSpecialBuffer(property.specialBuffer);
        }

        user?.AddToAttributeWithEquip((int)EquipData.PlaceId.Armor, baseAttr);
        user?.AddToAttributesWithTalent(talentAttr);
        debugAttr = controller?.GetDebugAttribute() ?? new BattleAttribute();

        bool valid = _battlingData is not null && _battlingData.IsValid();
        SetLevel(valid ? _battlingData!.stageLevel : 1);
        if (valid)
        {
            ExpEvent.Invoke((ItemCount((int)ItemType.Exp), mCurrLevelTmpl?.expMax ?? 0, currLevel));
            // The restored level is no level-up of this session; the choices owed when the battle was left are.
            waveLevelUpNum = _battlingData!.owedSkillChoices;
            waveLevelUp = waveLevelUpNum > 0;
        }

        player.CheckHP(false, false);
        // Capped here by the maximum without the restored skills; LoadSkills sets the stored value again with them.
        // A snapshot written when the battle was paid for, before any wave, holds no hit points: full health.
        bool storedHp = valid && _battlingData!.playerHP > 0;
        player.SetHP(storedHp ? Math.Min(_battlingData!.playerHP, player.hpMAX) : player.hpMAX);
        if (valid)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Battle continued: stage {0}, wave {1}, level {2}, stars {3}, hp {4}",
                _battlingData!.stageId, currWaveIndex, currLevel, ItemCount((int)ItemType.Star), player.hp));
        }

        if (user is null) return;
        // One buffer, cleared and refilled per part: the aircraft adds it into its own.
        var buffer = new ShooterBuffer();
        foreach (EmittingPartType part in s_bufferParts)
        {
            buffer.Clear();
            user.AddToShooterBufferWithEquip(part, buffer);
            player.AddShooterBuffer((int)part, buffer);
        }

        if (baseAttr.armor.elec && player.HasArmorUnit)
        {
            float aps = user.GetEntityLevelAPS(EmittingPartType.Main, null) + user.GetEntityLevelAPS(EmittingPartType.Assist, null)
                + user.GetEntityLevelAPS(EmittingPartType.Missile, null);
            UserData.GetAttackValueWithEntity(user.GetUsedTargetEquipEntity((int)EquipData.PlaceId.Armor), out float atkFreq, out float atkAddition);
            player.AddShooterBuffer((int)EmittingPartType.Armor, new ShooterBuffer { atk = ElectricArmourAttack(aps, atkFreq, atkAddition, baseAttr.armor.elecApsRate) });
        }
    }

    private static readonly EmittingPartType[] s_bufferParts =
    [
        EmittingPartType.Main, EmittingPartType.Sub, EmittingPartType.Assist, EmittingPartType.Missile,
        EmittingPartType.UAV_L, EmittingPartType.UAV_R, EmittingPartType.Armor,
    ];

    /// <summary>int(aps / frequency / addition × rate); no attack when a divisor is zero or the result is not finite.</summary>
    public static int ElectricArmourAttack(float aps, float atkFreq, float atkAddition, float elecApsRate)
    {
        if (atkFreq == 0f || atkAddition == 0f) return 0;
        float atk = aps / atkFreq / atkAddition * elecApsRate;
        return float.IsFinite(atk) ? (int)Math.Clamp(atk, int.MinValue, int.MaxValue) : 0;
    }

    /// <summary>The kill ratio of the battle; 0 when no enemy was counted.</summary>
    public float KillRatio => enemyCount <= 0 ? 0f : killCount / (float)enemyCount;

    // ---- between battles ----

    public void BattleClear()
    {
        _currPlayer = null;
        curSpecialMoves.Clear();
        enemyCount = 0;
        killCount = 0;
        activityKillsReported = 0;
        isRevivaled = false;
        itemDicWithType.Clear();
        itemEquipDic.Clear();
        usedSkillList.Clear();
        m_skillsToLoad = false;
        baseAttr.Clear();
        talentAttr.Clear();
        rewardAttr.Clear();
        debugAttr.Clear();
        waveLevelUp = false;
        waveLevelUpNum = 0;
        mCurrStageTmpl = null;
        delayShowEffectList.Clear();
        currWaveIndex = -1;
        _nextRandomWaveIndex = -1;
        _currWaveTmplRandomWaveIndex = -1;
        mCurrLevelTmpl = null;
        _currLevel = 1;
        shieldTime = 0;
        ultimateTime = 0;
        if (_battlingData is not null)
        {
            _battlingData.shieldTime = 0;
            _battlingData.ultimateTime = 0;
            _battlingData.hyperlazerIndex = 0;
            _battlingData.hyperlazerNum = 0;
            _battlingData.hyperlazerID = 0;
        }
    }
}

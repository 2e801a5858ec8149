using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// One level of an in-battle skill card kind: a row of battle_skill_def. Type 0 weapon, 1 attribute, 3 assist,
/// any other value a special buffer.
/// </summary>
public class BattleSkillDef
{
    public int id;
    public int kindId;
    [RefersTo("equip_comp_def", Except = BattleSkillConfig.AnyEquipment)]
    public List<int>? canUseEquipIds;
    public int type;
    [LanguageKey]
    public string name = "";
    [LanguageKey]
    public string describe = "";
    public string iconRes = "";
    public string emittingPreset = "";
    public int[]? emittingPart;
    public ShooterBuffer? shooterBuffer;
    public float hp;
    public float hpMax;
    public int specialmovesPoint;
    public BattleAttribute? attribute;
    public SpecialBuffer? specialBuffer;
    public int assistType;
    public int wildID;
    public float wildDuring;
    public string[]? effectRes;
    public SatelliteTemplate? satelliteConfig;
    [RefersTo("specialmoves_config", AllowNone = true)]
    public int specialmovesID;
    public int limitedLV;
}

/// <summary>The deck records of the skill card pools.</summary>
public static class BattleSkillData
{
    /// <summary>A pool of battle_skill_pool_config, named by a stage's skill pool id.</summary>
    public class StagePool
    {
        public int id;
        public bool isRepeat;
        public List<StageCardConfItem>? cardConf;
        public List<WaveCardConfItem>? waveCardConf;
    }

    public class CardConfItem
    {
        [RefersTo("battle_skill_def", Key = "kindId")]
        public int kindId;
        public int quantity;
    }

    /// <summary>A deck item: its kind, copies and the most cards of the kind in one offer.</summary>
    public class StageCardConfItem : CardConfItem
    {
        public int waveMaxQuantity;
    }

    /// <summary>The kinds a wave (by wave index) is restricted to.</summary>
    public class WaveCardConfItem
    {
        public int waveId;
        public List<CardConfItem>? conf;
    }

    /// <summary>One card of a battle's deck; state 1 in the deck, 2 chosen.</summary>
    public struct Card
    {
        public int id;
        public int kindId;
        public int state;
        public int waveMaxQuantity;
    }
}

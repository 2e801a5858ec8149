using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;

namespace Valkora.Battle.World;

/// <summary>Holder of the stage table records (stages, waves, air and ground batches, levels, rewards).</summary>
public static class StageData
{
    public enum WaveType
    {
        Normal = 0,
        Boss = 1,
        FinalBoss = 2,
        Surprise = 3,
    }

    /// <summary>One stage: a row of stage_config, boss_stage_config or a challenge stage.</summary>
    public class Template
    {
        public int id;
        public int prevID;
        public Vector2 mapPos;
        [LanguageKey]
        public string name = "";
        [LanguageKey]
        public string nameS1 = "";
        [LanguageKey]
        public string serialName = "";
        public int unlockPlayerLevel;
        public ItemBundle? runConsume;
        [RefersTo("sound_config")]
        public int backgroundMusicID;
        [NamesFile("Lights/", AllowNone = true)]
        public string backgroundLight = "";
        [NamesFile("Lights/", AllowNone = true)]
        public string foregroundLight = "";
        public BackgroundFogTemplate[]? fogConfig;
        public BackgroundTileTemplate[]? tileArray;
        public int[]? waveId;
        public float[]? serviceArray;
        public BatchTemplate[]? factoryArray;
        public BatchTrigger[]? mileageTrigger;
        [RefersTo("battle_skill_pool_config")]
        public int skillPool;
        public Dropsume[]? dropsume;
        public Goods[]? passedReward;

        /// <summary>The resolved rows of <see cref="waveId"/>, in play order; filled by the loader, never read from text.</summary>
        [NonSerialized]
        public WaveTemplate[] waveTemplates = [];

        public int challengeSeasonId;
    }

    /// <summary>One wave: a row of stage_wave_config, stageendless_wave_config, boss_attack_wave_config or a challenge wave.</summary>
    public class WaveTemplate
    {
        public int id;
        public BatchTrigger[]? batchTrigger;
        public BatchTriggerWeight[]? batchTriggerWeight;
        public BatchTriggerWeight[]? landBatchTriggerWeight;
        [ValueRange(0, ValueRangeAttribute.Amount)]
        public int unitsLevel;
        public int waveType;
        [ValueRange(0, ValueRangeAttribute.Seconds)]
        public int landForbidTime;
        [RefersTo("item_drop_group")]
        public int[]? waveDropIds;
        [RefersTo("item_drop_group")]
        public int[]? waveRewardIds;
        [RefersTo("item_drop_group")]
        public int[]? landsDropIds;
        [ValueRange(0, ValueRangeAttribute.Amount)]
        public int[]? landsDroptimes;
        [ValueRange(0, ValueRangeAttribute.Amount)]
        public float offlinestars;
        public int challengeSeasonId;

        /// <summary>Appends, in table order, every trigger of the given weight group.</summary>
        public void GetBatchTrigger(int aWeightGroup, List<BatchTrigger> aColl)
        {
            if (batchTrigger == null)
            {
                return;
            }

            foreach (BatchTrigger trigger in batchTrigger)
            {
                if (trigger.weightGroup == aWeightGroup)
                {
                    aColl.Add(trigger);
                }
            }
        }
    }

    /// <summary>A timed launch of air batches inside a wave.</summary>
    public struct BatchTrigger
    {
        [ValueRange(0, ValueRangeAttribute.Seconds)]
        public float time;
        public int weightGroup;
        [RefersTo("batch_factory_config")]
        public int[]? batchIDs;
    }

    /// <summary>One air batch: a row of batch_factory_config.</summary>
    public class BatchTemplate
    {
        public int id;
        public float mileage;
        public Vector3[]? path;
        public Vector3[]? pathExit;
        public int pathSmooth;
        public int unitID;
        [NamesFile("Prefabs/Unit/")]
        public string unitName = "";
        public string danmakuRes = "";
        public int unitCount;
        public float unitDuring;
        [RefersTo("ai_config")]
        public int unitAI;
        public bool unitInfoShow;
        public float unitReentryTime;
        public float interval;
        [NamesFile("PathData/", AllowNone = true)]
        public string pathRes = "";
        [NamesFile("PathData/", AllowNone = true)]
        public string pathExitRes = "";
        public bool isLook;
        public bool isChasing;
        public bool isMeteo;
        public LoopAttr[]? loopAttr;
    }

    /// <summary>A frantic step of a unit: type 1 after <see cref="count"/> passes, type 2 after that many seconds of working.</summary>
    public class LoopAttr
    {
        public int type;
        public float count;
        public BattleAttribute? attr;
    }

    /// <summary>One ground batch: a row of batch_land_factory_config.</summary>
    public class LandBatchTemplate
    {
        public int id;
        [NamesFile("Prefabs/Unit/")]
        public string unitName = "";
        public string danmakuRes = "";
        public bool isStay;
        public bool unitInfoShow;
    }

    /// <summary>A ground trigger placed on a background tile: a row of batch_trigger_land_config.</summary>
    public struct LandBatchTrigger
    {
        public int ownerStage;
        public string mapTile;
        public int unitPlace;
        public int weightGroup;
        [RefersTo("batch_land_factory_config")]
        public int[]? batchIDs;
    }

    /// <summary>One in-battle player level: a row of stage_level_config (id is 1000 + level).</summary>
    public class LevelTemplate
    {
        public int id;
        public int level;
        public int expMax;
        public int hpMAX;
        public int atk;
        public int def;

        /// <summary>A new attribute record carrying the level's hit points, attack and defence.</summary>
        public BattleAttribute ToAttribute() => new() { hpMAX = hpMAX, atk = atk, def = def };
    }

    /// <summary>One per-wave stage reward: a row of stage_rewards.</summary>
    public class StageRewardsTemplate
    {
        public int id;
        public int stageId;
        public int waveId;
        public int itemId1;
        public int equipId1;
        public int count1;
        public int itemId2;
        public int equipId2;
        public int count2;

        /// <summary>Exactly two entries built after parsing: the fields ending in 1, then those ending in 2.</summary>
        [NonSerialized]
        public List<StageRewardData> stageRewardDatas = [];
    }

    public struct StageRewardData
    {
        public int itemId;
        public int equipId;
        public int count;
    }
}

/// <summary>Weight of one trigger group of a wave.</summary>
public struct BatchTriggerWeight
{
    public int group;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int weight;
}

/// <summary>A background tile of a stage's tile set.</summary>
public class BackgroundTileTemplate
{
    public int id;
    [NamesFile("Prefabs/Background/")]
    public string resName = "";
    public float length;
    public float speed;
    public int weight;
    public bool isDef;
}

/// <summary>A fog key point by flown distance.</summary>
public class BackgroundFogTemplate
{
    public int mileage;
    public Valkora.Engine.Color fogColor;
    public float startDis;
    public float endDis;
    public float fogTranTime;
}

/*
 * Defines the records that make up a player's saved state, each a class of plain public fields
 * whose initializers are a new player's starting values. The other members of UserData read and
 * write these fields directly and then call the save method of the record they touched, so a
 * changed field stays in memory until such a call. Through IVersionedRecord a record gives the
 * name it is stored under and takes a new version and its owner's id. Two types hold logic of
 * their own: DifficultyLevelsData keeps its id and level lists in step, and BattlingPrstData tells
 * whether a battle can be continued.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;

namespace Valkora.PlayerData;

public partial class UserData
{
    /// <summary>"core": level, currencies, offers, quests, fighters, login gifts, skins and event progress.</summary>
    public class CorePrstData : IVersionedRecord
    {
        public int isNewUser = 1;
        public int fighterId;
        public int faceID;
        public int currLevel;
        public long expInLevel;
        public long expTotal;
        public long expBattlePassTotal;
        /// <summary>
        /// Meant to hold one bundle per item type: GetItemCount and SetItemCount both stop at the
        /// first match, so a second bundle of the same type would be ignored. A type with no bundle
        /// counts as 0.
        /// </summary>
        public List<ItemBundle> itemBundles = new();
        public int guideId;
        /// <summary>
        /// Starts at 1 because it is used directly as the key into the stage reward table, and its
        /// setter refuses to go down. Once it passes the number of rows there,
        /// IsHaveGetAchieveReward answers false.
        /// </summary>
        public int stageRewardId = 1;
        public int IsFirstRecharge;
        public int IsFirstRechargeEquip = 1;
        public int IsTimeGiftEquip;
        public int IsTimeGiftDiamond;
        public int IsTimeGiftMaterial;
        public int IsTimeGiftChooseEquip;
        public int IsGrowupRewardBuy;
        public long TimeGiftEquipBeginTime;
        public long TimeGiftDiamondBeginTime;
        public long TimeGiftMaterialBeginTime;
        public long TimeGiftChooseEquipBeginTime;
        public int FirstRechargeEquipTriggerDay;
        public int TimeGiftEquipTriggerDay;
        public int TimeGiftMaterialTriggerDay;
        public int TimeGiftDiamondTriggerDay;
        public int TimeGiftChooseEquipTriggerDay;
        public int TimeGiftDiamondTriggerTimes;
        public int IsBattlePassVip;
        public int IsBuyDayGift;
        public int IsBossBattleADEnter;
        public int BossBattleUnLockLevel = 1;
        public int BattlePassSeason;
        public int BattlePaseLastBoxBuyNum;
        public List<BattlePassNormalBuyLv> battlePassNormalBuyLv = new();
        public List<BattlePassVipBuyLv> battlePassVipBuyLv = new();
        public List<FirstBuyDiamond> IsFirstBuyDiamond = new();
        public List<DailyQuestData> DailyQuestDataList = new();
        public List<EndlessRewardData> EndlessRewardDataList = new();
        public List<ChallengeRewardData> challengeRewardDataList = new();
        public List<GrowupRewardData> growupRewardDataList = new();
        public int dailyQuestBoxRewardGetIndex;
        public int endlessWaveAchieveIndex;
        public int challengeKillAchieveIndex;
        public int versionData;
        /// <summary>
        /// Not empty from the start, so loading has to replace this list, not add to it; otherwise
        /// a stored 1, 2 would come back as 1, 1, 2.
        /// </summary>
        public List<int> currPlayerPlane = new() { 1 };
        public string? userID;
        public bool isGuidBattleUltimate;
        public bool isGuidChallenge;
        public int currLoginGiftsDay = 1;
        public bool currLoginGiftsIsDraw;
        public long currLoginGiftsDrawTime;
        public DifficultyLevelsData difficultyLevelsData = new();
        public UserFighterSkinData userFighterSkinData = new();
        public ShopMonthlyPackBuyData shopMonthlyPackBuyData = new();
        public List<string> grantedPurchases = new();
        public bool isClickFighterWareHouse_Skin;
        public bool isClickEnterPVP;
        public ActivityDailyTask_NetworkDiskData activityDailyTaskData = new();
        public int Activity_Reward;
        public bool isChangHeadIcon;
        public bool isChangNickName;

        /// <summary>
        /// Implemented explicitly, so the name and the stamp are reached through an
        /// IVersionedRecord reference and not through the class itself.
        /// </summary>
        string IVersionedRecord.RecordName => PREFS_KEY_CORE;

        /// <summary>
        /// Raises the version by one and sets the owner in one step, so a record at version 4
        /// becomes 5. The version must not fall behind, since the server refuses a save under an
        /// older one; SetBattlingData keeps the held version for that reason.
        /// </summary>
        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>Per-stage difficulty choices inside "core". A fresh one has no lists at all.</summary>
    public class DifficultyLevelsData
    {
        /// <summary>
        /// Two pairs of parallel lists: the entry at index i of curSelLevel belongs with index i of
        /// curSelLevel_lv, and likewise for completeLevel. Change both lists of a pair together, or
        /// the ids are matched with the wrong levels.
        /// </summary>
        public List<int>? curSelLevel;
        public List<int>? curSelLevel_lv;
        public List<int>? completeLevel;
        public List<int>? completeLevel_lv;

        /// <summary>
        /// True when a list is missing or a pair differs in length. A missing _lv list counts as
        /// -1, which no real length equals, so an empty curSelLevel with a null curSelLevel_lv
        /// gives 0 against -1 and asks for a reset. Equal lengths are enough to pass; the contents
        /// are not checked.
        /// </summary>
        public bool NeedReset() =>
            completeLevel is null || curSelLevel is null
            || curSelLevel.Count != (curSelLevel_lv?.Count ?? -1)
            || completeLevel.Count != (completeLevel_lv?.Count ?? -1);

        /// <summary>
        /// Drops both pairs even when just one is damaged, because NeedReset does not say which one
        /// failed. Afterwards the lists are empty but not null, so NeedReset is false.
        /// </summary>
        public void Reset()
        {
            curSelLevel = new List<int>();
            curSelLevel_lv = new List<int>();
            completeLevel = new List<int>();
            completeLevel_lv = new List<int>();
        }

        /// <summary>
        /// Call this before indexing the lists of a fresh or loaded object, as they may be null.
        /// Consistent data is left untouched, so repeated calls do no harm.
        /// </summary>
        public void CheckNeedReset()
        {
            if (NeedReset())
            {
                Reset();
            }
        }

        /// <summary>Writes the difficulty module's maps into the lists, in their enumeration order.</summary>
        public void Save(IEnumerable<KeyValuePair<int, int>> selectedElementIds, IEnumerable<KeyValuePair<int, int>> completedLevels)
        {
            // Both arguments are checked before a list is replaced, so a null leaves the old
            // choices whole.
            ArgumentNullException.ThrowIfNull(selectedElementIds);
            ArgumentNullException.ThrowIfNull(completedLevels);
            curSelLevel = new List<int>();
            curSelLevel_lv = new List<int>();
            foreach (KeyValuePair<int, int> pair in selectedElementIds)
            {
                // Key and value are added in the same pass, which keeps the pair equal in length:
                // the entries 3 to 1 and 5 to 2 become the lists 3, 5 and 1, 2.
                curSelLevel.Add(pair.Key);
                curSelLevel_lv.Add(pair.Value);
            }

            completeLevel = new List<int>();
            completeLevel_lv = new List<int>();
            foreach (KeyValuePair<int, int> pair in completedLevels)
            {
                completeLevel.Add(pair.Key);
                completeLevel_lv.Add(pair.Value);
            }
        }
    }

    /// <summary>"stage": selected and newly unlocked stage and one result record per stage.</summary>
    public class StagePrstData : IVersionedRecord
    {
        public int selectedStageID;
        public int newUnlockStageID;
        /// <summary>
        /// Holds at most one record per stage as long as results go through SetStageRecord, which
        /// merges into an existing one. The order is that of first results, not of stage ids. An
        /// empty list marks the guide battle, so adding a placeholder record would end that state.
        /// </summary>
        public List<StageRecord> records = new();
        public int versionData;
        public string? userID;

        string IVersionedRecord.RecordName => PREFS_KEY_STAGE;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>"equip": owned entities, which entity sits in which slot, part levels.</summary>
    public class EquipPrstData : IVersionedRecord
    {
        public List<EquipData.CompEntity> ownedComps = new();
        /// <summary>
        /// Refers to ownedComps by entity id, not by component id. An entity that leaves ownedComps
        /// should leave here too; lookups such as GetUsedEquipMainGun skip an id they cannot find.
        /// </summary>
        public List<EquipUsedRecord> usedComps = new();
        public List<AttributeLevelRecord> partAttrLevels = new();
        public int versionData;
        public string? userID;

        string IVersionedRecord.RecordName => PREFS_KEY_EQUIP;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>"talent": upgrades done and the level of each talent skill.</summary>
    public class TalentPrstData : IVersionedRecord
    {
        public int upgradeCount;
        public List<AttributeLevelRecord> skillAttrLevels = new();
        public int versionData;
        public string? userID;

        /// <summary>
        /// Derived, not stored separately, so it follows upgradeCount: with no upgrades done it is
        /// 1, after four it is 5.
        /// </summary>
        public int curUpgradeId => upgradeCount + 1;

        string IVersionedRecord.RecordName => PREFS_KEY_TALENT;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>"running": energy and chest timers, free counts, daily gifts, small UI choices.</summary>
    public class RunningPrstData : IVersionedRecord
    {
        public int lastPowerRcvrSec;
        public int offlineAccumulateGameTime;
        public int lastQuitGameTime;
        public int remainFreeEnergyCount;
        public int freeEquipBoxCount;
        public int lastFreeEquipTime;
        public int openGameCount;
        public bool isRated;
        /// <summary>
        /// Filled on demand: a gift gets its entry when its count is first read or set, so a
        /// missing entry means no openings.
        /// </summary>
        public List<DailyGiftRecord> dailyGiftRecord = new();
        public int lastDailyGiftTime;
        public int lastChooseSortType;
        public int remainFreeHighEquipTime;
        public int versionData;
        public string? userID;

        string IVersionedRecord.RecordName => PREFS_KEY_RUNNING;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>"battling": the snapshot of an unfinished battle; valid while stageId &gt; 0.</summary>
    public class BattlingPrstData : IVersionedRecord
    {
        public int stageId;
        /// <summary>
        /// -1 stands for a battle whose first wave has not begun, which keeps it apart from wave
        /// index 0.
        /// </summary>
        public int waveIndex = -1;
        public int stageLevel = 1;
        public int playerHP;
        public int playerHPMax;
        public int isDie;
        public List<ItemBundle> items = new();
        public List<EquipItemBundle> equipItems = new();
        public List<int> usedSkills = new();
        public List<Dropsume> dropsumes = new();
        public int shieldTime;
        public int ultimateTime;
        public int versionData;
        public string? userID;
        public int hyperlazerIndex;
        public int hyperlazerNum;
        public int hyperlazerID;

        /// <summary>The battle's seed (0: none chosen yet).</summary>
        public int battleSeed;

        /// <summary>Skill choices owed for level-ups when the snapshot was taken; offered again on continuing.</summary>
        public int owedSkillChoices;

        /// <summary>Each special move's points, by move index (empty in records written before they were kept).</summary>
        public List<int> specialMovePoints = new();

        public bool IsValid() => stageId > 0;

        /// <summary>Ends the snapshot; pick-ups, drops and skill timers stay as they are.</summary>
        public void Clear()
        {
            // Setting the id to 0 is what makes IsValid false; the other resets keep old values
            // out of the next battle. StartBattlingStage calls this first and then empties the
            // equipment, drops, special move points and timers itself.
            stageId = 0;
            waveIndex = -1;
            stageLevel = 1;
            playerHP = 0;
            playerHPMax = 0;
            // The lists are emptied in place, so code holding a reference to one of them sees it
            // empty as well.
            items.Clear();
            usedSkills.Clear();
        }

        string IVersionedRecord.RecordName => PREFS_KEY_BATTLING;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }

    /// <summary>"usersetting": music, sound and vibration switches.</summary>
    public class UserSettingPrstData : IVersionedRecord
    {
        /// <summary>
        /// These stay fields because the UserData setters pass them by ref to SetSetting, which a
        /// property would not allow.
        /// </summary>
        public bool musicOn = true;
        public bool soundOn = true;
        public bool shakeOn = true;
        public int versionData;
        public string? userID;

        string IVersionedRecord.RecordName => PREFS_KEY_USERSETTING;

        void IVersionedRecord.Stamp(string userId) => (versionData, userID) = (versionData + 1, userId);
    }
}

/*
 * Keeps the game's tuning numbers, ids and resource paths in static properties that code can
 * reassign at run time, each backed by its own EngineLocal slot. Where a slot is given a factory,
 * that factory supplies the starting value. SetBaseConfig then replaces twenty of them in one
 * pass: nineteen from a GameBaseConfig row and the language column from the device. A read of one
 * of those twenty before the call gets the starting value, so the call has to come before code
 * that depends on the table. The remaining properties keep their starting values until something
 * assigns them directly.
 */
using System.Drawing;
using System.Numerics;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Process-wide game constants; twenty of them are overwritten at start-up from game_base_config.</summary>
public static class GameConst
{
    /// <summary>Row of game_base_config; only the table's first row is used.</summary>
    public struct GameBaseConfig
    {
        /// <summary>
        /// Feeds AUDIO_SOURCE_MAX, replacing the starting 6. This is a plain struct field, so a row
        /// that leaves the column out holds 0 here, and SetBaseConfig cannot tell that from a 0
        /// written in the table: both end up as an AUDIO_SOURCE_MAX of 0. The same holds for the
        /// other numeric fields it copies.
        /// </summary>
        public int defaultAuidoMax;
        public int defaultLanguage;
        /// <summary>
        /// Ends up in START_INIT_COUNT, although the two names differ by a letter; search for the
        /// assignment in SetBaseConfig rather than for a matching name when tracing a column.
        /// </summary>
        public int playerStarInit;
        public int playerDiamondInit;
        public int playerEnergyInit;
        /// <summary>
        /// Stored in ENERGY_LIMIT independently of playerEnergyInit. SetBaseConfig does not compare
        /// the two, so a row with an initial 30 and a limit of 20 is kept exactly as written; any
        /// relation between them has to be kept in the table.
        /// </summary>
        public int playerEnergyLimit;
        public int playerEnergyRecoverInterval;
        /// <summary>
        /// Supplies SPECIAL_MOVES_INIT_COUNT, replacing the starting 10.
        /// </summary>
        public int stageSpeicalMovesCount;
        public float stageDamageCoe;
        public float stageDamageGoOnCoe;
        /// <summary>
        /// Null when the row has no such array, which is why both this field and
        /// BATTLE_BULLET_WEAKEN are nullable. The null is copied over the built-in three-element
        /// array rather than being ignored.
        /// </summary>
        public float[]? stageBulletWeaken;
        /// <summary>
        /// Goes to FREE_ENERGY_COUNT, not to the similarly named ENERGY_FREE_COUNT, which
        /// SetBaseConfig leaves alone.
        /// </summary>
        public int freeEnergyCount;
        public int default_fighter;
        /// <summary>
        /// Null and an empty array are different states here: the built-in starting value of
        /// DEFAULT_EQUIP is empty, but a row without this column turns it into null.
        /// </summary>
        public int[]? default_equipment;
        /// <summary>
        /// The value is stored as an item id, in SCORE_REWARD_ITEM_ID, and not as an amount of
        /// rewards.
        /// </summary>
        public int Scoringrewards;
        /// <summary>
        /// Becomes REVIVAL_COST_DIAMOND, so it replaces the starting price of 20; a row without it
        /// makes that price 0.
        /// </summary>
        public int Resurrecteddiamond;
        public int dailyGiftIntervalTime;
        public int EnergyDiamondCount;
        public int EnergyDiamondCost;
        public int PlayerUpgradeDoubleSkip;
        public int endless_diffcuilty_cap;
        public int endless_diffcuilty_id;
    }

    /// <summary>
    /// Each constant follows this pattern: a readonly static field fixes the slot, while the value
    /// inside it stays changeable through the property below. The factory is a static lambda, so it
    /// captures nothing, and none of the factories reads another constant, so the order of the
    /// declarations has no effect on the starting values. The resetsWithEngine: false argument,
    /// passed for each slot, asks for the value to be left out of engine resets. To add a constant,
    /// add both members and keep that argument if it should behave like the rest.
    /// </summary>
    private static readonly EngineLocal<int> s_dEF_LOCALIZATION = new(static () => 1, resetsWithEngine: false);
    /// <summary>
    /// Being a property and not a C# const, this cannot appear in a case label, an attribute
    /// argument or a default parameter value, and the same goes for the other members. In return,
    /// callers see a new value as soon as it is assigned, without being recompiled.
    /// </summary>
    public static int DEF_LOCALIZATION { get => s_dEF_LOCALIZATION.Value; set => s_dEF_LOCALIZATION.Value = value; }
    private static readonly EngineLocal<int> s_aUDIO_SOURCE_MAX = new(static () => 6, resetsWithEngine: false);
    public static int AUDIO_SOURCE_MAX { get => s_aUDIO_SOURCE_MAX.Value; set => s_aUDIO_SOURCE_MAX.Value = value; }
    /// <summary>
    /// Starts at 25, the same number as ENERGY_INIT_COUNT, but neither is computed from the other.
    /// Changing one starting value leaves the other at 25, and the table overrides them through
    /// separate columns.
    /// </summary>
    private static readonly EngineLocal<int> s_eNERGY_LIMIT = new(static () => 25, resetsWithEngine: false);
    public static int ENERGY_LIMIT { get => s_eNERGY_LIMIT.Value; set => s_eNERGY_LIMIT.Value = value; }
    /// <summary>
    /// The starting 900 lasts only until SetBaseConfig runs. If the row has no
    /// playerEnergyRecoverInterval the result is 0, not 900, so code that divides by this value has
    /// to allow for zero.
    /// </summary>
    private static readonly EngineLocal<int> s_eNERGY_RECOVER_INTERVAL = new(static () => 900, resetsWithEngine: false);
    public static int ENERGY_RECOVER_INTERVAL { get => s_eNERGY_RECOVER_INTERVAL.Value; set => s_eNERGY_RECOVER_INTERVAL.Value = value; }
    private static readonly EngineLocal<int> s_eNERGY_INIT_COUNT = new(static () => 25, resetsWithEngine: false);
    public static int ENERGY_INIT_COUNT { get => s_eNERGY_INIT_COUNT.Value; set => s_eNERGY_INIT_COUNT.Value = value; }
    /// <summary>
    /// Separate from FREE_ENERGY_COUNT, which also starts at 5. The table reaches only that other
    /// one: a row with freeEnergyCount 8 gives FREE_ENERGY_COUNT 8 while this stays at 5, so check
    /// which of the two a caller reads before changing either.
    /// </summary>
    private static readonly EngineLocal<int> s_eNERGY_FREE_COUNT = new(static () => 5, resetsWithEngine: false);
    public static int ENERGY_FREE_COUNT { get => s_eNERGY_FREE_COUNT.Value; set => s_eNERGY_FREE_COUNT.Value = value; }
    /// <summary>
    /// Overridden together with ENERGY_DIAMOND_COST, but from its own column. Starting values are
    /// 20 and 100; a row that gives only EnergyDiamondCount 30 yields 30 and 0, not 30 and 100.
    /// </summary>
    private static readonly EngineLocal<int> s_eNERGY_DIAMOND_COUNT = new(static () => 20, resetsWithEngine: false);
    public static int ENERGY_DIAMOND_COUNT { get => s_eNERGY_DIAMOND_COUNT.Value; set => s_eNERGY_DIAMOND_COUNT.Value = value; }
    private static readonly EngineLocal<int> s_eNERGY_DIAMOND_COST = new(static () => 100, resetsWithEngine: false);
    public static int ENERGY_DIAMOND_COST { get => s_eNERGY_DIAMOND_COST.Value; set => s_eNERGY_DIAMOND_COST.Value = value; }
    /// <summary>
    /// Has no factory, unlike DIAMOND_INIT_COUNT and ENERGY_INIT_COUNT, so the meaningful amount
    /// comes from playerStarInit when SetBaseConfig runs.
    /// </summary>
    private static readonly EngineLocal<int> s_sTART_INIT_COUNT = new(resetsWithEngine: false);
    public static int START_INIT_COUNT { get => s_sTART_INIT_COUNT.Value; set => s_sTART_INIT_COUNT.Value = value; }
    private static readonly EngineLocal<int> s_dIAMOND_INIT_COUNT = new(static () => 5000, resetsWithEngine: false);
    public static int DIAMOND_INIT_COUNT { get => s_dIAMOND_INIT_COUNT.Value; set => s_dIAMOND_INIT_COUNT.Value = value; }
    private static readonly EngineLocal<int> s_pLAYER_UPGRADE_DOUBLE_SKIP = new(static () => 5, resetsWithEngine: false);
    public static int PLAYER_UPGRADE_DOUBLE_SKIP { get => s_pLAYER_UPGRADE_DOUBLE_SKIP.Value; set => s_pLAYER_UPGRADE_DOUBLE_SKIP.Value = value; }
    /// <summary>
    /// Not part of the table override, although the other INIT_COUNT values are. The 300 has to be
    /// changed here or assigned at run time.
    /// </summary>
    private static readonly EngineLocal<int> s_mODULE_INIT_COUNT = new(static () => 300, resetsWithEngine: false);
    public static int MODULE_INIT_COUNT { get => s_mODULE_INIT_COUNT.Value; set => s_mODULE_INIT_COUNT.Value = value; }
    /// <summary>
    /// This and ENDLESS_DIFFCUILTY_ID are declared without a starting value and are filled from the
    /// row. ENDLESS_DIFFCUILTY_PVPSURPRISE, next to them, is the exception: it starts at 15 and
    /// SetBaseConfig does not touch it.
    /// </summary>
    private static readonly EngineLocal<int> s_eNDLESS_DIFFCUILTY_CAP = new(resetsWithEngine: false);
    public static int ENDLESS_DIFFCUILTY_CAP { get => s_eNDLESS_DIFFCUILTY_CAP.Value; set => s_eNDLESS_DIFFCUILTY_CAP.Value = value; }
    private static readonly EngineLocal<int> s_eNDLESS_DIFFCUILTY_ID = new(resetsWithEngine: false);
    public static int ENDLESS_DIFFCUILTY_ID { get => s_eNDLESS_DIFFCUILTY_ID.Value; set => s_eNDLESS_DIFFCUILTY_ID.Value = value; }
    private static readonly EngineLocal<int> s_eNDLESS_DIFFCUILTY_PVPSURPRISE = new(static () => 15, resetsWithEngine: false);
    public static int ENDLESS_DIFFCUILTY_PVPSURPRISE { get => s_eNDLESS_DIFFCUILTY_PVPSURPRISE.Value; set => s_eNDLESS_DIFFCUILTY_PVPSURPRISE.Value = value; }
    /// <summary>
    /// Vector2 is a struct, so the getter returns a copy. To move just one component, read the
    /// value, change the copy and assign the whole vector back; writing to a component straight
    /// through the property does not compile. The Vector3 and RectangleF members work the same way.
    /// </summary>
    private static readonly EngineLocal<Vector2> s_sTAGE_CAMERA_FOLLOW = new(static () => new(0f, 2f), resetsWithEngine: false);
    public static Vector2 STAGE_CAMERA_FOLLOW { get => s_sTAGE_CAMERA_FOLLOW.Value; set => s_sTAGE_CAMERA_FOLLOW.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_CAMERA_FOLLOW_RANG_X = new(static () => 0.4f, resetsWithEngine: false);
    public static float STAGE_CAMERA_FOLLOW_RANG_X { get => s_sTAGE_CAMERA_FOLLOW_RANG_X.Value; set => s_sTAGE_CAMERA_FOLLOW_RANG_X.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_CAMERA_FOLLOW_RANG_SCREEN = new(static () => 0.75f, resetsWithEngine: false);
    public static float STAGE_CAMERA_FOLLOW_RANG_SCREEN { get => s_sTAGE_CAMERA_FOLLOW_RANG_SCREEN.Value; set => s_sTAGE_CAMERA_FOLLOW_RANG_SCREEN.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_CAMERA_FOLLOW_TIME = new(static () => 0.8f, resetsWithEngine: false);
    public static float STAGE_CAMERA_FOLLOW_TIME { get => s_sTAGE_CAMERA_FOLLOW_TIME.Value; set => s_sTAGE_CAMERA_FOLLOW_TIME.Value = value; }
    /// <summary>
    /// The arguments are x, y, width and height, not two corners. The rectangle therefore spans x
    /// from -6 to -6 + 12 = 6 and y from -2 to -2 + 16 = 14. To shift an edge on the left or bottom
    /// without moving the opposite one, change the position and the size together: x = -8 needs a
    /// width of 14 to keep the right side at 6.
    /// </summary>
    private static readonly EngineLocal<RectangleF> s_sTAGE_BULLET_RANG = new(static () => new(-6f, -2f, 12f, 16f), resetsWithEngine: false);
    public static RectangleF STAGE_BULLET_RANG { get => s_sTAGE_BULLET_RANG.Value; set => s_sTAGE_BULLET_RANG.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_LAND_UNIT_CAMERA_Z = new(static () => 0.5f, resetsWithEngine: false);
    public static float STAGE_LAND_UNIT_CAMERA_Z { get => s_sTAGE_LAND_UNIT_CAMERA_Z.Value; set => s_sTAGE_LAND_UNIT_CAMERA_Z.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_ITEM_RANG_Z = new(static () => -7f, resetsWithEngine: false);
    public static float STAGE_ITEM_RANG_Z { get => s_sTAGE_ITEM_RANG_Z.Value; set => s_sTAGE_ITEM_RANG_Z.Value = value; }
    /// <summary>
    /// The three pool positions start at 9999, 19999 and 29999, which keeps them 10000 apart and
    /// far beyond the y range of STAGE_BULLET_RANG, which ends at 14. They are independent
    /// literals, so moving one does not carry the others along and the spacing has to be kept by
    /// hand.
    /// </summary>
    private static readonly EngineLocal<float> s_sTAGE_POOL_POS_Y = new(static () => 9999f, resetsWithEngine: false);
    public static float STAGE_POOL_POS_Y { get => s_sTAGE_POOL_POS_Y.Value; set => s_sTAGE_POOL_POS_Y.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_POOL_POS_Y_2 = new(static () => 19999f, resetsWithEngine: false);
    public static float STAGE_POOL_POS_Y_2 { get => s_sTAGE_POOL_POS_Y_2.Value; set => s_sTAGE_POOL_POS_Y_2.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_POOL_POS_Y_3 = new(static () => 29999f, resetsWithEngine: false);
    public static float STAGE_POOL_POS_Y_3 { get => s_sTAGE_POOL_POS_Y_3.Value; set => s_sTAGE_POOL_POS_Y_3.Value = value; }
    /// <summary>
    /// The five layer values run from 10 to 14 with no number used twice. They are separate
    /// settings, so nothing here stops two of them from being assigned the same layer.
    /// </summary>
    private static readonly EngineLocal<int> s_sTAGE_BULLET_LAYER_P = new(static () => 10, resetsWithEngine: false);
    public static int STAGE_BULLET_LAYER_P { get => s_sTAGE_BULLET_LAYER_P.Value; set => s_sTAGE_BULLET_LAYER_P.Value = value; }
    private static readonly EngineLocal<int> s_sTAGE_BULLET_LAYER_E = new(static () => 11, resetsWithEngine: false);
    public static int STAGE_BULLET_LAYER_E { get => s_sTAGE_BULLET_LAYER_E.Value; set => s_sTAGE_BULLET_LAYER_E.Value = value; }
    private static readonly EngineLocal<int> s_sTAGE_UNIT_LAYER_P = new(static () => 12, resetsWithEngine: false);
    public static int STAGE_UNIT_LAYER_P { get => s_sTAGE_UNIT_LAYER_P.Value; set => s_sTAGE_UNIT_LAYER_P.Value = value; }
    private static readonly EngineLocal<int> s_sTAGE_UNIT_LAYER_E = new(static () => 13, resetsWithEngine: false);
    public static int STAGE_UNIT_LAYER_E { get => s_sTAGE_UNIT_LAYER_E.Value; set => s_sTAGE_UNIT_LAYER_E.Value = value; }
    private static readonly EngineLocal<int> s_sTAGE_ITEM_LAYER = new(static () => 14, resetsWithEngine: false);
    public static int STAGE_ITEM_LAYER { get => s_sTAGE_ITEM_LAYER.Value; set => s_sTAGE_ITEM_LAYER.Value = value; }
    private static readonly EngineLocal<bool> s_sTAGE_BACKGROUND_BOSS_STATIC = new(resetsWithEngine: false);
    public static bool STAGE_BACKGROUND_BOSS_STATIC { get => s_sTAGE_BACKGROUND_BOSS_STATIC.Value; set => s_sTAGE_BACKGROUND_BOSS_STATIC.Value = value; }
    /// <summary>
    /// Starts as true through its factory, while STAGE_BACKGROUND_BOSS_STATIC above is declared
    /// without one. The two flags are independent; setting one does not change the other.
    /// </summary>
    private static readonly EngineLocal<bool> s_sTAGE_BACKGROUND_BOSS_CLEAR = new(static () => true, resetsWithEngine: false);
    public static bool STAGE_BACKGROUND_BOSS_CLEAR { get => s_sTAGE_BACKGROUND_BOSS_CLEAR.Value; set => s_sTAGE_BACKGROUND_BOSS_CLEAR.Value = value; }
    private static readonly EngineLocal<int> s_sPECIAL_MOVES_INIT_COUNT = new(static () => 10, resetsWithEngine: false);
    public static int SPECIAL_MOVES_INIT_COUNT { get => s_sPECIAL_MOVES_INIT_COUNT.Value; set => s_sPECIAL_MOVES_INIT_COUNT.Value = value; }
    private static readonly EngineLocal<Vector3> s_sTAGE_PLAYER_OFFSET = new(static () => new(0f, 0f, 0.35f), resetsWithEngine: false);
    public static Vector3 STAGE_PLAYER_OFFSET { get => s_sTAGE_PLAYER_OFFSET.Value; set => s_sTAGE_PLAYER_OFFSET.Value = value; }
    private static readonly EngineLocal<Vector3> s_sTAGE_CLONE_PARTER_OFFSET = new(static () => new(0f, 0f, 1f), resetsWithEngine: false);
    public static Vector3 STAGE_CLONE_PARTER_OFFSET { get => s_sTAGE_CLONE_PARTER_OFFSET.Value; set => s_sTAGE_CLONE_PARTER_OFFSET.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_UNITY_FLASH_DURING = new(static () => 0.15f, resetsWithEngine: false);
    public static float STAGE_UNITY_FLASH_DURING { get => s_sTAGE_UNITY_FLASH_DURING.Value; set => s_sTAGE_UNITY_FLASH_DURING.Value = value; }
    private static readonly EngineLocal<float> s_sTAGE_UNITY_FLASH_CD = new(static () => 0.05f, resetsWithEngine: false);
    public static float STAGE_UNITY_FLASH_CD { get => s_sTAGE_UNITY_FLASH_CD.Value; set => s_sTAGE_UNITY_FLASH_CD.Value = value; }
    /// <summary>
    /// The limits in this group are only stored here; the setters accept any number and do no
    /// clamping, so a cap takes effect only where other code compares against it. None of them
    /// comes from game_base_config, so a balance change in that table does not move them.
    /// </summary>
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_HPMAX_LIMIT = new(static () => 999999, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_HPMAX_LIMIT { get => s_bATTLE_ATTRIBUTE_HPMAX_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_HPMAX_LIMIT.Value = value; }
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_ATK_LIMIT = new(static () => 9999, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_ATK_LIMIT { get => s_bATTLE_ATTRIBUTE_ATK_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_ATK_LIMIT.Value = value; }
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_DEF_LIMIT = new(static () => 9999, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_DEF_LIMIT { get => s_bATTLE_ATTRIBUTE_DEF_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_DEF_LIMIT.Value = value; }
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_CRIT_LIMIT = new(static () => 9999, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_CRIT_LIMIT { get => s_bATTLE_ATTRIBUTE_CRIT_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_CRIT_LIMIT.Value = value; }
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_CRIT_DAMAGE_LIMIT = new(static () => 99999, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_CRIT_DAMAGE_LIMIT { get => s_bATTLE_ATTRIBUTE_CRIT_DAMAGE_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_CRIT_DAMAGE_LIMIT.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_ATTRIBUTE_SPEED_LIMIT = new(static () => 99f, resetsWithEngine: false);
    public static float BATTLE_ATTRIBUTE_SPEED_LIMIT { get => s_bATTLE_ATTRIBUTE_SPEED_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_SPEED_LIMIT.Value = value; }
    /// <summary>
    /// By far the smallest number in the group, 0.01 against 99 or more for the others. Do not
    /// assume that raising it loosens the limit in the way it would for a large cap; check the
    /// comparison at the point of use first.
    /// </summary>
    private static readonly EngineLocal<float> s_bATTLE_ATTRIBUTE_COOLDOWN_LIMIT = new(static () => 0.01f, resetsWithEngine: false);
    public static float BATTLE_ATTRIBUTE_COOLDOWN_LIMIT { get => s_bATTLE_ATTRIBUTE_COOLDOWN_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_COOLDOWN_LIMIT.Value = value; }
    private static readonly EngineLocal<int> s_bATTLE_ATTRIBUTE_RECOVER_LIMIT = new(static () => 99, resetsWithEngine: false);
    public static int BATTLE_ATTRIBUTE_RECOVER_LIMIT { get => s_bATTLE_ATTRIBUTE_RECOVER_LIMIT.Value; set => s_bATTLE_ATTRIBUTE_RECOVER_LIMIT.Value = value; }
    private static readonly EngineLocal<float> s_cRASH_DAMAGE_COOLDOWN = new(static () => 1f, resetsWithEngine: false);
    public static float CRASH_DAMAGE_COOLDOWN { get => s_cRASH_DAMAGE_COOLDOWN.Value; set => s_cRASH_DAMAGE_COOLDOWN.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_BUFFER_BLOODSUCKING_P = new(static () => 0.01f, resetsWithEngine: false);
    public static float BATTLE_BUFFER_BLOODSUCKING_P { get => s_bATTLE_BUFFER_BLOODSUCKING_P.Value; set => s_bATTLE_BUFFER_BLOODSUCKING_P.Value = value; }
    /// <summary>
    /// Has the same starting 0.1 as BATTLE_BUFFER_FIRE_P but its own slot, so tuning one leaves the
    /// other unchanged. BATTLE_BUFFER_BLOODSUCKING_P starts ten times lower, at 0.01.
    /// </summary>
    private static readonly EngineLocal<float> s_bATTLE_BUFFER_ICE_P = new(static () => 0.1f, resetsWithEngine: false);
    public static float BATTLE_BUFFER_ICE_P { get => s_bATTLE_BUFFER_ICE_P.Value; set => s_bATTLE_BUFFER_ICE_P.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_BUFFER_FIRE_P = new(static () => 0.1f, resetsWithEngine: false);
    public static float BATTLE_BUFFER_FIRE_P { get => s_bATTLE_BUFFER_FIRE_P.Value; set => s_bATTLE_BUFFER_FIRE_P.Value = value; }
    private static readonly EngineLocal<Vector3> s_bATTLE_SHADOW_OFFSET = new(static () => new(0.5f, 0f, -0.2f), resetsWithEngine: false);
    public static Vector3 BATTLE_SHADOW_OFFSET { get => s_bATTLE_SHADOW_OFFSET.Value; set => s_bATTLE_SHADOW_OFFSET.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_ROTATION_PROCESS = new(static () => 0.8f, resetsWithEngine: false);
    public static float BATTLE_ROTATION_PROCESS { get => s_bATTLE_ROTATION_PROCESS.Value; set => s_bATTLE_ROTATION_PROCESS.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_SWAY_TIME = new(static () => 5f, resetsWithEngine: false);
    public static float BATTLE_SWAY_TIME { get => s_bATTLE_SWAY_TIME.Value; set => s_bATTLE_SWAY_TIME.Value = value; }
    /// <summary>
    /// The sway and rotation values are separate literals that the table does not override. They
    /// have to be tuned by editing the factories or by assigning the properties, and a change to
    /// one is not passed on to the others.
    /// </summary>
    private static readonly EngineLocal<float> s_bATTLE_SWAY_PROCESS = new(static () => 2.5f, resetsWithEngine: false);
    public static float BATTLE_SWAY_PROCESS { get => s_bATTLE_SWAY_PROCESS.Value; set => s_bATTLE_SWAY_PROCESS.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_SWAY_ANGLE_M = new(static () => 1.2f, resetsWithEngine: false);
    public static float BATTLE_SWAY_ANGLE_M { get => s_bATTLE_SWAY_ANGLE_M.Value; set => s_bATTLE_SWAY_ANGLE_M.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_SWAY_MAX = new(static () => 65f, resetsWithEngine: false);
    public static float BATTLE_SWAY_MAX { get => s_bATTLE_SWAY_MAX.Value; set => s_bATTLE_SWAY_MAX.Value = value; }
    private static readonly EngineLocal<float> s_bATTLE_TURN_SLOW_PCT = new(static () => 3.5f, resetsWithEngine: false);
    public static float BATTLE_TURN_SLOW_PCT { get => s_bATTLE_TURN_SLOW_PCT.Value; set => s_bATTLE_TURN_SLOW_PCT.Value = value; }
    /// <summary>
    /// The collection expression builds a new array when the factory runs. After SetBaseConfig the
    /// property holds the row's array instead, which may be null or have a length other than three,
    /// so readers should check for null and use Length rather than count on indexes 0 to 2.
    /// </summary>
    private static readonly EngineLocal<float[]?> s_bATTLE_BULLET_WEAKEN = new(static () => [0.1f, 0.4f, 0.7f], resetsWithEngine: false);
    public static float[]? BATTLE_BULLET_WEAKEN { get => s_bATTLE_BULLET_WEAKEN.Value; set => s_bATTLE_BULLET_WEAKEN.Value = value; }
    private static readonly EngineLocal<int> s_fREE_ENERGY_COUNT = new(static () => 5, resetsWithEngine: false);
    public static int FREE_ENERGY_COUNT { get => s_fREE_ENERGY_COUNT.Value; set => s_fREE_ENERGY_COUNT.Value = value; }
    private static readonly EngineLocal<int> s_dEFAULT_FIGHTER = new(static () => 1, resetsWithEngine: false);
    public static int DEFAULT_FIGHTER { get => s_dEFAULT_FIGHTER.Value; set => s_dEFAULT_FIGHTER.Value = value; }
    /// <summary>
    /// Starts as an empty array, so looping over it before the override does nothing. After the
    /// override it can be null, and a foreach over null throws, so a reader has to handle both.
    /// </summary>
    private static readonly EngineLocal<int[]?> s_dEFAULT_EQUIP = new(static () => [], resetsWithEngine: false);
    public static int[]? DEFAULT_EQUIP { get => s_dEFAULT_EQUIP.Value; set => s_dEFAULT_EQUIP.Value = value; }
    /// <summary>
    /// Declared without a starting id; the usable one arrives from the row's Scoringrewards. Code
    /// that grants the item therefore depends on SetBaseConfig having run.
    /// </summary>
    private static readonly EngineLocal<int> s_sCORE_REWARD_ITEM_ID = new(resetsWithEngine: false);
    public static int SCORE_REWARD_ITEM_ID { get => s_sCORE_REWARD_ITEM_ID.Value; set => s_sCORE_REWARD_ITEM_ID.Value = value; }
    private static readonly EngineLocal<int> s_fREE_LOW_EQUIP_BOX_COUNT = new(static () => 5, resetsWithEngine: false);
    public static int FREE_LOW_EQUIP_BOX_COUNT { get => s_fREE_LOW_EQUIP_BOX_COUNT.Value; set => s_fREE_LOW_EQUIP_BOX_COUNT.Value = value; }
    /// <summary>
    /// The box counts, intervals and prices in this group stay at their built-in values, since the
    /// row has no columns for them. DAILY_GIFT_INTERVAL_TIME also starts at 300, but that one is
    /// replaced from the table.
    /// </summary>
    private static readonly EngineLocal<int> s_fREE_LOW_EQUIP_INTERVAL_TIME = new(static () => 300, resetsWithEngine: false);
    public static int FREE_LOW_EQUIP_INTERVAL_TIME { get => s_fREE_LOW_EQUIP_INTERVAL_TIME.Value; set => s_fREE_LOW_EQUIP_INTERVAL_TIME.Value = value; }
    private static readonly EngineLocal<int> s_lOW_EQUIP_BOX_DIAMOND = new(static () => 60, resetsWithEngine: false);
    public static int LOW_EQUIP_BOX_DIAMOND { get => s_lOW_EQUIP_BOX_DIAMOND.Value; set => s_lOW_EQUIP_BOX_DIAMOND.Value = value; }
    private static readonly EngineLocal<int> s_hIGH_EQUIP_BOX_DIAMOND = new(static () => 300, resetsWithEngine: false);
    public static int HIGH_EQUIP_BOX_DIAMOND { get => s_hIGH_EQUIP_BOX_DIAMOND.Value; set => s_hIGH_EQUIP_BOX_DIAMOND.Value = value; }
    private static readonly EngineLocal<int> s_fREE_HIGH_EQUIP_INTERVAL_TIME = new(static () => 172800, resetsWithEngine: false);
    public static int FREE_HIGH_EQUIP_INTERVAL_TIME { get => s_fREE_HIGH_EQUIP_INTERVAL_TIME.Value; set => s_fREE_HIGH_EQUIP_INTERVAL_TIME.Value = value; }
    /// <summary>
    /// A literal of its own, not ten times HIGH_EQUIP_BOX_DIAMOND: 10 × 300 would be 3000, and this
    /// is 2600. If the single price changes, this one has to be revised separately or the gap
    /// between them shifts.
    /// </summary>
    private static readonly EngineLocal<int> s_hIGH_EQUIP_BOX_10_DIAMOND = new(static () => 2600, resetsWithEngine: false);
    public static int HIGH_EQUIP_BOX_10_DIAMOND { get => s_hIGH_EQUIP_BOX_10_DIAMOND.Value; set => s_hIGH_EQUIP_BOX_10_DIAMOND.Value = value; }
    private static readonly EngineLocal<int> s_rEVIVAL_COST_DIAMOND = new(static () => 20, resetsWithEngine: false);
    public static int REVIVAL_COST_DIAMOND { get => s_rEVIVAL_COST_DIAMOND.Value; set => s_rEVIVAL_COST_DIAMOND.Value = value; }
    private static readonly EngineLocal<int> s_dAILY_GIFT_INTERVAL_TIME = new(static () => 300, resetsWithEngine: false);
    public static int DAILY_GIFT_INTERVAL_TIME { get => s_dAILY_GIFT_INTERVAL_TIME.Value; set => s_dAILY_GIFT_INTERVAL_TIME.Value = value; }
    private static readonly EngineLocal<int> s_hYPERLAZER_ID = new(static () => 900, resetsWithEngine: false);
    public static int HYPERLAZER_ID { get => s_hYPERLAZER_ID.Value; set => s_hYPERLAZER_ID.Value = value; }
    /// <summary>
    /// Not nullable, in contrast to BATTLE_BULLET_WEAKEN, because the row does not override it. It
    /// starts with three entries of 1, which leave a value unchanged when used as factors. The
    /// getter exposes an array, whose elements callers can change, so assign a new array when
    /// earlier holders of the old one must not see the change.
    /// </summary>
    private static readonly EngineLocal<float[]> s_bATTLE_BULLET_CHAIN_AMPLIFIER = new(static () => [1f, 1f, 1f], resetsWithEngine: false);
    public static float[] BATTLE_BULLET_CHAIN_AMPLIFIER { get => s_bATTLE_BULLET_CHAIN_AMPLIFIER.Value; set => s_bATTLE_BULLET_CHAIN_AMPLIFIER.Value = value; }
    /// <summary>
    /// The atlas paths carry no trailing slash and no file extension. Code that appends a sprite
    /// name has to add its own separator.
    /// </summary>
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_BATTLE_REWARD = new(static () => "UISprite/BattleRewardIcon", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_BATTLE_REWARD { get => s_uI_SPRITE_ATLAS_BATTLE_REWARD.Value; set => s_uI_SPRITE_ATLAS_BATTLE_REWARD.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_BATTLING = new(static () => "UISprite/Battling", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_BATTLING { get => s_uI_SPRITE_ATLAS_BATTLING.Value; set => s_uI_SPRITE_ATLAS_BATTLING.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_MAP = new(static () => "UISprite/Map", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_MAP { get => s_uI_SPRITE_ATLAS_MAP.Value; set => s_uI_SPRITE_ATLAS_MAP.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_EQUIP_PART = new(static () => "UISprite/EquipPart", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_EQUIP_PART { get => s_uI_SPRITE_ATLAS_EQUIP_PART.Value; set => s_uI_SPRITE_ATLAS_EQUIP_PART.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_EQUIP_COMP = new(static () => "UISprite/EquipComp", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_EQUIP_COMP { get => s_uI_SPRITE_ATLAS_EQUIP_COMP.Value; set => s_uI_SPRITE_ATLAS_EQUIP_COMP.Value = value; }
    /// <summary>
    /// Starts with the same text as UI_SPRITE_ATLAS_EQUIP_PART but is held separately, so pointing
    /// one at another atlas does not redirect the other.
    /// </summary>
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_TUTORIAL = new(static () => "UISprite/EquipPart", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_TUTORIAL { get => s_uI_SPRITE_ATLAS_TUTORIAL.Value; set => s_uI_SPRITE_ATLAS_TUTORIAL.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_TALENT = new(static () => "UISprite/NewTalent", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_TALENT { get => s_uI_SPRITE_ATLAS_TALENT.Value; set => s_uI_SPRITE_ATLAS_TALENT.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_DAILYGIFT = new(static () => "UISprite/DailyGift", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_DAILYGIFT { get => s_uI_SPRITE_ATLAS_DAILYGIFT.Value; set => s_uI_SPRITE_ATLAS_DAILYGIFT.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_SHOPGOODS = new(static () => "UISprite/ShopGoodsIcon", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_SHOPGOODS { get => s_uI_SPRITE_ATLAS_SHOPGOODS.Value; set => s_uI_SPRITE_ATLAS_SHOPGOODS.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_REWARDPLANE = new(static () => "UISprite/RewardPlaneView", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_REWARDPLANE { get => s_uI_SPRITE_ATLAS_REWARDPLANE.Value; set => s_uI_SPRITE_ATLAS_REWARDPLANE.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_USERPLANE = new(static () => "UISprite/Plane", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_USERPLANE { get => s_uI_SPRITE_ATLAS_USERPLANE.Value; set => s_uI_SPRITE_ATLAS_USERPLANE.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_USERICON = new(static () => "UISprite/UserHeadNewIcon", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_USERICON { get => s_uI_SPRITE_ATLAS_USERICON.Value; set => s_uI_SPRITE_ATLAS_USERICON.Value = value; }
    private static readonly EngineLocal<string> s_uI_SPRITE_ATLAS_USERRANK = new(static () => "UISprite/UserMilitaryRank", resetsWithEngine: false);
    public static string UI_SPRITE_ATLAS_USERRANK { get => s_uI_SPRITE_ATLAS_USERRANK.Value; set => s_uI_SPRITE_ATLAS_USERRANK.Value = value; }
    /// <summary>
    /// The trailing slash is part of the value, here and in EmittingPresetPath, so a name can be
    /// joined on directly: "PathData/" + "a" gives "PathData/a". A replacement without the slash
    /// would give "PathDataa".
    /// </summary>
    private static readonly EngineLocal<string> s_pathDataBasePath = new(static () => "PathData/", resetsWithEngine: false);
    public static string PathDataBasePath { get => s_pathDataBasePath.Value; set => s_pathDataBasePath.Value = value; }
    private static readonly EngineLocal<string> s_emittingPresetPath = new(static () => "DanmakuData/", resetsWithEngine: false);
    public static string EmittingPresetPath { get => s_emittingPresetPath.Value; set => s_emittingPresetPath.Value = value; }
    private static readonly EngineLocal<string> s_sATELLITE_RES_NAME = new(static () => "satellite", resetsWithEngine: false);
    public static string SATELLITE_RES_NAME { get => s_sATELLITE_RES_NAME.Value; set => s_sATELLITE_RES_NAME.Value = value; }
    private static readonly EngineLocal<string> s_sHIELD_RES_NAME = new(static () => "shield", resetsWithEngine: false);
    public static string SHIELD_RES_NAME { get => s_sHIELD_RES_NAME.Value; set => s_sHIELD_RES_NAME.Value = value; }
    /// <summary>
    /// GUIDE_0 is declared without a factory, while GUIDE_1 to GUIDE_7 each start at the number in
    /// their name. Because they are properties, choosing between them takes if comparisons or a
    /// when clause, not constant case labels.
    /// </summary>
    private static readonly EngineLocal<int> s_gUIDE_0 = new(resetsWithEngine: false);
    public static int GUIDE_0 { get => s_gUIDE_0.Value; set => s_gUIDE_0.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_1 = new(static () => 1, resetsWithEngine: false);
    public static int GUIDE_1 { get => s_gUIDE_1.Value; set => s_gUIDE_1.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_2 = new(static () => 2, resetsWithEngine: false);
    public static int GUIDE_2 { get => s_gUIDE_2.Value; set => s_gUIDE_2.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_3 = new(static () => 3, resetsWithEngine: false);
    public static int GUIDE_3 { get => s_gUIDE_3.Value; set => s_gUIDE_3.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_4 = new(static () => 4, resetsWithEngine: false);
    public static int GUIDE_4 { get => s_gUIDE_4.Value; set => s_gUIDE_4.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_5 = new(static () => 5, resetsWithEngine: false);
    public static int GUIDE_5 { get => s_gUIDE_5.Value; set => s_gUIDE_5.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_6 = new(static () => 6, resetsWithEngine: false);
    public static int GUIDE_6 { get => s_gUIDE_6.Value; set => s_gUIDE_6.Value = value; }
    private static readonly EngineLocal<int> s_gUIDE_7 = new(static () => 7, resetsWithEngine: false);
    public static int GUIDE_7 { get => s_gUIDE_7.Value; set => s_gUIDE_7.Value = value; }

    /// <summary>The start-up override from the first row of game_base_config; every listed member is copied, absent ones as 0.</summary>
    public static void SetBaseConfig(GameBaseConfig config)
    {
        // The language is taken from the device, not from the row, and is turned into a column
        // number by ColumnOf. It is read once per call, so a later change of the device language
        // has no effect on DEF_LOCALIZATION until this runs again or the property is assigned.
        DEF_LOCALIZATION = LanguageColumns.ColumnOf(Device.SystemLanguage);
        // From here on the row's values are copied without checks, each overwriting what was
        // there, including values assigned by hand earlier. A second call with a different row
        // replaces all of them again and does not merge: a column present in the first row but
        // absent in the second ends as 0 or null.
        AUDIO_SOURCE_MAX = config.defaultAuidoMax;
        START_INIT_COUNT = config.playerStarInit;
        DIAMOND_INIT_COUNT = config.playerDiamondInit;
        ENERGY_INIT_COUNT = config.playerEnergyInit;
        ENERGY_LIMIT = config.playerEnergyLimit;
        ENERGY_RECOVER_INTERVAL = config.playerEnergyRecoverInterval;
        SPECIAL_MOVES_INIT_COUNT = config.stageSpeicalMovesCount;
        // This assigns the array reference without cloning it, and passing the struct by value
        // does not clone it either. Treat the row's array as handed over: changing its elements
        // after this call could change the game's values too. DEFAULT_EQUIP below is set in the
        // same way.
        BATTLE_BULLET_WEAKEN = config.stageBulletWeaken;
        FREE_ENERGY_COUNT = config.freeEnergyCount;
        DEFAULT_FIGHTER = config.default_fighter;
        DEFAULT_EQUIP = config.default_equipment;
        SCORE_REWARD_ITEM_ID = config.Scoringrewards;
        REVIVAL_COST_DIAMOND = config.Resurrecteddiamond;
        DAILY_GIFT_INTERVAL_TIME = config.dailyGiftIntervalTime;
        // The count and its cost are stored one after the other, not as a unit, so other code
        // should not read the pair until SetBaseConfig has returned.
        ENERGY_DIAMOND_COUNT = config.EnergyDiamondCount;
        ENERGY_DIAMOND_COST = config.EnergyDiamondCost;
        PLAYER_UPGRADE_DOUBLE_SKIP = config.PlayerUpgradeDoubleSkip;
        // Give a new override its own line here as well as a field in GameBaseConfig; adding the
        // field alone changes no constant.
        ENDLESS_DIFFCUILTY_CAP = config.endless_diffcuilty_cap;
        ENDLESS_DIFFCUILTY_ID = config.endless_diffcuilty_id;
    }
}

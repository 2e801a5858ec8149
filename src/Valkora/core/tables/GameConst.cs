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
        public int defaultAuidoMax;
        public int defaultLanguage;
        public int playerStarInit;
        public int playerDiamondInit;
        public int playerEnergyInit;
        public int playerEnergyLimit;
        public int playerEnergyRecoverInterval;
        public int stageSpeicalMovesCount;
        public float stageDamageCoe;
        public float stageDamageGoOnCoe;
        public float[]? stageBulletWeaken;
        public int freeEnergyCount;
        public int default_fighter;
        public int[]? default_equipment;
        public int Scoringrewards;
        public int Resurrecteddiamond;
        public int dailyGiftIntervalTime;
        public int EnergyDiamondCount;
        public int EnergyDiamondCost;
        public int PlayerUpgradeDoubleSkip;
        public int endless_diffcuilty_cap;
        public int endless_diffcuilty_id;
    }

    public static int DEF_LOCALIZATION = 1;
    public static int AUDIO_SOURCE_MAX = 6;
    public static int ENERGY_LIMIT = 25;
    public static int ENERGY_RECOVER_INTERVAL = 900;
    public static int ENERGY_INIT_COUNT = 25;
    public static int ENERGY_FREE_COUNT = 5;
    public static int ENERGY_DIAMOND_COUNT = 20;
    public static int ENERGY_DIAMOND_COST = 100;
    public static int START_INIT_COUNT;
    public static int DIAMOND_INIT_COUNT = 5000;
    public static int PLAYER_UPGRADE_DOUBLE_SKIP = 5;
    public static int MODULE_INIT_COUNT = 300;
    public static int ENDLESS_DIFFCUILTY_CAP;
    public static int ENDLESS_DIFFCUILTY_ID;
    public static int ENDLESS_DIFFCUILTY_PVPSURPRISE = 15;
    public static Vector2 STAGE_CAMERA_FOLLOW = new(0f, 2f);
    public static float STAGE_CAMERA_FOLLOW_RANG_X = 0.4f;
    public static float STAGE_CAMERA_FOLLOW_RANG_SCREEN = 0.75f;
    public static float STAGE_CAMERA_FOLLOW_TIME = 0.8f;
    public static RectangleF STAGE_BULLET_RANG = new(-6f, -2f, 12f, 16f);
    public static float STAGE_LAND_UNIT_CAMERA_Z = 0.5f;
    public static float STAGE_ITEM_RANG_Z = -7f;
    public static float STAGE_POOL_POS_Y = 9999f;
    public static float STAGE_POOL_POS_Y_2 = 19999f;
    public static float STAGE_POOL_POS_Y_3 = 29999f;
    public static int STAGE_BULLET_LAYER_P = 10;
    public static int STAGE_BULLET_LAYER_E = 11;
    public static int STAGE_UNIT_LAYER_P = 12;
    public static int STAGE_UNIT_LAYER_E = 13;
    public static int STAGE_ITEM_LAYER = 14;
    public static bool STAGE_BACKGROUND_BOSS_STATIC;
    public static bool STAGE_BACKGROUND_BOSS_CLEAR = true;
    public static int SPECIAL_MOVES_INIT_COUNT = 10;
    public static Vector3 STAGE_PLAYER_OFFSET = new(0f, 0f, 0.35f);
    public static Vector3 STAGE_CLONE_PARTER_OFFSET = new(0f, 0f, 1f);
    public static float STAGE_UNITY_FLASH_DURING = 0.15f;
    public static float STAGE_UNITY_FLASH_CD = 0.05f;
    public static int BATTLE_ATTRIBUTE_HPMAX_LIMIT = 999999;
    public static int BATTLE_ATTRIBUTE_ATK_LIMIT = 9999;
    public static int BATTLE_ATTRIBUTE_DEF_LIMIT = 9999;
    public static int BATTLE_ATTRIBUTE_CRIT_LIMIT = 9999;
    public static int BATTLE_ATTRIBUTE_CRIT_DAMAGE_LIMIT = 99999;
    public static float BATTLE_ATTRIBUTE_SPEED_LIMIT = 99f;
    public static float BATTLE_ATTRIBUTE_COOLDOWN_LIMIT = 0.01f;
    public static int BATTLE_ATTRIBUTE_RECOVER_LIMIT = 99;
    public static float CRASH_DAMAGE_COOLDOWN = 1f;
    public static float BATTLE_BUFFER_BLOODSUCKING_P = 0.01f;
    public static float BATTLE_BUFFER_ICE_P = 0.1f;
    public static float BATTLE_BUFFER_FIRE_P = 0.1f;
    public static Vector3 BATTLE_SHADOW_OFFSET = new(0.5f, 0f, -0.2f);
    public static float BATTLE_ROTATION_PROCESS = 0.8f;
    public static float BATTLE_SWAY_TIME = 5f;
    public static float BATTLE_SWAY_PROCESS = 2.5f;
    public static float BATTLE_SWAY_ANGLE_M = 1.2f;
    public static float BATTLE_SWAY_MAX = 65f;
    public static float BATTLE_TURN_SLOW_PCT = 3.5f;
    public static float[]? BATTLE_BULLET_WEAKEN = [0.1f, 0.4f, 0.7f];
    public static int FREE_ENERGY_COUNT = 5;
    public static int DEFAULT_FIGHTER = 1;
    public static int[]? DEFAULT_EQUIP = [];
    public static int SCORE_REWARD_ITEM_ID;
    public static int FREE_LOW_EQUIP_BOX_COUNT = 5;
    public static int FREE_LOW_EQUIP_INTERVAL_TIME = 300;
    public static int LOW_EQUIP_BOX_DIAMOND = 60;
    public static int HIGH_EQUIP_BOX_DIAMOND = 300;
    public static int FREE_HIGH_EQUIP_INTERVAL_TIME = 172800;
    public static int HIGH_EQUIP_BOX_10_DIAMOND = 2600;
    public static int REVIVAL_COST_DIAMOND = 20;
    public static int DAILY_GIFT_INTERVAL_TIME = 300;
    public static int HYPERLAZER_ID = 900;
    public static float[] BATTLE_BULLET_CHAIN_AMPLIFIER = [1f, 1f, 1f];
    public static string UI_SPRITE_ATLAS_BATTLE_REWARD = "UISprite/BattleRewardIcon";
    public static string UI_SPRITE_ATLAS_BATTLING = "UISprite/Battling";
    public static string UI_SPRITE_ATLAS_MAP = "UISprite/Map";
    public static string UI_SPRITE_ATLAS_EQUIP_PART = "UISprite/EquipPart";
    public static string UI_SPRITE_ATLAS_EQUIP_COMP = "UISprite/EquipComp";
    public static string UI_SPRITE_ATLAS_TUTORIAL = "UISprite/EquipPart";
    public static string UI_SPRITE_ATLAS_TALENT = "UISprite/NewTalent";
    public static string UI_SPRITE_ATLAS_DAILYGIFT = "UISprite/DailyGift";
    public static string UI_SPRITE_ATLAS_SHOPGOODS = "UISprite/ShopGoodsIcon";
    public static string UI_SPRITE_ATLAS_REWARDPLANE = "UISprite/RewardPlaneView";
    public static string UI_SPRITE_ATLAS_USERPLANE = "UISprite/Plane";
    public static string UI_SPRITE_ATLAS_USERICON = "UISprite/UserHeadNewIcon";
    public static string UI_SPRITE_ATLAS_USERRANK = "UISprite/UserMilitaryRank";
    public static string PathDataBasePath = "PathData/";
    public static string EmittingPresetPath = "DanmakuData/";
    public static string SATELLITE_RES_NAME = "satellite";
    public static string SHIELD_RES_NAME = "shield";
    public static int GUIDE_0;
    public static int GUIDE_1 = 1;
    public static int GUIDE_2 = 2;
    public static int GUIDE_3 = 3;
    public static int GUIDE_4 = 4;
    public static int GUIDE_5 = 5;
    public static int GUIDE_6 = 6;
    public static int GUIDE_7 = 7;

    /// <summary>The start-up override from the first row of game_base_config; every listed member is copied, absent ones as 0.</summary>
    public static void SetBaseConfig(GameBaseConfig config)
    {
        DEF_LOCALIZATION = LanguageColumns.ColumnOf(Device.SystemLanguage);
        AUDIO_SOURCE_MAX = config.defaultAuidoMax;
        START_INIT_COUNT = config.playerStarInit;
        DIAMOND_INIT_COUNT = config.playerDiamondInit;
        ENERGY_INIT_COUNT = config.playerEnergyInit;
        ENERGY_LIMIT = config.playerEnergyLimit;
        ENERGY_RECOVER_INTERVAL = config.playerEnergyRecoverInterval;
        SPECIAL_MOVES_INIT_COUNT = config.stageSpeicalMovesCount;
        BATTLE_BULLET_WEAKEN = config.stageBulletWeaken;
        FREE_ENERGY_COUNT = config.freeEnergyCount;
        DEFAULT_FIGHTER = config.default_fighter;
        DEFAULT_EQUIP = config.default_equipment;
        SCORE_REWARD_ITEM_ID = config.Scoringrewards;
        REVIVAL_COST_DIAMOND = config.Resurrecteddiamond;
        DAILY_GIFT_INTERVAL_TIME = config.dailyGiftIntervalTime;
        ENERGY_DIAMOND_COUNT = config.EnergyDiamondCount;
        ENERGY_DIAMOND_COST = config.EnergyDiamondCost;
        PLAYER_UPGRADE_DOUBLE_SKIP = config.PlayerUpgradeDoubleSkip;
        ENDLESS_DIFFCUILTY_CAP = config.endless_diffcuilty_cap;
        ENDLESS_DIFFCUILTY_ID = config.endless_diffcuilty_id;
    }
}

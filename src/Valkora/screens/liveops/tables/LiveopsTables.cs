/*
 * Registers eight design tables with DataManager and gives it one typed property for each.
 * AddTables runs when the module loads and hands over, per table, a setter, a parser and the
 * table's content name. The setter assigns through an extension property below, which stores the
 * table under that property's static slot; later reads such as
 * DataManager.Instance.achievementConfig go through the same slot. A new table therefore needs a
 * slot, a registration and a property that agree on the type.
 */
using System.Runtime.CompilerServices;
using Valkora.Core;

namespace Valkora.Screens.Liveops;

/// <summary>The live-ops design tables on the data manager: achievements, events, login gifts, daily quests, ranks and font styles.</summary>
public static class LiveopsTables
{
    /// <summary>
    /// Extension properties cannot have backing fields, so these slots identify the stored values
    /// instead. A property's getter and setter must pass the same slot, or a table that was set
    /// would not be found on reading.
    /// </summary>
    private static readonly TableSlot<AchievementConfig> s_achievementConfig = new();
    private static readonly TableSlot<ActivityDailyTaskConfig> s_activityDailyTaskConfig = new();
    private static readonly TableSlot<ActivityOpentimeConfig> s_activityOpentimeConfig = new();
    private static readonly TableSlot<LoginGiftConfig> s_loginGiftConfig = new();
    private static readonly TableSlot<DailyQuestConfig> s_dailyQuestConfig = new();
    private static readonly TableSlot<DailyQuestRewardConfig> s_dailyQuestRewardConfig = new();
    private static readonly TableSlot<UserInfo_Config> s_userInfo_Config = new();
    private static readonly TableSlot<FontStyleConfig> s_fontStyleConfig = new();

#pragma warning disable CA2255 // the tables must be known to the data manager before anything of the game loads them
    /// <summary>
    /// The runtime calls this method once, before other code in the module is used, so nothing
    /// calls it by hand. It must stay static, parameterless and non-generic.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddTables()
    {
        // The parser reads t[0] because a single name is listed.
        DataManager.AddTable<AchievementConfig>((data, table) => data.achievementConfig = table, (table, t) => table.FromJson(t[0]),
            "achievement_config");
        DataManager.AddTable<ActivityDailyTaskConfig>((data, table) => data.activityDailyTaskConfig = table, (table, t) => table.FromJson(t[0]),
            "activity_dailytask_config");
        DataManager.AddTable<ActivityOpentimeConfig>((data, table) => data.activityOpentimeConfig = table, (table, t) => table.FromJson(t[0]),
            "activity_opentime");
        DataManager.AddTable<LoginGiftConfig>((data, table) => data.loginGiftConfig = table, (table, t) => table.FromJson(t[0]),
            "login_gift_config");
        // DailyQuestConfig.Table repeats this spelling as a separate literal, so a rename must
        // change both.
        DataManager.AddTable<DailyQuestConfig>((data, table) => data.dailyQuestConfig = table, (table, t) => table.FromJson(t[0]),
            "daiy_quest_config");
        DataManager.AddTable<DailyQuestRewardConfig>((data, table) => data.dailyQuestRewardConfig = table, (table, t) => table.FromJson(t[0]),
            "daily_quest_reward_config");
        // Here the content name does not follow the type name: UserInfo_Config is parsed from the
        // rank table.
        DataManager.AddTable<UserInfo_Config>((data, table) => data.userInfo_Config = table, (table, t) => table.FromJson(t[0]),
            "pvp_rank_config");
        DataManager.AddTable<FontStyleConfig>((data, table) => data.fontStyleConfig = table, (table, t) => table.FromJson(t[0]),
            "font_style_config");
    }

    /// <summary>
    /// The getters can return null, and callers must allow for it: without the achievement table,
    /// MargeData leaves the record untouched, while Achievement_UIData.Load ends with no cells.
    /// </summary>
    extension(DataManager data)
    {
        /// <summary>Achievements.</summary>
        public AchievementConfig? achievementConfig { get => data.Get(s_achievementConfig); set => data.Set(s_achievementConfig, value); }

        /// <summary>The dated daily-task event.</summary>
        public ActivityDailyTaskConfig? activityDailyTaskConfig { get => data.Get(s_activityDailyTaskConfig); set => data.Set(s_activityDailyTaskConfig, value); }

        /// <summary>Event opening times.</summary>
        public ActivityOpentimeConfig? activityOpentimeConfig { get => data.Get(s_activityOpentimeConfig); set => data.Set(s_activityOpentimeConfig, value); }

        /// <summary>Login gifts.</summary>
        public LoginGiftConfig? loginGiftConfig { get => data.Get(s_loginGiftConfig); set => data.Set(s_loginGiftConfig, value); }

        /// <summary>Daily quests.</summary>
        public DailyQuestConfig? dailyQuestConfig { get => data.Get(s_dailyQuestConfig); set => data.Set(s_dailyQuestConfig, value); }

        /// <summary>Daily quest rewards.</summary>
        public DailyQuestRewardConfig? dailyQuestRewardConfig { get => data.Get(s_dailyQuestRewardConfig); set => data.Set(s_dailyQuestRewardConfig, value); }

        /// <summary>Player-versus-player ranks.</summary>
        public UserInfo_Config? userInfo_Config { get => data.Get(s_userInfo_Config); set => data.Set(s_userInfo_Config, value); }

        /// <summary>Font styles by localisation key.</summary>
        public FontStyleConfig? fontStyleConfig { get => data.Get(s_fontStyleConfig); set => data.Set(s_fontStyleConfig, value); }
    }
}

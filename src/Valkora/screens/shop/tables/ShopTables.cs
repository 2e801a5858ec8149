/*
 * Registers five shop tables with the data manager and exposes each as a property on it. When the
 * module initializer runs, AddTables hands over, per table, a step that assigns the table object,
 * a step that parses its texts, and the text names. The assigning step goes through the extension
 * properties below, which store and read the table under its static slot.
 */
using System.Runtime.CompilerServices;
using Valkora.Core;

namespace Valkora.Screens.Shop;

/// <summary>The shop's design tables on the data manager: daily gifts, products and packs, star exchange, season pass.</summary>
public static class ShopTables
{
    /// <summary>
    /// A slot is the key for both Get and Set, so a property's getter and setter must name the same
    /// one.
    /// </summary>
    private static readonly TableSlot<DailyGiftConfig> s_dailyGiftConfig = new();
    private static readonly TableSlot<InAppPurchaseConfig> s_inAppPurchaseConfig = new();
    private static readonly TableSlot<StarsExchangeConfig> s_starsExchangeConfig = new();
    private static readonly TableSlot<BattlePassConfig> s_battlePassConfig = new();
    private static readonly TableSlot<BattlePassSeasonConfig> s_battlePassSeasonConfig = new();

#pragma warning disable CA2255 // the tables must be known to the data manager before anything of the game loads them
    /// <summary>
    /// The runtime calls this once, before other code in the module first runs, so no explicit call
    /// is needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddTables()
    {
        DataManager.AddTable<DailyGiftConfig>((data, table) => data.dailyGiftConfig = table, (table, t) => table.FromJson(t[0]),
            "daily_gift_config");
        // Texts are taken by position: t[0] is the products, t[1] the selection packs, t[2] the
        // growth rewards. Reorder names and indexes together.
        DataManager.AddTable<InAppPurchaseConfig>((data, table) => data.inAppPurchaseConfig = table, (table, t) => table.FromJson(t[0], t[1], t[2]),
            "In_app_purcher_price", "iap_selection_pack_config", "growth_reward_config");
        DataManager.AddTable<StarsExchangeConfig>((data, table) => data.starsExchangeConfig = table, (table, t) => table.FromJson(t[0]),
            "Stars_Exchange_Config");
        DataManager.AddTable<BattlePassConfig>((data, table) => data.battlePassConfig = table, (table, t) => table.FromJson(t[0]),
            "battlepass_config");
        // FromJson clears the old rows before checking the new ones, so a bad date or duplicate id
        // throws with only the earlier rows loaded.
        DataManager.AddTable<BattlePassSeasonConfig>((data, table) => data.battlePassSeasonConfig = table, (table, t) => table.FromJson(t[0]),
            "battlepass_season_config");
    }

    /// <summary>
    /// Callers outside this namespace must import it to see these properties, and must allow for
    /// null.
    /// </summary>
    extension(DataManager data)
    {
        /// <summary>Daily gifts.</summary>
        public DailyGiftConfig? dailyGiftConfig { get => data.Get(s_dailyGiftConfig); set => data.Set(s_dailyGiftConfig, value); }

        /// <summary>Shop products, selection packs and growth rewards.</summary>
        public InAppPurchaseConfig? inAppPurchaseConfig { get => data.Get(s_inAppPurchaseConfig); set => data.Set(s_inAppPurchaseConfig, value); }

        /// <summary>Star exchange.</summary>
        public StarsExchangeConfig? starsExchangeConfig { get => data.Get(s_starsExchangeConfig); set => data.Set(s_starsExchangeConfig, value); }

        /// <summary>Season pass levels.</summary>
        public BattlePassConfig? battlePassConfig { get => data.Get(s_battlePassConfig); set => data.Set(s_battlePassConfig, value); }

        /// <summary>Season pass seasons.</summary>
        public BattlePassSeasonConfig? battlePassSeasonConfig { get => data.Get(s_battlePassSeasonConfig); set => data.Set(s_battlePassSeasonConfig, value); }
    }
}

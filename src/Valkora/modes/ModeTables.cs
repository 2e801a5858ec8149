/*
 * Registers three tables with DataManager when the module initializer runs, and exposes each one
 * as a property on it. A registration pairs a setter and a parse callback with the names of the
 * table texts it reads. The setters assign through the extension properties below, which go
 * through one static slot per table, so loading code and readers meet at the same slot.
 */
using System.Runtime.CompilerServices;
using Valkora.Core;

namespace Valkora.Modes;

/// <summary>The battle modes' design tables on the data manager: event battles, opponent names, tournament rewards.</summary>
public static class ModeTables
{
    private static readonly TableSlot<OtherBattleConfig> s_otherBattleConfig = new();
    private static readonly TableSlot<PVPRandomNameConfig> s_pvpRandomNameConfig = new();
    private static readonly TableSlot<ChallengeBattleConfig> s_challengeBattleConfig = new();

#pragma warning disable CA2255 // the tables must be known to the data manager before anything of the game loads them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddTables()
    {
        // Texts are indexed in the order of the names listed here: t[0] is event_config and t[1]
        // is event_reward_config, matching the parameters of FromJson, so names and indexes must
        // change together.
        DataManager.AddTable<OtherBattleConfig>((data, table) => data.otherBattleConfig = table, (table, t) => table.FromJson(t[0], t[1]),
            "event_config", "event_reward_config");
        DataManager.AddTable<PVPRandomNameConfig>((data, table) => data.PVP_RandomNameConfig = table, (table, t) => table.FromJson(t[0]),
            "pvp_randomname");
        DataManager.AddTable<ChallengeBattleConfig>((data, table) => data.challengeBattleConfig = table, (table, t) => table.FromJson(t[0]),
            "tournament_reward_config");
    }

    /// <summary>
    /// An extension block cannot declare instance fields, so each property passes its slot to the
    /// data manager's Get and Set.
    /// </summary>
    extension(DataManager data)
    {
        /// <summary>Event battles and their rewards.</summary>
        public OtherBattleConfig? otherBattleConfig { get => data.Get(s_otherBattleConfig); set => data.Set(s_otherBattleConfig, value); }

        /// <summary>Opponent names.</summary>
        public PVPRandomNameConfig? PVP_RandomNameConfig { get => data.Get(s_pvpRandomNameConfig); set => data.Set(s_pvpRandomNameConfig, value); }

        /// <summary>Tournament rewards.</summary>
        public ChallengeBattleConfig? challengeBattleConfig { get => data.Get(s_challengeBattleConfig); set => data.Set(s_challengeBattleConfig, value); }
    }
}

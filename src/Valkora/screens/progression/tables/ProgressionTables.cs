using System.Runtime.CompilerServices;
using Valkora.Core;

namespace Valkora.Screens.Progression;

/// <summary>The equipment screens' design tables on the data manager: equipment kinds and slots, chest odds, part templates.</summary>
public static class ProgressionTables
{
    private static readonly TableSlot<EquipConfig> s_equipConfig = new();
    private static readonly TableSlot<OpenChestChanceConfig> s_openChestConfig = new();
    private static readonly TableSlot<Dictionary<int, EquipPartTemplate>> s_equipPartDic = new();

#pragma warning disable CA2255 // the tables must be known to the data manager before anything of the game loads them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AddTables()
    {
        DataManager.AddTables(
            data =>
            {
                data.equipPartDic = new Dictionary<int, EquipPartTemplate>();
                var table = new EquipConfig();
                data.equipConfig = table;
                return t => table.FromJson(t[0], t[1]);
            },
            "equip_comp_def", "equip_place_def");
        DataManager.AddTable<OpenChestChanceConfig>((data, table) => data.openChestConfig = table, (table, t) => table.FromJson(t[0]),
            "open_chest_chance");
    }

    extension(DataManager data)
    {
        /// <summary>Equipment kinds and aircraft slots.</summary>
        public EquipConfig? equipConfig { get => data.Get(s_equipConfig); set => data.Set(s_equipConfig, value); }

        /// <summary>Chest odds.</summary>
        public OpenChestChanceConfig? openChestConfig { get => data.Get(s_openChestConfig); set => data.Set(s_openChestConfig, value); }

        /// <summary>Part templates by part type; created empty, no table fills it.</summary>
        public Dictionary<int, EquipPartTemplate> equipPartDic
        {
            get
            {
                if (data.Get(s_equipPartDic) is not { } parts)
                {
                    parts = new Dictionary<int, EquipPartTemplate>();
                    data.Set(s_equipPartDic, parts);
                }

                return parts;
            }

            set => data.Set(s_equipPartDic, value);
        }

        /// <summary>The per-part template; no table fills <see cref="equipPartDic"/>, so this yields nothing.</summary>
        public EquipPartTemplate? GetEquipPartTemplate(EquipPartType type) => data.equipPartDic.GetValueOrDefault((int)type);

        /// <summary>The level entry after the given one in its part's first attribute; nothing when there is none.</summary>
        public AttributeLevel? GetNextAttrLevelOfEquipPart(AttributeLevel level)
        {
            foreach (EquipPartTemplate part in data.equipPartDic.Values)
            {
                if (part.attrs == null || part.attrs.Count == 0 || part.attrs[0].id != level.ownerId)
                {
                    continue;
                }

                List<AttributeLevel> levels = part.attrs[0].levels;
                for (int i = 0; i < levels.Count; i++)
                {
                    if (levels[i].levelValue == level.levelValue)
                    {
                        return i < levels.Count - 1 ? levels[i + 1] : null;
                    }
                }

                return null;
            }

            return null;
        }
    }
}

using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Valkora.Core;

/// <summary>
/// The language keys the game names, and the check that a language table holds them: the keys the code asks for
/// by name, the <see cref="LanguageKeyAttribute"/> fields of the tables a strict scope read, and the keys of the
/// templates' localised texts. Runs from a test and from any content check that has the language table.
/// </summary>
public static class LanguageKeys
{
    /// <summary>The keys the code asks the language table for by their names, in no particular order.</summary>
    public static IReadOnlyList<string> NamedByCode { get; } =
    [
        "account_bind", "account_bind_confirm", "account_bind_conflict", "account_bind_error", "achieve_desc",
        "achievement_stagepass", "attributes", "battle_boss_info", "battle_result_granted", "battle_result_kills",
        "battle_result_rating", "battle_result_wave", "battle_revival_diamond", "battle_revival_diamonds_owned",
        "battle_supply_info", "battlepass_countdown", "battlepass_extra", "battlepass_seasonNo", "boss_level_unlock",
        "buy_energy", "challenge_waves_loading", "chest_available_1", "daily_count_exhausted", "daily_left_count",
        "daily_left_time", "dailypack_info", "diamond_not_enough", "enemyapproaching", "Energy_insufficient",
        "enter_the_level", "equip", "Equip_attackspeed", "Equip_DPS", "Equip_material_insufficient", "Equip_maxlv",
        "EquipView_owned", "free_time_HMS", "free_time_MS", "freereward_remain", "frequency", "full_stamina", "GET",
        "getItForFree", "growth_fund_level", "hint", "hint_text", "info_dpsinall", "info_hp", "level_stage_progress",
        "main_equip", "Main_StartgameLimited", "Main_Startgamelv", "maingun_not_equipped", "material", "miss",
        "monthlypack_info", "my_collection", "network_ad_error", "network_error", "off", "offlinereward_full", "on",
        "player_lv_upgrade", "quit_game", "quitBattle", "screen_not_available", "settlement_lv_steag", "shopHeadline",
        "shopNew", "skin_entrance", "skin_equiped", "skin_info", "skin_locked", "skin_purchase", "stage_reward_max",
        "stage_reward_tips", "start_loading", "store_cancelled", "store_failed", "synthesis", "system_namelimit",
        "system_nospace", "system_occupied", "system_update", "system_update_intro", "system_update_intro_extra", "Talent_level_not_enough",
        "Talent_upgrades_number", "talenttitleOne", "talenttitleTwo", "uplv", "version_code", "videoBtn",
        "notice_test_none", "notice_test_not_number",
        "attack_speed", "Equip_dpsinfo", "Equip_levelinfo", "Equip_playerlv_insufficient", "Equip_pointinfo", "module_count",
        "upgrade_module",
    ];

    /// <summary>
    /// Every key named by the code, by the tables in the log and by the template texts that the language table
    /// lacks, each as "where: key" (the code, or a file and its JSON place); empty when all are there.
    /// </summary>
    public static List<string> FindMissing(
        IReadOnlyDictionary<string, string[]> language, ContentReadLog? tables, IEnumerable<(string File, string Text)>? templates)
    {
        ArgumentNullException.ThrowIfNull(language);
        var missing = new List<string>();
        foreach (string key in NamedByCode)
        {
            if (!language.ContainsKey(key))
            {
                missing.Add("code: " + key);
            }
        }

        foreach ((string file, object record) in tables?.Read ?? [])
        {
            WalkRecord(record, string.Empty, (place, key) =>
            {
                if (!language.ContainsKey(key))
                {
                    missing.Add($"{file} {place}: {key}");
                }
            });
        }

        foreach ((string file, string text) in templates ?? [])
        {
            foreach ((string place, string key) in TemplateKeys(JToken.Parse(text)))
            {
                if (!language.ContainsKey(key))
                {
                    missing.Add($"{file} {place}: {key}");
                }
            }
        }

        return missing;
    }

    // The non-empty keys of the localised text components in a template tree, with their JSON paths.
    private static IEnumerable<(string Place, string Key)> TemplateKeys(JToken root)
    {
        IEnumerable<JToken> tokens = root is JContainer tree ? tree.DescendantsAndSelf() : [root];
        foreach (JObject component in tokens.OfType<JObject>())
        {
            if ((string?)component["type"] == nameof(TextLocalization)
                && component["fields"]?["key"] is JValue { Type: JTokenType.String } key && ((string?)key.Value)?.Length > 0)
            {
                yield return (key.Path, (string)key.Value!);
            }
        }
    }

    // Visits every marked field's text below the record (lists spread into their items), with its JSON place.
    private static void WalkRecord(object record, string place, Action<string, string> visit)
    {
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.FieldType.IsPrimitive || field.FieldType.IsEnum)
            {
                continue;
            }

            object? value = field.GetValue(record);
            string at = place.Length == 0 ? field.Name : place + "." + field.Name;
            if (value is string text)
            {
                if (text.Length > 0 && field.IsDefined(typeof(LanguageKeyAttribute), false))
                {
                    visit(at, text);
                }
            }
            else if (value is IEnumerable items)
            {
                int i = 0;
                foreach (object? item in items)
                {
                    string itemAt = string.Create(CultureInfo.InvariantCulture, $"{at}[{i++}]");
                    if (item is string itemText && itemText.Length > 0 && field.IsDefined(typeof(LanguageKeyAttribute), false))
                    {
                        visit(itemAt, itemText);
                    }
                    else if (item is not null && IsRecord(item.GetType()))
                    {
                        WalkRecord(item, itemAt, visit);
                    }
                }
            }
            else if (value is not null && IsRecord(value.GetType()))
            {
                WalkRecord(value, at, visit);
            }
        }
    }

    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type.Assembly == typeof(LanguageKeys).Assembly && !typeof(Engine.EngineObject).IsAssignableFrom(type);
}

using System.Collections;
using System.Globalization;
using System.Reflection;
using Valkora.Core;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

/// <summary>
/// Mends a stored record that parses but holds what the game cannot: a list or record member that is null, a null
/// entry in a list, a count below 0, a level or fighter the tables do not have. Each mended field is one warning line
/// naming the record and the field, and the start goes on with the mended value.
/// </summary>
internal static class RecordRepair
{
    // Nested records are followed this deep; the player records are shallow.
    private const int MaxDepth = 4;

    /// <summary>Puts a fresh record's value in every null member that a fresh record fills, and drops null list entries.</summary>
    public static void Repair(IVersionedRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        RepairMembers(record.RecordName, record, string.Empty, 0);
    }

    /// <summary>
    /// Brings the core and talent records' values within what the tables allow; the fighter and the equipment levels
    /// are brought within theirs by <see cref="UserData"/> beside the fighter and equipment rules.
    /// </summary>
    public static void Clamp(UserData.CorePrstData core, UserData.TalentPrstData talent, DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentNullException.ThrowIfNull(talent);
        ArgumentNullException.ThrowIfNull(tables);
        for (int i = 0; i < core.itemBundles.Count; i++)
        {
            ItemBundle stack = core.itemBundles[i];
            if (stack.itemCount < 0)
            {
                Mended(UserData.PREFS_KEY_CORE, Field("itemBundles[{0}].itemCount (item type {1})", i, stack.itemType), stack.itemCount, 0, "is below 0");
                stack.itemCount = 0;
            }
        }

        core.expInLevel = AtLeastZero(UserData.PREFS_KEY_CORE, "expInLevel", core.expInLevel);
        core.expTotal = AtLeastZero(UserData.PREFS_KEY_CORE, "expTotal", core.expTotal);
        core.expBattlePassTotal = AtLeastZero(UserData.PREFS_KEY_CORE, "expBattlePassTotal", core.expBattlePassTotal);

        if (tables.maxUserLevel >= 1)
        {
            core.currLevel = Within(UserData.PREFS_KEY_CORE, "currLevel", core.currLevel, 1, tables.maxUserLevel);
        }

        for (int i = 0; i < talent.skillAttrLevels.Count; i++)
        {
            AttributeLevelRecord skill = talent.skillAttrLevels[i];
            if (tables.GetTalentSkillTemplate(skill.attrID) is { } template)
            {
                skill.level = Within(UserData.PREFS_KEY_TALENT, Field("skillAttrLevels[{0}].level (talent {1})", i, skill.attrID), skill.level, 0, template.levelMax);
            }
        }
    }

    private static void RepairMembers(string recordName, object record, string place, int depth)
    {
        object? fresh = null;
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType || field.FieldType == typeof(string) || field.IsDefined(typeof(NonSerializedAttribute), false))
            {
                continue;
            }

            string at = place.Length == 0 ? field.Name : place + "." + field.Name;
            object? value = field.GetValue(record);
            if (value is null)
            {
                fresh ??= Activator.CreateInstance(record.GetType());
                if (field.GetValue(fresh) is { } made)
                {
                    Debug.LogWarning($"Record \"{recordName}\" field \"{at}\" is null; read as {(made is ICollection ? "empty" : "new")}.");
                    field.SetValue(record, made);
                }

                continue;
            }

            if (value is IList list && !list.IsFixedSize)
            {
                int removed = 0;
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is null)
                    {
                        list.RemoveAt(i);
                        removed++;
                    }
                }

                if (removed > 0)
                {
                    Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "Record \"{0}\" field \"{1}\" held {2} null entries; they are dropped.", recordName, at, removed));
                }
            }
            else if (depth < MaxDepth && IsRecord(value.GetType()))
            {
                RepairMembers(recordName, value, at, depth + 1);
            }
        }
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type.Assembly == typeof(RecordRepair).Assembly && type.GetConstructor(Type.EmptyTypes) is not null;

    private static long AtLeastZero(string recordName, string field, long value)
    {
        if (value >= 0)
        {
            return value;
        }

        Mended(recordName, field, value, 0, "is below 0");
        return 0;
    }

    /// <summary>The value kept within min and max; a value outside is told in one warning naming the record and field.</summary>
    internal static int Within(string recordName, string field, int value, int min, int max)
    {
        if (value < min)
        {
            Mended(recordName, field, value, min, "is below " + min.ToString(CultureInfo.InvariantCulture));
            return min;
        }

        if (value > max)
        {
            Mended(recordName, field, value, max, "is above " + max.ToString(CultureInfo.InvariantCulture));
            return max;
        }

        return value;
    }

    /// <summary>One warning that a field of a stored record was read as another value, and why.</summary>
    internal static void Mended(string recordName, string field, long was, long now, string why) =>
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Record \"{0}\" field \"{1}\": {2} {3}; read as {4}.", recordName, field, was, why, now));

    internal static string Field(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Checks the <see cref="ValueRangeAttribute"/> and <see cref="NotEmptyAttribute"/> fields of every row a table text
/// holds, nested records and lists included; the first value that cannot be stops the load with a
/// <see cref="ContentException"/> naming the table, the row and the column.
/// </summary>
internal static class TableValues
{
    // Per record type, its fields that hold a checked value or lead to one; types with none are skipped.
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> s_plans = new();

    private sealed record FieldPlan(FieldInfo Field, ValueRangeAttribute? Range, bool NotEmpty);

    /// <summary>Checks the rows of a table holder's "array"; a holder without one is left to the row check.</summary>
    public static void Check(string tableName, object holder)
    {
        if (holder.GetType().GetField("array") is not { } array || array.GetValue(holder) is not IList rows)
        {
            return;
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is { } row)
            {
                CheckRecord(tableName, i, row, string.Empty);
            }
        }
    }

    private static void CheckRecord(string tableName, int row, object record, string place)
    {
        foreach (FieldPlan plan in PlanOf(record.GetType()))
        {
            object? value = plan.Field.GetValue(record);
            string at = place.Length == 0 ? plan.Field.Name : place + "." + plan.Field.Name;
            if (plan.NotEmpty && (value is null || (value is ICollection c && c.Count == 0)))
            {
                throw Refused(tableName, row, at, "must hold at least one entry");
            }

            if (value is string text)
            {
                CheckText(tableName, row, at, plan.Range, text);
            }
            else if (value is IEnumerable items)
            {
                int i = 0;
                foreach (object? item in items)
                {
                    CheckValue(tableName, row, string.Create(CultureInfo.InvariantCulture, $"{at}[{i++}]"), plan.Range, item);
                }
            }
            else
            {
                CheckValue(tableName, row, at, plan.Range, value);
            }
        }
    }

    private static void CheckValue(string tableName, int row, string at, ValueRangeAttribute? range, object? value)
    {
        switch (value)
        {
            case null:
                return;
            case string text:
                CheckText(tableName, row, at, range, text);
                return;
            case int or long or short or float or double or decimal:
                if (range is not null)
                {
                    CheckNumber(tableName, row, at, range, Convert.ToDouble(value, CultureInfo.InvariantCulture), value);
                }

                return;
            default:
                if (IsRecord(value.GetType()))
                {
                    CheckRecord(tableName, row, value, at);
                }

                return;
        }
    }

    private static void CheckText(string tableName, int row, string at, ValueRangeAttribute? range, string text)
    {
        if (range is null || text.Length == 0)
        {
            return;
        }

        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
        {
            throw Refused(tableName, row, at, $"\"{text}\" is not a number");
        }

        CheckNumber(tableName, row, at, range, number, "\"" + text + "\"");
    }

    private static void CheckNumber(string tableName, int row, string at, ValueRangeAttribute range, double number, object shown)
    {
        // NaN fails both comparisons, so it is refused too.
        if (number >= range.Min && number <= range.Max)
        {
            return;
        }

        string value = Convert.ToString(shown, CultureInfo.InvariantCulture) ?? string.Empty;
        throw Refused(tableName, row, at, string.Format(CultureInfo.InvariantCulture,
            "{0} is outside {1:0.###} to {2:0.###}", value, range.Min, range.Max));
    }

    private static ContentException Refused(string tableName, int row, string at, string problem)
    {
        int end = at.IndexOfAny(['.', '[']);
        string cell = end < 0
            ? string.Format(CultureInfo.InvariantCulture, "row {0}, column \"{1}\"", row, at)
            : string.Format(CultureInfo.InvariantCulture, "row {0}, column \"{1}\" (at {2})", row, at[..end], at);
        return ContentException.ForTable(tableName, cell + ": " + problem + ".");
    }

    private static FieldPlan[] PlanOf(Type type) => s_plans.GetOrAdd(type, static t => BuildPlan(t, []));

    private static FieldPlan[] BuildPlan(Type type, HashSet<Type> building)
    {
        if (s_plans.TryGetValue(type, out FieldPlan[]? known))
        {
            return known;
        }

        // A record that holds itself somewhere below is followed by its marked fields only.
        if (!building.Add(type))
        {
            return [];
        }

        var plans = new List<FieldPlan>();
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false))
            {
                continue;
            }

            var range = field.GetCustomAttribute<ValueRangeAttribute>();
            bool notEmpty = field.IsDefined(typeof(NotEmptyAttribute), false);
            Type? inner = ElementOf(field.FieldType);
            if (range is not null || notEmpty || (inner is not null && IsRecord(inner) && BuildPlan(inner, building).Length > 0))
            {
                plans.Add(new FieldPlan(field, range, notEmpty));
            }
        }

        building.Remove(type);
        return plans.ToArray();
    }

    // The record type a field leads to: itself, or the element of its array or list.
    private static Type? ElementOf(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        return type;
    }

    // The game's own content records; numbers, texts, enums and engine types are not walked into.
    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && type != typeof(string) && type.Assembly == typeof(TableValues).Assembly;
}

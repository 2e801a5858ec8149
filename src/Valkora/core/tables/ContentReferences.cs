using System.Collections;
using System.Globalization;
using System.Reflection;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Follows every <see cref="RefersToAttribute"/> and <see cref="NamesFileAttribute"/> field of the content a strict
/// scope read: each value must name a row of the table read in the same scope, or a file of the store.
/// </summary>
public static class ContentReferences
{
    /// <summary>Every broken reference, as "file place: what is missing"; empty when all resolve.</summary>
    public static List<string> FindBroken(ContentReadLog log, ResourceStore store)
    {
        var tables = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach ((string file, object record) in log.Read)
        {
            if (file.StartsWith("Config/", StringComparison.Ordinal))
            {
                tables[file["Config/".Length..^".json".Length]] = record;
            }
        }

        var keys = new Dictionary<(string Table, string Key), HashSet<string>?>();
        var broken = new List<string>();
        foreach ((string file, object record) in log.Read)
        {
            Walk(record, string.Empty, (place, field, value) =>
            {
                if (field.GetCustomAttribute<RefersToAttribute>() is { } row)
                {
                    if (IsNone(value, row.AllowNone) || (value is int n && n == row.Except))
                    {
                        return;
                    }

                    if (!keys.TryGetValue((row.Table, row.Key), out HashSet<string>? known))
                    {
                        known = tables.TryGetValue(row.Table, out object? table) ? KeysOf(table, row.Key) : null;
                        keys[(row.Table, row.Key)] = known;
                    }

                    if (known is null)
                    {
                        broken.Add($"{file} {place}: the table {row.Table} was not read");
                    }
                    else if (!known.Contains(Text(value)))
                    {
                        broken.Add($"{file} {place}: {Text(value)} names no row of {row.Table} ({row.Key})");
                    }
                }
                else if (field.GetCustomAttribute<NamesFileAttribute>() is { } named)
                {
                    if (IsNone(value, named.AllowNone))
                    {
                        return;
                    }

                    string path = named.Folder + Text(value);
                    if (!store.Exists(path))
                    {
                        broken.Add($"{file} {place}: no file \"{path}\"");
                    }
                }
            });
        }

        return broken;
    }

    /// <summary>
    /// Every file-naming field of a record from outside the content (a server's table row) whose value is not a plain
    /// name of a file the store holds: a separator or ".." is refused before the store is asked.
    /// </summary>
    public static List<string> FindForeignFileNames(object record, string place, ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(store);
        var broken = new List<string>();
        Walk(record, place, (at, field, value) =>
        {
            if (field.GetCustomAttribute<NamesFileAttribute>() is not { } named || IsNone(value, named.AllowNone))
            {
                return;
            }

            string? problem = ForeignNameProblem(named.Folder, Text(value), store);
            if (problem is not null)
            {
                broken.Add($"{at}: {problem}");
            }
        });
        return broken;
    }

    /// <summary>Why a name from outside the content cannot be used under the folder; null when it names a file of the store.</summary>
    public static string? ForeignNameProblem(string folder, string name, ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
        {
            return $"\"{name}\" is not a plain resource name";
        }

        return store.Exists(folder + name) ? null : $"no resource \"{folder}{name}\"";
    }

    private static bool IsNone(object? value, bool allowNone) =>
        value is null || (allowNone && (value is 0 || (value is string s && s.Length == 0)));

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    // The key values of a table's rows: the members of "array" under the key's name.
    private static HashSet<string>? KeysOf(object table, string key)
    {
        if (table.GetType().GetField("array")?.GetValue(table) is not IEnumerable rows)
        {
            return null;
        }

        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (object? row in rows)
        {
            if (row?.GetType().GetField(key) is { } field)
            {
                known.Add(Text(field.GetValue(row)));
            }
        }

        return known;
    }

    // Visits the values of every marked field below the record (lists spread into their items), with their JSON place.
    private static void Walk(object record, string place, Action<string, FieldInfo, object?> visit)
    {
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false))
            {
                continue;
            }

            object? value = field.GetValue(record);
            string at = place.Length == 0 ? field.Name : place + "." + field.Name;
            bool marked = field.IsDefined(typeof(RefersToAttribute), false) || field.IsDefined(typeof(NamesFileAttribute), false);
            if (value is IEnumerable items and not string)
            {
                int i = 0;
                foreach (object? item in items)
                {
                    string itemAt = string.Create(CultureInfo.InvariantCulture, $"{at}[{i++}]");
                    if (marked)
                    {
                        visit(itemAt, field, item);
                    }
                    else if (IsRecord(item))
                    {
                        Walk(item!, itemAt, visit);
                    }
                }
            }
            else if (marked)
            {
                visit(at, field, value);
            }
            else if (IsRecord(value))
            {
                Walk(value!, at, visit);
            }
        }
    }

    // Content records of the game's own types; engine objects (templates a preset names) are not walked into.
    private static bool IsRecord(object? value) =>
        value is not null && !value.GetType().IsPrimitive && value.GetType().Assembly == typeof(ContentReferences).Assembly
        && value is not EngineObject && !value.GetType().IsEnum;
}

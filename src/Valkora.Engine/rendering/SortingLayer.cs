namespace Valkora.Engine;

/// <summary>
/// Named sorting layers, drawn in the order they were defined ("Default" first unless layers are put before it).
/// Renderers of a lower layer draw under those of a higher one whatever their order values.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly EngineLocal<Table> s_table = new(static () => new Table());

    /// <summary>This engine's layers (read once per drawn view).</summary>
    internal static Table Current => s_table.Value;

    /// <summary>Layer names in drawing order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var layers = s_table.Value.Layers;
            var names = new string[layers.Count];
            for (int i = 0; i < names.Length; i++) names[i] = layers[i].Name;
            return names;
        }
    }

    /// <summary>Adds a layer above every existing one (or returns the id of one of that name).</summary>
    public static int Add(string name) => Insert(name, s_table.Value.Layers.Count);

    /// <summary>Adds a layer at a place in the drawing order (0 = bottom).</summary>
    public static int Insert(string name, int index)
    {
        int existing = NameToId(name);
        if (existing >= 0) return existing;
        var table = s_table.Value;
        int id = table.NextId++;
        table.Layers.Insert(Math.Clamp(index, 0, table.Layers.Count), (name, id));
        return id;
    }

    /// <summary>The id of a layer name, or -1.</summary>
    public static int NameToId(string name)
    {
        foreach (var (n, id) in s_table.Value.Layers) if (n == name) return id;
        return -1;
    }

    public static string IdToName(int id)
    {
        foreach (var (n, i) in s_table.Value.Layers) if (i == id) return n;
        return string.Empty;
    }

    internal sealed class Table
    {
        public readonly List<(string Name, int Id)> Layers = new() { (DefaultName, 0) };
        public int NextId = 1;

        public int ValueOf(int id)
        {
            for (int i = 0; i < Layers.Count; i++) if (Layers[i].Id == id) return i;
            return ValueOf(0);
        }
    }
}

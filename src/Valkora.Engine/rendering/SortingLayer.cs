namespace Valkora.Engine;

/// <summary>
/// Named sorting layers, drawn in the order they were defined ("Default" first unless layers are put before it).
/// Renderers of a lower layer draw under those of a higher one whatever their order values.
/// </summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";

    private static readonly List<(string Name, int Id)> s_layers = new() { (DefaultName, 0) };
    private static int s_nextId = 1;

    /// <summary>Layer names in drawing order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new string[s_layers.Count];
            for (int i = 0; i < names.Length; i++) names[i] = s_layers[i].Name;
            return names;
        }
    }

    /// <summary>Adds a layer above every existing one (or returns the id of one of that name).</summary>
    public static int Add(string name) => Insert(name, s_layers.Count);

    /// <summary>Adds a layer at a place in the drawing order (0 = bottom).</summary>
    public static int Insert(string name, int index)
    {
        int existing = NameToId(name);
        if (existing >= 0) return existing;
        int id = s_nextId++;
        s_layers.Insert(Math.Clamp(index, 0, s_layers.Count), (name, id));
        return id;
    }

    /// <summary>The id of a layer name, or -1.</summary>
    public static int NameToId(string name)
    {
        foreach (var (n, id) in s_layers) if (n == name) return id;
        return -1;
    }

    public static string IdToName(int id)
    {
        foreach (var (n, i) in s_layers) if (i == id) return n;
        return string.Empty;
    }

    /// <summary>Position of a layer in the drawing order; unknown ids count as "Default".</summary>
    public static int GetLayerValueFromId(int id)
    {
        for (int i = 0; i < s_layers.Count; i++) if (s_layers[i].Id == id) return i;
        return GetLayerValueFromId(0);
    }
}

namespace Valkora.Engine;

/// <summary>A set of layers as a bit mask, and the table of layer names.</summary>
/// <remarks>
/// The engine names its own layers: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI".
/// The game names the rest at start-up with <see cref="SetLayerNames"/>; names given outside every entered
/// <see cref="EngineContext"/> hold for the process, names given inside one only for that context.
/// </remarks>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static string[] s_processNames = BuildNames(new Dictionary<int, string>());
    private static readonly EngineLocal<string[]> s_names = new(static () => Volatile.Read(ref s_processNames), resetsWithEngine: false);

    public LayerMask(int value) => Value = value;

    public int Value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        var names = s_names.Value;
        for (int i = 0; i < LayerCount; i++)
            if (names[i].Length > 0 && names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? s_names.Value[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Names the game's layers (index to name), replacing the names given before; the engine's own stay. A layer
    /// outside 0..31, one the engine names, an empty name or a name used twice is refused.
    /// </summary>
    public static void SetLayerNames(IReadOnlyDictionary<int, string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var names = BuildNames(layerNames);
        s_names.Value = names;
        if (ReferenceEquals(EngineContext.Current, EngineContext.Process)) Volatile.Write(ref s_processNames, names);
    }

    private static string[] BuildNames(IReadOnlyDictionary<int, string> game)
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        foreach (var (layer, name) in game)
        {
            if ((uint)layer >= LayerCount) throw new ArgumentException($"Layer {layer} is outside 0..{LayerCount - 1}", nameof(game));
            if (names[layer].Length > 0) throw new ArgumentException($"Layer {layer} is the engine's \"{names[layer]}\"", nameof(game));
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"Layer {layer} has an empty name", nameof(game));
            if (Array.IndexOf(names, name) >= 0) throw new ArgumentException($"The layer name \"{name}\" is used twice", nameof(game));
            names[layer] = name;
        }
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

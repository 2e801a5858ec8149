namespace Valkora.Engine;

/// <summary>A set of layers as a bit mask, and the table of layer names.</summary>
/// <remarks>
/// Names: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI", 10 "Player_Bullet",
/// 11 "Enemy_Bullet", 12 "Player", 13 "Enemy", 14 "Item"; the other layers of 0..31 have no name.
/// </remarks>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] s_names = BuildNames();

    public LayerMask(int value) => Value = value;

    public int Value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < LayerCount; i++)
            if (s_names[i].Length > 0 && s_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? s_names[layer] : string.Empty;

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

    private static string[] BuildNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[10] = "Player_Bullet";
        names[11] = "Enemy_Bullet";
        names[12] = "Player";
        names[13] = "Enemy";
        names[14] = "Item";
        return names;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

namespace Valkora.Core;

/// <summary>Row of item_def: one collectable item.</summary>
public class ItemDef
{
    public int id;
    public int type;
    public string? nameKey;
    public string? desc;
    public int value;
    [NamesFile("")]
    public string? res;

    /// <summary>The part of <see cref="res"/> after its last "/"; filled after parsing, never read from the table.</summary>
    [NonSerialized]
    public string? resName;
    public string? iconRes;
    public float during;
    public bool isLand;
    public bool isSuction;
    public bool isAutoSuction;
    public string? collectEffect;
    public string? usedEffect;
    [RefersTo("sound_config")]
    public int[]? soundID;
    public int poolCount;
}

/// <summary>Row of item_drop_def: one possible drop with its weight and count range.</summary>
public class ItemDropDef
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int dropWeight;
    [RefersTo("item_def")]
    public int itemId;
    [RefersTo("equip_comp_def", AllowNone = true)]
    public int equipId;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int countMin;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int countMax;
}

/// <summary>Row of item_drop_group: a set of drops and the chance that the group drops at all.</summary>
public class ItemDropGroup
{
    public int id;
    public float dropProb;
    [RefersTo("item_drop_def", AllowNone = true)]
    public int[]? DropID;
}

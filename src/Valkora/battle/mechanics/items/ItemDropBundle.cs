/*
 * Carries one drop entry as plain values; the item manager reads it to choose the template and the
 * number of objects to spawn.
 */
using System.Globalization;

namespace Valkora.Battle.Mechanics;

/// <summary>A dropped item: item id, equipment id and level, count, and a reason carried along.</summary>
public struct ItemDropBundle
{
    public int itemId;
    public int equipId;
    public int equipLv;
    public int itemCount;
    public int resonType;

    public ItemDropBundle(int itemId, int itemCount, int equipId = 0, int equipLv = 0, int resonType = 0)
    {
        this.itemId = itemId;
        this.itemCount = itemCount;
        this.equipId = equipId;
        this.equipLv = equipLv;
        this.resonType = resonType;
    }

    /// <summary>
    /// Both conditions count: item id 8 with equipId 0 is spawned from the item's own template, not
    /// from an equipment definition.
    /// </summary>
    public readonly bool isEquipDrop => itemId == 8 && equipId != 0;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "ItemDropBundle itemId={0} itemCount={1}", itemId, itemCount);

    public readonly string Prient() => string.Format(CultureInfo.InvariantCulture, "Id={0} Count={1}", itemId, itemCount);
}

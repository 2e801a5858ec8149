namespace Valkora.Core;

/// <summary>One stack of an item or currency: an <see cref="ItemType"/> value and a count.</summary>
public class ItemBundle
{
    [RefersTo("item_def", Key = "type")]
    public int itemType;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int itemCount;

    public ItemBundle()
    {
    }

    public ItemBundle(int itemType, int itemCount)
    {
        this.itemType = itemType;
        this.itemCount = itemCount;
    }
}

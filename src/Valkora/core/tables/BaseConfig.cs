using System.Globalization;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>The item, drop and drop-group tables with their lookups and the weighted drop pick.</summary>
public class BaseConfig
{
    public class ItemTemplateArray
    {
        public ItemDef[]? array;
    }

    public class ItemDropArray
    {
        public ItemDropDef[]? array;
    }

    public class ItemDropGroupArray
    {
        public ItemDropGroup[]? array;
    }

    public Dictionary<int, ItemDef> itemDic = new();
    public Dictionary<int, ItemDropDef> itemDropDic = new();
    public Dictionary<int, ItemDropGroup> itemDropGroupDic = new();

    /// <summary>Scratch space of the weighted pick, emptied at each pick.</summary>
    public List<ItemDropDef> weightItemDropList = new();

    /// <summary>Fills the three dictionaries from the texts of item_def, item_drop_def and item_drop_group.</summary>
    public void FromJson(string itemText, string dropText, string groupText)
    {
        ItemDef[] items = TableText.Rows<ItemTemplateArray, ItemDef>("item_def", itemText, t => t.array);
        itemDic.Clear();
        foreach (ItemDef item in items)
        {
            item.resName = ResNameOf(item.res);
            TableText.Add("item_def", itemDic, item.id, item);
        }

        ItemDropDef[] drops = TableText.Rows<ItemDropArray, ItemDropDef>("item_drop_def", dropText, t => t.array);
        itemDropDic.Clear();
        foreach (ItemDropDef drop in drops)
        {
            TableText.Add("item_drop_def", itemDropDic, drop.id, drop);
        }

        ItemDropGroup[] groups = TableText.Rows<ItemDropGroupArray, ItemDropGroup>("item_drop_group", groupText, t => t.array);
        itemDropGroupDic.Clear();
        foreach (ItemDropGroup group in groups)
        {
            TableText.Add("item_drop_group", itemDropGroupDic, group.id, group);
        }
    }

    /// <summary>The item row of an id; raises <see cref="UndefinedException"/> when there is none.</summary>
    public ItemDef GetItemDef(int id)
    {
        if (!itemDic.TryGetValue(id, out ItemDef? def))
        {
            throw new UndefinedException(string.Format(CultureInfo.InvariantCulture, "Not found Item definition, id={0}.", id));
        }

        return def;
    }

    /// <summary>The first item row of the type, in table order; raises <see cref="UndefinedException"/> with id -1 when none.</summary>
    public ItemDef GetItemDef(ItemType type) => GetItemDef(ItemUtil.ToItemId((int)type));

    /// <summary>The drop group of an id, or nothing (with a red log line) when there is none.</summary>
    public ItemDropGroup? GetItemDropGroup(int id)
    {
        if (!itemDropGroupDic.TryGetValue(id, out ItemDropGroup? group))
        {
            PlatformLog.Info(string.Format(CultureInfo.InvariantCulture, "<color=red>Not found ItemDropGroup definition, id={0}.</color>", id));
            return null;
        }

        return group;
    }

    /// <summary>The drop that the group yields this time; nothing when it yields none.</summary>
    public ItemDropDef? GetItemDropBundle(int groupId)
    {
        ItemDropGroup group = itemDropGroupDic[groupId];
        if (group.DropID == null || group.DropID.Length == 0)
        {
            return null;
        }

        int id = group.DropID.Length == 1 ? group.DropID[0] : GetIdFromWeight(group.DropID);
        if (id <= 0)
        {
            return null;
        }

        if (!itemDropDic.TryGetValue(id, out ItemDropDef? drop))
        {
            throw new UndefinedException(string.Format(CultureInfo.InvariantCulture, "Not found ItemDropBundle definition, id={0}.", groupId));
        }

        return drop;
    }

    /// <summary>One of the drop ids, picked by the drops' weights; 0 (no drop) when no weight is positive.</summary>
    public int GetIdFromWeight(int[] dropIds)
    {
        weightItemDropList.Clear();
        foreach (int id in dropIds)
        {
            weightItemDropList.Add(itemDropDic[id]);
        }

        int[] weights = new int[weightItemDropList.Count];
        int total = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            weights[i] = weightItemDropList[i].dropWeight;
            if (weights[i] > 0)
            {
                total += weights[i];
            }
        }

        // Nothing has a positive weight: no drop rather than a drop of weight 0.
        if (total <= 0)
        {
            return 0;
        }

        return weightItemDropList[rand(weights, total)].id;
    }

    /// <summary>
    /// An index picked by weight: r is drawn from 1 to total and the walk takes the first entry of positive weight
    /// whose running sum reaches r, so an entry of weight 0 is never picked.
    /// </summary>
    public static int rand(int[] weights, int total)
    {
        int r = GameRandom.Range(1, total + 1);
        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] <= 0)
            {
                continue;
            }

            sum += weights[i];
            if (r <= sum)
            {
                return i;
            }
        }

        return 0;
    }

    private static string? ResNameOf(string? res)
    {
        if (res == null)
        {
            return null;
        }

        int slash = res.LastIndexOf('/');
        return slash < 0 ? res : res[(slash + 1)..];
    }
}

/*
 * Loads the money-shop tables into dictionaries keyed by id and answers lookups by product type,
 * position within a type, store id or desc tag. FromJson has to run first; until then the product
 * lookups return null or an empty list. The lookups scan compDefDic from its first row, so where
 * several products match, table order decides which one is returned. Lists for three of the types
 * are built on first request and emptied by the next load. The pack choices and offer flags are
 * separate from the tables, and loading leaves them as they are.
 */
using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Shop;

/// <summary>
/// The catalogue of everything sold for money: products, selection packs and growth-fund levels, plus the
/// in-memory pack choices and offer-due flags that the offers share.
/// </summary>
public sealed class InAppPurchaseConfig
{
    public const string ProductTable = "In_app_purcher_price";
    public const string SelectionPackTable = "iap_selection_pack_config";
    public const string GrowthRewardTable = "growth_reward_config";

    public sealed class InAppPurchaseArray
    {
        public InAppPurchase?[]? array;
    }

    public sealed class SelectionPackArray
    {
        public SelectionPack?[]? array;
    }

    public sealed class GrowthRewardArray
    {
        public GrowthReward?[]? array;
    }

    public readonly Dictionary<int, InAppPurchase> compDefDic = new();
    /// <summary>
    /// Filled by AllOfType on first request, as are the next two lists; an empty list means "not
    /// built yet".
    /// </summary>
    public readonly List<InAppPurchase> allDiamondInfo = new();
    public readonly List<InAppPurchase> allMonthlyPackInfo = new();
    public readonly List<InAppPurchase> allChoosePackInfo = new();
    public readonly Dictionary<int, SelectionPack> selectionPackDic = new();
    /// <summary>
    /// Maps a pack type, not a pack id, to the index picked in that pack's goods.
    /// </summary>
    public readonly Dictionary<int, int> selectedPackInfoList = new();
    public readonly Dictionary<int, GrowthReward> growthRewardDic = new();

    /// <summary>
    /// This class just stores the five flags: each starts false, and no method here reads or
    /// changes them.
    /// </summary>
    public bool IsFirstRechargeEquipTrigger { get; set; }
    public bool IsTimeGiftEquipTrigger { get; set; }
    public bool IsTimeGiftDiamondTrigger { get; set; }
    public bool IsTimeGiftMaterialTrigger { get; set; }
    public bool IsTimeGiftEquipChooseTrigger { get; set; }

    /// <summary>Index of the piece picked in the first-purchase equipment offer.</summary>
    public int FirstChooseGoodsIndex { get; set; }

    /// <summary>Loads the three tables (texts of "In_app_purcher_price", "iap_selection_pack_config", "growth_reward_config").</summary>
    public void FromJson(string jsonData, string selectionPack, string growthRewardJson)
    {
        // All three texts are read before any dictionary is cleared, so an exception from Read on
        // any of them leaves the previous catalogue whole.
        var products = TableText.Read<InAppPurchaseArray>(ProductTable, jsonData);
        var packs = TableText.Read<SelectionPackArray>(SelectionPackTable, selectionPack);
        var growth = TableText.Read<GrowthRewardArray>(GrowthRewardTable, growthRewardJson);

        compDefDic.Clear();
        foreach (InAppPurchase row in TableText.RowsOf(products.array, ProductTable))
        {
            // Both prices are normalised before the row is indexed, so lookups return the
            // re-printed text, and a price that can't be parsed stops the load before its row is
            // added.
            row.price = NormalisePrice(row.price, row.id, "price");
            row.originalPrice = NormalisePrice(row.originalPrice, row.id, "originalPrice");
            TableText.Add(ProductTable, compDefDic, row.id, row);
        }

        selectionPackDic.Clear();
        foreach (SelectionPack row in TableText.RowsOf(packs.array, SelectionPackTable))
        {
            TableText.Add(SelectionPackTable, selectionPackDic, row.id, row);
        }

        growthRewardDic.Clear();
        foreach (GrowthReward row in TableText.RowsOf(growth.array, GrowthRewardTable))
        {
            TableText.Add(GrowthRewardTable, growthRewardDic, row.id, row);
        }

        // The lazily built type lists belong to the rows just replaced.
        allDiamondInfo.Clear();
        allMonthlyPackInfo.Clear();
        allChoosePackInfo.Clear();
    }

    /// <summary>A price with ".99" in it is re-printed with exactly two decimals (9.990 becomes 9.99).</summary>
    public static string? NormalisePrice(string? text, int id = 0, string field = "price")
    {
        // Other texts, such as "5" or "4.50", go back exactly as written and are not checked to be
        // numbers; null stays null.
        if (text == null || !text.Contains(".99", StringComparison.Ordinal))
        {
            return text;
        }

        // The invariant culture keeps the dot as decimal separator whatever the device language;
        // under a comma culture "9.99" could be misread or refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            throw ContentException.ForTable(ProductTable, $"row {id} field {field}: \"{text}\" is not a number.");
        }

        // F2 rounds as well as trims: "4.994" contains ".99" and comes out as "4.99".
        return value.ToString("F2", CultureInfo.InvariantCulture);
    }

    public InAppPurchase? GetDiamondInfo() => FirstOfType(1);

    public List<InAppPurchase> GetAllDiamondInfo() => AllOfType(allDiamondInfo, 1);

    public InAppPurchase? GetFirstRechargeInfo() => FirstOfType(2);

    public InAppPurchase? GetRandomMaterialsInfo() => FirstOfType(3);

    public InAppPurchase? GetBattlePassVipInfo() => FirstOfType(4);

    /// <summary>The index-th module pack, counting from 1.</summary>
    public InAppPurchase? GetMaterialsPackInfo(int index) => NthOfType(6, index);

    /// <summary>
    /// Module packs are found here by store id, so their order in the table doesn't matter, unlike
    /// with GetMaterialsPackInfo.
    /// </summary>
    public InAppPurchase? GetMainmodule() => ModulePack("Mainmodule");

    public InAppPurchase? GetWingmodule() => ModulePack("Wingmodule");

    public InAppPurchase? GetMissilemodule() => ModulePack("Missilemodule");

    public InAppPurchase? GetArmormodule() => ModulePack("Armormodule");

    public InAppPurchase? GetDronemodule() => ModulePack("Dronemodule");

    public List<InAppPurchase> GetAllMonthlyPackInfo() => AllOfType(allMonthlyPackInfo, 7);

    /// <summary>The index-th monthly pack, counting from 1.</summary>
    public InAppPurchase? GetMonthlyPackInfo(int index) => NthOfType(7, index);

    public List<InAppPurchase> GetAllChoosePackInfo() => AllOfType(allChoosePackInfo, 8);

    /// <summary>The index-th choose pack, counting from 1.</summary>
    public InAppPurchase? GetChoosePackInfo(int index) => NthOfType(8, index);

    public InAppPurchase? GetDialyGiftInfo() => FirstOfType(9);

    public InAppPurchase? GetGrowupRewardInfo() => FirstOfType(10);

    public InAppPurchase? GetFirstRechargeEquipInfo() => FirstOfType(11);

    /// <summary>The time-limited gift product (type 12) whose desc is the tag of the gift type.</summary>
    public InAppPurchase? GetTimeGiftInfoByType(TimeGiftType timeGiftType)
    {
        string? tag = TimeGiftTag(timeGiftType);
        // Without this exit a null tag would equal a null desc, and None would return the first
        // type 12 product that has no desc.
        if (tag == null)
        {
            return null;
        }

        foreach (InAppPurchase product in compDefDic.Values)
        {
            if (product.type == 12 && product.desc == tag)
            {
                return product;
            }
        }

        return null;
    }

    /// <summary>The desc tag that marks a time-limited gift's product; null for values that name no gift.</summary>
    public static string? TimeGiftTag(TimeGiftType timeGiftType) => timeGiftType switch
    {
        TimeGiftType.EquipmentGift => "equipmentGift",
        TimeGiftType.DiamondGift => "diamondTimeLimited",
        TimeGiftType.MaterialGift => "metierialsTimeLimited",
        TimeGiftType.EquipmentChooseGift => "fourstarsSelection",
        _ => null,
    };

    /// <summary>The first product of any type with exactly this store id.</summary>
    public InAppPurchase? GetDiamondInfoByAppleId(string appleId)
    {
        foreach (InAppPurchase product in compDefDic.Values)
        {
            if (product.appleID == appleId)
            {
                return product;
            }
        }

        return null;
    }

    public InAppPurchase? GetPackInfoOfPayId(string payId) => GetDiamondInfoByAppleId(payId);

    /// <summary>
    /// Several packs may share a type; the first in table order is returned, and null when the type
    /// has none.
    /// </summary>
    public SelectionPack? GetSelectionPackOfType(int packType)
    {
        foreach (SelectionPack pack in selectionPackDic.Values)
        {
            if (pack.type == packType)
            {
                return pack;
            }
        }

        return null;
    }

    public GrowthReward? GetGrowthRewardByID(int id) => growthRewardDic.GetValueOrDefault(id);

    /// <summary>The chosen goods index of a pack type, or -1 when nothing was chosen.</summary>
    public int GetSelectedPackIndex(int packType) => selectedPackInfoList.TryGetValue(packType, out int index) ? index : -1;

    /// <summary>
    /// A second choice for the same type replaces the first. The index is stored as given, without
    /// a look at the pack's goods.
    /// </summary>
    public void SaveSelectedPackInfo(int packType, int index) => selectedPackInfoList[packType] = index;

    public void ClearSelectedPackInfo() => selectedPackInfoList.Clear();

    private InAppPurchase? FirstOfType(int type) => NthOfType(type, 1);

    /// <summary>
    /// Counts the products of the type in table order until the index-th. With types 6, 7, 6 and
    /// index 2, the third row is returned; index 3 runs off the end and gives null.
    /// </summary>
    private InAppPurchase? NthOfType(int type, int index)
    {
        if (index < 1)
        {
            return null;
        }

        int seen = 0;
        foreach (InAppPurchase product in compDefDic.Values)
        {
            // The type test must stay first: && then skips the increment for other types, so seen
            // counts matching products and not rows.
            if (product.type == type && ++seen == index)
            {
                return product;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the cached list itself, not a copy, so a caller that adds, removes or sorts changes
    /// what later callers get. A type without products leaves the list empty and is scanned again
    /// on each call.
    /// </summary>
    private List<InAppPurchase> AllOfType(List<InAppPurchase> list, int type)
    {
        if (list.Count == 0)
        {
            foreach (InAppPurchase product in compDefDic.Values)
            {
                if (product.type == type)
                {
                    list.Add(product);
                }
            }
        }

        return list;
    }

    /// <summary>
    /// Needs both type 6 and the exact store id, whereas GetDiamondInfoByAppleId accepts a product
    /// of any type.
    /// </summary>
    private InAppPurchase? ModulePack(string appleId)
    {
        foreach (InAppPurchase product in compDefDic.Values)
        {
            if (product.type == 6 && product.appleID == appleId)
            {
                return product;
            }
        }

        return null;
    }
}

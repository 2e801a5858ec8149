namespace Valkora.Screens.Shop;

/// <summary>Purchases of one monthly pack this month.</summary>
public sealed class ShopMonthlyPack
{
    public int id;
    public int haveBuyTimes;
}

/// <summary>The monthly-pack purchase counts kept in the core record; none of these calls saves it.</summary>
public sealed class ShopMonthlyPackBuyData
{
    public List<ShopMonthlyPack> shopMonthlyPackList = new();

    public static ShopMonthlyPack CreateShopMonthlyPack(int id, int times) => new() { id = id, haveBuyTimes = times };

    /// <summary>Starts the month again: one zero entry per monthly pack of the catalogue, in table order.</summary>
    public void ResetShopMonthlyPackData(InAppPurchaseConfig catalogue)
    {
        shopMonthlyPackList ??= new List<ShopMonthlyPack>();
        shopMonthlyPackList.Clear();
        foreach (InAppPurchase product in catalogue.GetAllMonthlyPackInfo())
        {
            shopMonthlyPackList.Add(CreateShopMonthlyPack(product.id, 0));
        }
    }

    /// <summary>The entry of a product; an id without one gets a zero entry appended.</summary>
    public ShopMonthlyPack GetShopMonthlyPackBuyData(InAppPurchaseConfig catalogue, int id)
    {
        ResetWhenEmpty(catalogue);
        ShopMonthlyPack? entry = Find(id);
        if (entry == null)
        {
            entry = CreateShopMonthlyPack(id, 0);
            shopMonthlyPackList.Add(entry);
        }

        return entry;
    }

    /// <summary>Adds purchases to a product's entry, appending it when absent.</summary>
    public void ChangeShopMonthlyPackBuyData(InAppPurchaseConfig catalogue, int id, int times)
    {
        ResetWhenEmpty(catalogue);
        ShopMonthlyPack? entry = Find(id);
        if (entry == null)
        {
            shopMonthlyPackList.Add(CreateShopMonthlyPack(id, times));
        }
        else
        {
            entry.haveBuyTimes += times;
        }
    }

    private void ResetWhenEmpty(InAppPurchaseConfig catalogue)
    {
        // A record read from an old save may carry no list at all.
        if (shopMonthlyPackList == null || shopMonthlyPackList.Count == 0)
        {
            ResetShopMonthlyPackData(catalogue);
        }
    }

    private ShopMonthlyPack? Find(int id)
    {
        foreach (ShopMonthlyPack entry in shopMonthlyPackList)
        {
            if (entry != null && entry.id == id)
            {
                return entry;
            }
        }

        return null;
    }
}

using Valkora.Core;


namespace Valkora.Screens.Shop;

/// <summary>One product of "In_app_purcher_price".</summary>
public sealed class InAppPurchase
{
    public int id;
    public int type;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public string? price;
    public Goods[]? goods;
    [LanguageKey]
    public string? desc;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int times;
    public string? appleID;
    public int currencyType;
    [ValueRange(0, 24 * 365)]
    public int timeLimited;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public string? originalPrice;
    public string? discount;
}

/// <summary>One pool of "iap_selection_pack_config"; a choice is remembered by its index in <see cref="goods"/>.</summary>
public sealed class SelectionPack
{
    public int id;
    public int type;
    public Goods[]? goods;
}

/// <summary>One growth-fund level of "growth_reward_config".</summary>
public sealed class GrowthReward
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int user_level;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int diamond;
}

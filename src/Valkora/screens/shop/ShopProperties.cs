using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>Parameters of the energy window: the player's records and its two ways to energy.</summary>
public sealed class BuyEnergyProperties : TablesWindowProperties
{
    public UserData? userData;
    public Func<bool>? getFreeEnergyFunc;
    public Action? diamondEnergyFunc;
}

/// <summary>Parameters of the shop: where it was opened from, the player's records and the chest actions.</summary>
public sealed class ShopViewProperties : TablesWindowProperties
{
    static ShopViewProperties() => ViewConst.RegisterBinder<ShopViewProperties>(ShopBinding.BindShop);

    public bool isFromDiamondAdd;
    public bool isScroolToTop;
    public UserData? userData;
    public Action? resetLastFreeEquipTime;
    public Action? resetRemainFreeHighEquipTime;
    public Action? getFreeLowEquip;
    public Action? getDiamondLowEquip;
    public Action? getFreeHighEquip;
    public Action? getDiamondHighEquip;
    public Action? getDiamondHighEquip10;
}

/// <summary>Parameters of the daily gift window: the gift table and the player's records.</summary>
public sealed class DailyGiftProperties : TablesWindowProperties
{
    static DailyGiftProperties() => ViewConst.RegisterBinder<DailyGiftProperties>(ShopBinding.BindDailyGift);

    public DailyGiftConfig? dailyGiftConfig;
    public UserData? userData;
}

/// <summary>Parameters of the star window.</summary>
public sealed class BuyStarsProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>Parameters of the one-chest window: the chest kind, and the chests granted as goods.</summary>
public sealed class GetEquipProperties : TablesWindowProperties
{
    public OpenChestType openChestType;
    public UserData? userData;
    public List<int>? mEquipBoxList;

    /// <summary>
    /// Reward chests drawn when they were granted, in the order they open; the window shows the first piece instead
    /// of drawing one, and hands the rest on when it closes.
    /// </summary>
    public List<DrawnChest>? drawnChests;
}

/// <summary>A reward chest opened at its grant: its display id, the odds row drawn and the piece already owned.</summary>
public sealed record DrawnChest(int DisplayId, OpenChestChanceDef Row, EquipData.CompEntity Piece);

/// <summary>Parameters of the ten-chest window; an <see cref="equipNum"/> of 0 fills every slot.</summary>
public sealed class GetEquipTenProperties : TablesWindowProperties
{
    public OpenChestType openChestType;
    public int equipNum;
    public UserData? userData;

    /// <summary>Reward chests of other kinds, opened as their own kinds after this window's chests.</summary>
    public List<int>? mEquipBoxList;

    /// <summary>Reward chests of this window's kind drawn at their grant: shown instead of drawn.</summary>
    public List<DrawnChest>? drawnChests;

    /// <summary>Reward chests of other kinds drawn at their grant, shown after this window's.</summary>
    public List<DrawnChest>? laterChests;
}

/// <summary>Parameters of the new-fighter and new-skin window.</summary>
public sealed class RewardPlaneProperties : TablesWindowProperties
{
    public int planeId;
    public int planeSkinId;
}

/// <summary>Parameters of the goods choice window: the pack type of each slot and the slot to edit first.</summary>
public sealed class ShopChooseGoodsProperties : TablesWindowProperties
{
    public UserData? userData;
    public List<int> packTypeList = new();
    public int choosedPackType = -1;
}

/// <summary>Parameters of the paid track's offer.</summary>
public sealed class BattlePassBuyProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>Parameters of the level unlock: its price in diamonds.</summary>
public sealed class BattlePassPreUnlockProperties : TablesWindowProperties
{
    public UserData? userData;
    public int diamondPrice;
}

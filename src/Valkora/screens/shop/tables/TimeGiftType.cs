/*
 * Names the gifts that InAppPurchaseConfig.TimeGiftTag maps to product tags; None has none.
 */
namespace Valkora.Screens.Shop;

/// <summary>The four time-limited gifts.</summary>
public enum TimeGiftType
{
    None = -1,
    EquipmentGift = 0,
    DiamondGift = 1,
    MaterialGift = 2,
    EquipmentChooseGift = 3,
}

using System.Globalization;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.UI.Widgets;

/// <summary>One reward cell: item or equipment icon, quality background and count.</summary>
public class BattleItemInfo : Behaviour
{
    private const int DiamondType = 14;
    private const int EndlessTicketType = 15;

    public Image? iconImg;
    public Image? bgImg;
    public TextLocalization? countTex;
    public TextLocalization? nameTex;

    /// <summary>
    /// Entry 0 for diamonds, entry 1 for everything else; an entry the cell does not give is the theme's
    /// ("rewardCellDiamond", "rewardCell"), so the reward windows share one look.
    /// </summary>
    public List<Sprite> m_BgSprite = new();

    /// <summary>Shows an item type (or, with isEquip, an equipment kind by comp id) and a count.</summary>
    /// <exception cref="UndefinedException">When the item type has no item row.</exception>
    public void SetData(int aType, int aCount, bool isEquip = false)
    {
        if (isEquip)
        {
            var def = DataManager.Instance.equipConfig?.GetCompDef(aType);
            if (def != null && iconImg != null) iconImg.Sprite = AtlasSprite(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP, def.iconRes);
        }
        else
        {
            ItemDef item = DataManager.Instance.GetItemDef((ItemType)aType);
            if (iconImg != null)
            {
                iconImg.Sprite = AtlasSprite(GameConst.UI_SPRITE_ATLAS_BATTLING, item.iconRes ?? string.Empty);
                if (aType != EndlessTicketType) iconImg.SetNativeSize();
            }

            int bg = aType == DiamondType ? 0 : 1;
            if (bgImg != null) bgImg.Sprite = bg < m_BgSprite.Count ? m_BgSprite[bg] : ThemeBackground(aType);
        }

        countTex?.SetDynamic(aCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The theme's background of a reward cell showing an item type: one for diamonds, one for the rest.</summary>
    public static Sprite? ThemeBackground(int itemType) => UiTheme.Shipped.Sprite(itemType == DiamondType ? "rewardCellDiamond" : "rewardCell");

    /// <summary>A sprite of an atlas by name, or the placeholder (logged) when either is missing.</summary>
    internal static Sprite AtlasSprite(string atlas, string name) => Sprites.Load(atlas + ":" + name);
}

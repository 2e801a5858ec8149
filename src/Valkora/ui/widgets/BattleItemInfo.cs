using System.Globalization;
using Valkora.Core;
using Valkora.Engine;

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

    /// <summary>Entry 0 for diamonds, entry 1 for everything else.</summary>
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
            if (bgImg != null && bg < m_BgSprite.Count) bgImg.Sprite = m_BgSprite[bg];
        }

        countTex?.SetDynamic(aCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A sprite of an atlas by name, or the placeholder (logged) when either is missing.</summary>
    internal static Sprite AtlasSprite(string atlas, string name) => Sprites.Load(atlas + ":" + name);
}

using System.Numerics;
using Quorvane.UI;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>How the goods cells name and place the icon of a goods type.</summary>
public static class ShopGoodsIcons
{
    /// <summary>The sprite of a goods type in "UISprite/ShopGoodsIcon"; empty for a type without one.</summary>
    public static string SpriteName(int goodsType, bool showAsEquipment = false) => goodsType switch
    {
        1 => "zuan06",
        2 => "high_box_open",
        3 => "wenhao",
        4 => "xing03",
        5 => showAsEquipment ? "fourstarEquip" : "openBox5",
        6 => "openBox6",
        13 => "openBox7",
        21 => "main_module",
        22 => "assist_module",
        23 => "missile_module",
        24 => "armor_module",
        25 => "uav_module",
        _ => string.Empty,
    };

    /// <summary>Goods 2 and 6 are chests, and 5 unless it is shown as the equipment it opens.</summary>
    public static bool IsChest(int goodsType, bool showAsEquipment = false) =>
        goodsType is 2 or 6 || (goodsType == 5 && !showAsEquipment);

    /// <summary>Equipment goods: the type is the piece's component id.</summary>
    public static bool IsEquipment(int goodsType) =>
        goodsType is >= 100 and <= 102 or >= 110 and <= 112 or >= 120 and <= 122 or >= 130 and <= 132 or >= 140 and <= 142;

    /// <summary>The sprite of a goods type, or null when the atlas lacks it.</summary>
    public static Sprite? Load(string name) =>
        name.Length == 0 ? null : Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_SHOPGOODS + ":" + name);

    /// <summary>Puts a sprite on an image; an image without a sprite is hidden rather than drawn blank.</summary>
    public static void Show(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.Enabled = sprite is not null;
    }

    /// <summary>
    /// The equipment piece of a goods: its icon from the equipment atlas and its stars; false when the table lacks it.
    /// </summary>
    public static bool ShowEquipment(Goods goods, Image? icon, Transform? starGroup, Image? starTemplate) =>
        ShowEquipment(goods, icon, starGroup, starTemplate, ScreenTables.Game.equipConfig);

    /// <summary>The equipment piece of a goods, looked up in the equipment table given.</summary>
    public static bool ShowEquipment(Goods goods, Image? icon, Transform? starGroup, Image? starTemplate, EquipConfig? config)
    {
        ArgumentNullException.ThrowIfNull(goods);
        var piece = new EquipData.CompEntity { id = 1, compId = goods.type, level = goods.num };
        if (config is null) return false;
        EquipExtension.SetCompDef(piece, config);
        if (piece.ownerDef is null) return false;
        Show(icon, Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes()));
        if (starGroup != null)
        {
            starGroup.GameObject.SetActive(true);
            if (starTemplate != null) Valkora.UI.Widgets.UIUtil.DisplayRatingItems(starGroup, starTemplate, piece.GetRating());
        }

        return true;
    }

    public static void Place(Image? icon, Vector3 position)
    {
        if (icon != null) icon.RectTransform.LocalPosition = position;
    }
}

/*
 * Fills an item window when its properties are set, taking the count from the player's records and
 * the texts and icon from the item definition, then wires the close button. It follows no change
 * events, so a later count shows only when UpdateInfoDisplay runs again.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the module detail: the stack tapped, its item definition and the player's records.</summary>
public sealed class ModuleDetailProperties : TablesWindowProperties
{
    public ItemBundle? itemBundle;
    public ItemDef? itemDef;
    public UserData? userData;
}

/// <summary>The module detail "ModuleDetailView": icon, name, description and the count held when it opened.</summary>
public class ModuleDetailVc : AWindowController<ModuleDetailProperties>
{
    public Text? m_NameText;
    public Image? m_IconImage;
    public Text? m_CountText;
    public Text? m_DescText;
    public UIButton? m_CloseBtn;

    protected override void OnPropertiesSet()
    {
        UpdateInfoDisplay();
        UIButtonClick.SetClick(m_CloseBtn, OnCloseBtnClick);
    }

    public void UpdateInfoDisplay()
    {
        // The tapped stack supplies only its item type; the number comes from the records, and a
        // missing stack or missing records give 0.
        int held = properties.itemBundle is { } stack ? properties.userData?.GetItemCount(stack.itemType) ?? 0 : 0;
        m_CountText?.Value = EquipCompVC.Format(properties.tables, "module_count", held.ToString(CultureInfo.InvariantCulture));
        // The count is already written here, so without a definition only icon, name and
        // description stay untouched.
        if (properties.itemDef is not { } def) return;
        m_IconImage?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (def.iconRes ?? string.Empty));
        m_NameText?.Value = properties.tables.Localization(def.nameKey ?? string.Empty);
        m_DescText?.Value = properties.tables.Localization(def.desc ?? string.Empty);
    }

    public void OnCloseBtnClick() => UI_Close();
}

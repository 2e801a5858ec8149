using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Progression;

/// <summary>The new-fighter window: the picture of the fighter or skin just received; the skin wins when both are set.</summary>
public class RewardPlaneVC : AWindowController<RewardPlaneProperties>
{
    public UIButton? m_CloseBtn;
    public Image? planeIcon;

    /// <summary>The picture shown by the last showing, by its preview name; empty for none.</summary>
    public string shownPicture = string.Empty;

    protected override void OnPropertiesSet()
    {
        m_CloseBtn.SetClick(CloseWindow);

        BattleUnitConfig? units = properties.tables.unitConfig;
        if (units is null) return;
        shownPicture = string.Empty;
        if (properties.planeId != 0) shownPicture = units.GetFighterDef(properties.planeId).previewName;
        if (properties.planeSkinId != 0) shownPicture = units.GetFighterSkinDef(properties.planeSkinId).previewName;
        if (shownPicture.Length > 0 && planeIcon != null)
        {
            planeIcon.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_REWARDPLANE, shownPicture);
        }
    }

    public void CloseWindow() => UI_Close();
}

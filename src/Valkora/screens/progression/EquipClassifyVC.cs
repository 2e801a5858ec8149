using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the type filter: where to place it and what to tell the equipment screen.</summary>
public sealed class EquipClassifyProperties : PanelProperties
{
    public UserData? userData;
    public Vector3 mPos;
    public Action<int, Sprite?>? callBack;
}

/// <summary>
/// The type filter "EquipClassifyView": six buttons beside the equipment screen's filter button; a choice hides it and
/// hands the comp type (0 for all) and the pressed button's sprite back.
/// </summary>
public class EquipClassifyVC : APanelController<EquipClassifyProperties>
{
    public Transform? content;
    public UIButton? closeBtn;
    public UIButton? allBtn;
    public UIButton? shieldBtn;
    public UIButton? uavBtn;
    public UIButton? missileBtn;
    public UIButton? minorPBtn;
    public UIButton? mainPBtn;

    protected override void AddListeners()
    {
        closeBtn?.onClick.AddListener(_ => HidePanel());
        allBtn?.onClick.AddListener(AllBtnClick);
        mainPBtn?.onClick.AddListener(MainPBtnClick);
        minorPBtn?.onClick.AddListener(MinorPBtnClick);
        missileBtn?.onClick.AddListener(MissileBtnClick);
        uavBtn?.onClick.AddListener(UAVBtnClick);
        shieldBtn?.onClick.AddListener(ShieldBtnClick);
    }

    protected override void OnPropertiesSet() => content?.Position = properties.mPos;

    public void HidePanel() => AppMain.UI?.HidePanel(ViewConst.VIEW_EQUIPCLASSIFYVIEW);

    public void AllBtnClick(UIButton button) => Choose(0, button);

    public void MainPBtnClick(UIButton button) => Choose((int)EquipData.CompType.MainGun, button);

    public void MinorPBtnClick(UIButton button) => Choose((int)EquipData.CompType.AssistantGun, button);

    public void MissileBtnClick(UIButton button) => Choose((int)EquipData.CompType.Missile, button);

    public void UAVBtnClick(UIButton button) => Choose((int)EquipData.CompType.UAV, button);

    public void ShieldBtnClick(UIButton button) => Choose((int)EquipData.CompType.Armor, button);

    private void Choose(int type, UIButton? button)
    {
        HidePanel();
        Sprite? sprite = button?.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<Image>()?.Sprite : null;
        properties.callBack?.Invoke(type, sprite);
    }
}

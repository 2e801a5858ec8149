using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the hangar: the player's records and the shared preview renderer.</summary>
public sealed class FighterWHViewProperties : TablesWindowProperties
{
    public UserData? userData;
    public PreviewGenerator? previewGenerator;
}

/// <summary>The rating rows of a fighter; each member's name is the localisation key of its caption.</summary>
public enum PlaneType
{
    EquipView_attack = 0,
    EquipView_hp = 1,
    EquipView_attackspeed = 2,
}

/// <summary>Which page of the hangar's bottom strip shows.</summary>
public enum StageUIType
{
    Attribute = 0,
    Skin = 1,
}

/// <summary>One rating row: icon, caption and the bar's segments.</summary>
public sealed class PlaneParam
{
    public Image? icon;
    public Text? descTxt;
    public Image[] sliders = [];

    public void OnInit(GameObject item, string desc, Sprite? sprite)
    {
        ArgumentNullException.ThrowIfNull(item);
        icon = item.Transform.Find("Icon")?.GetComponent<Image>();
        descTxt = item.Transform.Find("descTxt")?.GetComponent<Text>();
        sliders = item.Transform.Find("sliderBg/horizontalLayout")?.GetComponentsInChildren<Image>(true) ?? [];
        descTxt?.Value = desc;
        icon?.Sprite = sprite;
    }

    /// <summary>Lights the first lv segments.</summary>
    public void OnRefresh(int lv)
    {
        for (int i = 0; i < sliders.Length; i++) sliders[i].GameObject.SetActive(i < lv);
    }
}

/// <summary>
/// The hangar: one page per fighter, browsed by swiping or by the arrows, each with a live preview in its skin,
/// three rating bars and the buy button; the bottom strip's second page lists the fighter's skins to choose, buy
/// and equip. The fighter the row settles on becomes the current fighter when it is owned.
/// </summary>
public class FighterWareHouseVC : AWindowController<FighterWHViewProperties>, ITablesScreen
{
    /// <summary>Width of the canvas the page width is measured against, at the reference aspect.</summary>
    public const float ReferenceWidth = 720f;

    /// <summary>Width over height of the reference screen.</summary>
    public const float ReferenceAspect = 0.5625f;

    private static readonly EngineLocal<Action?> s_onClickSkinBtn = new(resetsWithEngine: true);

    /// <summary>Raised after every tap on the skin button.</summary>
    public static event Action? OnClickSkinBtn
    {
        add => s_onClickSkinBtn.Value += value;
        remove => s_onClickSkinBtn.Value -= value;
    }

    public RectTransform? m_Cont;
    public RectTransform? m_SkinRect;
    public RectTransform? m_FighterParent;
    public UIButton? m_LeftButton;
    public UIButton? m_RightBtn;
    public List<QuadGraphic> m_FighterGraphicList = new();
    public int m_MaxIndex = 10;
    public float time = 0.4f;

    public Text? titleTxt;
    public UIButton? upBtn;
    public Text? upBtnTxt;
    public UiMaterial? upBtnGray = UiMaterial.Gray;
    public GameObject? diamond;
    public Text? diamondTxt;
    public UIButton? skinBtn;
    public Text? skinTxt;
    public RectTransform? buttom;
    public GameObject? item;
    public Transform? itemParent;
    public List<Sprite> sliderIcons = new();
    public GameObject? fighterSkinItem;
    public Transform? fighterSkinItemParent;
    public UIButton? skinEquipBtn;
    public Text? skinEquipText;
    public FighterWareHouseView_Upd? m_upd;

    public float screenWeight;
    public int m_Index = 1;
    public StageUIType m_StageUIType = StageUIType.Attribute;
    public readonly Dictionary<PlaneType, PlaneParam> planeParams = new();
    public readonly List<FighterSkinItem> m_FighterSkinItemList = new();

    /// <summary>The swipe's state: press position, row position at the press, target page and progress.</summary>
    public readonly FighterSwipe swipe = new();

    public int m_LastRefreshIndex => swipe.lastRefreshIndex;

    private Image? m_upBtnImage;

    protected override void AddListeners()
    {
        UIButtonClick.SetClick(m_LeftButton, FrighterParentLeft);
        UIButtonClick.SetClick(m_RightBtn, FrighterParentRight);
        UIButtonClick.SetClick(upBtn, OnUpBtnClick);
        UIButtonClick.SetClick(skinBtn, OnSkinBtnClick);
    }

    protected override void RemoveListeners()
    {
        m_LeftButton?.onClick.RemoveAllListeners();
        m_RightBtn?.onClick.RemoveAllListeners();
        upBtn?.onClick.RemoveAllListeners();
        skinBtn?.onClick.RemoveAllListeners();
    }

    /// <summary>The width of one page for a screen of this aspect (width over height).</summary>
    public static float PageWidth(float aspect) => aspect <= ReferenceAspect ? ReferenceWidth : aspect / ReferenceAspect * ReferenceWidth;

    protected override void OnPropertiesSet()
    {
        AddListeners();
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : ReferenceAspect;
        screenWeight = PageWidth(aspect);
        swipe.screenWeight = screenWeight;
        swipe.maxIndex = m_MaxIndex;
        if (m_FighterParent != null) m_FighterParent.SizeDelta = new Vector2(screenWeight * m_MaxIndex, m_FighterParent.SizeDelta.Y);
        if (buttom != null) buttom.SizeDelta = new Vector2(2f * screenWeight, buttom.SizeDelta.Y);

        m_Index = properties.userData?.FighterId ?? 1;
        swipe.index = m_Index;
        foreach (QuadGraphic graphic in m_FighterGraphicList) graphic.Transform.LocalScale = Vector3.Zero;
        RefreshData(m_Index);

        if (m_Index == m_MaxIndex)
        {
            SetScale(m_LeftButton, 0f);
            TweenScale(m_RightBtn, 1f, time);
        }
        else if (m_Index == 1)
        {
            SetScale(m_RightBtn, 0f);
            TweenScale(m_LeftButton, 1f, time);
        }
        else
        {
            SetScale(m_LeftButton, 1f);
            SetScale(m_RightBtn, 1f);
        }

        SetRowX(swipe.RestX(m_Index));
        OnInit();
        OnRefresh();
        m_upd?.Listen(UIDataMaster.Inst.Get<FighterWareHouse_UIData>());
        m_upd?.UpdateView();
    }

    protected override void WhileHiding() => properties?.previewGenerator?.Deactive();

    /// <summary>Builds the three rating rows once: the template row itself and two copies of it.</summary>
    public void OnInit()
    {
        if (planeParams.Count > 0 || item == null) return;
        for (int i = 0; i < 3; i++)
        {
            GameObject row = i == 0 ? item : EngineObject.Instantiate(item, itemParent);
            row.SetActive(true);
            var type = (PlaneType)i;
            var param = new PlaneParam();
            param.OnInit(row, Localize(type.ToString()), i < sliderIcons.Count ? sliderIcons[i] : null);
            planeParams[type] = param;
        }
    }

    public void OnRefresh()
    {
        if (m_StageUIType == StageUIType.Skin)
        {
            skinTxt?.Value = Localize("attributes");
            OnRefreshSkin();
            return;
        }

        skinTxt?.Value = Localize("skin_entrance");
        titleTxt?.Value = Localize(GetEquipSkinInfo(m_Index).name);
        RefreshPlane(m_Index);
        if (planeParams.Count == 3)
        {
            planeParams[PlaneType.EquipView_attack].OnRefresh((int)Units.GetFighterDef(m_Index).atkView);
            planeParams[PlaneType.EquipView_hp].OnRefresh((int)Units.GetFighterDef(m_Index).lifeView);
            planeParams[PlaneType.EquipView_attackspeed].OnRefresh((int)Units.GetFighterDef(m_Index).asView);
        }

        diamond?.SetActive(false);
        upBtnTxt?.Value = string.Empty;
        if (Owned(m_Index))
        {
            SetBuyMaterial(upBtnGray);
            upBtnTxt?.Value = Localize("EquipView_owned");
            return;
        }

        SetBuyMaterial(null);
        switch (Units.GetFighterDef(m_Index).currencyType)
        {
            case 1:
                upBtnTxt?.Value = string.Format(CultureInfo.InvariantCulture, "$ {0}", Units.GetFighterDef(m_Index).price);
                break;
            case 2:
                diamond?.SetActive(true);
                diamondTxt?.Value = Units.GetFighterDef(m_Index).price.ToString(CultureInfo.InvariantCulture);
                break;
            case 3:
            case 4:
                upBtnTxt?.Value = Localize(Units.GetFighterDef(m_Index).buttonName);
                break;
        }
    }

    /// <summary>The row settles on a page: it becomes current when owned, the graphics grow back, the preview is redrawn.</summary>
    public void RefreshData(int index)
    {
        ChangeFighter();
        float x = RowX();
        float grow = MathF.Abs(swipe.RestX(m_Index) - x) / screenWeight * time;
        foreach (QuadGraphic graphic in m_FighterGraphicList) graphic.Transform.TweenScale(1f, grow);
        RefreshPlaneSkin(index);
        OnRefresh();
    }

    /// <summary>Makes the page's fighter current when the player owns it; an unowned fighter never becomes current.</summary>
    public void ChangeFighter()
    {
        UserData? records = properties.userData;
        if (records is null || records.FighterId == m_Index || !records.FighterOwned(m_Index)) return;
        records.FighterId = m_Index;
    }

    /// <summary>Fighter index in its equipped skin into graphic index - 1.</summary>
    public void RefreshPlane(int index) => Render(index, GetEquipSkinInfo(index));

    /// <summary>Fighter index in its chosen skin into graphic index - 1.</summary>
    public void RefreshPlaneSkin(int index) => Render(index, GetChooseSkinInfo(index));

    private void Render(int index, UnitData.FighterSkinDef skin)
    {
        PreviewGenerator? generator = properties.previewGenerator;
        if (generator == null || index < 1 || index > m_FighterGraphicList.Count) return;
        generator.ShowIn(m_FighterGraphicList[index - 1], skin.previewName);
    }

    public UnitData.FighterSkinDef GetEquipSkinInfo(int fighterId) =>
        Units.GetFighterSkinDef(SkinData.GetUserFighterSkinEquiped(fighterId).chooseId);

    public UnitData.FighterSkinDef GetChooseSkinInfo(int fighterId) =>
        Units.GetFighterSkinDef(SkinData.GetUserFighterSkinChoose(fighterId).chooseId);

    /// <summary>The left arrow: the next fighter, unless on the last page or while a transition runs.</summary>
    public void FrighterParentLeft() => Step(+1);

    /// <summary>The right arrow: the previous fighter, unless on the first page or while a transition runs.</summary>
    public void FrighterParentRight() => Step(-1);

    private void Step(int direction)
    {
        if (direction > 0 ? m_Index == m_MaxIndex : m_Index == 1) return;
        foreach (QuadGraphic graphic in m_FighterGraphicList)
        {
            if (graphic.Transform.LocalScale.X < 1f) return;
        }

        m_Index += direction;
        swipe.index = m_Index;
        if (m_FighterParent != null)
        {
            Vector3 at = m_FighterParent.LocalPosition;
            m_FighterParent.TweenLocalMove(new Vector3(at.X - direction * screenWeight, at.Y, at.Z), time);
            // Half-way, with the graphics shrunk to nothing, the preview is swapped.
            m_FighterParent.TweenScale(m_FighterParent.LocalScale, time / 2f).OnComplete(() => RefreshData(m_Index));
        }

        foreach (QuadGraphic graphic in m_FighterGraphicList) graphic.Transform.TweenScale(0f, time / 2f);
        if (direction > 0)
        {
            if (m_Index == m_MaxIndex) TweenScale(m_LeftButton, 0f, time);
            TweenScale(m_RightBtn, 1f, time);
        }
        else
        {
            if (m_Index == 1) TweenScale(m_RightBtn, 0f, time);
            TweenScale(m_LeftButton, 1f, time);
        }

        OnRefresh();
    }

    protected override void Update()
    {
        if (!IsVisible || AppMain.UI?.CurrentWindows()?.ScreenId != ViewConst.VIEW_FIFGTERWAREHOUSE) return;
#if DEVELOPER_BUILD
        DeveloperKeys.Press(this);
#endif
        if (Input.TouchCount > 1 || m_FighterParent == null) return;
        if (Input.GetMouseButtonDown(0)) OnPress();
        else if (Input.GetMouseButton(0)) OnHold();
        if (Input.GetMouseButtonUp(0)) OnRelease();
    }

#if DEVELOPER_BUILD
    internal void DevGrantDiamonds()
    {
        if (properties.userData is not { } user) return;
        DevHangarGrant.Grant(user);
        OnRefresh();
    }
#endif

    private void OnPress()
    {
        Vector2 pointer = CurrMousePosition(m_FighterParent!);
        bool notASwipe = InArrow(m_LeftButton) || InArrow(m_RightBtn) || InCentred(m_SkinRect) || !InCentred(m_Cont, inside: true);
        swipe.Press(pointer.X, RowX(), notASwipe);
    }

    private void OnHold()
    {
        SwipeStep step = swipe.Hold(CurrMousePosition(m_FighterParent!).X);
        if (!step.Moved) return;
        SetRowX(step.RowX);
        if (!step.InPage) return;
        float p = step.Progress;
        foreach (QuadGraphic graphic in m_FighterGraphicList) graphic.Transform.LocalScale = new Vector3(2f * MathF.Abs(0.5f - p));
        if (m_Index == m_MaxIndex) FollowScale(m_RightBtn, MathF.Abs(1f - p));
        if (m_Index == 1) FollowScale(m_LeftButton, MathF.Abs(1f - p));
        FollowScale(step.MovingRight ? m_LeftButton : m_RightBtn, p);
        if (step.CrossedHalf) RefreshPlane(swipe.lastRefreshIndex);
    }

    private void OnRelease()
    {
        int settle = swipe.Release();
        if (settle == 0) return;
        m_Index = settle;
        RefreshData(m_Index);
        float d = swipe.SettleTime(RowX(), time);
        if (m_FighterParent != null)
        {
            Vector3 at = m_FighterParent.LocalPosition;
            m_FighterParent.TweenLocalMove(new Vector3(swipe.RestX(m_Index), at.Y, at.Z), d);
        }

        if (m_Index == 1)
        {
            TweenScale(m_RightBtn, 0f, d);
            TweenScale(m_LeftButton, 1f, d);
        }
        else
        {
            TweenScale(m_LeftButton, m_Index == m_MaxIndex ? 0f : 1f, d);
            TweenScale(m_RightBtn, 1f, d);
        }
    }

    /// <summary>The pointer in the local space of the parent rectangle of trans.</summary>
    public Vector2 CurrMousePosition(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        if (trans.Parent is not RectTransform parent) return Vector2.Zero;
        Vector3 mouse = Input.MousePosition;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(mouse.X, mouse.Y), AppMain.UI?.UICamera, out Vector2 local);
        return local;
    }

    // The arrow's rectangle: left edge at its local x, bottom edge half its height below its local y.
    private bool InArrow(UIButton? arrow)
    {
        if (arrow == null || arrow.Transform is not RectTransform rt) return false;
        Vector2 p = CurrMousePosition(rt);
        Vector3 at = rt.LocalPosition;
        Vector2 size = rt.Rect.Size;
        return p.X >= at.X && p.X <= at.X + size.X && p.Y >= at.Y - size.Y / 2f && p.Y <= at.Y + size.Y / 2f;
    }

    private bool InCentred(RectTransform? area, bool inside = false)
    {
        if (area == null) return inside;
        Vector2 p = CurrMousePosition(area);
        Vector3 at = area.LocalPosition;
        Vector2 size = area.Rect.Size;
        return MathF.Abs(p.X - at.X) <= size.X / 2f && MathF.Abs(p.Y - at.Y) <= size.Y / 2f;
    }

    /// <summary>Buys the page's fighter with diamonds when it is not owned.</summary>
    public void OnUpBtnClick()
    {
        if (Owned(m_Index)) return;
        GameController.Instance?.SubDiamondCountBuyPlane(m_Index, Units.GetFighterDef(m_Index).price, Units.GetFighterDef(m_Index).currencyType, PayCallBack);
    }

    public void PayCallBack()
    {
        if (!Owned(m_Index)) return;
        SetBuyMaterial(upBtnGray);
        upBtnTxt?.Value = Localize("EquipView_owned");
        diamond?.SetActive(false);
    }

    /// <summary>Slides the bottom strip between the attribute and the skin page.</summary>
    public void OnSkinBtnClick()
    {
        if (buttom != null)
        {
            Tween.KillAll(buttom);
            float to = m_StageUIType == StageUIType.Attribute ? -1.5f * screenWeight : -0.5f * screenWeight;
            Vector3 at = buttom.LocalPosition;
            buttom.TweenLocalMove(new Vector3(to, at.Y, at.Z), 0.2f).SetEase(Ease.OutQuart);
        }

        m_StageUIType = m_StageUIType == StageUIType.Attribute ? StageUIType.Skin : StageUIType.Attribute;
        OnRefresh();
        s_onClickSkinBtn.Value?.Invoke();
    }

    public void OnRefreshSkin()
    {
        RefreshPlaneSkin(m_Index);
        UserFighterChoose chosen = SkinData.GetUserFighterSkinChoose(m_Index);
        UserFighterChoose equipped = SkinData.GetUserFighterSkinEquiped(m_Index);
        ChoosSkin(chosen.chooseId);
        titleTxt?.Value = Localize(Units.GetFighterSkinDef(chosen.chooseId).name);
        List<UnitData.FighterSkinDef> skins = Units.GetFighterSkinDefOfType(m_Index);
        for (int i = 0; i < Math.Max(skins.Count, m_FighterSkinItemList.Count); i++)
        {
            if (i >= skins.Count)
            {
                m_FighterSkinItemList[i].GameObject.SetActive(false);
                continue;
            }

            if (i >= m_FighterSkinItemList.Count)
            {
                if (fighterSkinItem == null) break;
                GameObject made = EngineObject.Instantiate(fighterSkinItem, fighterSkinItemParent);
                made.Name = "Skin" + i.ToString(CultureInfo.InvariantCulture);
                m_FighterSkinItemList.Add(made.GetComponent<FighterSkinItem>()!);
            }

            FighterSkinItem cell = m_FighterSkinItemList[i];
            cell.GameObject.SetActive(true);
            int id = skins[i].id;
            cell.LoadData(id, id == chosen.chooseId, id == equipped.chooseId, OnRefresh, ChoosSkin);
        }
    }

    /// <summary>Sets the equip button for a skin: equipped, equip, buy or locked.</summary>
    public void ChoosSkin(int id)
    {
        skinEquipBtn?.onClick.RemoveAllListeners();
        UnitData.FighterSkinDef skin = Units.GetFighterSkinDef(id);
        if (SkinData.GetUserFighterSkinStage(id).isOwened)
        {
            if (SkinData.GetUserFighterSkinEquiped(skin.skinType).chooseId == id)
            {
                skinEquipText?.Value = Localize("skin_equiped");
                return;
            }

            skinEquipText?.Value = Localize("main_equip");
            skinEquipBtn.SetClick(() => OnSkinEquipBtnClick(id));
            return;
        }

        switch (skin.currencyType)
        {
            case 2:
                skinEquipText?.Value = Localize("skin_purchase");
                skinEquipBtn.SetClick(() => OnSkinBuyBtnClick(id));
                break;
            case 1:
                skinEquipText?.Value = Localize("skin_purchase");
                break;
            default:
                skinEquipText?.Value = Localize("skin_locked");
                break;
        }
    }

    /// <summary>Equips an owned skin, only on a fighter the player owns.</summary>
    public void OnSkinEquipBtnClick(int id)
    {
        UnitData.FighterSkinDef skin = Units.GetFighterSkinDef(id);
        if (!Owned(skin.skinType))
        {
            GameController.ShowTipsText("skin_info");
            return;
        }

        SkinData.ChangeFighterSkinEquip(skin.skinType, id);
        OnRefresh();
    }

    /// <summary>Buys a diamond skin; owning its fighter is not needed.</summary>
    public void OnSkinBuyBtnClick(int id)
    {
        UserData? records = properties.userData;
        if (records is null) return;
        UnitData.FighterSkinDef skin = Units.GetFighterSkinDef(id);
        if (records.DiamondCount < skin.price)
        {
            Tables.battlePassConfig?.OpenShop?.Invoke();
            GameController.ShowTipsText("diamond_not_enough");
            return;
        }

        records.DiamondCount -= skin.price;
        SkinData.ChangeFighterSkinStage(id, true);
        OnRefresh();
    }

    private bool Owned(int fighterId) => properties.userData?.FighterOwned(fighterId) == true;

    private void SetBuyMaterial(UiMaterial? material)
    {
        m_upBtnImage ??= upBtn?.GetComponent<Image>();
        m_upBtnImage?.Material = material;
    }

    private float RowX() => m_FighterParent?.LocalPosition.X ?? 0f;

    private void SetRowX(float x)
    {
        if (m_FighterParent == null) return;
        Vector3 at = m_FighterParent.LocalPosition;
        m_FighterParent.LocalPosition = new Vector3(x, at.Y, at.Z);
    }

    private static void SetScale(UIButton? button, float scale)
    {
        if (button == null) return;
        Tween.KillAll(button.Transform);
        button.Transform.LocalScale = new Vector3(scale);
    }

    // A held frame's scale: set without looking for tweens to kill, so the per-frame path allocates nothing.
    private static void FollowScale(UIButton? button, float scale)
    {
        if (button != null) button.Transform.LocalScale = new Vector3(scale);
    }

    private static void TweenScale(UIButton? button, float scale, float duration)
    {
        if (button == null) return;
        Tween.KillAll(button.Transform);
        button.Transform.TweenScale(scale, duration);
    }

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    private UserFighterSkinData SkinData => (properties.userData ?? Tables.userData)?.corePrstData.userFighterSkinData
        ?? throw new InvalidOperationException("No player records are loaded.");

    private BattleUnitConfig Units => Tables.unitConfig
        ?? throw new InvalidOperationException("The fighter table is not loaded.");

    private string Localize(string key) => Tables.Localization(key);
}

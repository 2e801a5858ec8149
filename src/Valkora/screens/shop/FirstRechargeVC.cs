using System.Collections;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>
/// The first-purchase offer "FirstRechargeView": one piece of equipment picked from the pack's selection, shown
/// large with its description, and the pack's other goods; bought through the store. Once the offer is taken the
/// window closes itself at the end of the frame it opened in.
/// </summary>
public class FirstRechargeVC : AWindowController<FirstRechargeProperties>
{
    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIButton? m_BuyBtn;
    [SerializeField] public Text? m_PrriceText;
    [SerializeField] public Text? m_OldPrriceText;
    [SerializeField] public Text? m_OffText;
    [SerializeField] public Text? m_DesText;
    [SerializeField] public EquipItem? m_EquipItem;
    [SerializeField] public GoodsItem? m_ItemInfo;
    [SerializeField] public Transform? m_equipListTrans;
    [SerializeField] public Transform? m_RewardListTrans;
    [SerializeField] public Image? m_equipBigIcon;

    public readonly List<EquipItem> m_EquipList = new();
    public readonly List<GoodsItem> m_GoodsList = new();
    public bool m_IsLoadedData;
    private bool closeWhenShown;

    private InAppPurchaseConfig? Catalogue => properties.tables.inAppPurchaseConfig;

    protected override void AddListeners()
    {
        base.AddListeners();
        m_CloseBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_BuyBtn?.onClick.AddListener(_ => OnBuyBtnClick());
    }

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        UserData? records = properties.userData ?? properties.tables.userData;
        closeWhenShown = records is null || records.IsFirstRechargeEquip;
        if (closeWhenShown)
        {
            // A window is shown after its properties are set: the routine starts once it is active.
            if (GameObject.ActiveInHierarchy) StartClosing();
            return;
        }

        if (m_IsLoadedData || Catalogue is not { } catalogue || catalogue.GetFirstRechargeEquipInfo() is not { goods: { Length: > 0 } goods } product) return;
        m_IsLoadedData = true;
        m_PrriceText?.Value = "$" + product.price;
        m_OldPrriceText?.Value = "$" + product.originalPrice;
        m_OffText?.Value = product.discount ?? string.Empty;

        Goods[] choices = catalogue.GetSelectionPackOfType(goods[0].type)?.goods ?? [];
        for (int i = 0; i < choices.Length; i++)
        {
            if (m_EquipList.Count < i + 1)
            {
                if (NewCell(m_EquipItem, m_equipListTrans) is not { } made) break;
                m_EquipList.Add(made);
            }

            var piece = new EquipData.CompEntity { id = i + 1, compId = choices[i].type, level = choices[i].num };
            if (properties.tables.equipConfig is { } equips) EquipExtension.SetCompDef(piece, equips);
            m_EquipList[i].LoadData(piece, EquipSelect, i);
            if (i == 0)
            {
                m_EquipList[0].OnSelectBtnClick();
                m_DesText?.Value = Describe(piece);
            }
        }

        for (int j = 1; j < goods.Length; j++)
        {
            if (m_GoodsList.Count < j)
            {
                if (NewCell(m_ItemInfo, m_RewardListTrans) is not { } made) break;
                m_GoodsList.Add(made);
            }

            m_GoodsList[j - 1].LoadData(goods[j], false, properties.tables.equipConfig);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (closeWhenShown) StartClosing();
    }

    private void StartClosing()
    {
        closeWhenShown = false;
        StartCoroutine(WaitToCloseSelf());
    }

    private static T? NewCell<T>(T? template, Transform? parent) where T : Behaviour
    {
        if (template == null || parent == null) return null;
        GameObject cell = EngineObject.Instantiate(template.GameObject, parent);
        cell.SetActive(true);
        return cell.GetComponent<T>();
    }

    private string Describe(EquipData.CompEntity piece) =>
        piece.ownerDef is null ? string.Empty : properties.tables.Localization(piece.GetDesc());

    /// <summary>Marks the picked cell only, records its index, and shows the piece large with its description.</summary>
    public void EquipSelect(EquipData.CompEntity piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        foreach (EquipItem cell in m_EquipList) cell.SetIsSelected(cell.GetEquipInfo()?.id == piece.id);
        if (piece.ownerDef is not null) m_equipBigIcon?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        m_DesText?.Value = Describe(piece);
    }

    /// <summary>Closes the window at the end of the frame, unless another window became the current one meanwhile.</summary>
    public IEnumerator WaitToCloseSelf()
    {
        yield return new WaitForEndOfFrame();
        if (AppMain.UI is { } frame && !ReferenceEquals(frame.CurrentWindows(), this)) yield break;
        OnCloseBtnClick();
    }

    public void OnCloseBtnClick() => UI_Close();

    /// <summary>Buys the pack through the store; its grant follows a confirmed purchase.</summary>
    public void OnBuyBtnClick() => GameController.Buy(Catalogue?.GetFirstRechargeEquipInfo());
}

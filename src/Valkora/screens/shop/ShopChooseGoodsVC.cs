/*
 * Lets the player pick goods for the slots of a choose pack and stores the picks only on confirm.
 * OnPropertiesSet fills the slot row from packTypeList and then calls ShowChooseGoodsList, which
 * lights a slot and lists its choices; a tap on a slot calls the same method. A tap on a choice
 * goes to SelectGoods, which changes the cells alone, and ConfirmBtnClick writes the slot cells'
 * indexes to the catalogue. Both rows reuse their cells and switch off the surplus, so code that
 * walks the slots has to check ActiveSelf.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Shop;

/// <summary>
/// The goods choice window "ShopChooseGoodsView": a row of the pack's slots and a row of the choices of the slot
/// being edited; confirm writes the picks into the catalogue's choice map.
/// </summary>
public class ShopChooseGoodsVC : AWindowController<ShopChooseGoodsProperties>
{
    public const string CellTemplate = "Prefabs/UI/Parts/ChooseGoodsItem";

    [SerializeField] protected UIButton? m_CloseBtn;
    [SerializeField] protected UIButton? m_ConfirmBtn;
    [SerializeField] protected Transform? m_ChooseGoodsItemParent;
    [SerializeField] protected Transform? m_GoodsItemListTrans;
    [SerializeField] protected Transform? m_GoodsItemListParent;

    /// <summary>
    /// Grows to the largest number of slots shown so far and never shrinks; cells past the current
    /// slots are inactive.
    /// </summary>
    protected readonly List<ShopChooseGoodsItem> m_ShopChooseGoodsItemList = new();
    protected readonly List<ShopChooseGoodsItem> m_BeChoosedGoodsItemList = new();

    /// <summary>The slot cells, in slot order.</summary>
    public IReadOnlyList<ShopChooseGoodsItem> Slots => m_ShopChooseGoodsItemList;

    /// <summary>The choice cells, switched-off ones included.</summary>
    public IReadOnlyList<ShopChooseGoodsItem> Choices => m_BeChoosedGoodsItemList;

    protected override void AddListeners()
    {
        m_CloseBtn?.onClick.AddListener(_ => Close());
        m_ConfirmBtn?.onClick.AddListener(_ => ConfirmBtnClick());
    }

    protected override void OnPropertiesSet()
    {
        List<int> types = properties.packTypeList;
        // The first slot is needed as a fallback at the end, so an empty list must stop here.
        if (types.Count == 0)
        {
            Debug.LogWarning("The choice window opened without slots");
            return;
        }

        for (int i = 0; i < types.Count; i++)
        {
            // Reuses the cell from an earlier opening and creates one only past the end of the
            // list.
            ShopChooseGoodsItem? slot = i < m_ShopChooseGoodsItemList.Count ? m_ShopChooseGoodsItemList[i] : CreateGoodsItem(m_ChooseGoodsItemParent);
            if (slot is null) continue;
            if (i >= m_ShopChooseGoodsItemList.Count) m_ShopChooseGoodsItemList.Add(slot);
            slot.GameObject.SetActive(true);
            slot.SetShowChooseGoodsListAction(ShowChooseGoodsList);
            // Loads the stored pick, which also drops a choice left unconfirmed in a reused cell.
            slot.LoadData(types[i], properties.tables);
        }

        // Surplus cells keep their old pack type and index; being inactive is what keeps
        // SelectGoods and ConfirmBtnClick from using them.
        for (int i = types.Count; i < m_ShopChooseGoodsItemList.Count; i++) m_ShopChooseGoodsItemList[i].GameObject.SetActive(false);
        // A pack type of 1 or more opens that slot; -1, sent by the pay button, opens the first.
        ShowChooseGoodsList(properties.choosedPackType >= 1 ? properties.choosedPackType : types[0]);
    }

    /// <summary>
    /// Gives null when the parent, the prefab or its component is missing; callers skip that
    /// position.
    /// </summary>
    public ShopChooseGoodsItem? CreateGoodsItem(Transform? parent)
    {
        if (parent == null || ResourceManager.LoadPrefab(CellTemplate) is not { } template) return null;
        GameObject made = EngineObject.Instantiate(template, parent);
        made.SetActive(true);
        return made.GetComponent<ShopChooseGoodsItem>();
    }

    public void ShowChooseGoodsList(int packType)
    {
        ChooseItem(packType);
        LoadBeChoosedGoodsList(packType);
    }

    /// <summary>
    /// Lights by pack type, so slots sharing a type light together.
    /// </summary>
    public void ChooseItem(int packType)
    {
        foreach (ShopChooseGoodsItem slot in m_ShopChooseGoodsItemList) slot.SetIsChoosed(slot.GetPackType() == packType);
    }

    public void LoadBeChoosedGoodsList(int packType)
    {
        Goods[] goods = properties.tables.inAppPurchaseConfig?.GetSelectionPackOfType(packType)?.goods ?? [];
        // Runs over the larger count: with 5 cells and 3 goods, cells 3 and 4 are switched off;
        // with 3 cells and 5 goods, two are created.
        int n = Math.Max(m_BeChoosedGoodsItemList.Count, goods.Length);
        for (int i = 0; i < n; i++)
        {
            ShopChooseGoodsItem? cell = i < m_BeChoosedGoodsItemList.Count ? m_BeChoosedGoodsItemList[i] : CreateGoodsItem(m_GoodsItemListParent);
            if (cell is null) continue;
            if (i >= m_BeChoosedGoodsItemList.Count) m_BeChoosedGoodsItemList.Add(cell);
            cell.GameObject.SetActive(true);
            cell.SetSelectGoodsAction(SelectGoods);
            if (i < goods.Length) cell.LoadData(packType, i, properties.tables);
            else cell.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Moves the tick and previews the choice in the slots of that pack type. Nothing reaches the
    /// catalogue yet, so closing without confirming keeps the old picks.
    /// </summary>
    public void SelectGoods(int packType, int index, Goods? goods)
    {
        for (int i = 0; i < m_BeChoosedGoodsItemList.Count; i++) m_BeChoosedGoodsItemList[i].SetIsSelected(i == index);
        foreach (ShopChooseGoodsItem slot in m_ShopChooseGoodsItemList)
        {
            if (slot.GameObject.ActiveSelf && slot.GetPackType() == packType) slot.LoadGoodsInfo(index);
        }
    }

    public void ConfirmBtnClick()
    {
        InAppPurchaseConfig? catalogue = properties.tables.inAppPurchaseConfig;
        foreach (ShopChooseGoodsItem slot in m_ShopChooseGoodsItemList)
        {
            // An index of -1 means the slot is still empty, so there is no pick to save for it.
            if (slot.GameObject.ActiveSelf && slot.GetIndex() >= 0) catalogue?.SaveSelectedPackInfo(slot.GetPackType(), slot.GetIndex());
        }

        UI_Close();
    }

    public void Close() => UI_Close();
}

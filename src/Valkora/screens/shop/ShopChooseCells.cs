/*
 * Draws the choose packs of the shop and the goods cells that the choice window shares with them.
 * ShopChoosePackItem gives each goods of its product a ShopChoosePackGoodsItem, which passes the
 * stored pick to its inner ShopChooseGoodsItem. Picks are kept in the InAppPurchaseConfig under
 * the pack type, and a negative index stands for no pick. For a slot, the type of the product's
 * goods is that pack type, not something to be granted as it is. Taps leave the cells through
 * delegates: a slot of a pack opens the choice window, and the pay button does the same until
 * every slot has a pick.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>A goods cell that can be empty (a plus sign), ticked, highlighted and tapped: a slot or a choice.</summary>
public class ShopChooseGoodsItem : Behaviour
{
    [SerializeField] protected GameObject? m_Plus;
    [SerializeField] protected Text? m_NumText;
    [SerializeField] protected Image? m_IconImage;
    [SerializeField] protected GameObject? m_LightImage;
    [SerializeField] protected UIButton? m_ChooseGoodsBtn;
    [SerializeField] protected Transform? m_StarGroup;
    [SerializeField] protected Image? m_StarSymbolTmpl;
    [SerializeField] protected GameObject? m_Goods;
    [SerializeField] protected GameObject? m_IsSelected;
    [SerializeField] protected GameObject? m_IsCanChange;

    public Action<int>? OpenChooseGoodsViewAction;
    public Action<int>? ShowChooseGoodsListAction;
    public Action<int, int, Goods?>? SelectGoodsAction;

    protected Goods? m_GoodsInfo;
    protected int m_PackType;
    /// <summary>
    /// Position in the selection pack of m_PackType; -1 while the cell is empty, which is how the
    /// choice window knows to skip it on confirm.
    /// </summary>
    protected int m_Index = -1;
    private DataManager? m_tables;

    /// <summary>The tables the cell's goods and the stored picks are read from; its screen sets them.</summary>
    public DataManager? Tables { get => m_tables; set => m_tables = value; }

    /// <summary>
    /// The listener is added once and reads the delegates at tap time, so they can be set or
    /// replaced after Awake.
    /// </summary>
    protected override void Awake() => m_ChooseGoodsBtn?.onClick.AddListener(_ => OpenChooseGoodsView());

    /// <summary>
    /// Draws one goods by one of two routes. Types that name an equipment piece get the piece's
    /// icon and stars; if the equipment table lacks the piece, ShowEquipment returns false and the
    /// plain route below runs, where such a type has no sprite name, so the icon is hidden and only
    /// the number shows.
    /// </summary>
    public void LoadGoodsInfo(Goods goods, bool showAsEquipment)
    {
        ArgumentNullException.ThrowIfNull(goods);
        SetIsLoadGoods(true);
        // Cells are reused, so stars of an earlier piece are switched off here; ShowEquipment
        // turns them on again when needed.
        m_StarGroup?.GameObject.SetActive(false);
        m_GoodsInfo = goods;
        if (ShopGoodsIcons.IsEquipment(goods.type) && ShopGoodsIcons.ShowEquipment(goods, m_IconImage, m_StarGroup, m_StarSymbolTmpl, m_tables?.equipConfig))
        {
            // For equipment the num is the piece's level and already shows as stars, so it must
            // not be printed as an amount.
            m_NumText?.Value = string.Empty;
            return;
        }

        m_NumText?.Value = goods.num.ToString(CultureInfo.InvariantCulture);
        // Chests and type 13 are drawn 12 units to the left; the other types on this route go back
        // to the centre, since a reused cell may still be shifted.
        bool chest = ShopGoodsIcons.IsChest(goods.type, showAsEquipment) || goods.type == 13;
        ShopGoodsIcons.Place(m_IconImage, chest ? new Vector3(-12f, 0f, 0f) : Vector3.Zero);
        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load(ShopGoodsIcons.SpriteName(goods.type, showAsEquipment)));
    }

    /// <summary>
    /// Looks the goods up in the selection pack of m_PackType, so the pack type and the tables must
    /// be set first. An index outside the pack changes no picture.
    /// </summary>
    public void LoadGoodsInfo(int index)
    {
        m_Index = index;
        Goods[]? goods = m_tables?.inAppPurchaseConfig?.GetSelectionPackOfType(m_PackType)?.goods;
        if (goods is not null && index >= 0 && index < goods.Length) LoadGoodsInfo(goods[index], false);
    }

    /// <summary>The slot form: the player's pick for the pack type, or nothing.</summary>
    public void LoadData(int packType, DataManager tables)
    {
        m_PackType = packType;
        m_tables = tables;
        // Index 0 is a valid pick, so a missing catalogue has to read as -1 and the test below is
        // for 0 or more.
        int picked = tables.inAppPurchaseConfig?.GetSelectedPackIndex(packType) ?? -1;
        if (picked >= 0) LoadGoodsInfo(picked);
        else SetIsHaveNothing();
    }

    /// <summary>The choice form: goods number index of the pack, ticked when it is the stored pick.</summary>
    public void LoadData(int packType, int index, DataManager tables)
    {
        m_PackType = packType;
        m_Index = index;
        m_tables = tables;
        // Without a stored pick this compares -1 with the index, so no choice is ticked.
        SetIsSelected((tables.inAppPurchaseConfig?.GetSelectedPackIndex(packType) ?? -1) == index);
        LoadGoodsInfo(index);
    }

    public void SetIsHaveNothing()
    {
        m_Index = -1;
        m_Plus?.SetActive(true);
        m_Goods?.SetActive(false);
        m_NumText?.GameObject.SetActive(false);
        m_IsSelected?.SetActive(false);
        m_LightImage?.SetActive(false);
        m_StarGroup?.GameObject.SetActive(false);
    }

    public void SetIsLoadGoods(bool on)
    {
        m_Plus?.SetActive(!on);
        m_Goods?.SetActive(on);
        m_NumText?.GameObject.SetActive(on);
    }

    public void SetIsSelected(bool on) => m_IsSelected?.SetActive(on);

    /// <summary>
    /// The light marks the slot being edited, while the tick of SetIsSelected marks the picked
    /// choice.
    /// </summary>
    public void SetIsChoosed(bool on) => m_LightImage?.SetActive(on);

    public void SetIsCanChange(bool on) => m_IsCanChange?.SetActive(on);

    /// <summary>
    /// Calls whichever delegates are set, and that decides the cell's role: a pack's slot sets the
    /// first, the window's slot row the second and its choice row the third.
    /// </summary>
    public void OpenChooseGoodsView()
    {
        OpenChooseGoodsViewAction?.Invoke(m_PackType);
        ShowChooseGoodsListAction?.Invoke(m_PackType);
        SelectGoodsAction?.Invoke(m_PackType, m_Index, m_GoodsInfo);
    }

    public void SetOpenChooseGoodsViewAction(Action<int>? action) => OpenChooseGoodsViewAction = action;

    public void SetShowChooseGoodsListAction(Action<int>? action) => ShowChooseGoodsListAction = action;

    public void SetSelectGoodsAction(Action<int, int, Goods?>? action) => SelectGoodsAction = action;

    public int GetPackType() => m_PackType;

    public void SetPackType(int packType) => m_PackType = packType;

    public int GetIndex() => m_Index;
}

/// <summary>One slot of a choose pack: the pool's icon and the goods chosen for it.</summary>
public class ShopChoosePackGoodsItem : Behaviour
{
    [SerializeField] protected Image? m_IconImage;
    [SerializeField] protected UIButton? m_ChooseGoodsBtn;
    [SerializeField] protected ShopChooseGoodsItem? chooseGoodsItem;

    public Action<int>? OpenChooseGoodsViewAction;
    protected int m_PackType;

    protected override void Awake() => m_ChooseGoodsBtn?.onClick.AddListener(_ => OpenChooseGoodsView());

    /// <summary>
    /// Here goods.type is the pack type of the slot, used as the key of the stored pick.
    /// </summary>
    public void LoadData(Goods goods, Action<int>? action, DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(goods);
        ArgumentNullException.ThrowIfNull(tables);
        OpenChooseGoodsViewAction = action;
        int index = tables.inAppPurchaseConfig?.GetSelectedPackIndex(goods.type) ?? -1;
        if (chooseGoodsItem != null)
        {
            chooseGoodsItem.Tables = tables;
            chooseGoodsItem.SetOpenChooseGoodsViewAction(action);
            chooseGoodsItem.SetIsCanChange(index >= 0);
            // Tables and pack type must both be in place before LoadGoodsInfo(index), which finds
            // the goods through them.
            chooseGoodsItem.SetPackType(goods.type);
            if (index < 0) chooseGoodsItem.SetIsHaveNothing();
            else chooseGoodsItem.LoadGoodsInfo(index);
        }

        m_PackType = goods.type;
        // Types 31 to 36 map to sprites 1 to 6, so 33 gives "selsctModBox3". Another type gives an
        // empty name, for which Load returns null and Show hides the image.
        string pool = goods.type is >= 31 and <= 36 ? "selsctModBox" + (goods.type - 30).ToString(CultureInfo.InvariantCulture) : string.Empty;
        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load(pool));
    }

    public void OpenChooseGoodsView() => OpenChooseGoodsViewAction?.Invoke(m_PackType);
}

/// <summary>A choose pack cell: one slot per goods of the product, bought once every slot has a choice.</summary>
public class ShopChoosePackItem : Behaviour
{
    public const string SlotTemplate = "Prefabs/UI/Parts/ChoosePackGoodsItem";

    [SerializeField] protected Transform? m_GoodsListParent;
    [SerializeField] protected Text? m_PriceText;
    [SerializeField] protected UIButton? m_PayBtn;

    /// <summary>
    /// Pack types in slot order. The choice window is handed this same list, not a copy.
    /// </summary>
    protected readonly List<int> m_choosePackTypeList = new();
    protected int m_Index;
    private DataManager? m_tables;

    protected override void Awake() => m_PayBtn?.onClick.AddListener(_ => PayBtnClick());

    public void LoadData(int index, DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        // The shop calls LoadData on each redraw; without the clear the types would pile up and
        // the choice window would show slots twice.
        m_choosePackTypeList.Clear();
        m_Index = index;
        m_tables = tables;
        if (tables.inAppPurchaseConfig?.GetChoosePackInfo(index) is not { } product)
        {
            Debug.LogError("choosePackInfo is null!");
            return;
        }

        Goods[] goods = product.goods ?? [];
        for (int i = 0; i < goods.Length; i++)
        {
            ShopChoosePackGoodsItem? slot = null;
            // Cells already under the parent are reused by position, and the template is
            // instantiated only for goods beyond them, so repeated loads do not add cells.
            if (m_GoodsListParent != null && i < m_GoodsListParent.ChildCount)
            {
                slot = m_GoodsListParent.GetChild(i).GameObject.GetComponent<ShopChoosePackGoodsItem>();
            }
            else if (m_GoodsListParent != null && ResourceManager.LoadPrefab(SlotTemplate) is { } template)
            {
                GameObject made = EngineObject.Instantiate(template, m_GoodsListParent);
                made.SetActive(true);
                slot = made.GetComponent<ShopChoosePackGoodsItem>();
            }

            slot?.LoadData(goods[i], OpenChooseGoodsViewAction, tables);
            // Added even when no slot cell could be made, so the list still matches the product's
            // goods.
            m_choosePackTypeList.Add(goods[i].type);
        }

        m_PriceText?.Value = "$ " + product.price;
    }

    /// <summary>
    /// Reads the picks from the catalogue at the tap instead of from the cells, so a pick confirmed
    /// since the last redraw counts.
    /// </summary>
    public void PayBtnClick()
    {
        InAppPurchaseConfig? catalogue = m_tables?.inAppPurchaseConfig;
        if (catalogue?.GetChoosePackInfo(m_Index) is not { } product) return;
        bool allChosen = true;
        foreach (Goods slot in product.goods ?? []) allChosen &= catalogue.GetSelectedPackIndex(slot.type) >= 0;
        // With -1 no slot is named, and the choice window starts at its first slot.
        if (allChosen) GameController.Buy(product);
        else OpenChooseGoodsViewAction(-1);
    }

    public void OpenChooseGoodsViewAction(int packType) =>
        AppMain.OpenWindow(ViewConst.VIEW_CHOOSEGOODSVIEW, new ShopChooseGoodsProperties { packTypeList = m_choosePackTypeList, choosedPackType = packType, tables = m_tables ?? ScreenTables.Game });
}

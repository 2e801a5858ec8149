/*
 * Holds the cells that show goods and products for sale in the shop, the offers and the gifts. A
 * cell is filled by a LoadData call, and the product cells send a click on to GameController.Buy.
 * The two pack cells remember an index and the tables, look their product up again on each click,
 * and share ShopGoodsItemView.FillList for their contents. GoodsItem draws a single goods in one
 * of three ways, and GiftGoodsItem runs that drawing first and then adjusts background and icon
 * position. Sprite names and the tests for chests and equipment come from ShopGoodsIcons.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>One goods of a shop section: icon, light and count.</summary>
public class ShopGoodsItemView : Behaviour
{
    [SerializeField]
    protected Image? m_bg;

    [SerializeField]
    protected Text? m_NumText;

    [SerializeField]
    protected Image? m_IconImage;

    [SerializeField]
    protected Image? m_LightImage;

    [SerializeField]
    protected GameObject? m_EffType2;

    public void LoadData(Goods goods, bool showAsEquipment)
    {
        ArgumentNullException.ThrowIfNull(goods);
        m_NumText?.Value = goods.num.ToString(CultureInfo.InvariantCulture);
        // Chests and type 13 get the effect object and an icon moved 22 to the left; their light
        // image is not touched. Other goods get a light named after their type, such as "light4"
        // for type 4.
        if (ShopGoodsIcons.IsChest(goods.type, showAsEquipment) || goods.type == 13)
        {
            m_EffType2?.SetActive(true);
            ShopGoodsIcons.Place(m_IconImage, new Vector3(-22f, 0f, 0f));
        }
        else
        {
            m_EffType2?.SetActive(false);
            if (m_LightImage != null) ShopGoodsIcons.Show(m_LightImage, ShopGoodsIcons.Load("light" + goods.type.ToString(CultureInfo.InvariantCulture)));
            // Sets the position back explicitly, so a cell that showed a chest before does not
            // keep the shift.
            ShopGoodsIcons.Place(m_IconImage, Vector3.Zero);
        }

        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load(ShopGoodsIcons.SpriteName(goods.type, showAsEquipment)));
    }

    /// <summary>
    /// Fills a goods list once: a child already there is left as it is, a missing one is made from the template and
    /// loaded, so later refreshes never rebuild the list.
    /// </summary>
    public static void FillList(Transform? list, ShopGoodsItemView? template, Goods[]? goods)
    {
        if (list == null || template == null || goods == null) return;
        for (int i = 0; i < goods.Length; i++)
        {
            // Children are matched to goods by position: with two children and four goods, only
            // goods[2] and goods[3] get new cells. Any child counts, so an unrelated object under
            // the list would take the place of a goods.
            if (i < list.ChildCount) continue;
            GameObject cell = EngineObject.Instantiate(template.GameObject, list);
            cell.SetActive(true);
            cell.GetComponent<ShopGoodsItemView>()?.LoadData(goods[i], false);
        }
    }
}

/// <summary>A diamond product, or (the first cell of the list) the offerwall.</summary>
public class ShopDiamondItemView : Behaviour
{
    [SerializeField]
    protected Image? m_bg;

    [SerializeField]
    protected Text? m_NumText;

    [SerializeField]
    protected Text? m_PriceText;

    [SerializeField]
    protected Image? m_IconImage;

    [SerializeField]
    protected UIButton? m_BuyBtn;

    [SerializeField]
    protected UIButton? m_BigBuyBtn;

    [SerializeField]
    protected GameObject? m_FirstTip;

    public void LoadData(InAppPurchase product, UserData records)
    {
        ArgumentNullException.ThrowIfNull(product);
        Rebind(() =>
        {
            GameController.Buy(product);
            AppMain.SendAllAFandTDandGaEvent("Open_IntegralWall");
        });
        // Only the first goods of the product is counted; a product without goods shows an empty
        // number.
        m_NumText?.Value = product.goods is { Length: > 0 } goods ? goods[0].num.ToString(CultureInfo.InvariantCulture) : string.Empty;
        m_PriceText?.Value = "$ " + product.price;
        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load("zuan0" + product.id.ToString(CultureInfo.InvariantCulture)));
        // Follows the sprite change, because the native size is that of the sprite shown at the
        // moment of the call.
        m_IconImage?.SetNativeSize();
        Refresh(product, records);
    }

    /// <summary>
    /// Sets the click action only; texts, icon and first-purchase marker stay as the cell already
    /// has them.
    /// </summary>
    public void LoadFreeDiamondData() => Rebind(GameController.LoadFreeDiamondDiamond);

    /// <summary>The double marker shows until the product's first purchase.</summary>
    public void Refresh(InAppPurchase product, UserData records)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(records);
        // Asked per product id, so buying one product leaves the marker on the others.
        bool done = records.IsFinishDiamondTypeFirstBuy(product.id);
        m_FirstTip?.SetActive(!done);
    }

    private void Rebind(Action action)
    {
        // Both buttons get the same action, and a missing one is skipped, so a layout may have
        // just one of them.
        foreach (UIButton? button in new[] { m_BuyBtn, m_BigBuyBtn })
        {
            if (button == null) continue;
            button.SetClick(action);
        }
    }
}

/// <summary>A module pack cell: the index-th product of type 6.</summary>
public class ShopMaterialsPackItem : Behaviour
{
    [SerializeField]
    protected Transform? m_GoodsList;

    [SerializeField]
    protected ShopGoodsItemView? m_GoodsItem;

    [SerializeField]
    protected UIButton? m_PayBtn;

    [SerializeField]
    protected Text? m_PriceText;

    /// <summary>
    /// Written by LoadData and read on click, so the listener added once in Awake follows the
    /// latest index.
    /// </summary>
    protected int m_Index;
    private DataManager? m_tables;

    protected override void Awake() => m_PayBtn?.onClick.AddListener(_ => OnPayBtnClick());

    public void LoadData(int index, DataManager tables)
    {
        m_Index = index;
        m_tables = tables;
        // The index and tables are stored before this test; with no product at that index the cell
        // keeps its earlier contents.
        if (tables.inAppPurchaseConfig?.GetMaterialsPackInfo(index) is not { } product) return;
        // The goods are filled once, while the price below is written on each load. A cell loaded
        // later with another index would therefore keep the goods cells it already has.
        ShopGoodsItemView.FillList(m_GoodsList, m_GoodsItem, product.goods);
        m_PriceText?.Value = "$" + product.price;
    }

    public void OnPayBtnClick() => GameController.Buy(m_tables?.inAppPurchaseConfig?.GetMaterialsPackInfo(m_Index));
}

/// <summary>A monthly pack cell: the index-th product of type 7 with the purchases left this month.</summary>
public class ShopMonthlyPackItem : Behaviour
{
    [SerializeField]
    protected Transform? m_GoodsList;

    [SerializeField]
    protected ShopGoodsItemView? m_GoodsItem;

    [SerializeField]
    protected UIButton? m_PayBtn;

    [SerializeField]
    protected Text? m_PriceText;

    [SerializeField]
    protected Text? m_TitleText;

    protected int m_Index;
    private DataManager? m_tables;

    protected override void Awake() => m_PayBtn?.onClick.AddListener(_ => OnPayBtnClick());

    /// <summary>
    /// Null while there are no tables or no user data; callers then count 0 purchases.
    /// </summary>
    private ShopMonthlyPackBuyData? shopMonthlyPackBuyData => m_tables?.userData?.GetCorePrstData().shopMonthlyPackBuyData;

    public void LoadData(int index, DataManager tables)
    {
        m_Index = index;
        m_tables = tables;
        InAppPurchaseConfig? catalogue = tables.inAppPurchaseConfig;
        if (catalogue?.GetMonthlyPackInfo(index) is not { } product) return;
        ShopGoodsItemView.FillList(m_GoodsList, m_GoodsItem, product.goods);
        int bought = shopMonthlyPackBuyData?.GetShopMonthlyPackBuyData(catalogue, product.id).haveBuyTimes ?? 0;
        m_PriceText?.Value = PriceText(product, bought);
        // The title is replaced only when the product has a description key; otherwise the
        // existing text stays.
        if (m_TitleText != null && product.desc is { Length: > 0 } desc) m_TitleText.Value = tables.Localization(desc);
    }

    /// <summary>"$" price "(" purchases left "/" allowed ")".</summary>
    public static string PriceText(InAppPurchase product, int bought)
    {
        ArgumentNullException.ThrowIfNull(product);
        // For a price of 5, three purchases allowed and one made, the text is "$5(2/3)".
        return string.Create(CultureInfo.InvariantCulture, $"${product.price}({product.times - bought}/{product.times})");
    }

    public void OnPayBtnClick()
    {
        InAppPurchaseConfig? catalogue = m_tables?.inAppPurchaseConfig;
        if (catalogue?.GetMonthlyPackInfo(m_Index) is not { } product) return;
        // The count is read again on click, because purchases may have been made since LoadData
        // wrote the price text.
        int bought = shopMonthlyPackBuyData?.GetShopMonthlyPackBuyData(catalogue, product.id).haveBuyTimes ?? 0;
        // With three allowed, a count of 2 still lets the third purchase through; at 3 only the
        // tip appears.
        if (bought < product.times) GameController.Buy(product);
        else GameController.ShowTipsText("monthlypack_info");
    }
}

/// <summary>One goods of an offer or of the pass: a number, an icon placed by its kind, or an equipment piece with stars.</summary>
public class GoodsItem : Behaviour
{
    [SerializeField] public Image? m_bg;
    [SerializeField] public Text? m_NumText;
    [SerializeField] public GameObject? m_NumBg;
    [SerializeField] public Image? m_IconImage;
    [SerializeField] public Image? m_LightImage;
    [SerializeField] public GameObject? m_EffType2;
    [SerializeField] public Transform? m_StarGroup;
    [SerializeField] public Image? m_StarSymbolTmpl;

    /// <summary>
    /// Given to ordinary icons in place of their sprite's native size, so they all come out equally
    /// large.
    /// </summary>
    private static readonly Vector2 PlainIconSize = new(120f, 120f);

    /// <summary>Shows a goods, an equipment piece looked up in the game's equipment table.</summary>
    public void LoadData(Goods goods, bool showAsEquipment) => LoadData(goods, showAsEquipment, ScreenTables.Game.equipConfig);

    /// <summary>Shows a goods, an equipment piece looked up in the equipment table given.</summary>
    public virtual void LoadData(Goods goods, bool showAsEquipment, EquipConfig? equips)
    {
        ArgumentNullException.ThrowIfNull(goods);
        // The number background is turned on and the stars off before the kind is known, since an
        // earlier equipment piece may have left this cell the other way round.
        m_NumBg?.SetActive(true);
        m_StarGroup?.GameObject.SetActive(false);
        // If ShowEquipment returns false, the goods is drawn like any other, with its number and a
        // sprite by type.
        if (ShopGoodsIcons.IsEquipment(goods.type) && ShopGoodsIcons.ShowEquipment(goods, m_IconImage, m_StarGroup, m_StarSymbolTmpl, equips))
        {
            m_NumText?.Value = string.Empty;
            m_NumBg?.SetActive(false);
            return;
        }

        m_NumText?.Value = goods.num.ToString(CultureInfo.InvariantCulture);
        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load(ShopGoodsIcons.SpriteName(goods.type, showAsEquipment)));
        if (m_IconImage == null) return;
        bool chest = ShopGoodsIcons.IsChest(goods.type, showAsEquipment);
        if (chest || goods.type == 13)
        {
            m_EffType2?.SetActive(true);
            m_IconImage.RectTransform.LocalPosition = new Vector3(-10f, 0f, 0f);
            // Native size comes first and the scale then shrinks it: a 400 by 400 chest sprite at
            // 0.25 appears as 100 by 100. Type 13 uses 0.64 unless it counts as a chest.
            m_IconImage.SetNativeSize();
            float scale = chest ? 0.25f : 0.64f;
            m_IconImage.RectTransform.LocalScale = new Vector3(scale, scale, 1f);
            return;
        }

        // Undoes the effect, shift, size and scale of the chest branch, so the same cell can show
        // a chest and later an ordinary goods.
        m_EffType2?.SetActive(false);
        m_IconImage.RectTransform.LocalPosition = Vector3.Zero;
        m_IconImage.RectTransform.SizeDelta = PlainIconSize;
        m_IconImage.RectTransform.LocalScale = Vector3.One;
        if (m_LightImage != null) ShopGoodsIcons.Show(m_LightImage, ShopGoodsIcons.Load("light" + goods.type.ToString(CultureInfo.InvariantCulture)));
    }
}

/// <summary>A goods cell of the gifts: its background by goods kind and its icon a little higher.</summary>
public class GiftGoodsItem : GoodsItem
{
    /// <summary>
    /// Indexed by the number LoadData works out from the goods type, so the order of the sprites
    /// matters and three are needed to cover each case.
    /// </summary>
    [SerializeField] public List<Sprite> m_BgSpriteList = new();

    public override void LoadData(Goods goods, bool showAsEquipment, EquipConfig? equips)
    {
        // Must run first: it sets the icon's position itself, which would overwrite the one chosen
        // below. Its early returns for equipment and chests end only the base method, so the steps
        // here still apply to those goods.
        base.LoadData(goods, showAsEquipment, equips);
        // Type 4 gives background 2, type 22 gives 1 and type 13 gives 0.
        int bg = goods.type switch
        {
            1 or 4 => 2,
            3 or (>= 21 and <= 25) => 1,
            _ => 0,
        };
        // An index beyond the list leaves the background as it is: with two sprites, type 1 asks
        // for index 2 and nothing changes.
        if (m_bg != null && bg < m_BgSpriteList.Count) m_bg.Sprite = m_BgSpriteList[bg];
        if (m_IconImage != null)
        {
            // Only IsChest matters here; equipment pieces are raised by 12 like ordinary goods.
            m_IconImage.RectTransform.LocalPosition = ShopGoodsIcons.IsChest(goods.type, showAsEquipment) ? new Vector3(-10f, 10f, 0f) : new Vector3(0f, 12f, 0f);
        }
    }
}

/*
 * Builds a window whose cells swap diamonds for stars at fixed rates. OnPropertiesSet clones the
 * template for each row of starsExchangeConfig and hands the clone its row and the tables through
 * LoadData, which wires the button to Exchange. Exchange checks the balance, then reports the
 * price to the daily quest, takes the diamonds and asks GameController for the stars.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Shop;

/// <summary>The star window "BuyStarsView": one cell per exchange rate, each trading diamonds for stars.</summary>
public class BuyStarsVC : AWindowController<BuyStarsProperties>
{
    [SerializeField]
    public UIButton? m_CloseBtn;

    [SerializeField]
    public Transform? m_CenterCont;

    [SerializeField]
    public BuyStarsItem? m_Item;

    protected override void OnPropertiesSet()
    {
        m_CloseBtn.SetClick(OnCloseBtnClick);

        // The cells are made once per window object and kept.
        if (m_CenterCont == null || m_Item == null || m_CenterCont.ChildCount > 0) return;
        // Without the table nothing is created, so the container stays empty and the next call
        // tries again.
        if (properties.tables.starsExchangeConfig is not { } rates) return;
        foreach (StarsExchange row in rates.compDefDic.Values)
        {
            GameObject cell = EngineObject.Instantiate(m_Item.GameObject, m_CenterCont);
            cell.SetActive(true);
            cell.GetComponent<BuyStarsItem>()?.LoadData(row, properties.tables);
        }
    }

    public void OnCloseBtnClick() => UI_Close();
}

/// <summary>One exchange rate: stars for diamonds.</summary>
public class BuyStarsItem : Behaviour
{
    [SerializeField]
    public Text? m_NumText;

    [SerializeField]
    public Text? m_PriceText;

    [SerializeField]
    public UIButton? m_BuyBtn;

    [SerializeField]
    public Image? m_IconImage;

    public void LoadData(StarsExchange row, DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(tables);
        m_NumText?.Value = "x " + row.stars.ToString(CultureInfo.InvariantCulture);
        m_PriceText?.Value = row.price.ToString(CultureInfo.InvariantCulture);
        // The sprite name is the row id after a fixed prefix: id 3 loads "xing03", so a new row
        // needs a sprite named that way.
        ShopGoodsIcons.Show(m_IconImage, ShopGoodsIcons.Load("xing0" + row.id.ToString(CultureInfo.InvariantCulture)));
        // userData is read from the tables at click time, not captured when the cell is filled.
        m_BuyBtn.SetClick(() => Exchange(row, tables.userData));
    }

    /// <summary>Diamonds for stars; the window stays open.</summary>
    public static void Exchange(StarsExchange row, UserData? records)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (records is null) return;
        // A balance equal to the price is enough: 50 diamonds at a price of 50 pass and leave 0.
        if (records.DiamondCount < row.price)
        {
            GameController.ShowTipsText("diamond_not_enough");
            return;
        }

        records.SaveDailyQuest(6, row.price, 0);
        records.DiamondCount -= row.price;
        GameController.Instance?.GetStars(row.stars);
    }
}

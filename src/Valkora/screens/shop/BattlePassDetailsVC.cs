using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>Parameters of the reward details bubble: where the clicked icon is and the goods to list.</summary>
public sealed class BattlePassDetailsProperties : PanelProperties
{
    public UserData? userData;

    /// <summary>The icon's position from the middle of the screen, so that x below 0 is its left half.</summary>
    public Vector2 mPos;
    public Goods[] mGoods = [];
}

/// <summary>
/// The bubble "BattlePassDetailsView" beside a clicked reward icon, listing the goods of a reward: it opens to the
/// right of an icon on the left half of the screen and to the left otherwise; any tap closes it.
/// </summary>
public class BattlePassDetailsVC : APanelController<BattlePassDetailsProperties>
{
    public const float NarrowWidth = 400f;
    public const float WideWidth = 600f;
    public const int WideFrom = 5;

    [SerializeField] public UIButton? m_CloseBox;
    [SerializeField] public Transform? m_LeftObj;
    [SerializeField] public Transform? m_RightObj;
    [SerializeField] public Transform? m_LeftParent;
    [SerializeField] public Transform? m_RightParent;
    [SerializeField] public ShopGoodsItemView? m_GoodsItem;

    public readonly List<ShopGoodsItemView> m_GoodsItemList = new();

    /// <summary>The middle of the screen in the interface's world, whose origin is the screen's lower left corner.</summary>
    public static Vector2 ScreenMiddle => new Vector2(Screen.Width, Screen.Height) * 0.5f;

    /// <summary>Shows the bubble for the goods beside an icon at that world position.</summary>
    public static void Show(Vector3 iconPosition, Goods[] goods)
    {
        var details = new BattlePassDetailsProperties { mPos = new Vector2(iconPosition.X, iconPosition.Y) - ScreenMiddle, mGoods = goods };
        ViewConst.BindForPanel(details);
        AppMain.ShowPanel(ViewConst.VIEW_BATTLEPASSDETAILS, details);
    }

    /// <summary>The bubble's width for that many goods.</summary>
    public static float BubbleWidth(int goodsCount) => goodsCount < WideFrom ? NarrowWidth : WideWidth;

    protected override void AddListeners() => m_CloseBox?.onClick.AddListener(_ => HidePanel());

    protected override void OnPropertiesSet()
    {
        Vector2 p = properties.mPos;
        Goods[] goods = properties.mGoods ?? [];
        bool left = p.X < 0f;
        m_LeftObj?.GameObject.SetActive(left);
        m_RightObj?.GameObject.SetActive(!left);
        float width = BubbleWidth(goods.Length);
        Vector2 at = p + ScreenMiddle;
        foreach (Transform? bubble in (ReadOnlySpan<Transform?>)[m_LeftObj, m_RightObj])
        {
            if (bubble is not RectTransform rect) continue;
            rect.Position = new Vector3(at.X, at.Y, 0f);
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }

        Transform? parent = left ? m_LeftParent : m_RightParent;
        for (int i = 0; i < goods.Length; i++)
        {
            ShopGoodsItemView? cell = i < m_GoodsItemList.Count ? m_GoodsItemList[i] : MakeCell();
            if (cell == null) continue;
            cell.GameObject.SetActive(true);
            if (parent != null) cell.Transform.SetParent(parent, false);
            cell.LoadData(goods[i], goods.Length == 1);
        }

        for (int i = goods.Length; i < m_GoodsItemList.Count; i++) m_GoodsItemList[i].GameObject.SetActive(false);
    }

    private ShopGoodsItemView? MakeCell()
    {
        if (m_GoodsItem == null) return null;
        ShopGoodsItemView? cell = EngineObject.Instantiate(m_GoodsItem.GameObject, m_GoodsItem.Transform.Parent).GetComponent<ShopGoodsItemView>();
        if (cell != null) m_GoodsItemList.Add(cell);
        return cell;
    }

    public void HidePanel() => AppMain.UI?.HidePanel(ViewConst.VIEW_BATTLEPASSDETAILS);
}

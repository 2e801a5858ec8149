using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Progression;

/// <summary>What the chest screens share: one weighted draw into the inventory, shown in a cell.</summary>
public static class ChestDraw
{
    /// <summary>How long the opening animation of a chest screen runs; a skip jumps to its end.</summary>
    public const float OpenTime = 0.6f;

    /// <summary>
    /// Draws a row of the kind and adds its piece to the inventory at once (saved), before anything is shown; nothing
    /// when the kind has no rows.
    /// </summary>
    public static (OpenChestChanceDef row, EquipData.CompEntity piece)? Draw(DataManager tables, UserData user, OpenChestType kind)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(user);
        if (tables.openChestConfig?.OpenRandomChest(kind) is not { } row) return null;
        EquipData.CompEntity piece = user.GenerateEquipEntity(row.equipID, row.equipLv);
        user.AcquireEquipEntity(piece);
        UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnEquipGot(piece.GetRating());
        GameController.Instance?.TimeGiftTrigger(TimeGiftType.DiamondGift, 0);
        return (row, piece);
    }

    /// <summary>
    /// Draws a reward chest as it is granted (its display id names the kind), the piece into the inventory at once;
    /// null when the kind has no rows.
    /// </summary>
    public static DrawnChest? DrawReward(DataManager tables, UserData user, int displayId) =>
        Draw(tables, user, KindOfRewardChest(displayId)) is { } result ? new DrawnChest(displayId, result.row, result.piece) : null;

    /// <summary>Shows a piece: icon, localised name and rating stars.</summary>
    public static void Show(DataManager tables, EquipData.CompEntity piece, Image? icon, Text? name, Transform? stars, Image? starTmpl)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(piece);
        icon?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        name?.Value = tables.Localization(piece.GetName());
        if (stars != null && starTmpl != null) UIUtil.DisplayRatingItems(stars, starTmpl, piece.GetRating());
    }

    /// <summary>The chest kind a reward chest's display id opens as; None for any other id.</summary>
    public static OpenChestType KindOfRewardChest(int displayId) => displayId switch
    {
        10000 => OpenChestType.FreeHighEquip,
        40000 => OpenChestType.FreeLowEquip,
        30000 => OpenChestType.FreeFourStarEquip,
        80000 => OpenChestType.FreeOneStarEquip,
        _ => OpenChestType.None,
    };
}

/// <summary>
/// The single chest screen "GetEquipView": the drawn piece, and from the shop a buy-again button at a falling price.
/// Reward chests open one after another, each in a fresh screen.
/// </summary>
public class GetEquipVC : AWindowController<GetEquipProperties>
{
    public Image? m_ItemImg;
    public Text? m_NameText;
    public Transform? m_StarGruop;
    public Image? m_StarImg;
    public UIButton? m_BackBtn;
    public UIButton? m_GetAgainBtn;
    public GameObject? m_SaleBox;
    public Text? m_SalePriceText;
    public Text? m_OrignalPriceText;
    public GameObject? m_OrignalBox;
    public Text? m_PriceText;
    public Transform? m_LotteryAnim;
    public UIButton? m_SkipBtn;

    public OpenChestChanceDef? curOpenChestChanceDef;
    public EquipData.CompEntity? curPiece;
    public OpenChestType curType;
    public int costDiamond;
    public int continuousLotteryCount = 1;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void AddListeners()
    {
        m_BackBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_GetAgainBtn?.onClick.AddListener(_ => LotteryAgain());
        m_SkipBtn?.onClick.AddListener(_ => OnSkipBtnClick());
    }

    /// <summary>Draws only for a showing of its own: a showing from the history draws nothing again.</summary>
    protected override void OnPropertiesSet()
    {
        if (showSource != ShowSource.Normal) return;
        continuousLotteryCount = 1;
        curType = properties.openChestType;
        UpdateInfo();
        if (properties.drawnChests is [var granted, ..]) ShowDrawn(granted);
        else StartLottery();
        m_GetAgainBtn?.GameObject.SetActive(properties.mEquipBoxList is null);
        m_SkipBtn?.GameObject.SetActive(true);
    }

    /// <summary>The price of one more chest of the kind: sale prices for the paid kinds, falling with each buy of a high chest.</summary>
    public static (int price, bool sale)? PriceOf(OpenChestType kind, int continuous) => kind switch
    {
        OpenChestType.FreeLowEquip or OpenChestType.FreeOneStarEquip => (GameConst.LOW_EQUIP_BOX_DIAMOND, false),
        OpenChestType.FreeHighEquip or OpenChestType.FreeFourStarEquip => (GameConst.HIGH_EQUIP_BOX_DIAMOND, false),
        OpenChestType.DiamondLowEquip => (GameConst.LOW_EQUIP_BOX_DIAMOND - 10, true),
        OpenChestType.DiamondHighEquip => (GameConst.HIGH_EQUIP_BOX_DIAMOND - 20 * continuous, true),
        _ => null,
    };

    /// <summary>The kind and count after one buy-again: a free kind turns paid, a paid kind counts up to 2.</summary>
    public static (OpenChestType kind, int continuous) AfterBuyAgain(OpenChestType kind, int continuous) => kind switch
    {
        OpenChestType.FreeLowEquip => (OpenChestType.DiamondLowEquip, continuous),
        OpenChestType.FreeHighEquip => (OpenChestType.DiamondHighEquip, continuous),
        _ => (kind, Math.Clamp(continuous + 1, 1, 2)),
    };

    public void UpdateInfo()
    {
        if (PriceOf(curType, continuousLotteryCount) is not { } shown) return;
        costDiamond = shown.price;
        string price = shown.price.ToString(CultureInfo.InvariantCulture);
        m_SaleBox?.SetActive(shown.sale);
        m_OrignalBox?.SetActive(!shown.sale);
        if (shown.sale)
        {
            m_SalePriceText?.Value = price;
            int full = curType == OpenChestType.DiamondLowEquip ? GameConst.LOW_EQUIP_BOX_DIAMOND : GameConst.HIGH_EQUIP_BOX_DIAMOND;
            m_OrignalPriceText?.Value = full.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            m_PriceText?.Value = price;
        }
    }

    public void StartLottery()
    {
        if (properties.userData is not { } user || ChestDraw.Draw(Tables, user, curType) is not { } drawn) return;
        curOpenChestChanceDef = drawn.row;
        curPiece = drawn.piece;
        ChestDraw.Show(Tables, drawn.piece, m_ItemImg, m_NameText, m_StarGruop, m_StarImg);
        ThinkingAnalyticsMgr.GetInstences.DrawCard("1", drawn.row.chestID.ToString(CultureInfo.InvariantCulture), drawn.row.id.ToString(CultureInfo.InvariantCulture));
        ReplayAnimation();
    }

    // A reward chest drawn at its grant: shown, never drawn again.
    private void ShowDrawn(DrawnChest chest)
    {
        curOpenChestChanceDef = chest.Row;
        curPiece = chest.Piece;
        ChestDraw.Show(Tables, chest.Piece, m_ItemImg, m_NameText, m_StarGruop, m_StarImg);
        ThinkingAnalyticsMgr.GetInstences.DrawCard("1", chest.Row.chestID.ToString(CultureInfo.InvariantCulture), chest.Row.id.ToString(CultureInfo.InvariantCulture));
        ReplayAnimation();
    }

    /// <summary>Buys one more chest at the shown price; without the diamonds nothing is spent or drawn.</summary>
    public void LotteryAgain()
    {
        if (properties.userData is not { } user) return;
        if (user.DiamondCount < costDiamond)
        {
            GameController.ShowTipsText("diamond_not_enough");
            return;
        }

        bool wasPaid = curType is not (OpenChestType.FreeLowEquip or OpenChestType.FreeHighEquip);
        (curType, continuousLotteryCount) = AfterBuyAgain(curType, continuousLotteryCount);
        if (wasPaid)
        {
            if (curType == OpenChestType.DiamondLowEquip) AnalyticsContext.SendToAll("AgainLoadLowLevelBox");
            else if (curType == OpenChestType.DiamondHighEquip) AnalyticsContext.SendToAll("AgainLoadHighLevelBox");
        }

        user.SaveDailyQuest(6, costDiamond, 0);
        user.DiamondCount -= costDiamond;
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.diamond, costDiamond,
            curType == OpenChestType.DiamondLowEquip ? AddOrCostType.buySmallEquipBox : AddOrCostType.buyBigEquipBox, string.Empty);
        UpdateInfo();
        StartLottery();
        m_SkipBtn?.GameObject.SetActive(true);
    }

    /// <summary>The opening: the piece grows in from nothing.</summary>
    public void ReplayAnimation()
    {
        if (m_LotteryAnim is not { } t) return;
        Tween.KillAll(t);
        t.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        t.TweenScale(Vector3.One, ChestDraw.OpenTime).SetEase(Ease.OutBack).OnComplete(CloseSkipBtn);
    }

    public void OnSkipBtnClick()
    {
        CloseSkipBtn();
        if (m_LotteryAnim is not { } t) return;
        Tween.KillAll(t);
        t.LocalScale = Vector3.One;
    }

    public void CloseSkipBtn() => m_SkipBtn?.GameObject.SetActive(false);

    /// <summary>Closes; the reward chests after this one open next, each as its own kind.</summary>
    public void OnCloseBtnClick()
    {
        UI_Close();
        if (properties.drawnChests is { } drawnAtGrant)
        {
            if (drawnAtGrant.Count > 1) GameController.Instance?.OpenDrawnChests(drawnAtGrant.GetRange(1, drawnAtGrant.Count - 1));
            return;
        }

        List<int>? pending = properties.mEquipBoxList;
        if (pending is not { Count: > 1 }) return;
        GameController.Instance?.FreeOpenBigEquipBox(pending.GetRange(1, pending.Count - 1));
    }
}

/// <summary>One result cell of the ten-chest screen.</summary>
public class LotteryEquipView : Behaviour
{
    public Image? m_ItemImg;
    public Text? m_NameText;
    public Transform? m_StarGruop;
    public Image? m_StarImg;
}

/// <summary>
/// The ten-chest screen "Get10EquipView": up to one chest per result cell, the cells revealed one after another.
/// Chests beyond the cells open in a further round when this one closes.
/// </summary>
public class GetEquipTenVC : AWindowController<GetEquipTenProperties>
{
    public const float RevealStep = 0.12f;

    public List<LotteryEquipView> m_LotteryEquipViews = new();
    public UIButton? m_BackBtn;
    public UIButton? m_Skip_Btn;
    public GameObject? m_ContinueText;

    public readonly List<EquipData.CompEntity> drawn = new();
    public int leftOver;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void AddListeners()
    {
        m_BackBtn?.onClick.AddListener(_ => OnCloseBtnClick());
        m_Skip_Btn?.onClick.AddListener(_ => OnSkipBtnClick());
    }

    /// <summary>Draws only for a showing of its own: a showing from the history draws nothing again.</summary>
    protected override void OnPropertiesSet()
    {
        if (showSource != ShowSource.Normal) return;
        StartLottery();
    }

    /// <summary>How many chests a round opens and how many are left for the next.</summary>
    public static (int now, int later) Rounds(int equipNum, int cells) =>
        equipNum <= 0 ? (cells, 0) : (Math.Min(equipNum, cells), Math.Max(0, equipNum - cells));

    public void StartLottery()
    {
        drawn.Clear();
        (int count, leftOver) = Rounds(properties.equipNum, m_LotteryEquipViews.Count);
        var ids = new List<string>();
        string chest = string.Empty;
        List<DrawnChest>? granted = properties.drawnChests;
        for (int i = 0; i < m_LotteryEquipViews.Count; i++)
        {
            LotteryEquipView cell = m_LotteryEquipViews[i];
            bool used = granted is not null
                ? i < count && i < granted.Count && ShowDrawn(granted[i], cell, ids, ref chest)
                : i < count && properties.userData is { } user && Draw(user, cell, ids, ref chest);
            cell.GameObject.SetActive(used);
        }

        ThinkingAnalyticsMgr.GetInstences.DrawCard("2", chest, string.Join(",", ids));
        PlayAnimation(true);
    }

    private bool Draw(UserData user, LotteryEquipView cell, List<string> ids, ref string chest)
    {
        if (ChestDraw.Draw(Tables, user, properties.openChestType) is not { } result) return false;
        drawn.Add(result.piece);
        ids.Add(result.row.id.ToString(CultureInfo.InvariantCulture));
        chest = result.row.chestID.ToString(CultureInfo.InvariantCulture);
        ChestDraw.Show(Tables, result.piece, cell.m_ItemImg, cell.m_NameText, cell.m_StarGruop, cell.m_StarImg);
        return true;
    }

    // A reward chest drawn at its grant, shown in a cell.
    private bool ShowDrawn(DrawnChest chest, LotteryEquipView cell, List<string> ids, ref string chestId)
    {
        drawn.Add(chest.Piece);
        ids.Add(chest.Row.id.ToString(CultureInfo.InvariantCulture));
        chestId = chest.Row.chestID.ToString(CultureInfo.InvariantCulture);
        ChestDraw.Show(Tables, chest.Piece, cell.m_ItemImg, cell.m_NameText, cell.m_StarGruop, cell.m_StarImg);
        return true;
    }

    /// <summary>Reveals the used cells one after another (true), or shows them all at once (false).</summary>
    public void PlayAnimation(bool fromStart)
    {
        m_Skip_Btn?.GameObject.SetActive(fromStart);
        m_BackBtn?.GameObject.SetActive(!fromStart);
        m_ContinueText?.SetActive(!fromStart);
        int shown = 0;
        foreach (LotteryEquipView cell in m_LotteryEquipViews)
        {
            Transform t = cell.Transform;
            Tween.KillAll(t);
            if (!cell.GameObject.ActiveSelf) continue;
            if (!fromStart)
            {
                t.LocalScale = Vector3.One;
                continue;
            }

            t.LocalScale = new Vector3(0f, 0f, 1f);
            t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetDelay(RevealStep * shown);
            shown++;
        }

        if (!fromStart) return;
        Tween.To(() => 0f, _ => { }, 1f, RevealStep * shown + 0.25f).SetTarget(this).OnComplete(() => PlayAnimation(false));
    }

    public void OnSkipBtnClick()
    {
        Tween.KillAll(this);
        PlayAnimation(false);
    }

    /// <summary>
    /// Closes; chests beyond this round's cells open in a further round of the same kind, then the reward chests of
    /// other kinds as their own kinds.
    /// </summary>
    public void OnCloseBtnClick()
    {
        UI_Close();
        if (properties.drawnChests is { } granted)
        {
            int shown = Math.Min(granted.Count, m_LotteryEquipViews.Count);
            if (granted.Count > shown)
            {
                AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP_TEN, new GetEquipTenProperties
                {
                    tables = Tables, openChestType = properties.openChestType, equipNum = granted.Count - shown, userData = properties.userData,
                    drawnChests = granted.GetRange(shown, granted.Count - shown), laterChests = properties.laterChests,
                });
            }
            else if (properties.laterChests is { Count: > 0 } later)
            {
                GameController.Instance?.OpenDrawnChests(later);
            }
        }
        else if (leftOver > 0)
        {
            AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP_TEN, new GetEquipTenProperties
            {
                tables = Tables, openChestType = properties.openChestType, equipNum = leftOver, userData = properties.userData, mEquipBoxList = properties.mEquipBoxList,
            });
        }
        else if (properties.mEquipBoxList is { Count: > 0 } others)
        {
            GameController.Instance?.FreeOpenBigEquipBox(others);
        }
    }
}

/*
 * Lists the daily gifts and lets each be opened by watching a rewarded video. DailyGiftVC rebuilds
 * the list whenever its properties are set, and a row reaches its DailyItemInfo through
 * OnCommitData. From then on UpdateCount decides how the cell looks, first on commit and again on
 * each onDailyGiftRcvrTimeUpdate. A click plays the video, whose callback GetReward grants the
 * gift. The cool-down rests on the single LastDailyGiftTime in the user data, so while that is
 * above 0 no gift can be opened.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Shop;

/// <summary>The daily gift window "DailyGiftView": one cell per gift, each opened by a rewarded video.</summary>
public class DailyGiftVC : AWindowController<DailyGiftProperties>, ITablesScreen
{
    [SerializeField]
    public UIButton? m_CloseBox;

    [SerializeField]
    public UIListView? m_GiftListView;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners() => m_CloseBox?.onClick.AddListener(_ => CloseWindow());

    protected override void OnPropertiesSet()
    {
        if (m_GiftListView != null)
        {
            m_GiftListView.Init();
            // Old rows go first because this runs each time the properties are set; adding to them
            // would repeat the gifts.
            m_GiftListView.RemoveAllItems();
            foreach (DailyGiftTemplate row in properties.dailyGiftConfig?.dailyGiftDic.Values ?? Enumerable.Empty<DailyGiftTemplate>())
            {
                m_GiftListView.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, false, row);
            }
        }

        StageController.Existing?.HideGuide.Invoke();
    }

    public void CloseWindow() => UI_Close();
}

/// <summary>One daily gift: its openings left today, the shared cool-down, and the video that opens it.</summary>
public class DailyItemInfo : UIListView.UIListItemViewBase
{
    [SerializeField] public Text? m_NameText;
    [SerializeField] public Image? m_IconImage;
    [SerializeField] public Text? m_LeftCountText;
    [SerializeField] public UIButton? m_Btn;
    [SerializeField] public GameObject? m_GetObj;
    [SerializeField] public GameObject? m_CantGetObj;
    [SerializeField] public Text? m_CantGetText;

    /// <summary>The look of the button while the gift cannot be opened.</summary>
    public UiMaterial? m_BtnDisableMat = UiMaterial.Gray;

    public DailyGiftTemplate? curDailyGiftTemp;
    /// <summary>
    /// Written by UpdateCount and read by OnBtnClick. It stays 0, and a click does nothing, until
    /// UpdateCount has run with both a template and user data.
    /// </summary>
    public int leftCount;

    private GameController? m_events;
    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    private string L(string key) => Tables.Localization(key);

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        m_tables = ScreenTables.Of(this);
        m_Btn.SetClick(OnBtnClick);

        // The handler is taken off the controller it was added to, which m_events remembers,
        // before it is added again; otherwise a cell committed twice would be updated twice per
        // event.
        if (m_events is not null) m_events.onDailyGiftRcvrTimeUpdate -= OnEnergyRcvrTimeUpdate;
        m_events = GameController.Instance;
        if (m_events is not null) m_events.onDailyGiftRcvrTimeUpdate += OnEnergyRcvrTimeUpdate;

        curDailyGiftTemp = item?.CustomObject as DailyGiftTemplate;
        // The cell is already subscribed at this point; UpdateCount returns at once while the
        // template is null.
        if (curDailyGiftTemp is null) return;
        m_NameText?.Value = L(curDailyGiftTemp.name_key ?? string.Empty);
        // The template's icon has the gift sprites' own size.
        ShopGoodsIcons.Show(m_IconImage, Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_DAILYGIFT + ":" + curDailyGiftTemp.iconRes));

        int last = Tables.userData?.LastDailyGiftTime ?? 0;
        // Seconds left are the interval plus the last opening minus the server's time: with an
        // interval of 600, an opening at 1000 and a server time of 1100, 500 remain. With no
        // opening recorded the figure is meaningless, but UpdateCount then takes a branch that
        // ignores it.
        UpdateCount((int)(GameConst.DAILY_GIFT_INTERVAL_TIME + last - Net.NetworkManager.Instance.GetServerTime()));
    }

    public void OnEnergyRcvrTimeUpdate(int seconds) => UpdateCount(seconds);

    /// <summary>"mm:ss" of the seconds left, each part padded to two digits.</summary>
    public static string CoolDownText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (seconds / 60).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0'),
            (seconds % 60).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0'));

    public void UpdateCount(int seconds)
    {
        if (curDailyGiftTemp is null || Tables.userData is not { } records) return;
        leftCount = curDailyGiftTemp.openCount - records.GetDailyGiftOpenCount(curDailyGiftTemp.id);
        m_LeftCountText?.Value = string.Format(CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(L("daily_left_count")), leftCount);
        Graphic? look = m_Btn != null ? m_Btn.GameObject.GetComponent<Image>() : null;
        // The order of the cases matters: a gift with no openings left says so even during the
        // cool-down. Three allowed and one used leave 2, so the cool-down decides; 125 seconds
        // then show as "02:05".
        if (leftCount < 1)
        {
            Show(false, L("daily_count_exhausted"));
            look?.Material = m_BtnDisableMat;
        }
        else if (records.LastDailyGiftTime < 1)
        {
            Show(true, string.Empty);
            // Takes off the disabled material that the other two cases put on.
            look?.Material = null;
        }
        else
        {
            Show(false, string.Format(CultureInfo.InvariantCulture, System.Text.CompositeFormat.Parse(L("daily_left_time")), CoolDownText(seconds)));
            look?.Material = m_BtnDisableMat;
        }

        m_Btn?.GameObject.SetActive(true);
    }

    private void Show(bool canOpen, string why)
    {
        m_GetObj?.SetActive(canOpen);
        m_CantGetObj?.SetActive(!canOpen);
        if (!canOpen) m_CantGetText?.Value = why;
    }

    public void OnBtnClick()
    {
        // leftCount dates from the last UpdateCount, while LastDailyGiftTime is read afresh, so a
        // cool-down begun since then still stops the click.
        if (curDailyGiftTemp is null || leftCount < 1 || (Tables.userData?.LastDailyGiftTime ?? 0) > 0) return;
        IronsourceMgr.GetInstences.PlayRewardedVideo(GetCurAdPoint(curDailyGiftTemp.type), GetReward, string.Empty);
    }

    public void GetReward(bool success)
    {
        // An unsuccessful video changes nothing. After a successful one the cell is not redrawn
        // here; its texts follow with the next UpdateCount.
        if (!success || curDailyGiftTemp is null) return;
        Tables.userData?.SaveDailyQuest(4, 1, 0);
        GameController.Instance?.GetDailyGift(curDailyGiftTemp);
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(11, 1, 0);
            activity.Save();
        }
    }

    public static AdPoint GetCurAdPoint(DailyGiftType type) => type switch
    {
        DailyGiftType.diamond => AdPoint.DailyGiftDiamond,
        DailyGiftType.resource => AdPoint.DailyGiftResource,
        _ => AdPoint.DailyGiftStar,
    };

    protected override void OnDestroy()
    {
        // Uses m_events rather than the current instance, since that is the controller holding
        // this handler; left there, it would go on calling a destroyed cell.
        if (m_events is not null) m_events.onDailyGiftRcvrTimeUpdate -= OnEnergyRcvrTimeUpdate;
        base.OnDestroy();
    }
}

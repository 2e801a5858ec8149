using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>Parameters of the boss ladder: the player's records.</summary>
public sealed class BattleBossViewProperties : TablesWindowProperties
{
    public UserData? userData;
}

/// <summary>The boss ladder "BattleBossView": the boss tickets and one cell per boss stage, Lv.1, Lv.2 ...</summary>
public class BattleBossVC : AWindowController<BattleBossViewProperties>, ITablesScreen
{
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public Text? titleTxt;
    [SerializeField] public Text? m_KeyNumText;
    [SerializeField] public UIListView? m_QuestListView;

    private bool m_listBuilt;

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners()
    {
        backBtn.SetClick(OnBackClick);
    }

    // The list is built once, on the first showing (the tables are loaded by then).
    private void OnInit()
    {
        if (m_listBuilt || m_QuestListView == null || properties.tables.stageConfig is not { } stages) return;
        m_listBuilt = true;
        m_QuestListView.Init();
        for (int i = 0; i < stages.stageBossDic.Count; i++) m_QuestListView.AddItem(i.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnPropertiesSet()
    {
        OnInit();
        DataManager tables = properties.tables;
        int tickets = tables.userData?.BossModeTicketCount ?? 0;
        int cap = tables.otherBattleConfig?.GetOtherBattleInfoByID(Valkora.Modes.OtherBattleConfig.BossEventId)?.ticket ?? 0;
        m_KeyNumText?.Value = tickets.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Back to the home stage map.</summary>
    public void OnBackClick()
    {
        UI_Close();
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
    }
}

/// <summary>One boss level: its number, the ticket or video entry, the lock and the rewards of a win.</summary>
public class BattleBossChooseItem : UIListView.UIListItemViewBase
{
    [SerializeField] public Text? m_DesText;
    [SerializeField] public UIButton? m_GoToBtn;
    [SerializeField] public UIButton? m_GoToByAdBtn;
    [SerializeField] public Transform? m_RewardListTrans;
    [SerializeField] public GiftGoodsItem? m_RewardTrans;
    [SerializeField] public Text? m_UnLockText;

    /// <summary>The level's row index in the boss stage table (shown as level + 1).</summary>
    public int m_Index;

    /// <summary>The boss tickets read when the cell was shown; the ticket entry pays from this count.</summary>
    public int m_TicketNum;

    private DataManager? m_tables;

    // The ladder's tables, found when the cell is first given its level.
    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    protected override void Awake()
    {
        base.Awake();
        m_GoToBtn.SetClick(() => GoToBattle(true));

        m_GoToByAdBtn.SetClick(() => IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.BossBattleTicket, OnAdVideoComplete, string.Empty));
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item is null || !int.TryParse(item.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)) return;
        m_Index = index;
        m_tables = ScreenTables.Of(this);
        UserData? records = Tables.userData;
        m_TicketNum = records?.BossModeTicketCount ?? 0;
        m_GoToBtn?.GameObject.SetActive(m_TicketNum > 0);
        m_GoToByAdBtn?.GameObject.SetActive(m_TicketNum < 1);
        if (m_GoToByAdBtn != null)
        {
            bool used = records?.IsBossBattleADEnter ?? false;
            m_GoToByAdBtn.Interactable = !used;
            if (m_GoToByAdBtn.GameObject.GetComponent<Image>() is { } look)
            {
                look.Color = UiTheme.Shipped.Colour(used ? "buttonGrey" : "buttonOrange");
            }
        }

        // The list places the cell after this; texts drawn before would stay where the cell was.
        StartCoroutine(WaitLoadData());
    }

    private System.Collections.IEnumerator WaitLoadData()
    {
        yield return new WaitForEndOfFrame();
        Refresh();
    }

    public void Refresh()
    {
        m_DesText?.Value = "Lv." + (m_Index + 1).ToString(CultureInfo.InvariantCulture);
        UserData? records = Tables.userData;
        if (records is not null && records.BossBattleUnLockLevel < m_Index + 1)
        {
            m_GoToBtn?.GameObject.SetActive(false);
            m_GoToByAdBtn?.GameObject.SetActive(false);
            m_UnLockText?.GameObject.SetActive(true);
            m_UnLockText?.Value = EventModeEntry.BossLockText(Tables, m_Index);
        }
        else
        {
            m_UnLockText?.GameObject.SetActive(false);
        }

        StageData.Template? stage = EventModeEntry.BossStageAt(Tables, m_Index);
        if (stage?.passedReward is not { } rewards || m_RewardListTrans == null || m_RewardTrans == null) return;
        for (int i = 0; i < rewards.Length; i++)
        {
            GameObject cell = i < m_RewardListTrans.ChildCount ? m_RewardListTrans.GetChild(i).GameObject : EngineObject.Instantiate(m_RewardTrans.GameObject, m_RewardListTrans);
            cell.SetActive(true);
            cell.GetComponent<GiftGoodsItem>()?.LoadData(rewards[i], false);
        }
    }

    public void OnAdVideoComplete(bool finished)
    {
        if (finished) GoToBattle(false);
    }

    /// <summary>Enters the level with a ticket or with the day's video.</summary>
    public void GoToBattle(bool useTicket)
    {
        if (Tables.userData is not { } records) return;
        if (EventModeEntry.EnterBoss(Tables, records, m_Index, useTicket, m_TicketNum) && useTicket) m_TicketNum = records.BossModeTicketCount;
    }
}

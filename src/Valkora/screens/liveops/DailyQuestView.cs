/*
 * Shows the daily quests as a score bar with reward boxes and a list of quest rows. The first
 * enable of DailyQuestView builds the boxes and subscribes Refresh to the score event; every
 * enable then redraws from the records, which hold all progress. Refresh hands each sorted quest
 * to the list, and DailyQuestItem picks its id out of the caption and draws itself a little later.
 * Claiming a row saves the record, redraws the row and raises the score update, while opening a
 * box goes through GrantClaim and refreshes the view directly. QuestBoxPulse only animates,
 * switched on and off by Refresh.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The daily-quest tab: the day's score on a bar with the reward boxes on it, and one row per quest, those ready to
/// claim first. Box i counts as opened once the highest opened box is at least i.
/// </summary>
public class DailyQuestView : Behaviour
{
    [SerializeField] public Image? m_Slider;
    [SerializeField] public Text? m_CurrentScoreText;
    [SerializeField] public UIListView? m_QuestListView;
    /// <summary>
    /// Anchors for the details popup only, box 1 at index 0; the boxes that are drawn are found by
    /// name under the slider.
    /// </summary>
    [SerializeField] public List<Transform> m_BoxRewardList = new();

    /// <summary>
    /// Threshold of the last table row whose node was found, and the divisor for the bar and the
    /// box positions, so the rows have to run in ascending order of exp.
    /// </summary>
    public float mMaxScore;

    /// <summary>
    /// Enabling happens repeatedly, so this keeps the list setup and the event subscription to one
    /// time.
    /// </summary>
    private bool m_built;

    // The tab sits in the task window: it shows that window's tables and records, whichever it was last opened with.
    private DataManager Tables => ScreenTables.Of(this);

    private UserData? Records => Tables.userData;

    private IEnumerable<DailyQuestReward> Boxes => Tables.dailyQuestRewardConfig?.compDefDic.Values ?? Enumerable.Empty<DailyQuestReward>();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Build comes first because Refresh needs the initialised list and mMaxScore.
        Build();
        Refresh(0);
    }

    private void Build()
    {
        if (m_built) return;
        m_built = true;
        m_QuestListView?.Init();
        int i = 0;
        foreach (DailyQuestReward box in Boxes)
        {
            i++;
            // A copy for the click lambda, which would otherwise share i and see its value after
            // the loop.
            int number = i;
            if (Box(number, string.Empty) is not { } node) continue;
            node.GameObject.SetActive(true);
            Box(number, "/Text")?.GameObject.GetComponent<Text>()?.Value = box.exp.ToString(CultureInfo.InvariantCulture);
            node.GameObject.GetComponent<UIButton>().SetClick(() => ClickBox(number));
            mMaxScore = box.exp;
        }

        // The boxes stand on the bar at their thresholds.
        if (m_Slider != null && mMaxScore > 0)
        {
            float width = m_Slider.RectTransform.Rect.Width;
            i = 0;
            foreach (DailyQuestReward box in Boxes)
            {
                i++;
                if (Box(i, string.Empty)?.GameObject.GetComponent<RectTransform>() is { } rect)
                {
                    // The threshold's share of the bar: with width 500 and a top score of 100, a
                    // box at 40 stands at x = 200. Its height stays as laid out.
                    rect.AnchoredPosition = new Vector2(width * box.exp / mMaxScore, rect.AnchoredPosition.Y);
                }
            }
        }

        if (GameController.Instance is { } game) game.onDailyGiftScoreUpdate += Refresh;
    }

    /// <summary>
    /// Boxes are numbered from 1 in table order: number 2 with "/box" looks up "reward2/box". Null
    /// when the slider or the child is missing, which callers treat as nothing to draw.
    /// </summary>
    private Transform? Box(int number, string path) => m_Slider?.Transform.Find("reward" + number.ToString(CultureInfo.InvariantCulture) + path);

    /// <summary>
    /// The argument is ignored and only fits the event's signature; everything is read again from
    /// the records.
    /// </summary>
    public void Refresh(int _)
    {
        if (Records is not { } records) return;
        if (m_QuestListView != null)
        {
            m_QuestListView.RemoveAllItems();
            foreach (DailyQuest row in SortedQuests(Tables, records))
            {
                m_QuestListView.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
            }
        }

        int score = records.GetDailyQuestAllScore();
        // The text stops at the top threshold: a score of 120 with a maximum of 100 reads "100".
        m_CurrentScoreText?.Value = ((int)Math.Min(score, mMaxScore)).ToString(CultureInfo.InvariantCulture);
        m_Slider?.FillAmount = mMaxScore > 0 ? score / mMaxScore : 0f;
        int opened = records.DailyQuestBoxRewardGetIndex;
        int i = 0;
        foreach (DailyQuestReward box in Boxes)
        {
            i++;
            // With an opened index of 2, boxes 1 and 2 show the open picture and box 3 the closed
            // one.
            Box(i, "/boxOpen")?.GameObject.SetActive(opened >= i);
            Box(i, "/box")?.GameObject.SetActive(opened < i);
            // Needs no check for opened boxes, since the pulse sits on the closed picture, which
            // was just hidden for them.
            if (Box(i, "/box")?.GameObject.GetComponent<QuestBoxPulse>() is { } pulse) pulse.Enabled = score >= box.exp;
        }
    }

    /// <summary>Finished and claimed.</summary>
    public static bool Compare(UserData records, DailyQuest row)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(row);
        return records.GetDailyQuest(row.id) is { } q && q.progress >= row.quantity && q.isGetReward;
    }

    /// <summary>Finished and not claimed.</summary>
    public static bool Compare1(UserData records, DailyQuest row)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(row);
        return records.GetDailyQuest(row.id) is { } q && q.progress >= row.quantity && !q.isGetReward;
    }

    /// <summary>Ready to claim first, then unfinished, then claimed, each group in table order.</summary>
    public static List<DailyQuest> SortedQuests(DataManager tables, UserData records)
    {
        ArgumentNullException.ThrowIfNull(tables);
        IEnumerable<DailyQuest> rows = tables.dailyQuestConfig?.compDefDic.Values ?? Enumerable.Empty<DailyQuest>();
        // False sorts before true, so unclaimed quests lead, and the descending key then lifts the
        // claimable ones. Claimed A, unfinished B, claimable C come out as C, B, A. The sort is
        // stable, which keeps table order within a group; a quest without a record fails both
        // tests and counts as unfinished.
        return rows.OrderBy(r => Compare(records, r)).ThenByDescending(r => Compare1(records, r)).ToList();
    }

    /// <summary>Whether box i opens now: above the highest opened box and within the day's score.</summary>
    public static bool CanOpen(int box, int threshold, int score, int openedIndex) => box > openedIndex && score >= threshold;

    /// <summary>Opens box i when it can be opened, else shows what it holds beside it.</summary>
    public void ClickBox(int box)
    {
        // The box number doubles as the row id here, so the table's ids must match its order,
        // starting at 1.
        if (Records is not { } records || Tables.dailyQuestRewardConfig?.GetDailyQuestRewardByID(box) is not { } row) return;
        Goods[] goods = row.reward ?? [];
        if (CanOpen(box, row.exp, records.GetDailyQuestAllScore(), records.DailyQuestBoxRewardGetIndex))
        {
            AppMain.SendAllAFandTDandGaEvent("DailyQuestBoxReward" + box.ToString(CultureInfo.InvariantCulture));
            // The index write travels with the goods instead of being done here, so without a
            // controller neither happens and the box stays claimable.
            GameController.Instance?.GrantClaim(() => records.DailyQuestBoxRewardGetIndex = box, goods);
            Refresh(0);
            return;
        }

        // Without an anchor for this box the popup is placed at the origin.
        Vector3 at = box - 1 < m_BoxRewardList.Count && m_BoxRewardList[box - 1] != null ? m_BoxRewardList[box - 1].Position : Vector3.Zero;
        BattlePassDetailsVC.Show(at, goods);
    }
}

/// <summary>A closed score box that can be opened sways, to be seen.</summary>
public class QuestBoxPulse : Behaviour
{
    private float m_time;

    protected override void OnDisable()
    {
        base.OnDisable();
        // Stopping in mid-sway would otherwise leave the box at an odd size.
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        m_time += Time.UnscaledDeltaTime;
        // Swings between 0.92 and 1.08 about once a second, on unscaled time, so it continues
        // while the time scale is 0.
        float s = 1f + (0.08f * MathF.Sin(m_time * 6f));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>One quest: its text, points, progress, and exactly one of go, claim and claimed.</summary>
public class DailyQuestItem : UIListView.UIListItemViewBase
{
    [SerializeField] public Image? m_Slider;
    [SerializeField] public Text? m_DesText;
    [SerializeField] public Text? m_ScoreText;
    [SerializeField] public Text? m_ProgressText;
    [SerializeField] public UIButton? m_GoToBtn;
    [SerializeField] public UIButton? m_GetRewardBtn;
    [SerializeField] public UIButton? m_HaveGotBtn;

    public int m_DailyQuestId;

    private DataManager? m_tables;

    private DataManager Tables => m_tables ??= ScreenTables.Of(this);

    protected override void Awake()
    {
        base.Awake();
        m_GoToBtn.SetClick(GoToFinishQuest);
        m_GetRewardBtn.SetClick(GetReward);
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        // Taken anew at each commit, because the window may have been reopened with other tables
        // since the row cached its own.
        m_tables = ScreenTables.Of(this);
        // The caption is the quest id as Refresh wrote it; if it doesn't parse, the row keeps its
        // previous id and isn't redrawn.
        if (item is null || !int.TryParse(item.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        m_DailyQuestId = id;
        // Drawn once the list has placed the row.
        StartCoroutine(DrawAtEndOfFrame());
    }

    private IEnumerator DrawAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Draw();
    }

    /// <summary>Which button a quest shows.</summary>
    public enum Button
    {
        GoTo,
        GetReward,
        HaveGot,
    }

    /// <summary>
    /// Progress is tested before the claim: 3 of 5 gives GoTo whatever the flag says, while 5 of 5
    /// gives GetReward or, once claimed, HaveGot.
    /// </summary>
    public static Button ButtonOf(int progress, int quantity, bool claimed) =>
        progress < quantity ? Button.GoTo : claimed ? Button.HaveGot : Button.GetReward;

    public void Draw()
    {
        if (Tables.dailyQuestConfig?.GetDailyQuestByID(m_DailyQuestId) is not { } row) return;
        m_ScoreText?.Value = "x" + row.exp.ToString(CultureInfo.InvariantCulture);
        m_DesText?.Value = Tables.Localization(row.name ?? string.Empty);
        // All three go off first, so a quest without a record ends up with no button.
        m_GoToBtn?.GameObject.SetActive(false);
        m_GetRewardBtn?.GameObject.SetActive(false);
        m_HaveGotBtn?.GameObject.SetActive(false);
        if (Tables.userData?.GetDailyQuest(m_DailyQuestId) is not { } quest) return;
        m_ProgressText?.Value = Math.Min(quest.progress, row.quantity).ToString(CultureInfo.InvariantCulture) + "/" + row.quantity.ToString(CultureInfo.InvariantCulture);
        // The cast avoids integer division, which would give 0 for 3 of 5; a quantity of 0 shows a
        // full bar.
        m_Slider?.FillAmount = row.quantity > 0 ? (float)quest.progress / row.quantity : 1f;
        Button shown = ButtonOf(quest.progress, row.quantity, quest.isGetReward);
        m_GoToBtn?.GameObject.SetActive(shown == Button.GoTo);
        m_HaveGotBtn?.GameObject.SetActive(shown == Button.HaveGot);
        m_GetRewardBtn?.GameObject.SetActive(shown == Button.GetReward);
    }

    /// <summary>Claims a finished quest into the day's score; it grants no goods.</summary>
    public void GetReward()
    {
        if (Tables.userData is not { } records || Tables.dailyQuestConfig?.GetDailyQuestByID(m_DailyQuestId) is not { } row) return;
        // Checked again against the records at the tap, so a button drawn earlier can't claim
        // twice.
        if (records.GetDailyQuest(m_DailyQuestId) is not { } quest || ButtonOf(quest.progress, row.quantity, quest.isGetReward) != Button.GetReward) return;
        // Saved before the redraw and the event, as both read the record back.
        records.SaveDailyQuest(m_DailyQuestId, 0, 1);
        Draw();
        GameController.Instance?.RaiseDailyGiftScoreUpdate(0);
    }

    /// <summary>The screen where a quest is done; the login quest and unknown ids stay here.</summary>
    public void GoToFinishQuest() => GoTo(Tables, m_DailyQuestId);

    public static void GoTo(DataManager tables, int questId)
    {
        ArgumentNullException.ThrowIfNull(tables);
        // Returns before anything closes. Ids 2 and 6 pass but have no case below, so they only
        // close the current window.
        if (questId is < 2 or > 7) return;
        // Closed before the next screen opens, or the call would hit the new window instead.
        AppMain.UI?.CloseCurrentWindow();
        GameController? game = GameController.Instance;
        switch (questId)
        {
            case 3:
                game?.OpenEquipmetView();
                break;
            case 4:
                var gift = new DailyGiftProperties();
                ViewConst.Bind(null, gift);
                AppMain.OpenWindow(ViewConst.VIEW_DAILYGIFT, gift);
                break;
            case 5:
                tables.battlePassConfig?.OpenShop?.Invoke();
                break;
            case 7:
                game?.HandleEnergyPlusBtnClick();
                break;
        }
    }
}

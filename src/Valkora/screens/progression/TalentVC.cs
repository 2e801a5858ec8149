/*
 * Runs a talent screen in which the player pays for an upgrade but does not choose which talent
 * rises. TalentVC fills a list with one TalentSkillData per talent, and SkillListItemView draws
 * it; the two talk only through that object and the "level" and "highlight" property notices. A
 * tap draws the talent, takes the costs and starts a tween. Its completion stores the new level,
 * and the player record's change event then brings the level back into the cells. The updAnimating
 * flag spans that whole path and keeps a second tap out.
 */
using System.Globalization;
using System.Numerics;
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
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the talent screen: the player's records and the two talent tables.</summary>
public sealed class TalentProperties : TablesWindowProperties
{
    /// <summary>
    /// Registers the binder before the first instance exists, so ViewConst.Bind already knows how
    /// to fill these parameters when OnPropertiesSet asks for it.
    /// </summary>
    static TalentProperties() => ViewConst.RegisterBinder<TalentProperties>(Bind);

    public UserData? userData;
    public Dictionary<int, TalentSkillTemplate>? talentSkillDic;
    public Dictionary<int, TalentDefTemplate>? talentDefDic;

    /// <summary>
    /// Copies references out of the window's tables, so the screen works on the same records as the
    /// DataManager, not on a snapshot.
    /// </summary>
    private static void Bind(TalentProperties talent)
    {
        DataManager data = talent.tables;
        talent.userData = data.userData;
        talent.talentSkillDic = data.talentSkillDic;
        talent.talentDefDic = data.talentDefDic;
    }
}

/// <summary>What one talent cell shows: the talent, its level and whether the upgrade run is on it.</summary>
public sealed class TalentSkillData
{
    public TalentSkillTemplate template = new();
    /// <summary>
    /// A copy of the stored level for display; 0 means not yet raised. OnUserDataChanged and
    /// SkillListItemView.OnCommitData refresh it from the player record.
    /// </summary>
    public int levelValue;
    /// <summary>
    /// Kept in the data and not only in the view, so a cell committed again in mid-run gets the
    /// right box.
    /// </summary>
    public bool highlight;
}

/// <summary>
/// The talent screen "TalentView": every talent with its level, and the upgrade that follows the next step of the
/// definition table. The step's talent is drawn by weight; a highlight runs over the raisable talents and stops on
/// the drawn one, and its level is stored when the run ends.
/// </summary>
public class TalentVC : AWindowController<TalentProperties>, ITablesScreen
{
    /// <summary>Seconds the highlight rests on each talent of the run.</summary>
    public const float AnimSecondsPerTalent = 0.3f;

    public UIListView? m_SkillListView;
    public Text? m_SkillPointText;
    public UIButton? m_UpdButton;
    public Text? m_LvNotEnoughText;
    public Text? m_CostStarText;
    public Image? m_StarIcon;
    public RectTransform? m_CostBox;
    /// <summary>
    /// Maps the run's linear time (0 to 1) to progress along animOrder, so the highlight's pace is
    /// shaped here and not by the tween, which stays linear.
    /// </summary>
    public AnimationCurve m_updAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public UiMaterial? m_BtnGrayMaterial = UiMaterial.Gray;
    public UIButton? m_Blocker;
    public GameObject? skillTips;
    public Text? skillTipsNameText;
    public Text? skillTipsAttrvText;
    public Text? skillTipsDescText;
    public CanvasGroup? m_UpdHintGroup;
    public Text? m_UpdHintText;
    public Text? m_TalenttitleOne_text;
    public Text? m_TalenttitleTwo_text;
    public Text? m_uplv_text;

    public Vector3 m_UpdHintAnimOffset = new(0f, 20f, 0f);
    public float updAnimValue;
    /// <summary>
    /// True from the paid tap until the level is stored. It refuses further taps and tells
    /// WhileHiding that a paid level is still owed.
    /// </summary>
    public bool updAnimating;
    /// <summary>
    /// Positions in animOrder already lit in this run, not talent ids.
    /// </summary>
    public readonly List<int> animCompleted = new();

    /// <summary>The run's order: the raisable talents at random, the drawn one last.</summary>
    public readonly List<int> animOrder = new();

    private bool m_ListFilled;
    /// <summary>
    /// The record the handler is attached to, remembered so that Listen detaches from that one even
    /// if the properties now hold another.
    /// </summary>
    private UserData? m_Listened;
    private Tween? m_UpdTween;
    private float m_UpdTime;

    private UserData? User => properties.userData;

    DataManager ITablesScreen.Tables => Tables;

    /// <summary>
    /// Falls back to the game's tables while the properties are unset or carry none, so texts can
    /// be looked up at that stage too.
    /// </summary>
    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void OnPropertiesSet()
    {
        // Binds only when no player record was supplied; parameters that arrive filled are kept as
        // they are.
        if (properties.userData is null) ViewConst.Bind(this, properties);
        if (!m_ListFilled) FirstShow();
        HideTips();
        SetSkillPointDisplay();
        Listen(User);
        UIButtonClick.SetClick(m_Blocker, OnBlockerClick);
        UIButtonClick.SetClick(m_UpdButton, OnUpdButtonClick);
        if (m_SkillListView != null)
        {
            // This method can run again on the same instance, so old listeners go first; otherwise
            // one tap on a cell would be handled several times.
            m_SkillListView.onItemPointerClick.RemoveAllListeners();
            m_SkillListView.onItemPointerClick.AddListener(OnSkillListItemClick);
        }
    }

    /// <summary>
    /// Runs once per instance, guarded by m_ListFilled; a second pass would add every talent to the
    /// list again. Later level changes reach the cells through OnUserDataChanged and OnCommitData.
    /// </summary>
    private void FirstShow()
    {
        m_ListFilled = true;
        if (m_SkillListView != null)
        {
            m_SkillListView.Init();
            foreach (TalentSkillTemplate skill in properties.talentSkillDic?.Values ?? Enumerable.Empty<TalentSkillTemplate>())
            {
                var data = new TalentSkillData { template = skill, levelValue = User?.GetTalentSkillLevelValue(skill.id) ?? 0 };
                m_SkillListView.AddItem(skill.id.ToString(CultureInfo.InvariantCulture), null, true, data);
            }
        }

        m_TalenttitleOne_text?.Value = Localize("talenttitleOne");
        m_TalenttitleTwo_text?.Value = Localize("talenttitleTwo");
        m_uplv_text?.Value = Localize("uplv");
    }

    protected override void WhileHiding()
    {
        if (User?.GuideId == GameConst.GUIDE_2) StageController.Existing?.HideGuide.Invoke();
        // The costs were taken at the start: a run cut short by leaving still stores its level.
        if (updAnimating) m_UpdTween?.Kill(true);
        // Detach only after the run has been completed above: storing the level changes the player
        // record, and OnUserDataChanged must still be attached to pass that on to the cells.
        Listen(null);
        base.WhileHiding();
    }

    protected override void OnDestroy()
    {
        Listen(null);
        base.OnDestroy();
    }

    /// <summary>The upgrade count, and the gate or the price of the next step.</summary>
    public void SetSkillPointDisplay()
    {
        // Leaves one of three states: no next step hides both button and gate text, a sufficient
        // level shows the priced button, and a level too low shows the gate text alone.
        UserData? user = User;
        if (user is null) return;
        m_SkillPointText?.Value = Format("Talent_upgrades_number", user.GetUpgradeSkillCount());
        TalentDefTemplate? def = GetDefTemplate();
        if (def is null)
        {
            m_UpdButton?.GameObject.SetActive(false);
            m_LvNotEnoughText?.GameObject.SetActive(false);
            return;
        }

        // The needed level itself is enough: with levelNeed 5, level 5 shows the price and level 4
        // shows the gate text.
        if (user.CurrLevel >= def.levelNeed)
        {
            m_CostStarText?.Value = "x" + def.costStars.ToString(CultureInfo.InvariantCulture);
            if (m_CostBox != null && m_StarIcon != null && m_CostStarText != null)
            {
                // Measured after the price text is set, since the preferred width depends on it.
                // An icon 30 wide and a text 45 wide give 30 + 45 + 10 = 85; the height is left
                // alone.
                float width = m_StarIcon.RectTransform.Rect.Width + m_CostStarText.PreferredWidth + 10f;
                m_CostBox.SizeDelta = new Vector2(width, m_CostBox.SizeDelta.Y);
            }

            m_UpdButton?.GameObject.SetActive(true);
            m_LvNotEnoughText?.GameObject.SetActive(false);
            // Grey is only a look: the button stays active, and OnUpdButtonClick does its own star
            // check. A null material takes the grey off again.
            if (m_UpdButton?.GameObject.GetComponent<Image>() is { } look) look.Material = user.StarCount < def.costStars ? m_BtnGrayMaterial : null;
            return;
        }

        m_UpdButton?.GameObject.SetActive(false);
        if (m_LvNotEnoughText != null)
        {
            m_LvNotEnoughText.GameObject.SetActive(true);
            m_LvNotEnoughText.Value = Format("Talent_level_not_enough", def.levelNeed);
        }
    }

    /// <summary>
    /// The row is found by the player's current talent id. Null covers a missing player, a missing
    /// table and an id without a row; callers treat all three as no step to buy.
    /// </summary>
    public TalentDefTemplate? GetDefTemplate()
    {
        if (User is not { } user || properties.talentDefDic is not { } defs) return null;
        return defs.TryGetValue(user.GetCurTalentId(), out TalentDefTemplate? def) ? def : null;
    }

    public TalentSkillTemplate? GetSkillTemplate(int skillID) =>
        properties.talentSkillDic is { } skills && skills.TryGetValue(skillID, out TalentSkillTemplate? skill) ? skill : null;

    public void OnUserDataChanged(UserDataChangedKind kind, object? data)
    {
        // A change of items can only alter what the player can afford, so the cells are left
        // alone.
        if (kind == UserDataChangedKind.Items)
        {
            SetSkillPointDisplay();
        }
        else if (kind == UserDataChangedKind.TalentSkillLevel && m_SkillListView != null && User is { } user)
        {
            // The costs went at the tap: the stored level is what moves the count on to the next step.
            SetSkillPointDisplay();
            for (int i = 0; i < m_SkillListView.ItemCount; i++)
            {
                if (m_SkillListView.GetItem(i) is not { CustomObject: TalentSkillData cell } item) continue;
                // The cell takes the new level before the notice goes out, because
                // SkillListItemView reads the cell and ignores the values passed along. Cells
                // whose level did not change are notified too; SetLevelDisplay tells them apart by
                // their text.
                int old = cell.levelValue;
                cell.levelValue = user.GetTalentSkillLevelValue(cell.template.id);
                item.NotifyPropertyChanged("level", cell.levelValue, old);
            }
        }
    }

    /// <summary>The detail box of a talent, at its cell.</summary>
    public void OnSkillListItemClick(UIListView.ListItem item)
    {
        if (item.CustomObject is not TalentSkillData cell || skillTips == null) return;
        TalentSkillTemplate skill = cell.template;
        skillTips.SetActive(true);
        m_Blocker?.GameObject.SetActive(true);
        skillTipsNameText?.Value = Localize(skill.name);
        // Without a level row the bonus is 0, so a talent not yet raised shows "+0" or "+0%".
        float value = PointValue(skill, User?.GetTalentSkillLevel(skill.id));
        // The descriptions carry the bonus as their argument.
        skillTipsDescText?.Value = string.Format(CultureInfo.InvariantCulture, Localize(skill.desc), value);
        skillTipsAttrvText?.Value = GetAddValueStr(skill, value);
        if (item.ViewObject is { } view && skillTips.Transform.Parent is { } parent)
        {
            // Goes through world space because the cell and the box have different parents. Only
            // the height is taken over; the box keeps its own X.
            Vector3 local = parent.InverseTransformPoint(view.Transform.Position);
            skillTips.Transform.LocalPosition = new Vector3(skillTips.Transform.LocalPosition.X, local.Y, 0f);
        }
    }

    public void OnBlockerClick() => HideTips();

    private void HideTips()
    {
        skillTips?.SetActive(false);
        m_Blocker?.GameObject.SetActive(false);
    }

    /// <summary>The upgrade: the draw, the costs, then the highlight run; the level is stored when the run ends.</summary>
    public void OnUpdButtonClick()
    {
        UserData? user = User;
        if (user is null) return;
        if (user.GuideId == GameConst.GUIDE_2)
        {
            // The guide step moves on with the tap itself, ahead of the checks below that may
            // refuse the upgrade.
            user.GuideId = GameConst.GUIDE_3;
            StageController.Existing?.HideGuide.Invoke();
        }

        HideTips();
        TalentDefTemplate? def = GetDefTemplate();
        // The running test comes before any change of state: a second start would take the costs
        // again and overwrite animOrder under the live tween.
        if (updAnimating || def is null || user.StarCount < def.costStars) return;
        // Drawn before the costs are taken, so a result of 0, no talent to raise, ends the tap
        // without charging.
        int skillId = user.GetNextUpgradeTalentSkillID();
        if (skillId == 0) return;
        UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnTelentUpgrade();
        user.TakeTalentUpgradeCosts(def);
        // The last run leaves its drawn talent lit; it is cleared only here, when the next run
        // starts.
        SwitchOffHighlights();

        animOrder.Clear();
        user.GetUpgradeableTalentSkillIDs(animOrder);
        // Moves the drawn talent to the end, where the run stops: 3, 1, 5 with 1 drawn becomes 3,
        // 5, 1 and lasts 3 x 0.3 = 0.9 seconds. The Add also guarantees at least one entry, which
        // the clamp in OnUpdTweenUpdate needs.
        animOrder.Remove(skillId);
        animOrder.Add(skillId);
        updAnimValue = 0f;
        updAnimating = true;
        animCompleted.Clear();
        m_UpdTime = 0f;
        m_UpdTween = Tween.To(() => m_UpdTime, OnUpdTweenUpdate, 1f, AnimSecondsPerTalent * animOrder.Count)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() => OnUpdTweenComplete(skillId));
    }

    private void OnUpdTweenUpdate(float time)
    {
        m_UpdTime = time;
        updAnimValue = m_updAnimCurve.Evaluate(time);
        int count = animOrder.Count;
        // Turns progress into a position: with 4 talents, 0.6 gives 2.4 and so position 2, while
        // 1.0 gives 4 and is clamped to 3. The clamp also covers curves that go below 0 or above
        // 1.
        int k = Math.Clamp((int)MathF.Floor(updAnimValue * count), 0, count - 1);
        // Many updates fall on the same position; only the first one changes highlights.
        if (animCompleted.Contains(k)) return;
        animCompleted.Add(k);
        if (GetListItemData(animOrder[k]) is { } on) SetListItemViewHighlight(on, true);
        if (k > 0 && GetListItemData(animOrder[k - 1]) is { } off) SetListItemViewHighlight(off, false);
    }

    private void OnUpdTweenComplete(int skillId)
    {
        // A curve that ends early still ends the run on the drawn talent.
        OnUpdTweenUpdate(1f);
        // A long frame can jump over positions, and the update switches off only the direct
        // predecessor. This sweep clears whatever stayed lit, leaving out the last entry, the
        // drawn talent.
        for (int i = 0; i < animOrder.Count - 1; i++)
        {
            if (GetListItemData(animOrder[i]) is { } item && item.CustomObject is TalentSkillData { highlight: true }) SetListItemViewHighlight(item, false);
        }

        UserData? user = User;
        TalentSkillTemplate? skill = GetSkillTemplate(skillId);
        if (user is null || skill is null)
        {
            updAnimating = false;
            return;
        }

        // Must be read before the store below, because both the next level and the shown gain are
        // counted from the old row. No row means the talent goes to level 1.
        AttributeLevel? oldRow = user.GetTalentSkillLevel(skillId);
        int newLevel = oldRow is null ? 1 : oldRow.levelValue + 1;
        user.StoreTalentSkillLevel(skillId, newLevel);
        Debug.Log("Talent " + skillId + " raised to level " + newLevel);
        AttributeLevel? newRow = skill.levels?.FirstOrDefault(l => l.levelValue == newLevel);
        // Rounding to three decimals removes float noise from the difference: 0.15 less 0.1
        // becomes 0.05, shown as "+5%" for a percentage talent. A missing row counts as 0.
        float diff = (float)Math.Round(PointValue(skill, newRow) - (double)PointValue(skill, oldRow), 3);
        m_UpdHintText?.Value = GetAddValueStr(skill, diff);
        // The hint needs a cell that currently has a view to stand on; without one the level is
        // stored all the same and only the hint is left out.
        if (m_UpdHintGroup != null && GetListItemData(skillId) is { ViewObject: { } view } && m_UpdHintGroup.Transform.Parent is { } parent)
        {
            Vector3 at = parent.InverseTransformPoint(view.Transform.Position);
            UIUtil.ShowSimpleHint(m_UpdHintGroup, new Vector3(at.X, at.Y, 0f), m_UpdHintAnimOffset, 0.3f, 1f);
        }

        string id = skillId.ToString(CultureInfo.InvariantCulture);
        ThinkingAnalyticsMgr.GetInstences.OnDevProgressStatus("2", id, newLevel, 0, 0, 0);
        ThinkingAnalyticsMgr.GetInstences.DrawCard("1", "0", id);
        updAnimating = false;
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is { } activity)
        {
            activity.OnActivityOK(14, 1, 0);
            activity.Save();
        }
    }

    /// <summary>
    /// Points the guide at the upgrade button when the guide waits for the first talent upgrade and it can be made;
    /// the screen's template may call it.
    /// </summary>
    public void CheckGuide()
    {
        if (User is not { } user || user.GuideId != GameConst.GUIDE_2 || GetDefTemplate() is not { } def || m_UpdButton == null) return;
        // The same level and star tests that show the button and let its tap through, so the guide
        // does not point at a step the player cannot pay for.
        if (user.CurrLevel < def.levelNeed || user.StarCount < def.costStars) return;
        StageController.Existing?.ShowGuide.Invoke((m_UpdButton.Transform.Position, Vector3.Zero));
    }

    /// <summary>The list item of a talent, or none.</summary>
    public UIListView.ListItem? GetListItemData(int skillID)
    {
        if (m_SkillListView == null) return null;
        for (int i = 0; i < m_SkillListView.ItemCount; i++)
        {
            if (m_SkillListView.GetItem(i) is { CustomObject: TalentSkillData cell } item && cell.template.id == skillID) return item;
        }

        return null;
    }

    public static void SetListItemViewHighlight(UIListView.ListItem item, bool on)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.CustomObject is not TalentSkillData cell) return;
        bool old = cell.highlight;
        // The flag is set before the notice, since the view reads it from the cell when the notice
        // arrives.
        cell.highlight = on;
        item.NotifyPropertyChanged("highlight", on, old);
    }

    private void SwitchOffHighlights()
    {
        if (m_SkillListView == null) return;
        for (int i = 0; i < m_SkillListView.ItemCount; i++)
        {
            if (m_SkillListView.GetItem(i) is { } item) SetListItemViewHighlight(item, false);
        }
    }

    /// <summary>A bonus as the player reads it: the equipment bonus and the firing speed as percentages.</summary>
    public static string GetAddValueStr(TalentSkillTemplate skill, float value)
    {
        ArgumentNullException.ThrowIfNull(skill);
        // Examples: an equipment bonus of 0.05 reads "+5%", a firing speed value of -0.1 reads
        // "+10%" because its sign is dropped, and any other talent's 12.5 reads "+12.5".
        return skill.id switch
        {
            (int)TalentSkillType.EquipEnhance => "+" + Percent(value) + "%",
            (int)TalentSkillType.EmitSpeed => "+" + Math.Abs(Percent(value)).ToString(CultureInfo.InvariantCulture) + "%",
            _ => "+" + value.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.125 gives 12.5 and then 12, while 0.375 gives 37.5 and
    /// then 38.
    /// </summary>
    private static int Percent(float value) => (int)Math.Round(value * 100.0, MidpointRounding.ToEven);

    /// <summary>The row's value of the talent's first bonus field; 0 without a row.</summary>
    public static float PointValue(TalentSkillTemplate skill, AttributeLevel? row)
    {
        ArgumentNullException.ThrowIfNull(skill);
        // Only the first key counts, even if the talent lists several; a talent without keys
        // yields 0, as does a key GetPointValue does not know.
        if (row is null || skill.pointKeys is not { Length: > 0 } keys) return 0f;
        return row.GetPointValue(keys[0]);
    }

    private void Listen(UserData? user)
    {
        // Detaching first keeps at most one subscription, so calling this again with the same
        // record does not double the handler, and repeated calls with null do nothing.
        if (m_Listened is not null) m_Listened.onUserDataChanged -= OnUserDataChanged;
        m_Listened = user;
        if (user is not null) user.onUserDataChanged += OnUserDataChanged;
    }

    private string Localize(string? key) => Localize(Tables, key);

    /// <summary>
    /// Shared with SkillListItemView, which passes the tables it finds for itself. An empty key
    /// gives an empty text without a lookup.
    /// </summary>
    internal static string Localize(DataManager tables, string? key) => string.IsNullOrEmpty(key) ? string.Empty : tables.Localization(key);

    private string Format(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, Tables.Localization(key), value);
}

/// <summary>One talent cell: icon, name, rating stars, level (or "MAX") and the box that lights on the upgrade run.</summary>
public class SkillListItemView : UIListView.UIListItemViewBase
{
    public Text? m_NameText;
    public Image? m_IconImage;
    public Text? m_LevelText;
    public Transform? m_StarRatingCont;
    public GameObject? m_StarRatingTmpl;
    public Image? m_BoxImage;
    public Sprite? m_NormalBoxSprite;
    public Sprite? m_HighlightBoxSprite;

    /// <summary>The analytics names of the talents, by icon.</summary>
    public static readonly IReadOnlyDictionary<string, string> AnalyticsNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Talent_icon_01"] = "AirframeEnhance",
        ["Talent_icon_02"] = "FirepowerEnhance",
        ["Talent_icon_03"] = "BattleRepair",
        ["Talent_icon_04"] = "RapidFire",
        ["Talent_icon_05"] = "Supplies",
        ["Talent_icon_06"] = "OfflineReward",
        ["Talent_icon_07"] = "Hearts",
        ["Talent_icon_08"] = "GearEnhancement",
    };

    private TalentSkillData? Cell => Data?.CustomObject as TalentSkillData;

    protected override void Awake()
    {
        base.Awake();
        // The template star stays hidden; OnCommitData switches its copies on one by one.
        m_StarRatingTmpl?.SetActive(false);
    }

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not TalentSkillData cell) return;
        DataManager tables = ScreenTables.Of(this);
        // Reads the level afresh, so a cell committed after a change does not show the value from
        // when the list was filled.
        if (tables.userData is { } user) cell.levelValue = user.GetTalentSkillLevelValue(cell.template.id);
        // Passes false because filling a cell is not a level change and must not be reported as
        // one.
        SetLevelDisplay(false);
        m_NameText?.Value = TalentVC.Localize(tables, cell.template.name);
        ShowBox(cell.highlight);
        if (m_StarRatingCont == null || m_StarRatingTmpl == null) return;
        // Old stars go first, or a cell committed twice would show both sets. The walk runs
        // backwards because detaching a child shifts the indexes of those after it.
        for (int i = m_StarRatingCont.ChildCount - 1; i >= 0; i--)
        {
            GameObject old = m_StarRatingCont.GetChild(i).GameObject;
            old.SetActive(false);
            // Takes the star out of the container at once, whenever the destruction itself takes
            // effect.
            old.Transform.SetParent(null);
            EngineObject.Destroy(old);
        }

        for (int i = 0; i < cell.template.starRating; i++)
        {
            GameObject star = EngineObject.Instantiate(m_StarRatingTmpl, m_StarRatingCont);
            star.SetActive(true);
            star.Transform.LocalScale = Vector3.One;
        }
    }

    public override void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
    {
        base.OnDataPropertyChanged(key, newValue, oldValue);
        // Works from the cell's own fields, which the sender has already updated, so the passed
        // values are needed only by the base.
        if (Cell is not { } cell) return;
        if (key == "highlight") ShowBox(cell.highlight);
        else if (key == "level") SetLevelDisplay(true);
    }

    private void ShowBox(bool highlight)
    {
        if (m_BoxImage == null) return;
        m_BoxImage.Sprite = highlight ? m_HighlightBoxSprite : m_NormalBoxSprite;
    }

    /// <summary>The level, or "MAX" at the top; a change seen while the screen is open is reported once.</summary>
    public void SetLevelDisplay(bool isRecord)
    {
        if (Cell is not { } cell) return;
        TalentSkillTemplate skill = cell.template;
        string level = cell.levelValue.ToString(CultureInfo.InvariantCulture);
        // With levelMax 10, level 9 shows "9" and level 10 shows "MAX". Only levels below the
        // maximum reach the report inside.
        if (cell.levelValue < skill.levelMax)
        {
            // The text on screen serves as the memory of the last level shown, so the comparison
            // must come before the text is written. Going from "2" to 3 on Talent_icon_04 sends
            // "TalentUpRapidFireLV3"; a second notice for level 3 sends nothing.
            if (isRecord && m_LevelText != null && m_LevelText.Value != level)
            {
                string icon = skill.iconRes ?? string.Empty;
                string name = AnalyticsNames.TryGetValue(icon, out string? known) ? known : icon;
                AppMain.SendAllAFandTDandGaEvent("TalentUp" + name + "LV" + level);
            }

            m_LevelText?.Value = level;
        }
        else
        {
            m_LevelText?.Value = "MAX";
        }

        if (m_IconImage != null)
        {
            // All talents at level 0 share one icon; the talent's own appears from level 1. That
            // is why the icon is set on each level change and not just on commit.
            string sprite = cell.levelValue == 0 ? "Talent_icon_00" : skill.iconRes ?? string.Empty;
            m_IconImage.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_TALENT + ":" + sprite);
            // Comes after the sprite change, because the size is taken from the sprite now
            // assigned.
            m_IconImage.SetNativeSize();
        }
    }
}

/// <summary>Parameters of the talent upgrade window: none of its own.</summary>
public sealed class TalentUpgradeProperties : WindowProperties
{
}

/// <summary>The talent upgrade window "TalentUpgradeView": a window with no behaviour beyond its base; nothing opens it.</summary>
public class TalentUpgradeVC : AWindowController<TalentUpgradeProperties>
{
}

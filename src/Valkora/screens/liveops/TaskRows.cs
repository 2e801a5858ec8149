using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The goods icon of the task window's rows: a sprite by goods type and the count "X{n}".</summary>
public class TaskPropInfo : Behaviour
{
    [SerializeField] public Image? icon;
    [SerializeField] public Text? propNum;
    [SerializeField] public GameObject? lockImage;

    public enum PlaneSpritePath
    {
        player2_rt = 2,
        player3_rt = 3,
    }

    /// <summary>The sprite and icon scale of the plain goods types of the shop's goods atlas; none for the rest.</summary>
    public static (string Sprite, float Scale)? SpriteOf(int type) => type switch
    {
        1 => ("zuan06", 0.5f),
        2 => ("high_box_open", 0.5f),
        3 => ("wenhao", 0.5f),
        4 => ("xing03", 0.5f),
        5 => ("openBox5", 0.5f),
        6 => ("openBox6", 0.5f),
        _ => null,
    };

    public static string PlaneSprite(int num) =>
        Enum.IsDefined(typeof(PlaneSpritePath), num) ? ((PlaneSpritePath)num).ToString() : num.ToString(CultureInfo.InvariantCulture);

    public void Show(int type, int num, bool isLock)
    {
        lockImage?.SetActive(isLock);
        propNum?.Value = "X" + num.ToString(CultureInfo.InvariantCulture);
        if (SpriteOf(type) is { } look)
        {
            SetSprite(ShopGoodsIcons.Load(look.Sprite), look.Scale);
            propNum?.GameObject.SetActive(true);
        }
        else if (type == 10)
        {
            SetSprite(Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_REWARDPLANE + ":" + PlaneSprite(num)), 0.23f);
            propNum?.GameObject.SetActive(false);
        }
        else if (ShopGoodsIcons.IsEquipment(type))
        {
            propNum?.GameObject.SetActive(false);
            Transform? stars = icon?.Transform.Find("StarGroup");
            Image? star = stars?.Find("star1")?.GameObject.GetComponent<Image>();
            if (ShopGoodsIcons.ShowEquipment(new Goods(type, num), icon, stars, star)) icon?.RectTransform.SizeDelta = new Vector2(140f, 140f);
        }
        else
        {
            propNum?.GameObject.SetActive(true);
        }
    }

    private void SetSprite(Sprite? sprite, float scale)
    {
        if (icon == null) return;
        ShopGoodsIcons.Show(icon, sprite);
        if (sprite is not null) icon.SetNativeSize();
        icon.Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}

/// <summary>A row of the task window's lists: the rows of its table type, drawn in two steps.</summary>
public abstract class TaskRowView<TRow> : UIListView.UIListItemViewBase where TRow : class
{
    [SerializeField] public Transform? awardItemsParent;
    [SerializeField] public TaskPropInfo? propInfo;

    public readonly List<TaskPropInfo> taskPropInfos = new();

    public TRow? passItem;

    private DataManager? m_tables;

    /// <summary>The tables and records of the window the row sits in.</summary>
    protected DataManager Tables => m_tables ??= ScreenTables.Of(this);

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        m_tables = ScreenTables.Of(this);
        if (item?.CustomObject is not TRow row) return;
        UpdateUpdDisplay(row);
        UpdateStateDisplay(row);
    }

    public virtual void UpdateStateDisplay(TRow row) => passItem = row;

    public virtual void UpdateUpdDisplay(TRow row) => passItem = row;

    /// <summary>Makes one icon per goods under the reward parent, after destroying the earlier ones.</summary>
    protected void ShowRewards(Goods[] goods, float? scale)
    {
        foreach (TaskPropInfo old in taskPropInfos) EngineObject.Destroy(old.GameObject);
        taskPropInfos.Clear();
        if (awardItemsParent == null || propInfo == null) return;
        foreach (Goods g in goods)
        {
            GameObject made = EngineObject.Instantiate(propInfo.GameObject, awardItemsParent);
            made.SetActive(true);
            if (scale is { } s) made.Transform.LocalScale = new Vector3(s, s, s);
            TaskPropInfo info = made.GetComponent<TaskPropInfo>()!;
            taskPropInfos.Add(info);
            info.Show(g.type, g.num, false);
        }
    }

    /// <summary>The claim button's label and which backgrounds show.</summary>
    protected void ShowClaim(Text? label, string key, UIButton? claimBtn, params (GameObject? Obj, bool Shown)[] looks)
    {
        label?.Value = Tables.Localization(key);
        claimBtn?.GameObject.SetActive(true);
        foreach ((GameObject? obj, bool shown) in looks) obj?.SetActive(shown);
    }
}

/// <summary>The three claim states of a task row.</summary>
public enum TaskClaim
{
    Incomplete,
    Claimable,
    Claimed,
}

/// <summary>The achievement row's look: title, bar and count, reward icons, claim button and its backgrounds.</summary>
public class TaskAchievementItemView : TaskRowView<Achievement>
{
    [SerializeField] public Text? titleTxt;
    [SerializeField] public UIButton? chaimBtn;
    [SerializeField] public Text? chaimTxt;
    [SerializeField] public Image? slider;
    [SerializeField] public Text? sliderTxt;
    [SerializeField] public GameObject? brightBg;
    [SerializeField] public GameObject? chaimBgGray;
    [SerializeField] public GameObject? chaimBgYellow;

    public Achievement_UIData.Cell? data;

    public override void UpdateUpdDisplay(Achievement row)
    {
        base.UpdateUpdDisplay(row);
        data = UIDataMaster.Inst.Find<Achievement_UIData>()?.GetAchievementCell(row.id);
        ShowRewards(row.reward ?? [], 0.55f);
    }
}

/// <summary>An achievement row with its state and its claim.</summary>
public class TaskAchievementItem : TaskAchievementItemView
{
    public int curTime;
    public float progress;
    public bool isReach;

    public static TaskClaim StateOf(bool reached, bool claimed) => !reached ? TaskClaim.Incomplete : claimed ? TaskClaim.Claimed : TaskClaim.Claimable;

    public override void UpdateUpdDisplay(Achievement row)
    {
        base.UpdateUpdDisplay(row);
        if (data is null) return;
        (curTime, progress, isReach) = data.GetDetails();
        titleTxt?.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization(row.info ?? string.Empty), row.keyNumber);
        slider?.FillAmount = progress;
        sliderTxt?.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(curTime, row.quantity), row.quantity);
        brightBg?.SetActive(false);
        chaimBgYellow?.SetActive(false);
        chaimBgGray?.SetActive(false);
        switch (StateOf(isReach, data.isRewardGot))
        {
            case TaskClaim.Claimed:
                ShowClaim(chaimTxt, "achievement_claimed", chaimBtn);
                break;
            case TaskClaim.Claimable:
                ShowClaim(chaimTxt, "stage_reward_get", chaimBtn, (brightBg, true), (chaimBgYellow, true));
                break;
            default:
                ShowClaim(chaimTxt, "quest_incomplete", chaimBtn, (chaimBgGray, true));
                break;
        }
    }

    public override void UpdateStateDisplay(Achievement row)
    {
        base.UpdateStateDisplay(row);
        chaimBtn?.onClick.RemoveAllListeners();
        chaimBtn.SetClick(OnChaimBtnClick);
    }

    /// <summary>Takes a reached goal's reward once; the goods and the claim mark are one write.</summary>
    public void OnChaimBtnClick()
    {
        if (!isReach || data is not { isRewardGot: false } cell || passItem is null) return;
        if (GameController.Instance is { } game) game.GrantClaim(cell.SaveRewardGotten, passItem.reward ?? []);
    }
}

/// <summary>The login gift row's look: the day, its reward icons and the claim button with its backgrounds.</summary>
public class LoginGiftsItemView : TaskRowView<LoginGift>
{
    [SerializeField] public Text? titleTxt;
    [SerializeField] public UIButton? chaimBtn;
    [SerializeField] public Text? chaimTxt;
    [SerializeField] public GameObject? chaimBgGray;
    [SerializeField] public GameObject? chaimBgYellow;
    [SerializeField] public UIButton? titleBtn;

    public override void UpdateUpdDisplay(LoginGift row)
    {
        base.UpdateUpdDisplay(row);
        ShowRewards(row.reward ?? [], null);
    }
}

/// <summary>A login gift row with its state and its claim.</summary>
public class LoginGiftsItem : LoginGiftsItemView
{
    public int GetLoginGiftsDay() => Tables.userData?.CurrLoginGiftsDay ?? 0;

    public static TaskClaim StateOf(int day, int currentDay, bool taken) =>
        day > currentDay ? TaskClaim.Incomplete : day == currentDay && !taken ? TaskClaim.Claimable : TaskClaim.Claimed;

    protected override void Awake()
    {
        base.Awake();
        // The shortcut past the date test is a developer's; the shipped game has no such button.
#if DEVELOPER_BUILD
        titleBtn.SetClick(OnTitleBtnClick);
#else
        titleBtn?.GameObject.SetActive(false);
#endif
    }

    public override void UpdateUpdDisplay(LoginGift row)
    {
        base.UpdateUpdDisplay(row);
        OnReset();
    }

    public override void UpdateStateDisplay(LoginGift row)
    {
        base.UpdateStateDisplay(row);
        chaimBtn?.onClick.RemoveAllListeners();
        chaimBtn.SetClick(OnChaimBtnClick);
    }

    private void OnReset()
    {
        if (passItem is null) return;
        titleTxt?.Value = "DAY " + passItem.id.ToString(CultureInfo.InvariantCulture);
        chaimBgYellow?.SetActive(false);
        chaimBgGray?.SetActive(false);
        bool taken = Tables.userData?.CurrLoginGiftsIsDraw ?? false;
        switch (StateOf(passItem.id, GetLoginGiftsDay(), taken))
        {
            case TaskClaim.Incomplete:
                ShowClaim(chaimTxt, "quest_incomplete", chaimBtn, (chaimBgGray, true));
                break;
            case TaskClaim.Claimable:
                ShowClaim(chaimTxt, "stage_reward_get", chaimBtn, (chaimBgYellow, true));
                break;
            default:
                ShowClaim(chaimTxt, "achievement_claimed", chaimBtn);
                break;
        }
    }

    /// <summary>Takes today's gift once; the goods and the taken mark are one write.</summary>
    public void OnChaimBtnClick()
    {
        if (passItem is null || Tables.userData is not UserData records) return;
        if (StateOf(passItem.id, records.CurrLoginGiftsDay, records.CurrLoginGiftsIsDraw) != TaskClaim.Claimable) return;
        GameController.Instance?.GrantClaim(() => records.CurrLoginGiftsIsDraw = true, passItem.reward ?? []);
    }

#if DEVELOPER_BUILD
    public void OnTitleBtnClick() => Tables.userData?.RefreshDebugLoginGiftsState();
#endif
}

using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>
/// The stage milestone rewards "StageRewardView": the chain of stage-wave rewards as a horizontal list centred on
/// the next one to claim, what it needs, and its plain claim or its larger claim for a rewarded video. The records'
/// next-milestone id moves on at the claim itself, so nothing can claim the same row again while the list scrolls
/// on or after the window was left before the scroll ended.
/// </summary>
public class StageRewardVC : AWindowController<StageRewardProperties>, ITablesScreen
{
    /// <summary>Seconds the list takes to scroll on to the next milestone.</summary>
    public const float ScrollSeconds = 0.3f;

    /// <summary>The larger claim's multipliers: diamonds five times, equipment twice, other items as they are.</summary>
    public const int DiamondFactor = 5;
    public const int EquipFactor = 2;

    public Text? m_AchieveText;
    public UIListView? m_StageListView;
    public Transform? m_RewardRoot;
    public UIButton? m_DoubleBtn;
    public UIButton? m_GetBtn;
    public UIButton? m_BackBtn;
    public GameObject? m_BtnBox;
    public Text? m_TipsText;
    public GameObject? itemPrefab;
    public Transform? itemRoot;
    public Text? m_RewardDiamondText;

    public StageData.StageRewardsTemplate? curStageRewardTemp;
    public int curSelectItemIndex;
    public int stageIndex;
    public int waveIndex;
    public float scrolledValue;
    public readonly Dictionary<int, int> equipDic = new();
    public readonly Dictionary<int, int> itemDic = new();
    public readonly List<ItemDropBundle> itemDropBundleList = new();

    private bool m_ListInited;
    private Tween? m_ScrollTween;

    private UserData? User => properties.userData;

    private StageConfig? Stages => properties.stageConfig;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void OnPropertiesSet()
    {
        if (properties.userData is null) ViewConst.Bind(this, properties);
        m_ScrollTween?.Kill();
        itemDropBundleList.Clear();
        properties.changeNavigationBarState?.Invoke(true, false);
        UIButtonClick.SetClick(m_BackBtn, CloseWindow);
        UIButtonClick.SetClick(m_GetBtn, GetReward);
        UIButtonClick.SetClick(m_DoubleBtn, OnDoubleRewardBtnClick);
        SetButtonsInteractable(true);

        curSelectItemIndex = User?.StageRewardId ?? 1;
        if (m_StageListView != null)
        {
            if (!m_ListInited)
            {
                m_ListInited = true;
                m_StageListView.Init();
            }

            m_StageListView.RemoveAllItems();
            List<StageData.StageRewardsTemplate> rows = Stages?.stageRewardDic.Values.ToList() ?? [];
            m_StageListView.AddItem("0", null, false, null);
            for (int i = 0; i < rows.Count; i++) m_StageListView.AddItem((i + 1).ToString(CultureInfo.InvariantCulture), null, false, rows[i]);
            m_StageListView.AddItem((rows.Count + 1).ToString(CultureInfo.InvariantCulture), null, false, null);
            int target = IsMaxRewardGeted() ? m_StageListView.ItemCount - 2 : curSelectItemIndex;
            Vector2 at = GetItemCenterPos(target);
            m_StageListView.ScrollTo(at.X, at.Y);
        }

        UpdateStage();
        UpdateReward();
        StageController.Existing?.HideGuide.Invoke();
    }

    private int ItemCount => m_StageListView?.ItemCount ?? ((Stages?.stageRewardDic.Count ?? 0) + 2);

    /// <summary>Every milestone of the chain is claimed.</summary>
    public bool IsMaxRewardGeted() => curSelectItemIndex >= ItemCount - 1;

    /// <summary>The normalised scroll position that centres list position i in the view.</summary>
    public Vector2 GetItemCenterPos(int index)
    {
        if (m_StageListView == null) return Vector2.Zero;
        Vector2 p = m_StageListView.GetScrollNormalizedPosition(index);
        float span = m_StageListView.ContentSize.X - m_StageListView.ViewportSize.X;
        if (span <= 0f) return p;
        float x = p.X + ((m_StageListView.ViewportSize.X - m_StageListView.ItemSize.X) * -0.5f / span);
        return new Vector2(Math.Clamp(x, 0f, 1f), p.Y);
    }

    /// <summary>The shown milestone: what it needs, and its claim buttons or why it cannot be claimed.</summary>
    public void UpdateStage()
    {
        StageConfig? stages = Stages;
        if (stages is null) return;
        bool allClaimed = IsMaxRewardGeted();
        int position = allClaimed ? ItemCount - 2 : curSelectItemIndex;
        curStageRewardTemp = stages.stageRewardDic.TryGetValue(position, out StageData.StageRewardsTemplate? row) ? row : null;
        m_StageListView?.SelectItem(position);
        if (curStageRewardTemp is null) return;
        stageIndex = stages.StageTemplateIndexOf(curStageRewardTemp.stageId) + 1;
        waveIndex = stages.GetWaveIndexById(curStageRewardTemp.stageId, curStageRewardTemp.waveId) + 1;
        string desc = Format("achieve_desc", stageIndex, waveIndex);
        m_AchieveText?.Value = desc;
        ThinkingAnalyticsMgr.GetInstences.OnMissionEvent("1", desc, "2");
        bool claimable = !allClaimed && IsCanGetReward();
        m_BtnBox?.SetActive(claimable);
        if (m_TipsText != null)
        {
            m_TipsText.GameObject.SetActive(!claimable);
            m_TipsText.Value = allClaimed ? Tables.Localization("stage_reward_max") : Format("stage_reward_tips", stageIndex, waveIndex);
        }
    }

    /// <summary>The shown milestone is reached: its stage is finished, or its wave was reached in that stage.</summary>
    public bool IsCanGetReward()
    {
        if (curStageRewardTemp is not { } row || User is not { } user) return false;
        if (user.IsStageFinished(row.stageId)) return true;
        return user.GetStageRecord(row.stageId) is { } record && record.waveHighest >= waveIndex;
    }

    /// <summary>The shown milestone's reward, both entries of the kind its first entry names.</summary>
    public void UpdateReward()
    {
        equipDic.Clear();
        itemDic.Clear();
        if (IsMaxRewardGeted() || Stages is null || !Stages.stageRewardDic.TryGetValue(curSelectItemIndex, out StageData.StageRewardsTemplate? row)) return;
        bool equipment = row.equipId1 != 0;
        foreach (StageData.StageRewardData entry in row.stageRewardDatas)
        {
            if (equipment)
            {
                equipDic[entry.equipId] = equipDic.GetValueOrDefault(entry.equipId) + entry.count;
                continue;
            }

            itemDic[entry.itemId] = itemDic.GetValueOrDefault(entry.itemId) + entry.count;
            if (entry.itemId == (int)ItemType.Diamond) m_RewardDiamondText?.Value = "+" + entry.count.ToString(CultureInfo.InvariantCulture);
        }

        if (itemRoot != null && itemPrefab != null)
        {
            Valkora.UI.Widgets.UIUtil.DisplayModulesEquips(itemRoot, itemPrefab, equipDic, itemDic);
            PlayerUpgradeVC.ShowCells(itemRoot);
        }
    }

    /// <summary>The plain claim.</summary>
    public void GetReward() => Claim(1, 1, 1);

    public void OnDoubleRewardBtnClick()
    {
        if (!CanClaim()) return;
        SetButtonsInteractable(false);
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.DoubleStageReward, GetDoubleReward, string.Empty);
    }

    /// <summary>The video's answer: watched to its end grants the larger claim; otherwise the window stays as it was.</summary>
    public void GetDoubleReward(bool success)
    {
        SetButtonsInteractable(true);
        if (success) Claim(DiamondFactor, 1, EquipFactor);
    }

    // Only the records' next milestone, reached and shown, can be claimed: once claimed the records have moved on.
    private bool CanClaim() =>
        User is { } user && curStageRewardTemp is { } row && row.id == curSelectItemIndex && user.StageRewardId == row.id
        && !IsMaxRewardGeted() && IsCanGetReward();

    private void Claim(int diamondFactor, int itemFactor, int equipFactor)
    {
        if (!CanClaim()) return;
        UserData user = User!;
        int claimed = curStageRewardTemp!.id;
        user.StageRewardId = claimed + 1;
        itemDropBundleList.Clear();
        foreach ((int type, int count) in itemDic)
        {
            int amount = count * (type == (int)ItemType.Diamond ? diamondFactor : itemFactor);
            user.AddItemCount(type, amount, AddOrCostType.FinishAchievement);
            int id = properties.baseConfig?.GetItemDef((ItemType)type).id ?? type;
            itemDropBundleList.Add(new ItemDropBundle(id, amount));
        }

        foreach ((int compId, int count) in equipDic)
        {
            int pieces = count * equipFactor;
            for (int n = 0; n < pieces; n++) user.AcquireEquipEntity(user.GenerateEquipEntity(compId, 1));
            itemDropBundleList.Add(new ItemDropBundle(8, pieces, compId));
        }

        Debug.Log("Stage milestone " + claimed + " claimed" + (diamondFactor > 1 ? " for a video" : string.Empty));
        GameController.ShowRewardWindow(new List<ItemDropBundle>(itemDropBundleList), 0, 0);
        MoveToNextItemTween();
    }

    /// <summary>Scrolls on to the next milestone and shows it; after the last one the window shows that all are claimed.</summary>
    public void MoveToNextItemTween()
    {
        int next = curSelectItemIndex + 1;
        if (next >= ItemCount - 1 || m_StageListView == null)
        {
            ShowNext(next);
            return;
        }

        Vector2 from = m_StageListView.GetScrollRectPos();
        Vector2 to = GetItemCenterPos(next);
        scrolledValue = 0f;
        m_ScrollTween?.Kill();
        m_ScrollTween = Tween.To(() => scrolledValue, v =>
        {
            scrolledValue = v;
            Vector2 at = Vector2.Lerp(from, to, v);
            m_StageListView.ScrollTo(at.X, at.Y);
        }, 1f, ScrollSeconds).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            ShowNext(next);
            User?.RaiseRefreshLevelBtnRedDot();
        });
    }

    private void ShowNext(int next)
    {
        curSelectItemIndex = next;
        User?.StageRewardId = next;
        UpdateStage();
        UpdateReward();
    }

    public void CloseWindow()
    {
        properties.changeNavigationBarState?.Invoke(true, true);
        UI_Close();
    }

    private void SetButtonsInteractable(bool on)
    {
        if (m_GetBtn != null) m_GetBtn.Interactable = on;
        if (m_DoubleBtn != null) m_DoubleBtn.Interactable = on;
    }

    private string Format(string key, int a, int b) =>
        string.Format(CultureInfo.InvariantCulture, Tables.Localization(key), a, b);
}

/// <summary>One milestone of the chain: its wave and stage; the placeholders at both ends show neither.</summary>
public class StageRewardItemView : UIListView.UIListItemViewBase
{
    public Image? m_bg;
    public Text? m_WaveText;
    public Text? m_StageText;
    public GameObject? m_Box;
    public GameObject? m_StageBox;
    public Transform? m_ItemParent;
    public Vector3 unSelectedScale = new(0.8f, 0.8f, 1f);

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not StageData.StageRewardsTemplate row)
        {
            m_Box?.SetActive(false);
            m_StageBox?.SetActive(false);
            return;
        }

        m_Box?.SetActive(true);
        m_StageBox?.SetActive(true);
        DataManager tables = ScreenTables.Of(this);
        if (tables.stageConfig is not { } stages) return;
        m_WaveText?.Value = (stages.GetWaveIndexById(row.stageId, row.waveId) + 1).ToString(CultureInfo.InvariantCulture);
        m_StageText?.Value = stages.stageDic.TryGetValue(row.stageId, out StageData.Template? stage) ? tables.Localization(stage.serialName) : string.Empty;
        if (item.Selected) OnItemSelect();
        else OnItemDeselect();
    }

    public void OnItemSelect()
    {
        m_bg?.Enabled = true;
        m_ItemParent?.LocalScale = Vector3.One;
    }

    public void OnItemDeselect()
    {
        m_bg?.Enabled = false;
        m_ItemParent?.LocalScale = unSelectedScale;
    }
}

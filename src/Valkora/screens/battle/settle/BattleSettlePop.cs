using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Battle;

/// <summary>
/// The settlement that ends a battle: it applies the battle's experience (energy refilled on a level-up), shows
/// the result bars, an experience bar across every level crossed and the collected goods popping in, and opens
/// the level-up popup after its opening. The victory and failure windows derive from it.
/// </summary>
public class BattleSettlePop : AWindowController<BattleSettleProperties>
{
    /// <summary>How long a cell takes to pop in, and the experience bar to run.</summary>
    public const float PopInTime = 0.3f;

    /// <summary>When the opening reaches the reward row and the module row.</summary>
    public const float RewardRowAt = 0.3f;
    public const float ModuleRowAt = 0.6f;

    private static readonly List<ItemType> RewardTypes = [ItemType.Star, ItemType.PlayerExp];

    private static readonly List<ItemType> ModuleTypes =
        [ItemType.MainModule, ItemType.AssistModule, ItemType.MissileModule, ItemType.ArmorModule, ItemType.UVAModule, ItemType.EndlessModeTicket];

    /// <summary>The easing of a cell's pop-in.</summary>
    public Ease itemAnimCurve = Ease.OutBack;

    /// <summary>The values the window's opening drives; its event pops the reward row in.</summary>
    public AnimatableComponent? animatableComp;

    public BattleSummaryInfo? summaryPart;
    public GameObject? itemPrefab;
    public Transform? itemRoot;
    public Transform? moduleItemRoot;
    public UIButton? returnBtn;
    public UIButton? restartBtn;
    public UIButton? shareBtn;

    public readonly List<bool> itemAnimated = new();
    public readonly List<bool> moduleAnimated = new();
    public float oldAnimValueA;

    public BattleSettleProperties Current => properties;

    private bool m_inTransitionHooked;

    protected override void OnPropertiesSet() => SettleSetUp();

    /// <summary>The set-up; the derived windows run it only when the window is shown normally.</summary>
    protected void SettleSetUp()
    {
        BattleSettleProperties p = properties;
        if (p.returnAction is not null)
        {
            returnBtn.SetClick(() => Leave(() =>
            {
                if (PVPManager.GetInstance().CurFightType == FightType.Challenge) PVPManager.GetInstance().CurFightType = FightType.Level;
                p.returnAction();
            }));
        }

        if (p.restartAction is not null) restartBtn.SetClick(() => Leave(p.restartAction));

        var exp = new List<UICommon.ExpSettleItem>();
        CalcExpSettleItems(exp);
        summaryPart?.SetContent(p.settleItems, exp);
        if (itemPrefab != null && itemRoot != null)
        {
            Valkora.UI.Widgets.UIUtil.DisplayRwdItems(itemRoot, itemPrefab, p.itemDic, RewardTypes);
            HideCells(itemRoot);
        }

        if (itemPrefab != null && moduleItemRoot != null)
        {
            Valkora.UI.Widgets.UIUtil.DisplayModulesEquips(moduleItemRoot, itemPrefab, p.equipDic, p.itemDic, ModuleTypes);
            HideCells(moduleItemRoot);
        }

        Flags(itemAnimated, itemRoot);
        Flags(moduleAnimated, moduleItemRoot);
        oldAnimValueA = 0f;
        if (animatableComp != null)
        {
            animatableComp.onApplyAnimationProperties.RemoveAllListeners();
            animatableComp.onApplyAnimationProperties.AddListener(ShowRewardItem);
        }

        if (!m_inTransitionHooked)
        {
            // Registered once; the frame's own listener stays in place.
            InTransitionFinished += OnInTransitionFinished;
            m_inTransitionHooked = true;
        }

        if (shareBtn != null)
        {
            UIButton share = shareBtn;
            share.SetClick(() =>
            {
                share.GameObject.SetActive(false);
                GameController.Instance?.CaptureScreenshot(2, () => share.GameObject.SetActive(true));
            });
        }

        PlayOpening();
    }

    /// <summary>
    /// The window's opening: the result percentages run up, then the reward row pops in with the experience bar,
    /// then the module row.
    /// </summary>
    private void PlayOpening()
    {
        Tween.KillAll(this);
        if (summaryPart is { } summary)
        {
            Tween.To(() => 0f, u => summary.ApplyAnimProperties(new Vector4(u, u, u, 0f)), 1f, RewardRowAt).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
        }

        // The opening raises the animatable component's event at the reward row, as a clip's event would.
        Tween.DelayedCall(RewardRowAt, () =>
        {
            if (animatableComp != null) animatableComp.ShowRewardItem();
            else ShowRewardItem();
        }, unscaled: true).SetTarget(this);
        Tween.DelayedCall(ModuleRowAt, ShowModuleItem, unscaled: true).SetTarget(this);
    }

    private static void HideCells(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform cell = root.GetChild(i);
            cell.GameObject.SetActive(false);
            cell.LocalScale = new Vector3(0.9f);
        }
    }

    private static void Flags(List<bool> flags, Transform? root)
    {
        flags.Clear();
        for (int i = 0; i < (root?.ChildCount ?? 0); i++) flags.Add(false);
    }

    /// <summary>
    /// Applies the battle's experience and fills items with one entry per level shown by the bar, weighted by
    /// its share of the whole bar; levels passed on the way are reported.
    /// </summary>
    public void CalcExpSettleItems(List<UICommon.ExpSettleItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        BattleSettleProperties p = properties;
        UserData? user = p.userData;
        if (user is null) return;
        long R(int level) => p.GetUserLevelTemplate?.Invoke(level)?.requiredExp ?? 0;
        int old = user.CurrLevel;
        p.oldPlayerLv = old;
        long oldExp = user.ExpInLevel;
        long gained = p.itemDic?.GetValueOrDefault((int)ItemType.PlayerExp) ?? 0;
        user.IncreaseExp(gained);
        if (user.CurrLevel > old && user.EnergyCount < GameConst.ENERGY_LIMIT) user.EnergyCount = GameConst.ENERGY_LIMIT;
        int now = user.CurrLevel;
        long newExp = user.ExpInLevel;
        if (now == old)
        {
            items.Add(Item(old, oldExp, newExp, R(old)));
        }
        else
        {
            items.Add(Item(old, oldExp, R(old), R(old)));
            for (int m = old + 1; m < now; m++)
            {
                items.Add(Item(m, 0, R(m), R(m)));
                string level = m.ToString(CultureInfo.InvariantCulture);
                AppMain.UserLV = level;
                TalkingDataManager.Instance.PlaneLvUp(level, TalkingDataManager.LvUpType.upGrade, 0);
                GameAnalyticsMgr.GetInstences.PlaneLvUp_GA(level, 0, 0);
                AppMain.SendAllAFandTDandGaEvent("PlayerLevelAchieve" + level);
            }

            items.Add(Item(now, 0, newExp, R(now)));
        }

        float total = 0f;
        foreach (UICommon.ExpSettleItem item in items) total += Share(item);
        if (total == 0f) total = 1f;
        for (int i = 0; i < items.Count; i++)
        {
            UICommon.ExpSettleItem item = items[i];
            item.weight = Share(item) / total;
            items[i] = item;
        }

        p.newPlayerLv = user.CurrLevel;
    }

    private static UICommon.ExpSettleItem Item(int level, long from, long to, long full) =>
        new() { level = level, expFrom = from, expTo = to, fullExp = full };

    private static float Share(UICommon.ExpSettleItem item) => item.fullExp == 0 ? 0f : (item.expTo - item.expFrom) / (float)item.fullExp;

    /// <summary>The reward row pops in, then the experience bar runs.</summary>
    public void ShowRewardItem()
    {
        PopIn(itemRoot, itemAnimated);
        BattleSummaryInfo? summary = summaryPart;
        if (summary == null) return;
        Tween.To(() => 0f, summary.SetExpProcess, 1f, PopInTime).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
    }

    /// <summary>The module and equipment row pops in.</summary>
    public void ShowModuleItem() => PopIn(moduleItemRoot, moduleAnimated);

    private void PopIn(Transform? root, List<bool> flags)
    {
        if (root == null) return;
        for (int i = 0; i < root.ChildCount && i < flags.Count; i++)
        {
            if (flags[i]) continue;
            Transform cell = root.GetChild(i);
            cell.GameObject.SetActive(true);
            cell.TweenScale(1f, PopInTime).SetEase(itemAnimCurve).SetUpdate(true);
            flags[i] = true;
        }
    }

    /// <summary>After the opening: the level-up popup, once per settlement.</summary>
    public void OnInTransitionFinished(IUIScreenController controller)
    {
        if (!ReferenceEquals(controller, this) || properties.oldPlayerLv == properties.newPlayerLv) return;
        GameController.ShowPlayerUpgradeView(properties.oldPlayerLv, properties.newPlayerLv);
        properties.oldPlayerLv = properties.newPlayerLv;
    }

    /// <summary>Home or Play again: leaves the settlement (the victory window first hands out what it still owes).</summary>
    protected virtual void Leave(Action leave)
    {
        ArgumentNullException.ThrowIfNull(leave);
        leave();
    }

    /// <summary>
    /// A won first stage, while the player has not had the challenge guide: the home points the way to the challenge
    /// (not stored; the challenge screen clears it when it shows its step).
    /// </summary>
    public static void CheckGuide(DataManager tables, int wonStageId)
    {
        ArgumentNullException.ThrowIfNull(tables);
        if (wonStageId != StageController.GuideStageId || tables.userData is not { IsGuidChallenge: false }) return;
        if (tables.stageConfig is { } stages) stages.IsCanChallengeGuid = true;
    }

    /// <summary>Whether the window is shown normally (not again from the history or the queue).</summary>
    protected bool ShownNormally => showSource == ShowSource.Normal;
}

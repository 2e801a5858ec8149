using Valkora.Core;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.PlayerData;

/// <summary>
/// Currencies and stackable items: one list of stacks in the core record. The first stack of a type is the one
/// read and written; a type without a stack reads 0 and gets one appended. Nothing refuses a spend: callers
/// check with <see cref="CheckItem"/> first.
/// </summary>
public partial class UserData
{
    private const int EndlessModeId = 1;
    private const int BossModeId = 2;

    public int GetItemCount(int itemType)
    {
        ItemBundle? stack = FirstStack(itemType);
        return stack?.itemCount ?? 0;
    }

    /// <summary>Overwrites the count (appending a stack when there is none), saves core and fires Items.</summary>
    public void SetItemCount(int itemType, int count)
    {
        ItemBundle? stack = FirstStack(itemType);
        if (stack is null) corePrstData.itemBundles.Add(new ItemBundle(itemType, count));
        else stack.itemCount = count;
        SaveCoreData();
        RaiseUserDataChanged(UserDataChangedKind.Items, itemType);
    }

    /// <summary>Adds to the count; the source event (unless the reason is none) is reported before the change.</summary>
    public void AddItemCount(int itemType, int count, AddOrCostType reason)
    {
        if (reason != AddOrCostType.none) Report(1, itemType, count, reason);
        ItemBundle? stack = FirstStack(itemType);
        if (stack is null) corePrstData.itemBundles.Add(new ItemBundle(itemType, count));
        else stack.itemCount += count;
        SaveCoreData();
        RaiseUserDataChanged(UserDataChangedKind.Items, itemType);
    }

    /// <summary>Takes each bundle away in order (each one saves and fires Items), reporting a sink event after each.</summary>
    public void ConsumeItem(ItemBundle[] bundles, AddOrCostType reason)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        foreach (ItemBundle bundle in bundles)
        {
            SetItemCount(bundle.itemType, GetItemCount(bundle.itemType) - bundle.itemCount);
            if (reason != AddOrCostType.none) Report(2, bundle.itemType, bundle.itemCount, reason);
        }
    }

    /// <summary>True when every bundle is held in full; an empty array is true.</summary>
    public bool CheckItem(ItemBundle[] bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        foreach (ItemBundle bundle in bundles)
        {
            if (GetItemCount(bundle.itemType) < bundle.itemCount) return false;
        }

        return true;
    }

    /// <summary>Appends a copy of every equipment-module stack with a count above 0.</summary>
    public void GetOwnedModules(List<ItemBundle> modules)
    {
        ArgumentNullException.ThrowIfNull(modules);
        foreach (ItemBundle stack in corePrstData.itemBundles)
        {
            if (stack.itemType is >= (int)ItemType.MainModule and <= (int)ItemType.UVAModule && stack.itemCount > 0)
            {
                modules.Add(new ItemBundle(stack.itemType, stack.itemCount));
            }
        }
    }

    public int StarCount
    {
        get => GetItemCount((int)ItemType.Star);
        set => SetItemCount((int)ItemType.Star, value);
    }

    /// <summary>Diamonds; a lowered count first reports the dated daily-task event "diamonds decreased".</summary>
    public int DiamondCount
    {
        get => GetItemCount((int)ItemType.Diamond);
        set
        {
            if (value < DiamondCount)
            {
                ActivityDailyTask_UIManager? activity = UIManagerMaster.Inst.Get<ActivityDailyTask_UIManager>();
                activity?.OnActivityOK(10, 1, 0);
                activity?.Save();
            }

            SetItemCount((int)ItemType.Diamond, value);
        }
    }

    /// <summary>Energy; a negative value is stored as 0.</summary>
    public int EnergyCount
    {
        get => GetItemCount((int)ItemType.Energy);
        set => SetItemCount((int)ItemType.Energy, Math.Max(0, value));
    }

    public int TalentSkillPoint
    {
        get => GetItemCount((int)ItemType.TSPoint);
        set => SetItemCount((int)ItemType.TSPoint, value);
    }

    public int EndlessModeTicketCount
    {
        get => Math.Min(GetItemCount((int)ItemType.EndlessModeTicket), TicketCap(EndlessModeId));
        set => SetItemCount((int)ItemType.EndlessModeTicket, Math.Min(value, TicketCap(EndlessModeId)));
    }

    public int BossModeTicketCount
    {
        get => Math.Min(GetItemCount((int)ItemType.BossModeTicket), TicketCap(BossModeId));
        set => SetItemCount((int)ItemType.BossModeTicket, Math.Min(value, TicketCap(BossModeId)));
    }

    public bool IsHaveEndlessTicket => EndlessModeTicketCount > 0;

    public bool IsHaveBossTicket => BossModeTicketCount > 0;

    partial void InitEndlessTicketNum()
    {
        if (FirstStack((int)ItemType.EndlessModeTicket) is null) EndlessModeTicketCount = TicketCap(EndlessModeId);
    }

    partial void InitBossTicketNum()
    {
        if (FirstStack((int)ItemType.BossModeTicket) is null) BossModeTicketCount = TicketCap(BossModeId);
    }

    private ItemBundle? FirstStack(int itemType)
    {
        List<ItemBundle>? stacks = corePrstData?.itemBundles;
        if (stacks is null) return null;
        foreach (ItemBundle stack in stacks)
        {
            if (stack.itemType == itemType) return stack;
        }

        return null;
    }

    private static int TicketCap(int modeId) => DataManager.Instance.otherBattleConfig?.GetOtherBattleInfoByID(modeId)?.ticket ?? 0;

    private static void Report(int flow, int itemType, int count, AddOrCostType reason)
    {
        ResourceType? resource = itemType switch
        {
            (int)ItemType.Diamond => ResourceType.diamond,
            (int)ItemType.Energy => ResourceType.energy,
            (int)ItemType.Star => ResourceType.star,
            _ => null,
        };
        if (resource is { } r) GameAnalyticsMgr.GetInstences.NewResourceEvent(flow, r, count, reason, string.Empty);
        else GameAnalyticsMgr.GetInstences.NewPropEvent(flow, (ItemType)itemType, count, reason, string.Empty);
    }
}

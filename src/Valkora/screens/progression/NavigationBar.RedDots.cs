using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>The tabs' red dots: something waits on that tab's screen.</summary>
public partial class NavigationBar
{
    /// <summary>The dot of each tab, tab 1 first.</summary>
    [SerializeField]
    protected List<GameObject> tabBadges = new();

    private UserData? m_dotRecords;

    /// <summary>Whether the tab's dot shows (1 to 5).</summary>
    public bool IsBadgeShown(int tab) => tab >= 1 && tab <= tabBadges.Count && tabBadges[tab - 1].ActiveSelf;

    private void SetBadge(int tab, bool visible)
    {
        if (tab < 1 || tab > tabBadges.Count) return;
        // A locked tab keeps its dot hidden.
        visible &= !IsTabLocked(tab);
        GameObject badge = tabBadges[tab - 1];
        if (badge.ActiveSelf != visible) badge.SetActive(visible);
    }

    // Follows the records' change events (each present once) and sets every dot.
    private void BindRedDots()
    {
        if (m_dotRecords is not null)
        {
            m_dotRecords.onFreeEquipTimeChanged -= CheckShopFreeEquipRedDot;
            m_dotRecords.onHighFreeEquipTimeChanged -= CheckShopFreeEquipRedDot;
            m_dotRecords.refreshLevelBtnRedDot -= CheckLevelVCRedDot;
            m_dotRecords.refreshHangarRedDot -= CheckHangarRedDot;
        }

        m_dotRecords = properties.usrData;
        if (m_dotRecords is { } records)
        {
            records.onFreeEquipTimeChanged += CheckShopFreeEquipRedDot;
            records.onHighFreeEquipTimeChanged += CheckShopFreeEquipRedDot;
            records.refreshLevelBtnRedDot += CheckLevelVCRedDot;
            records.refreshHangarRedDot += CheckHangarRedDot;
        }

        CheckShopFreeEquipRedDot();
        CheckTalentRedDot();
        CheckLevelVCRedDot();
        CheckHangarRedDot();
        CheckEquipRedDot();
    }

    /// <summary>Tab 1: an equipped piece can be upgraded now (by the equipment screen's test), or three pieces can be merged.</summary>
    public void CheckEquipRedDot() => SetBadge(1, HasUpgradeableEquipComp());

    public bool HasUpgradeableEquipComp()
    {
        if (properties.usrData is not { } records) return false;
        foreach (EquipData.CompEntity entity in ownedCompEntities)
        {
            if (records.IsUsedEquipEntity(entity) && EquipRules.IsUpgradeable(entity, records.CheckItem)) return true;
            if (records.HaveCanMergeComp()) return true;
        }

        return false;
    }

    /// <summary>Tab 2: a daily gift or a stage milestone reward waits.</summary>
    public void CheckLevelVCRedDot()
    {
        UserData? records = properties.usrData;
        SetBadge(2, records is not null && (records.IsHaveCanGetDailyGift() || records.IsHaveGetAchieveReward()));
    }

    /// <summary>Tab 3: the next talent upgrade is unlocked by level and its stars are held.</summary>
    public void CheckTalentRedDot() => SetBadge(3, HasUpgradeableTalent());

    public bool HasUpgradeableTalent()
    {
        if (properties.usrData is not { } records || properties.talentDefDic is not { } defs) return false;
        return defs.TryGetValue(records.GetCurTalentId(), out TalentDefTemplate? next)
            && records.CurrLevel >= next.levelNeed && records.StarCount >= next.costStars;
    }

    /// <summary>Tab 4: a free chest is ready.</summary>
    public void CheckShopFreeEquipRedDot()
    {
        UserData? records = properties.usrData;
        bool low = records is not null && records.LastFreeEquipTime <= 0 && records.FreeEquipBoxCount > 0;
        bool high = records is not null && records.RemainFreeHighEquipTime <= 0;
        SetBadge(4, low || high);
    }

    /// <summary>Tab 5: a fighter of the table is not owned yet.</summary>
    public void CheckHangarRedDot() => SetBadge(5, properties.usrData?.IsHaveGetAllHangar ?? false);
}

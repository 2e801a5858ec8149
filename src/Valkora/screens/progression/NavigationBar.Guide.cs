using System.Numerics;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>The tutorial's two steps on the bar (talents, then equipment) and the tabs' locks.</summary>
public partial class NavigationBar
{
    /// <summary>The lock mark of each tab, tab 1 first.</summary>
    [SerializeField]
    protected List<GameObject> tabLocks = new();

    /// <summary>Whether each tab starts locked, tab 1 first; the display update sets the wanted state.</summary>
    [SerializeField]
    protected List<bool> tabLocked = new();

    /// <summary>Set at the first start, after which every showing checks the guide.</summary>
    public bool isOnStartCheckGuide;

    protected override void Start()
    {
        base.Start();
        HookDailyTaskTabSwitch();
        isOnStartCheckGuide = true;
        CheckGuide();
    }

    public bool IsTabLocked(int tab) => tab >= 1 && tab <= tabLocked.Count && tabLocked[tab - 1];

    /// <summary>Locks or unlocks a tab: its mark, its dot and whether a tap opens it.</summary>
    public void SetTabLocked(int tab, bool locked)
    {
        if (tab < 1) return;
        while (tabLocked.Count < tab) tabLocked.Add(false);
        tabLocked[tab - 1] = locked;
        if (tab <= tabLocks.Count && tabLocks[tab - 1].ActiveSelf != locked) tabLocks[tab - 1].SetActive(locked);
        if (locked) SetBadge(tab, false);
    }

    /// <summary>Every tab gets its wanted lock (the equipment tab's rule, the others open); a change is announced.</summary>
    public void UpdateNavToggleLockState()
    {
        UserData? records = properties.usrData;
        int tabs = Math.Max(tabButtons.Count, tabLocked.Count);
        for (int i = 1; i <= tabs; i++)
        {
            bool wanted = i == 1 && UserData.EquipNavToggleLocked();
            if (wanted != IsTabLocked(i)) records?.RaiseNavgationToggleUnlock(i);
            SetTabLocked(i, wanted);
        }
    }

    /// <summary>Points at the talent tab (step 1) or the equipment tab (step 4); two talent upgrades skip step 1.</summary>
    public void CheckGuide()
    {
        if (properties.usrData is not { } records) return;
        if (records.GuideId == GameConst.GUIDE_1)
        {
            if (!HasUpgradeableTalent()) return;
            if (records.GetUpgradeSkillCount() >= 2)
            {
                records.GuideId = GameConst.GUIDE_2;
                return;
            }

            ShowGuideAt(3);
        }
        else if (records.GuideId == GameConst.GUIDE_4)
        {
            ShowGuideAt(1);
        }
    }

    /// <summary>The tab of the current step tapped: the step is done and the pointer goes.</summary>
    private void AdvanceGuideOnTab(int index)
    {
        if (properties.usrData is not { } records) return;
        if (index == 1 && records.GuideId == GameConst.GUIDE_4) records.GuideId = GameConst.GUIDE_5;
        else if (index == 3 && records.GuideId == GameConst.GUIDE_1) records.GuideId = GameConst.GUIDE_2;
        else return;
        StageController.Existing?.HideGuide.Invoke();
    }

    protected override void WhileHiding()
    {
        base.WhileHiding();
        int guide = properties.usrData?.GuideId ?? -1;
        if (guide == GameConst.GUIDE_1 || guide == GameConst.GUIDE_4) StageController.Existing?.HideGuide.Invoke();
    }

    /// <summary>Where the guide points for a tab: its icon's world position.</summary>
    public Vector3 TabIconPos(int tab) => tab >= 1 && tab <= tabImages.Count ? tabImages[tab - 1].Transform.Position : Vector3.Zero;

    private void ShowGuideAt(int tab) => StageController.Existing?.ShowGuide.Invoke((TabIconPos(tab), Vector3.Zero));
}

using Quorvane.UI;
using Valkora.App;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Screens.Liveops;

namespace Valkora.Screens.Progression;

/// <summary>The bar's head button (the profile window) and the daily tasks' switch of its tab.</summary>
public partial class NavigationBar
{
    [SerializeField]
    protected UIButton? backDoorBtn;

    private void AddProfileListener()
    {
        backDoorBtn.SetClick(() => GameController.ShowEditUserInfoView());
        UserNetInfoMgr.Instance.onUserNetDataChanged += OnChangeHeadIcon;
    }

    protected override void RemoveListeners()
    {
        base.RemoveListeners();
        UserNetInfoMgr.Instance.onUserNetDataChanged -= OnChangeHeadIcon;
    }

    /// <summary>Any change of the server profile: the head is drawn again from it.</summary>
    public void OnChangeHeadIcon(UserNetDataChangedKind kind, object? value) => LoadHeadIcon();

    private void HookDailyTaskTabSwitch() => ActivityDailyTask_UIManager.OnSelMainView = SelectTab;

    /// <summary>
    /// Shows the tab as chosen without opening its screen: the task that switches it opens the screen itself, with
    /// its own flags, so the screen opens once.
    /// </summary>
    public void SelectTab(int index)
    {
        if (index is < 1 or > 5) return;
        SelectedTab = index;
        ShowSelectedTab();
    }
}

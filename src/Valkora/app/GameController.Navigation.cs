using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>Tabs, the way home from a battle and the hand-offs between home screens.</summary>
public sealed partial class GameController
{
    /// <summary>The empty scene the home screens are shown over.</summary>
    public const string HomeSceneName = "Home";

    /// <summary>Show or hide the navigation bar's information strip and tab bar.</summary>
    public event Action<bool, bool>? onNavigateViewStateChanged;

    /// <summary>A window that held the home's guide steps back has closed (the rating window): the steps are checked now.</summary>
    public event Action? delayCheckGuideAction;

    public void RaiseDelayCheckGuide() => delayCheckGuideAction?.Invoke();

    public static void RegisterHomeScene() => SceneManager.RegisterScene(HomeSceneName, _ => { });

    public bool ChangeNavigationBarState(bool infoVisible, bool navVisible)
    {
        onNavigateViewStateChanged?.Invoke(infoVisible, navVisible);
        return true;
    }

    /// <summary>The equipment compose screen: the information strip stays, the tabs hide.</summary>
    public void HandleEquipComposeBtnClick()
    {
        onNavigateViewStateChanged?.Invoke(true, false);
        var compose = new EquipComposeProperties();
        ViewConst.Bind(null, compose);
        AppMain.OpenWindow(ViewConst.VIEW_EQUIP_COMPOSE, compose);
    }

    /// <summary>Back from composing: the tabs show again over the equipment screen.</summary>
    public void HandleBackEquipBtnClick()
    {
        onNavigateViewStateChanged?.Invoke(true, true);
        OpenEquipView();
    }

    /// <summary>A navigation tab: 1 equipment, 2 stage map, 3 talents, 4 shop, 5 hangar.</summary>
    public void HandleNavigateTabValueChanged(int tab, bool fromDiamondAdd, bool scrollToTop)
    {
        switch (tab)
        {
            case 1:
                OpenEquipView();
                break;
            case 2:
                OpenLevelView(-1);
                break;
            case 3:
                var talent = new TalentProperties();
                ViewConst.Bind(null, talent);
                AppMain.OpenWindow(ViewConst.VIEW_TALENT, talent);
                break;
            case 4:
                var shop = new ShopViewProperties { isFromDiamondAdd = fromDiamondAdd, isScroolToTop = scrollToTop };
                ViewConst.Bind(null, shop);
                AppMain.OpenWindow(ViewConst.VIEW_SHOP, shop);
                break;
            case 5:
                AppMain.OpenWindow(ViewConst.VIEW_FIFGTERWAREHOUSE, new FighterWHViewProperties { userData = userData, previewGenerator = previewGenerator });
                break;
        }
    }

    /// <summary>The equipment screen with the navigation tabs.</summary>
    public void OpenEquipmetView() => HandleNavigateTabValueChanged(1, false, false);

    public void HandleStarPlusBtnClick() => AppMain.OpenWindow(ViewConst.VIEW_BUY_STARS, new BuyStarsProperties { userData = userData });

    /// <summary>The shop, marked as opened from the diamond "+".</summary>
    public void HandleDiamondPlusBtnClick() => HandleNavigateTabValueChanged(4, true, false);

    /// <summary>Set by the navigation bar: hides the attention badge of its settings button.</summary>
    public Action? HideBangObj;

    /// <summary>The first opening of the settings hides their attention badge for good.</summary>
    public void HandleSettingBtnClick()
    {
        if (StoredSettings.HasKey(NavigationBar.IsShowBangKey) && StoredSettings.GetInt(NavigationBar.IsShowBangKey) == 0)
        {
            StoredSettings.SetInt(NavigationBar.IsShowBangKey, 1);
            HideBangObj?.Invoke();
        }

        var settings = new SettingProperties();
        ViewConst.Bind(null, settings);
        AppMain.OpenWindow(ViewConst.VIEW_SETTING, settings);
    }

    private static void OpenEquipView()
    {
        var equip = new EquipCompProperties();
        ViewConst.Bind(null, equip);
        AppMain.OpenWindow(ViewConst.VIEW_EQUIP_COMP, equip);
    }

    private static void OpenLevelView(int battleWinStageId)
    {
        var level = new LevelSelectProperties { battleWinStageId = battleWinStageId };
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
    }

    /// <summary>Back from a battle: the home scene, the stage map and the navigation bar.</summary>
    public static void ShowHome(int battleWinStageId)
    {
        SceneManager.LoadScene(HomeSceneName);
        AppMain.UI?.ClearWindowHistory();
        AppMain.UI?.CloseAllWindows(false);
        OpenLevelView(battleWinStageId);
        instance?.OpenNavigate();
        PlaySound(HomeMusicId);
    }

    /// <summary>The new-stage popup for a stage a victory unlocked.</summary>
    public void ShowStageUnlockView(int stageId, Action onClosed)
    {
        if (stageConfig?.stageDic.TryGetValue(stageId, out StageData.Template? stage) != true) return;
        delayCheckGuide = true;
        AppMain.OpenWindow(ViewConst.VIEW_STAGE_UNLOCK, new StageUnlockProperties
        {
            st = stage,
            closeAction = () =>
            {
                CloseStageUnlockView();
                onClosed();
            },
        });
    }

    /// <summary>Closes the new-stage popup and lets the home map go on (its rating prompt).</summary>
    public void CloseStageUnlockView()
    {
        AppMain.UI?.CloseWindow(ViewConst.VIEW_STAGE_UNLOCK);
        delayCheckGuide = false;
        closeUnlockNewStageAnim?.Invoke();
    }
}

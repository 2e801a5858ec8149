using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Screens.Liveops;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the navigation bar.</summary>
public sealed class NavigationProperties : TablesPanelProperties
{
    static NavigationProperties() => ViewConst.RegisterPanelBinder<NavigationProperties>(HomeBinding.BindNavigation);

    public UserData? usrData;
    public Action? starPlusBtnAction;
    public Action? diamondPlusBtnAction;
    public Action? energyPlusBtnAction;
    public Action<int, bool, bool>? tabValueChangedAction;
    public Dictionary<int, TalentDefTemplate>? talentDefDic;
    public Action? settingBtnAction;

    /// <summary>The controller whose energy timer and view-state events the bar follows.</summary>
    public GameController? game;
}

/// <summary>
/// The panel that frames the home screens: the information strip (level, stars, diamonds, energy and its timer,
/// settings) and the five tabs (1 equipment, 2 stage map, 3 talents, 4 shop, 5 hangar).
/// </summary>
public partial class NavigationBar : APanelController<NavigationProperties>
{
    public const string IsShowBangKey = "IsShowBang";

    [SerializeField]
    protected GameObject? infoRoot;

    [SerializeField]
    protected GameObject? navRoot;

    [SerializeField]
    protected Image? faceImg;

    [SerializeField]
    protected Text? usrLevelText;

    [SerializeField]
    protected Slider? usrExpSlider;

    [SerializeField]
    protected Text? starText;

    [SerializeField]
    protected Text? diamondText;

    [SerializeField]
    protected Text? energyText;

    [SerializeField]
    protected Text? energyRcvrText;

    [SerializeField]
    protected UIButton? starPlusBtn;

    [SerializeField]
    protected UIButton? diamondPlusBtn;

    [SerializeField]
    protected UIButton? energyPlusBtn;

    [SerializeField]
    protected UIButton? settingBtn;

    [SerializeField]
    protected UIButton? mailButton;

    [SerializeField]
    protected GameObject? bangObj;

    [SerializeField]
    protected List<UIButton> tabButtons = new();

    [SerializeField]
    protected List<Image> tabImages = new();


    private GameController? m_game;

    /// <summary>The player's equipment, copied on each showing; the equipment tab's dot goes through it.</summary>
    public readonly List<EquipData.CompEntity> ownedCompEntities = new();

    public int SelectedTab { get; private set; } = 2;

    protected override void AddListeners()
    {
        starPlusBtn?.onClick.AddListener(_ => properties.starPlusBtnAction?.Invoke());
        diamondPlusBtn?.onClick.AddListener(_ => DiamondPlus());
        // Screens short of diamonds jump the same way.
        if (DataManager.Instance.battlePassConfig is { } pass) pass.OpenShop = DiamondPlus;
        energyPlusBtn?.onClick.AddListener(_ => properties.energyPlusBtnAction?.Invoke());
        // The controller stores that the settings were seen and hides the badge through HideBangObj.
        settingBtn?.onClick.AddListener(_ => properties.settingBtnAction?.Invoke());
        AddProfileListener();
        for (int i = 0; i < tabButtons.Count; i++)
        {
            int index = i + 1;
            tabButtons[i].onClick.AddListener(_ => OnToggleChanged(index));
        }
    }

    protected override void OnPropertiesSet()
    {
        ownedCompEntities.Clear();
        if (properties.usrData is { } owner)
        {
            owner.GetOwnedEquipEntities(ownedCompEntities);
            owner.RefreshCanMergeComp();
        }

        if (energyRcvrText != null) energyRcvrText.Value = string.Empty;
        UpdateUsrDataDisplay(true);
        IsShowBangImage();
        if (properties.game is { } game) game.HideBangObj = IsShowBangImage;
        if (properties.usrData is { } records)
        {
            records.onUserDataChanged -= OnUserDataChanged;
            records.onUserDataChanged += OnUserDataChanged;
        }

        if (m_game != null)
        {
            m_game.onEnergyRcvrTimeUpdate -= OnEnergyRcvrTimeUpdate;
            m_game.onNavigateViewStateChanged -= OnViewStateChanged;
            m_game.delayCheckGuideAction -= CheckGuide;
        }

        m_game = properties.game;
        if (m_game != null)
        {
            m_game.onEnergyRcvrTimeUpdate += OnEnergyRcvrTimeUpdate;
            m_game.onNavigateViewStateChanged += OnViewStateChanged;
            m_game.delayCheckGuideAction += CheckGuide;
        }

        mailButton.SetClick(OnMailBtnClick);

        ShowSelectedTab();
        BindRedDots();
        if (isOnStartCheckGuide && !(GameController.Instance?.delayCheckGuide ?? false)) CheckGuide();
    }

    /// <summary>Head (when forced), level and experience, stars, diamonds and energy; the equipment dot and the tab locks.</summary>
    public void UpdateUsrDataDisplay(bool forceAll)
    {
        UserData? records = properties.usrData;
        if (records is null) return;
        if (forceAll) LoadHeadIcon();
        if (usrLevelText != null) usrLevelText.Value = "Lv " + records.CurrLevel.ToString(CultureInfo.InvariantCulture);
        // A level reached before the achievements were counted is reported when the bar shows it.
        if (UIDataMaster.Inst.Find<Achievement_UIData>() is { } goals && goals.GetNotReachAchieveOfType((int)Achievement_UIData.Type.playerLv).Count > 0)
        {
            UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnLvUp(records.CurrLevel);
        }
        if (usrExpSlider != null) usrExpSlider.Value = ExpShare(records);
        if (starText != null) starText.Value = records.GetItemCount((int)ItemType.Star).ToString(CultureInfo.InvariantCulture);
        if (diamondText != null) diamondText.Value = records.GetItemCount((int)ItemType.Diamond).ToString(CultureInfo.InvariantCulture);
        if (energyText != null) energyText.Value = records.EnergyCount.ToString(CultureInfo.InvariantCulture) + "/" + GameConst.ENERGY_LIMIT.ToString(CultureInfo.InvariantCulture);
        CheckEquipRedDot();
        UpdateNavToggleLockState();
    }

    /// <summary>How far the player is through the current level: 0 without a level row.</summary>
    public static float ExpShare(UserData records)
    {
        ArgumentNullException.ThrowIfNull(records);
        long required = records.GetCurrUserLevelTemplate()?.requiredExp ?? 0;
        return required <= 0 ? 0f : (float)((double)records.ExpInLevel / required);
    }

    /// <summary>The head image: the chosen icon or the social profile picture.</summary>
    public void LoadHeadIcon()
    {
        if (faceImg != null) GameController.Instance?.GetPlayerHeadIcon(faceImg);
    }

    /// <summary>The mail button: the contact window.</summary>
    public void OnMailBtnClick()
    {
        var contact = new ContactUsProperties();
        ViewConst.Bind(null, contact);
        AppMain.OpenWindow(ViewConst.VIEW_CONTACTUS, contact);
    }

    public void OnUserDataChanged(UserDataChangedKind kind, object? data)
    {
        if (kind == UserDataChangedKind.Exp
            || (kind == UserDataChangedKind.Items && data is int item && item is (int)ItemType.Star or (int)ItemType.Energy or (int)ItemType.Diamond))
        {
            UpdateUsrDataDisplay(false);
        }

        if (kind == UserDataChangedKind.TalentSkillLevel) CheckTalentRedDot();
        if (kind == UserDataChangedKind.Equip && properties.usrData is { } records)
        {
            // The copy follows the change too, or a first piece gained here would leave the dot off until the next showing.
            ownedCompEntities.Clear();
            records.GetOwnedEquipEntities(ownedCompEntities);
            records.RefreshCanMergeComp();
            CheckEquipRedDot();
        }
    }

    /// <summary>
    /// The diamond "+": the strip and the tabs show, the shop tab is marked, and the shop opens at its diamonds (once:
    /// the mark alone opens nothing).
    /// </summary>
    public void DiamondPlus()
    {
        (m_game ?? GameController.Instance)?.ChangeNavigationBarState(true, true);
        SelectTab(4);
        properties.diamondPlusBtnAction?.Invoke();
    }

    /// <summary>A tab tapped (1 to 5); others open nothing.</summary>
    public void OnToggleChanged(int index)
    {
        if (index is < 1 or > 5 || IsTabLocked(index)) return;
        AdvanceGuideOnTab(index);
        int before = SelectedTab;
        SelectedTab = index;
        ShowSelectedTab();
        properties.tabValueChangedAction?.Invoke(index, false, false);
        // A tab whose screen is not built only tells so; the screen shown, and its tab, stay.
        if (AppMain.UI?.CurrentWindows()?.ScreenId != UI.Frame.ViewConst.VIEW_NOT_AVAILABLE) return;
        SelectedTab = before;
        ShowSelectedTab();
    }

    private void ShowSelectedTab()
    {
        for (int i = 0; i < tabImages.Count; i++)
        {
            tabImages[i].Color = UiTheme.Shipped.Colour(i + 1 == SelectedTab ? "tabSelected" : "tab");
        }
    }

    /// <summary>
    /// The time to the next energy point as mm:ss while it is under one recovery interval; nothing when the energy
    /// is full or the point is already due.
    /// </summary>
    public void OnEnergyRcvrTimeUpdate(int remainingSeconds)
    {
        if (energyRcvrText == null) return;
        UserData? records = properties.usrData;
        if (records is null || records.EnergyCount >= GameConst.ENERGY_LIMIT || remainingSeconds < 0 || remainingSeconds >= GameConst.ENERGY_RECOVER_INTERVAL)
        {
            energyRcvrText.Value = string.Empty;
            return;
        }

        energyRcvrText.Value = (remainingSeconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (remainingSeconds % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void OnViewStateChanged(bool infoVisible, bool navVisible)
    {
        if (infoRoot != null && infoRoot.ActiveSelf != infoVisible) infoRoot.SetActive(infoVisible);
        if (navRoot != null && navRoot.ActiveSelf != navVisible) navRoot.SetActive(navVisible);
    }

    /// <summary>
    /// The settings mark: a guest's first showing stores the key at 0 and leaves the mark as the template has it; a
    /// guest keeps it until the settings were opened (1). Any other account never shows it.
    /// </summary>
    public void IsShowBangImage()
    {
        if (StoredSettings.GetString("isoldUser") == "guest")
        {
            if (!StoredSettings.HasKey(IsShowBangKey))
            {
                StoredSettings.SetInt(IsShowBangKey, 0);
                return;
            }

            if (StoredSettings.GetInt(IsShowBangKey) != 1) return;
        }

        bangObj?.SetActive(false);
    }
}

using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the navigation bar.</summary>
public sealed class NavigationProperties : PanelProperties
{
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
    protected Text? usrLevelText;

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
    protected GameObject? bangObj;

    [SerializeField]
    protected List<UIButton> tabButtons = new();

    [SerializeField]
    protected List<Image> tabImages = new();

    private static readonly Color TabOn = new(0.95f, 0.62f, 0.18f, 1f);
    private static readonly Color TabOff = new(0.16f, 0.2f, 0.32f, 1f);

    private GameController? m_game;

    public int SelectedTab { get; private set; } = 2;

    protected override void AddListeners()
    {
        starPlusBtn?.onClick.AddListener(_ => properties.starPlusBtnAction?.Invoke());
        diamondPlusBtn?.onClick.AddListener(_ => properties.diamondPlusBtnAction?.Invoke());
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
        }

        m_game = properties.game;
        if (m_game != null)
        {
            m_game.onEnergyRcvrTimeUpdate += OnEnergyRcvrTimeUpdate;
            m_game.onNavigateViewStateChanged += OnViewStateChanged;
        }

        ShowSelectedTab();
        BindRedDots();
    }

    /// <summary>Level, stars, diamonds and energy of the player.</summary>
    public void UpdateUsrDataDisplay(bool forceAll)
    {
        UserData? records = properties.usrData;
        if (records is null) return;
        if (usrLevelText != null) usrLevelText.Value = "Lv " + records.CurrLevel.ToString(CultureInfo.InvariantCulture);
        if (starText != null) starText.Value = records.GetItemCount((int)ItemType.Star).ToString(CultureInfo.InvariantCulture);
        if (diamondText != null) diamondText.Value = records.GetItemCount((int)ItemType.Diamond).ToString(CultureInfo.InvariantCulture);
        if (energyText != null) energyText.Value = records.EnergyCount.ToString(CultureInfo.InvariantCulture) + "/" + GameConst.ENERGY_LIMIT.ToString(CultureInfo.InvariantCulture);
    }

    public void OnUserDataChanged(UserDataChangedKind kind, object? data)
    {
        if (kind == UserDataChangedKind.Exp
            || (kind == UserDataChangedKind.Items && data is int item && item is (int)ItemType.Star or (int)ItemType.Energy or (int)ItemType.Diamond))
        {
            UpdateUsrDataDisplay(false);
        }

        if (kind == UserDataChangedKind.TalentSkillLevel) CheckTalentRedDot();
        if (kind is UserDataChangedKind.Exp or UserDataChangedKind.Items or UserDataChangedKind.Equip) CheckEquipRedDot();
    }

    /// <summary>A tab tapped (1 to 5); others open nothing.</summary>
    public void OnToggleChanged(int index)
    {
        if (index is < 1 or > 5) return;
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
            tabImages[i].Color = i + 1 == SelectedTab ? TabOn : TabOff;
        }
    }

    /// <summary>The time to the next energy point as m:ss; nothing when the energy is full.</summary>
    public void OnEnergyRcvrTimeUpdate(int remainingSeconds)
    {
        if (energyRcvrText == null) return;
        UserData? records = properties.usrData;
        if (records is null || records.EnergyCount >= GameConst.ENERGY_LIMIT || remainingSeconds < 0)
        {
            energyRcvrText.Value = string.Empty;
            return;
        }

        energyRcvrText.Value = (remainingSeconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (remainingSeconds % 60).ToString("00", CultureInfo.InvariantCulture);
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

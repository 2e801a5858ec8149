/*
 * Binds the window to one player's records whenever properties are set: the buttons get their
 * handlers, UpdateInfo is subscribed to the records' free-energy event, and the texts are drawn.
 * From then on UpdateInfo is the one path that redraws the counts, run at binding and again on the
 * event. Clicks change no records here; they only invoke delegates carried by the properties.
 */
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Shop;

/// <summary>
/// The energy window "BuyEnergyView": energy for a rewarded video (while videos are left today) or for diamonds.
/// It only shows and calls the actions its opener put into its properties.
/// </summary>
public class BuyEnergyVC : AWindowController<BuyEnergyProperties>
{
    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected Text? m_TodayRemainText;

    [SerializeField]
    protected Text? m_FreeEnergyCountText;

    [SerializeField]
    protected UIButton? m_WatchAdBtn;

    [SerializeField]
    protected Text? m_DiamondEnergyCountText;

    [SerializeField]
    protected Text? m_DiamondCostText;

    [SerializeField]
    protected UIButton? m_DiamondBtn;

    [SerializeField]
    protected Text? m_VideoBtn_text;

    [SerializeField]
    protected Text? m_Buy_energy_text;

    /// <summary>
    /// The records UpdateInfo is subscribed to, kept so the handler can be removed from them after
    /// the properties have moved on to others.
    /// </summary>
    private UserData? m_records;

    protected override void OnPropertiesSet()
    {
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_WatchAdBtn.SetClick(OnWatchAdBtnClick);
        m_DiamondBtn.SetClick(OnDiamondBtnClick);
        // Detaching comes first: setting the same records twice would otherwise run UpdateInfo
        // twice per change, and replaced records would go on redrawing this window.
        if (m_records is not null) m_records.onFreeEnergyCountChanged -= UpdateInfo;
        m_records = properties.userData;
        if (m_records is not null) m_records.onFreeEnergyCountChanged += UpdateInfo;
        UpdateInfo();
        StageController.Existing?.HideGuide.Invoke();
        if (m_VideoBtn_text != null) m_VideoBtn_text.Value = properties.tables.Localization("videoBtn");
        if (m_Buy_energy_text != null) m_Buy_energy_text.Value = properties.tables.Localization("buy_energy");
    }

    public void UpdateInfo()
    {
        // Missing records count as 0 videos left, which also disables the video button below.
        int left = properties.userData?.RemainFreeEnergyCount ?? 0;
        if (m_FreeEnergyCountText != null) m_FreeEnergyCountText.Value = "x" + GameConst.ENERGY_FREE_COUNT.ToString(CultureInfo.InvariantCulture);
        // The localized text is a format pattern that receives the count as argument 0.
        if (m_TodayRemainText != null) m_TodayRemainText.Value = string.Format(CultureInfo.InvariantCulture, properties.tables.Localization("frequency"), left);
        if (m_WatchAdBtn != null) m_WatchAdBtn.Interactable = left > 0;
        if (m_DiamondEnergyCountText != null) m_DiamondEnergyCountText.Value = "x" + GameConst.ENERGY_DIAMOND_COUNT.ToString(CultureInfo.InvariantCulture);
        if (m_DiamondCostText != null) m_DiamondCostText.Value = GameConst.ENERGY_DIAMOND_COST.ToString(CultureInfo.InvariantCulture);
    }

    public void OnWatchAdBtnClick()
    {
        // The count is read afresh, since the button's state is only as recent as the last
        // UpdateInfo.
        if ((properties.userData?.RemainFreeEnergyCount ?? 0) > 0) properties.getFreeEnergyFunc?.Invoke();
    }

    public void OnDiamondBtnClick() => properties.diamondEnergyFunc?.Invoke();

    public void OnCloseBtnClick() => UI_Close();

    protected override void OnDestroy()
    {
        // The event's delegate references this window, so staying subscribed would keep it
        // reachable and redraw it after destruction.
        if (m_records is not null) m_records.onFreeEnergyCountChanged -= UpdateInfo;
        base.OnDestroy();
    }
}

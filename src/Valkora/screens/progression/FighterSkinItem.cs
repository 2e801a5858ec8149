/*
 * Draws one skin cell and reports taps on it. The hangar calls LoadData on every refresh and
 * reuses cells for other skins, so each path sets the lock, badge, price and text objects again
 * instead of relying on their former state. A tap records the choice in the player's skin data and
 * then calls back, which leads the hangar to reload its cells.
 */
using System.Globalization;
using Quorvane.UI;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>One skin cell of the hangar's skin page: picture, chosen highlight, lock, price or unlock text, equipped badge.</summary>
public sealed class FighterSkinItem : Behaviour
{
    public Image? m_Icon;
    public Image? m_GoogsIcon;
    public GameObject? m_ChooseBg;
    public GameObject? m_Lock;
    public GameObject? m_GoodsUnlock;
    public GameObject? m_Equiped;
    public UIButton? m_ChooseBtn;
    public Text? m_StageText;
    public Text? m_GoogsNumText;
    public int m_SkinId;
    public Action? m_CallBack;
    public Action<int>? m_ChooseCallBack;

    /// <summary>
    /// Added once, yet right for a reused cell, because ChooseSelf reads the skin id and callbacks
    /// at the time of the tap.
    /// </summary>
    protected override void Awake() => m_ChooseBtn?.onClick.AddListener(_ => ChooseSelf());

    public void LoadData(int skinId, bool isChoosed, bool isEqyiped, Action? callBack, Action<int>? chooseCallBack)
    {
        m_SkinId = skinId;
        m_CallBack = callBack;
        m_ChooseCallBack = chooseCallBack;
        UnitData.FighterSkinDef skin = Units.GetFighterSkinDef(skinId);
        m_Icon?.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_REWARDPLANE, skin.previewName);
        m_ChooseBg?.SetActive(isChoosed);
        // Ownership is read from the player's records, while the chosen and equipped states come
        // from the caller.
        bool owned = SkinData.GetUserFighterSkinStage(skinId).isOwened;
        m_Lock?.SetActive(!owned);
        if (owned)
        {
            m_GoodsUnlock?.SetActive(false);
            m_StageText?.GameObject.SetActive(true);
            m_StageText?.Value = Tables.Localization("EquipView_owned");
            m_Equiped?.SetActive(isEqyiped);
            return;
        }

        m_Equiped?.SetActive(false);
        // Currency type 2 shows the bare price beside the goods icon. Other types show the skin's
        // localised text, where a {0} placeholder, if present, receives the price.
        if (skin.currencyType == 2)
        {
            m_GoodsUnlock?.SetActive(true);
            m_GoogsNumText?.Value = skin.price.ToString(CultureInfo.InvariantCulture);
            m_StageText?.GameObject.SetActive(false);
        }
        else
        {
            m_GoodsUnlock?.SetActive(false);
            m_StageText?.GameObject.SetActive(true);
            m_StageText?.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization(skin.dic), skin.price);
        }
    }

    /// <summary>Chooses the cell's skin for preview (not saved), then refreshes the hangar and its equip button.</summary>
    public void ChooseSelf()
    {
        // Must precede the callbacks: the hangar's refresh reads the chosen skin back from these
        // records to set highlights, title and preview.
        SkinData.ChangeFighterSkinChoose(Units.GetFighterSkinDef(m_SkinId).skinType, m_SkinId);
        m_CallBack?.Invoke();
        m_ChooseCallBack?.Invoke(m_SkinId);
    }

    private DataManager Tables => ScreenTables.Of(this);

    private BattleUnitConfig Units => Tables.unitConfig
        ?? throw new InvalidOperationException("The fighter skin table is not loaded.");

    /// <summary>
    /// Throws rather than returning null, so a cell can only be loaded or tapped once player
    /// records exist.
    /// </summary>
    private UserFighterSkinData SkinData => Tables.userData?.corePrstData.userFighterSkinData
        ?? throw new InvalidOperationException("No player records are loaded.");
}

using Quorvane.UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Progression;

/// <summary>
/// A slot cell showing a piece given by component and level, owned or not (a season's fixed loadout). Its level is
/// the absolute one; a tap opens the read-only detail of a fresh piece made from the same component and level.
/// </summary>
public class EquipPlaceItem : EquipPlaceView
{
    public int m_PlaceId;
    public int m_Level;
    public int m_CompId;

    /// <summary>The piece last made for the cell; never one of the player's pieces.</summary>
    public EquipData.CompEntity? shownPiece;

    protected override void Awake() => button?.onClick.AddListener(_ => OnDetailBtnClick());

    public void LoadData(int placeId, int level, int compId)
    {
        m_PlaceId = placeId;
        m_Level = level;
        m_CompId = compId;
        if (ScreenTables.Of(this).userData is not { } user) return;
        shownPiece = user.GenerateEquipEntity(compId, level);
        ShowPiece(shownPiece, level);
    }

    /// <summary>Opens the detail popup in its reduced form, with neither of the equipment screen's callbacks.</summary>
    public void OnDetailBtnClick()
    {
        DataManager tables = ScreenTables.Of(this);
        if (tables.userData is not { } user) return;
        var detail = new EquipDetailProperties { tables = tables };
        ViewConst.Bind(null, detail);
        detail.compEntity = user.GenerateEquipEntity(m_CompId, m_Level);
        detail.isShowUp = false;
        AppMain.OpenWindow(ViewConst.VIEW_EQUIP_DETAIL, detail);
    }
}

/// <summary>A selectable piece of an offer: icon, stars and a selection mark; the pick is recorded as the offer's chosen index.</summary>
public class EquipItem : Behaviour
{
    public UIButton? m_SelectBtn;
    public Text? m_LvText;
    public Image? m_IconImage;
    public Transform? m_StarGroup;
    public Image? m_StarSymbolTmpl;
    public GameObject? m_LockSprite;
    public GameObject? m_SelectionSprite;
    public GameObject? m_UpdSymbol;
    public Text? m_NumTxt;
    public EquipData.CompEntity? m_EquipInfo;
    public Action<EquipData.CompEntity>? m_SelectCallback;
    public int m_Index;

    protected override void Awake() => m_SelectBtn?.onClick.AddListener(_ => OnSelectBtnClick());

    public void LoadData(EquipData.CompEntity piece, Action<EquipData.CompEntity>? select, int index)
    {
        ArgumentNullException.ThrowIfNull(piece);
        m_EquipInfo = piece;
        m_SelectCallback = select;
        m_Index = index;
        m_IconImage?.Sprite = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes());
        if (m_StarGroup != null && m_StarSymbolTmpl != null) UIUtil.DisplayRatingItems(m_StarGroup, m_StarSymbolTmpl, piece.GetRating());
    }

    public void OnSelectBtnClick()
    {
        if (m_EquipInfo is { } piece) m_SelectCallback?.Invoke(piece);
    }

    /// <summary>Shows the mark exactly when selected; a selected cell records its index as the offer's pick.</summary>
    public void SetIsSelected(bool selected)
    {
        if (selected && ScreenTables.Of(this).inAppPurchaseConfig is { } catalogue) catalogue.FirstChooseGoodsIndex = m_Index;
        m_SelectionSprite?.SetActive(selected);
    }

    public EquipData.CompEntity? GetEquipInfo() => m_EquipInfo;
}

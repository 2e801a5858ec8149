using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>
/// The reward window: one cell per granted bundle (icon, name, count) under the heading of the reward's reason.
/// It grants nothing; the goods are in the player's records before it opens.
/// </summary>
public class GetRewardVC : AWindowController<GetRewardProperties>, ITablesScreen
{
    /// <summary>The heading objects are named this followed by the reason they stand for.</summary>
    public const string ReasonPrefix = "ReasonTrans";

    /// <summary>The height of one row of four cells on a 1080-wide picture.</summary>
    public const float RowHeight = 422f;

    /// <summary>Our picture is 720 wide: a row measured on a 1080-wide picture is two thirds as high here.</summary>
    public const float PictureScale = 720f / 1080f;

    public UIButton? m_CloseBtn;
    public Transform? m_Content;

    /// <summary>The scrolled grid ("SafeArea/Cont"), sized to the bundles.</summary>
    public RectTransform? m_Cont;
    public List<Transform> m_ReasonTypeTransformList = new();

    /// <summary>The cell every bundle is shown in.</summary>
    public GameObject? itemPrefab;

    /// <summary>The reason shown: the last non-zero reason among the bundles.</summary>
    public int diamondReasonType;

    /// <summary>The cells filled by the last showing, in the bundles' order.</summary>
    public readonly List<RewardViewItemInfo> cells = new();

    /// <summary>The reward chests among the bundles, one entry per chest, opened when the window closes.</summary>
    public readonly List<int> m_EquipBoxList = new();

    /// <summary>The display ids of reward chests.</summary>
    public static readonly int[] ChestIds = [10000, 30000, 40000, 80000];

    /// <summary>The grid's height for a number of bundles: a row per four started, and one row more.</summary>
    public static float ContentHeight(int bundles) => bundles / 4 * RowHeight + RowHeight;

    DataManager ITablesScreen.Tables => properties?.tables ?? ScreenTables.Game;

    protected override void OnPropertiesSet()
    {
        // The grid starts at its top.
        if (m_Content is RectTransform scrolled) scrolled.AnchoredPosition = System.Numerics.Vector2.Zero;
        else m_Content?.LocalPosition = System.Numerics.Vector3.Zero;
        m_CloseBtn.SetClick(CloseWindow);

        diamondReasonType = 0;
        cells.Clear();
        m_EquipBoxList.Clear();
        if (m_Content != null)
        {
            for (int i = m_Content.ChildCount - 1; i >= 0; i--)
            {
                GameObject old = m_Content.GetChild(i).GameObject;
                old.SetActive(false);
                old.Transform.SetParent(null);
                EngineObject.Destroy(old);
            }
        }

        List<ItemDropBundle> bundles = properties.bundles;
        for (int i = 0; i < bundles.Count; i++)
        {
            ItemDropBundle bundle = bundles[i];
            if (bundle.resonType != 0) diamondReasonType = bundle.resonType;
            if (Array.IndexOf(ChestIds, bundle.itemId) >= 0)
            {
                for (int n = 0; n < bundle.itemCount; n++) m_EquipBoxList.Add(bundle.itemId);
            }

            if (m_Content == null || itemPrefab == null) continue;
            GameObject cell = EngineObject.Instantiate(itemPrefab, m_Content);
            cell.Name = i.ToString(CultureInfo.InvariantCulture);
            cell.SetActive(true);
            if (cell.GetComponent<RewardViewItemInfo>() is { } view)
            {
                view.SetData(bundle);
                cells.Add(view);
            }
        }

        m_Cont?.SizeDelta = m_Cont.SizeDelta with { Y = ContentHeight(bundles.Count) * PictureScale };
        string shown = ReasonPrefix + diamondReasonType.ToString(CultureInfo.InvariantCulture);
        foreach (Transform heading in m_ReasonTypeTransformList)
        {
            heading.GameObject.SetActive(string.Equals(heading.Name, shown, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Closes, then shows the reward chests: one in the single chest screen, several in the ten-chest screen. Chests
    /// drawn at their grant are only shown; a list of chest ids alone is opened (drawn) here.
    /// </summary>
    public void CloseWindow()
    {
        UI_Close();
        if (properties.chests is { Count: > 0 } drawn) GameController.Instance?.OpenDrawnChests(new List<DrawnChest>(drawn));
        else if (m_EquipBoxList.Count > 0) GameController.Instance?.FreeOpenBigEquipBox(new List<int>(m_EquipBoxList));
    }
}

/// <summary>
/// One granted bundle: its icon (placed and sized by the kind of reward), the rating stars of equipment, its name and
/// "+" its count, on the reward cells' background for its item. Showing a bundle grants nothing: the season pass's
/// paid track and every item come from the grant that made the bundle.
/// </summary>
public class RewardViewItemInfo : Behaviour
{
    /// <summary>How a display id is drawn: its sprite in the goods atlas, icon size and icon position.</summary>
    public readonly record struct DisplayLook(string Sprite, Vector2 Size, Vector3 Position);

    /// <summary>The display ids that stand for chests and the season pass rather than for an item.</summary>
    public static readonly IReadOnlyDictionary<int, DisplayLook> DisplayLooks = new Dictionary<int, DisplayLook>
    {
        [10000] = new("high_box_open", new Vector2(132, 101), new Vector3(-10, -120, 0)),
        [20000] = new("battlePass", new Vector2(120, 130), new Vector3(0, -128, 0)),
        [30000] = new("openBox5", new Vector2(132, 132), new Vector3(-10, -120, 0)),
        [40000] = new("openBox6", new Vector2(132, 132), new Vector3(-10, -120, 0)),
        [80000] = new("openBox7", new Vector2(140, 126), new Vector3(-10, -120, 0)),
    };

    /// <summary>The display ids that stand for chests and the season pass rather than for an item.</summary>
    public static readonly int[] DisplayIds = [.. DisplayLooks.Keys];

    public static readonly Vector2 EquipIconSize = new(160, 160);
    public static readonly Vector2 TicketIconSize = new(132, 132);

    public Image? m_IconImage;
    public Image? m_BgImage;
    public Text? m_NameText;
    public Text? m_CountText;
    public Transform? m_StarGroup;
    public Image? m_StarSymbolTmpl;

    public ItemDropBundle bundle;

    public void SetData(ItemDropBundle aBundle)
    {
        bundle = aBundle;
        DataManager data = ScreenTables.Of(this);
        string nameKey = string.Empty;
        int? itemType = null;
        m_StarGroup?.GameObject.SetActive(false);
        if (aBundle.isEquipDrop)
        {
            if (data.equipConfig?.GetCompDef(aBundle.equipId) is { } def)
            {
                nameKey = def.name;
                if (m_IconImage != null)
                {
                    SetIcon(Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + def.iconRes));
                    m_IconImage.RectTransform.SizeDelta = EquipIconSize;
                }

                if (aBundle.equipLv > 0)
                {
                    var piece = new EquipData.CompEntity { id = 1, compId = aBundle.equipId, level = aBundle.equipLv };
                    EquipExtension.SetCompDef(piece, data.equipConfig!);
                    if (m_StarGroup != null && m_StarSymbolTmpl != null)
                    {
                        m_StarGroup.GameObject.SetActive(true);
                        Valkora.UI.Widgets.UIUtil.DisplayRatingItems(m_StarGroup, m_StarSymbolTmpl, piece.GetRating());
                    }

                    SetIcon(Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + piece.GetIconRes()));
                }
            }
        }
        else if (DisplayLooks.TryGetValue(aBundle.itemId, out DisplayLook look))
        {
            nameKey = "item_name_reward_box";
            if (m_IconImage != null)
            {
                SetIcon(Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_SHOPGOODS + ":" + look.Sprite));
                m_IconImage.RectTransform.SizeDelta = look.Size;
                m_IconImage.Transform.LocalPosition = look.Position;
            }
        }
        else
        {
            try
            {
                ItemDef item = data.GetItemDef(aBundle.itemId);
                nameKey = item.nameKey ?? string.Empty;
                itemType = item.type;
                if (m_IconImage != null)
                {
                    SetIcon(Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (item.iconRes ?? string.Empty)));
                    if (item.type == (int)ItemType.EndlessModeTicket) m_IconImage.RectTransform.SizeDelta = TicketIconSize;
                    else if (m_IconImage.Sprite is not null) m_IconImage.SetNativeSize();
                }
            }
            catch (UndefinedException e)
            {
                // A bundle of an unknown item still shows its count.
                Debug.LogWarning(e.Message);
            }
        }

        // Equipment, chests, the pass and unknown items keep the cell's own background.
        if (m_BgImage != null && itemType is int type) m_BgImage.Sprite = BattleItemInfo.ThemeBackground(type);

        m_NameText?.Value = nameKey.Length > 0 ? data.Localization(nameKey) : string.Empty;
        m_CountText?.Value = "+" + aBundle.itemCount.ToString(CultureInfo.InvariantCulture);
    }

    private void SetIcon(Sprite? icon)
    {
        if (m_IconImage == null) return;
        m_IconImage.Sprite = icon;
        m_IconImage.Enabled = icon is not null;
    }
}

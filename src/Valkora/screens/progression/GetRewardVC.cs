using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>
/// The reward window: one cell per granted bundle (icon, name, count) under the heading of the reward's reason.
/// It grants nothing; the goods are in the player's records before it opens.
/// </summary>
public class GetRewardVC : AWindowController<GetRewardProperties>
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

    protected override void OnPropertiesSet()
    {
        // The grid starts at its top.
        if (m_Content is RectTransform scrolled) scrolled.AnchoredPosition = System.Numerics.Vector2.Zero;
        else m_Content?.LocalPosition = System.Numerics.Vector3.Zero;
        if (m_CloseBtn != null)
        {
            m_CloseBtn.onClick.RemoveAllListeners();
            m_CloseBtn.onClick.AddListener(_ => CloseWindow());
        }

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

    /// <summary>Closes, then opens the reward chests: one in the single chest screen, several in the ten-chest screen.</summary>
    public void CloseWindow()
    {
        UI_Close();
        if (m_EquipBoxList.Count > 0) GameController.Instance?.FreeOpenBigEquipBox(new List<int>(m_EquipBoxList));
    }
}

/// <summary>One granted bundle: its icon, its name and "+" its count, on the reward cells' background for its item.</summary>
public class RewardViewItemInfo : Behaviour
{
    /// <summary>The display ids that stand for chests and the season pass rather than for an item.</summary>
    public static readonly int[] DisplayIds = [10000, 20000, 30000, 40000, 80000];

    public Image? m_IconImage;
    public Image? m_BgImage;
    public Text? m_NameText;
    public Text? m_CountText;

    public ItemDropBundle bundle;

    public void SetData(ItemDropBundle aBundle)
    {
        bundle = aBundle;
        DataManager data = DataManager.Instance;
        string nameKey = string.Empty;
        Sprite? icon = null;
        int? itemType = null;
        if (aBundle.isEquipDrop)
        {
            if (data.equipConfig?.GetCompDef(aBundle.equipId) is { } def)
            {
                icon = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_EQUIP_COMP + ":" + def.iconRes);
                nameKey = def.name;
            }
        }
        else if (Array.IndexOf(DisplayIds, aBundle.itemId) >= 0)
        {
            icon = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":icon_reward_box");
            nameKey = "item_name_reward_box";
        }
        else
        {
            try
            {
                ItemDef item = data.GetItemDef(aBundle.itemId);
                icon = Sprites.TryLoad(GameConst.UI_SPRITE_ATLAS_BATTLING + ":" + (item.iconRes ?? string.Empty));
                nameKey = item.nameKey ?? string.Empty;
                itemType = item.type;
            }
            catch (UndefinedException e)
            {
                // A bundle of an unknown item still shows its count.
                Debug.LogWarning(e.Message);
            }
        }

        // Equipment, chests, the pass and unknown items keep the cell's own background.
        if (m_BgImage != null && itemType is int type) m_BgImage.Sprite = BattleItemInfo.ThemeBackground(type);

        if (m_IconImage != null)
        {
            m_IconImage.Sprite = icon;
            m_IconImage.Enabled = icon is not null;
        }

        m_NameText?.Value = nameKey.Length > 0 ? data.Localization(nameKey) : string.Empty;
        m_CountText?.Value = "+" + aBundle.itemCount.ToString(CultureInfo.InvariantCulture);
    }
}

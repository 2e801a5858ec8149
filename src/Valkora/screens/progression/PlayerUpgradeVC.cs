using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the level-up popup: the tables it reads and the levels before and after.</summary>
public sealed class PlayerUpgradeProperties : TablesWindowProperties
{
    static PlayerUpgradeProperties() => ViewConst.RegisterBinder<PlayerUpgradeProperties>(PlayerUpgradeBinding.Bind);

    public BaseConfig? baseConfig;
    public UserData? userData;
    public Func<int, UserLevelTemplate?>? GetUserLevelTemplate;
    public int oldPlayerLv;
    public int newPlayerLv;
}

/// <summary>
/// The level-up popup: the new level and the diamonds the levels gained bring. The diamonds are granted when the
/// player claims (from a configured level on, twice as many for a video); claiming closes the popup and lists the
/// grant in the reward window.
/// </summary>
public class PlayerUpgradeVC : AWindowController<PlayerUpgradeProperties>
{
    /// <summary>What the video claim multiplies every amount by; the reward window lists the same amounts.</summary>
    public const int DoubleFactor = 2;

    public GameObject? itemPrefab;
    public Transform? itemRoot;
    public GameObject? m_DoubleBtnBox;
    public UIButton? m_DoubleBtn;
    public UIButton? m_GetBtn;
    public GameObject? m_OneBtnBox;
    public UIButton? m_OneGetBtn;
    public Text? m_TitleText;
    public Text? m_LevelText;
    public Text? m_RewardDiamondText;

    /// <summary>The reward: item type to count.</summary>
    public readonly Dictionary<int, int> itemDic = new();

    /// <summary>What the reward window shows after the claim.</summary>
    public readonly List<ItemDropBundle> itemDropBundleList = new();

    // A showing grants at most once, however many claims arrive before the window is gone.
    private bool m_claimed;

    protected override void AddListeners()
    {
        m_GetBtn?.onClick.AddListener(_ => GetReward());
        m_OneGetBtn?.onClick.AddListener(_ => GetReward());
        m_DoubleBtn?.onClick.AddListener(_ => OnDoubleRewardBtnClick());
    }

    protected override void OnPropertiesSet()
    {
        if (showSource != ShowSource.Normal) return;
        PlayerUpgradeProperties p = properties;
        m_claimed = false;
        itemDic.Clear();
        itemDropBundleList.Clear();
        int diamonds = 0;
        for (int level = p.oldPlayerLv + 1; level <= p.newPlayerLv; level++)
        {
            if (p.GetUserLevelTemplate?.Invoke(level) is { } row) diamonds += row.Rewarddiamond;
        }

        itemDic[(int)ItemType.Diamond] = diamonds;
        if (itemRoot != null && itemPrefab != null)
        {
            Valkora.UI.Widgets.UIUtil.DisplayRwdItems(itemRoot, itemPrefab, itemDic);
            ShowCells(itemRoot);
        }
        m_RewardDiamondText?.Value = "+" + diamonds.ToString(CultureInfo.InvariantCulture);
        m_LevelText?.Value = p.newPlayerLv.ToString(CultureInfo.InvariantCulture);
        m_TitleText?.Value = string.Format(CultureInfo.InvariantCulture, properties.tables.Localization("player_lv_upgrade"), p.newPlayerLv);
        bool single = (p.userData?.CurrLevel ?? 0) < GameConst.PLAYER_UPGRADE_DOUBLE_SKIP;
        m_OneBtnBox?.SetActive(single);
        m_DoubleBtnBox?.SetActive(!single);
        SetButtonsInteractable(true);
    }

    /// <summary>The plain claim: every amount as listed.</summary>
    public void GetReward() => Grant(1);

    public void OnDoubleRewardBtnClick()
    {
        if (m_claimed) return;
        SetButtonsInteractable(false);
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.DoublePlayerUpgradeReward, GetDoubleReward, string.Empty);
    }

    /// <summary>The video's answer: watched to its end grants every amount multiplied; otherwise the popup stays.</summary>
    public void GetDoubleReward(bool success)
    {
        SetButtonsInteractable(true);
        if (success) Grant(DoubleFactor);
    }

    private void Grant(int factor)
    {
        if (m_claimed) return;
        m_claimed = true;
        UserData? user = properties.userData;
        foreach ((int type, int count) in itemDic)
        {
            int amount = count * factor;
            user?.AddItemCount(type, amount, AddOrCostType.PlayerUpgrade);
            int id = properties.baseConfig?.GetItemDef((ItemType)type).id ?? type;
            itemDropBundleList.Add(new ItemDropBundle(id, amount));
        }

        CloseWindow();
    }

    /// <summary>Closes the popup, then lists what was granted.</summary>
    public void CloseWindow()
    {
        UI_Close();
        GameController.ShowRewardWindow(new List<ItemDropBundle>(itemDropBundleList), 0, 0);
    }

    /// <summary>The cells are copies of a hidden template: each filled one is shown.</summary>
    internal static void ShowCells(Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).GameObject.SetActive(true);
    }

    private void SetButtonsInteractable(bool on)
    {
        if (m_GetBtn != null) m_GetBtn.Interactable = on;
        if (m_DoubleBtn != null) m_DoubleBtn.Interactable = on;
    }
}

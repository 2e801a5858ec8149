using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the rating window; the binding fills them from the window's tables.</summary>
public sealed class RateMeProperties : TablesWindowProperties
{
    static RateMeProperties() => ViewConst.RegisterBinder<RateMeProperties>(static p =>
    {
        DataManager data = p.tables;
        p.baseConfig = data.baseConfig;
        p.equipConfig = data.equipConfig;
        p.userData = data.userData;
    });

    public BaseConfig? baseConfig;
    public EquipConfig? equipConfig;
    public UserData? userData;
}

/// <summary>
/// The rating window "RateMeView": a question, then the offer of a reward for rating. The second yes opens the
/// store page and grants the first drop of the rating reward group, with the rated mark in the same write.
/// </summary>
public class RateMeVC : AWindowController<RateMeProperties>
{
    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected UIButton? m_CancelBtn;

    [SerializeField]
    protected UIButton? m_YesBtn1;

    [SerializeField]
    protected UIButton? m_YesBtn2;

    [SerializeField]
    protected GameObject? m_FirstBox;

    [SerializeField]
    protected GameObject? m_SecondBox;

    [SerializeField]
    protected Image? m_RewardIcon;

    [SerializeField]
    protected Text? m_RewardCountText;

    /// <summary>
    /// Id of a drop group, despite the constant's name: it is looked up with GetItemDropGroup.
    /// </summary>
    public int m_RewardId;
    public readonly List<ItemDropBundle> m_ItemDropBundles = new();

    // A showing grants at most once, however often its yes is pressed before it closes.
    private bool m_rewarded;

    protected override void OnPropertiesSet()
    {
        m_rewarded = false;
        m_FirstBox?.SetActive(true);
        m_SecondBox?.SetActive(false);
        m_CloseBtn.SetClick(CloseWindow);
        m_CancelBtn.SetClick(CloseWindow);
        m_YesBtn1.SetClick(ShowSecondBox);
        m_YesBtn2.SetClick(GoRate);
        m_RewardId = GameConst.SCORE_REWARD_ITEM_ID;
        m_ItemDropBundles.Clear();
        BaseConfig? table = properties.baseConfig ?? properties.tables.baseConfig;
        if (table?.GetItemDropGroup(m_RewardId)?.DropID is not { } drops) return;
        foreach (int dropId in drops)
        {
            if (!table.itemDropDic.TryGetValue(dropId, out ItemDropDef? row)) continue;
            m_ItemDropBundles.Add(new ItemDropBundle(row.itemId, row.countMin, row.equipId, 0, 0));
        }
    }

    public void ShowSecondBox()
    {
        if (m_RewardCountText != null && m_ItemDropBundles.Count > 0)
        {
            m_RewardCountText.Value = m_ItemDropBundles[0].itemCount.ToString(CultureInfo.InvariantCulture);
        }

        m_SecondBox?.SetActive(true);
        m_FirstBox?.SetActive(false);
    }

    public void GoRate()
    {
        WebBrowserMgr.OpenRate(WebBrowserMgr.StorePageUrl);
        GetReward();
        CloseWindow();
    }

    /// <summary>Grants the first bundle and marks the player as rated, both in one write.</summary>
    public void GetReward()
    {
        UserData? records = properties.userData ?? properties.tables.userData;
        BaseConfig? table = properties.baseConfig ?? properties.tables.baseConfig;
        if (m_rewarded || records is null) return;
        m_rewarded = true;
        StoredSettings.InOneWrite(() =>
        {
            if (m_ItemDropBundles.Count > 0 && table is not null)
            {
                ItemDropBundle bundle = m_ItemDropBundles[0];
                if (bundle.isEquipDrop) records.AcquireEquipEntity(records.GenerateEquipEntity(bundle.equipId, 1));
                else records.AddItemCount(table.GetItemDef(bundle.itemId).type, bundle.itemCount, AddOrCostType.Praise);
            }
            else
            {
                Debug.LogWarning("The rating reward group " + m_RewardId + " has no drop");
            }

            records.IsRated = true;
        });
    }

    /// <summary>Closes the window; the home's guide steps held back for it run.</summary>
    public void CloseWindow()
    {
        AppMain.UI?.CloseWindow(ViewConst.VIEW_RATEME);
        if (GameController.Instance is not { } game) return;
        game.delayCheckGuide = false;
        game.RaiseDelayCheckGuide();
    }
}

/// <summary>
/// The contact window "ContactUsView": the game's social-network page, its community chat and the support mail.
/// </summary>
public class ContactUsVc : AWindowController<ContactUsProperties>
{
    /// <summary>
    /// Used only in the link for the installed app; the label and the browser use the page address.
    /// </summary>
    public const string FacebookPageId = "104871234567890";
    public const string FacebookPageUrl = "https://www.facebook.com/valkora.game";
    public const string DiscordUrl = "https://discord.gg/valkora";
    public const string SupportMail = "support@valkora.example";

    [SerializeField]
    protected UIButton? fbBtn;

    [SerializeField]
    protected UIButton? discordBtn;

    [SerializeField]
    protected UIButton? emailBtn;

    [SerializeField]
    protected UIButton? closeBtn;

    [SerializeField]
    protected Text? fbTxt;

    [SerializeField]
    protected Text? discordTxt;

    [SerializeField]
    protected Text? emailTxt;

    protected override void OnPropertiesSet()
    {
        fbBtn.SetClick(OnFbBtnClick);
        discordBtn.SetClick(OnDiscordBtnClick);
        emailBtn.SetClick(OnEmailBtnClick);
        closeBtn.SetClick(OnCloseBtnClick);
        if (fbTxt != null) fbTxt.Value = FacebookPageUrl;
        if (discordTxt != null) discordTxt.Value = DiscordUrl;
        if (emailTxt != null) emailTxt.Value = SupportMail;
    }

    public static void OnFbBtnClick()
    {
        // The app's own link only where the social network's app is installed; else its web page.
        string address = GameController.IsInstallApp("com.facebook.katana") ? "fb://page/" + FacebookPageId + "/" : FacebookPageUrl;
        WebBrowserMgr.OpenURL(address);
    }

    public static void OnDiscordBtnClick() => WebBrowserMgr.OpenURL(DiscordUrl);

    public static void OnEmailBtnClick()
    {
        // The subject is escaped because it holds a space, and a product name may hold signs with
        // a meaning in an address: "A&B support" becomes "A%26B%20support".
        string mail = string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}", SupportMail, Uri.EscapeDataString(GameIdentity.ProductName + " support"));
        WebBrowserMgr.OpenMail(new Uri(mail).AbsoluteUri);
    }

    public void OnCloseBtnClick() => UI_Close();
}

#if DEVELOPER_BUILD
using System.Globalization;
using Newtonsoft.Json.Linq;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The announcement test window "NoticeTestView" (a developer build's tool): asks the game server for the
/// announcement of a typed version, language and platform and shows it in the ordinary announcement window.
/// </summary>
public class NoticeTestVC : AWindowController<NoticeTestVCProperties>
{
    /// <summary>The tip when the answer carries no announcement.</summary>
    public const string NoNoticeTip = "notice_test_none";

    /// <summary>The tip when the language or platform input is not a whole number; nothing is sent then.</summary>
    public const string NotANumberTip = "notice_test_not_number";

    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected UIButton? m_ConfirmBtn;

    [SerializeField]
    protected InputField? m_VesionInput;

    [SerializeField]
    protected InputField? m_Platform;

    [SerializeField]
    protected InputField? m_Language;

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        m_CloseBtn.SetClick(OnCloseBtnClick);
        m_ConfirmBtn.SetClick(OnConfirmBtnClick);
    }

    public void OnCloseBtnClick() => UI_Close();

    public void OnConfirmBtnClick()
    {
        string version = m_VesionInput?.Text ?? string.Empty;
        Debug.Log("m_VesionInput.text=" + version);
        if (!TryWhole(m_Language, out int language) || !TryWhole(m_Platform, out int platform))
        {
            // A typo must not wipe the cached announcement for a request that is never sent.
            Debug.LogWarning("The language and platform of the announcement test must be whole numbers");
            GameController.ShowTipsText(NotANumberTip);
            return;
        }

        if (StoredSettings.HasKey("notice")) StoredSettings.DeleteKey("notice");
        NetworkManager net = NetworkManager.Instance;
        var form = new Dictionary<string, object?> { ["version"] = version, ["lan"] = language };
        if (platform == 1) form["productCode"] = net.secondProductCode;
        net.NetSendMessage(PROTOCOL.User_GetNotice, form, OnNoticeAnswer);
    }

    /// <summary>Keeps an answer that carries an announcement and shows it; any other answer only tips.</summary>
    public static void OnNoticeAnswer(string text)
    {
        if (Json.TryParse(text) is not JObject answer || !answer.ContainsKey("notice"))
        {
            GameController.ShowTipsText(NoNoticeTip);
            return;
        }

        StoredSettings.SetString("notice", text);
        var notice = new NoticeProperties();
        ViewConst.Bind(null, notice);
        AppMain.OpenWindow(ViewConst.VIEW_NOTICEVIEW, notice);
    }

    private static bool TryWhole(InputField? input, out int value) =>
        int.TryParse((input?.Text ?? string.Empty).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
#endif

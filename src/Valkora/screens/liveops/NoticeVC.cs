using System.Text;
using Newtonsoft.Json.Linq;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Liveops;

/// <summary>Parameters of the announcement window: what runs once it is closed.</summary>
public sealed class NoticeProperties : WindowProperties
{
    public Action? callback;
}

/// <summary>
/// The announcement window "NoticeView": the text the game server sent with its version answer (stored as
/// "notice"), with clickable links. A mail address opens the mail program, any other link the browser.
/// </summary>
public class NoticeVC : AWindowController<NoticeProperties>
{
    [SerializeField]
    protected UIButton? m_CloseBtn;

    [SerializeField]
    protected LinkImageText? m_desText;

    /// <summary>The text shown, line breaks decoded.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override void OnPropertiesSet()
    {
        m_CloseBtn.SetClick(OnCloseBtnClick);

        Shown = ReadNotice(StoredSettings.GetString("notice")) ?? string.Empty;
        if (m_desText == null) return;
        m_desText.text = Shown;
        if (m_desText.RectTransform is { } rect)
        {
            // The box grows with the text, as the template's layout expects.
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, MathF.Max(rect.SizeDelta.Y, m_desText.PreferredHeight - 200f));
        }

        m_desText.onHrefClick.RemoveAllListeners();
        m_desText.onHrefClick.AddListener(OnHrefClick);
        m_desText.onImageClick.RemoveAllListeners();
        m_desText.onImageClick.AddListener(OnHrefClick1);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// The announcement of a stored answer: Base64 of UTF-8, with "\n" pairs for line breaks. Null when it cannot be
    /// read (not a JSON object, no text member, not Base64, not UTF-8), with the reason logged.
    /// </summary>
    public static string? ReadNotice(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            Debug.LogWarning("No notice is stored");
            return null;
        }

        if (Json.TryParse(stored) is not JObject answer)
        {
            Debug.LogWarning("The stored notice is not a JSON object");
            return null;
        }

        if (answer["notice"] is not JValue { Type: JTokenType.String } member || member.Value<string>() is not { } encoded)
        {
            Debug.LogWarning("The stored notice has no text");
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(encoded);
        }
        catch (FormatException)
        {
            Debug.LogWarning("The stored notice is not Base64");
            return null;
        }

        try
        {
            return StrictUtf8.GetString(bytes).Replace("\\n", "\n", StringComparison.Ordinal);
        }
        catch (DecoderFallbackException)
        {
            Debug.LogWarning("The stored notice is not UTF-8 text");
            return null;
        }
    }

    /// <summary>A link of the notice: an address with an at sign opens the mail program, any other the browser.</summary>
    public static void OnHrefClick(string? link)
    {
        if (string.IsNullOrEmpty(link)) return;
        if (link.Contains('@', StringComparison.Ordinal))
        {
            string mail = string.Format(System.Globalization.CultureInfo.InvariantCulture, "mailto:{0}?subject={1}", link, string.Empty);
            if (Uri.TryCreate(mail, UriKind.Absolute, out Uri? uri)) WebBrowserMgr.OpenMail(uri.AbsoluteUri);
            else Debug.LogWarning("Not a mail address: " + link);
            return;
        }

        WebBrowserMgr.OpenURL(link);
    }

    public static void OnHrefClick1(string imageName) => Debug.Log("点击了 " + imageName);

    public void OnCloseBtnClick() => UI_Close();

    // However the notice is closed (its button, the back key), what follows it runs once.
    public override void OnClosed()
    {
        Action? callback = properties.callback;
        properties.callback = null;
        callback?.Invoke();
    }
}

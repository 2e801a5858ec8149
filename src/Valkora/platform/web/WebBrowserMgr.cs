using System.Diagnostics;
using Tamsel.UIFramework;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>
/// Every link the game opens. The ordinary build hands it to the system's handler (browser, mail program or
/// store); the cloud-game build opens web links in the in-game browser. Only http, https and mailto links (and the
/// store page) are opened: anything else, such as a file, a program or "javascript:", is refused and logged.
/// </summary>
public static class WebBrowserMgr
{
    private static readonly EngineLocal<Func<bool>> s_isCloudGame = new(static () => static () => false);
    private static readonly EngineLocal<Action<string>> s_systemHandler = new(static () => OpenWithDesktop);

    /// <summary>The store page of the game, also what the rating and update buttons open.</summary>
    public const string StorePageUrl = "https://play.google.com/store/apps/details?id=com.vodovaVoro.qorn";

    /// <summary>True in the build for the social platform's cloud-game player.</summary>
    public static Func<bool> IsCloudGame { get => s_isCloudGame.Value; set => s_isCloudGame.Value = value; }

    /// <summary>What the system handler is asked to open; the desktop's handler by default.</summary>
    public static Action<string> SystemHandler { get => s_systemHandler.Value; set => s_systemHandler.Value = value; }

    /// <summary>The link as an address the game may open, or null for one it must refuse.</summary>
    public static Uri? Allowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto) return uri;
        // The store app's own scheme is the store page.
        if (uri.Scheme == "market" && address.Trim().StartsWith("market://details?", StringComparison.Ordinal)) return uri;
        return null;
    }

    public static void OpenURL(string address)
    {
        if (IsCloudGame()) OpenInGameBroswer(address);
        else OpenWithSystem(address);
    }

    public static void OpenMail(string address)
    {
        if (!IsCloudGame()) OpenWithSystem(address);
    }

    public static void OpenRate(string address)
    {
        if (!IsCloudGame()) OpenWithSystem(address);
    }

    public static void OpenInGameBroswer(string address)
    {
        if (PlatformServices.Host.IsWindowOpen(WebBroswer_View.ViewId)) return;
        if (Allowed(address) is not { } uri || uri.Scheme == Uri.UriSchemeMailto)
        {
            Refuse(address);
            return;
        }
        PlatformServices.Host.OpenWindow(WebBroswer_View.ViewId, new WebBroswerViewData());
        WebBroswer_Data.SetUrl(uri.AbsoluteUri);
        WebMgr.Open(uri.AbsoluteUri, WebBroswer_View.hight);
    }

    private static void OpenWithSystem(string address)
    {
        if (Allowed(address) is not { } uri)
        {
            Refuse(address);
            return;
        }
        PlatformRecord.Add(PlatformService.Links, "open", uri.AbsoluteUri);
        SystemHandler(uri.AbsoluteUri);
    }

    private static void Refuse(string? address)
    {
        PlatformRecord.Add(PlatformService.Links, "refused", address ?? string.Empty);
        Debug.LogWarning("Not opening a link that is not http, https or mailto: " + address);
    }

    private static void OpenWithDesktop(string address)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            // One argument, no shell: the address cannot become a command.
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address);
            using Process? process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogWarning("No browser could be started: " + e.Message);
        }
    }
}

/// <summary>The address the in-game browser shows.</summary>
public static class WebBroswer_Data
{
    private static readonly EngineLocal<string> s_url = new(static () => string.Empty);
    private static readonly EngineLocal<Action?> s_onDataChange = new();

    public static string url { get => s_url.Value; set => s_url.Value = value; }

    public static Action? OnDataChange { get => s_onDataChange.Value; set => s_onDataChange.Value = value; }

    public static void SetUrl(string address)
    {
        url = address;
        OnDataChange?.Invoke();
    }
}

/// <summary>Parameters of the in-game browser: always in front, hidden when it loses the foreground, not a popup.</summary>
public sealed class WebBroswerViewData : WindowProperties
{
    public WebBroswerViewData()
    {
        WindowQueuePriority = WindowPriority.ForceForeground;
        HideOnForegroundLost = true;
        IsPopup = false;
    }
}

/// <summary>Holds the scene object of the current web view.</summary>
public static class WebMgr
{
    private static readonly EngineLocal<GameObject?> s_webViewObject = new();

    public static GameObject? webViewObject { get => s_webViewObject.Value; set => s_webViewObject.Value = value; }

    public static void Open(string address, float barHeight)
    {
        webViewObject = new GameObject("WebView");
        var view = webViewObject.AddComponent<WebViewStandIn>();
        view.ShowNavigationButtons = true;
        view.Frame = (0f, barHeight, Screen.Width, Screen.Height - barHeight);
        view.Load(address);
        view.Show(fade: false, edge: false, duration: 0.4f);
        WebBroswer_View.OnExit = () =>
        {
            if (webViewObject is not null) EngineObject.Destroy(webViewObject);
            webViewObject = null;
        };
    }
}

/// <summary>
/// The desktop's web view: no browser engine runs inside the game, so it holds the address and the frame, and the
/// browser window shows the address with a short text of what would load.
/// </summary>
public sealed class WebViewStandIn : Behaviour
{
    public bool ShowNavigationButtons { get; set; }
    public (float X, float Y, float Width, float Height) Frame { get; set; }
    public string Address { get; private set; } = string.Empty;
    public bool Shown { get; private set; }

    public void Load(string address)
    {
        Address = address;
        PlatformRecord.Add(PlatformService.Links, "web_view", address);
    }

    public void Show(bool fade, bool edge, float duration)
    {
        _ = fade;
        _ = edge;
        _ = duration;
        Shown = true;
    }
}

using System.Diagnostics;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Platform;

/// <summary>Opens web pages in the desktop's browser; only https addresses, handed over as one argument.</summary>
public static class WebBrowser
{
    private static readonly EngineLocal<string> s_storePageUrl = new(static () => "https://play.google.com/store/apps/details?id=com.vodovaVoro.qorn", resetsWithEngine: false);

    /// <summary>The store page of the game; the host comes from the product settings.</summary>
    public static string StorePageUrl { get => s_storePageUrl.Value; set => s_storePageUrl.Value = value; }

    private static readonly EngineLocal<string?> s_lastOpened = new(resetsWithEngine: false);

    /// <summary>Addresses handed to the browser, newest last (what a player saw open).</summary>
    public static string? LastOpened { get => s_lastOpened.Value; private set => s_lastOpened.Value = value; }

    public static void OpenStorePage() => OpenURL(StorePageUrl);

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning("Not opening a page that is not https: " + url);
            return;
        }

        LastOpened = uri.AbsoluteUri;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogWarning("No browser could be started: " + e.Message);
        }
    }
}

using System.ComponentModel;
using System.Diagnostics;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.UI.Widgets;

/// <summary>Hands an address to the system's browser or mail program.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Which addresses the game may open: web and mail links, and the game's own store page.</summary>
public static class UrlPolicy
{
    /// <summary>The store app's page of this game, the one non-web address the game opens.</summary>
    public const string StoreAddress = "market://details?id=com.vodovaVoro.qorn";

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (url == StoreAddress) return true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return uri.OriginalString.Length > "mailto:".Length;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }
}

/// <summary>Starts the desktop's handler for an address through xdg-open, as one argument (never a shell line).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Debug.LogWarning("Link refused: " + url);
            return;
        }

        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(info);
        }
        catch (Win32Exception e)
        {
            Debug.LogWarning("Could not open a link: " + e.Message);
        }
    }
}

/// <summary>Opens links from texts, server texts included, through the opener, refusing what the policy refuses.</summary>
public static class LinkOpener
{
    private static readonly EngineLocal<IUrlOpener> s_opener = new(static () => new DesktopUrlOpener(), resetsWithEngine: false);

    static LinkOpener() => EngineStatics.RegisterReset(static () => s_opener.Value = new DesktopUrlOpener());

    public static IUrlOpener Opener
    {
        get => s_opener.Value;
        set => s_opener.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens an allowed address; anything else is logged and ignored.</summary>
    public static bool OpenURL(string? url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            Debug.LogWarning("Link refused: " + url);
            return false;
        }

        s_opener.Value.Open(url!);
        return true;
    }
}

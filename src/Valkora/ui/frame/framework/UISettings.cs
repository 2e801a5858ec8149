using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Tamsel.UIFramework;

/// <summary>
/// The UI settings asset: the frame's object template and the template of every screen, each registered under its
/// template's name, which is the screen id. Stored as JSON: {"templateUIPrefab": path, "screensToRegister":
/// [paths], "deactivateScreenGOs": bool}.
/// </summary>
public class UISettings
{
    public ObjectTemplate? templateUIPrefab;

    public List<ObjectTemplate> screensToRegister = new();

    public bool deactivateScreenGOs = true;

    /// <summary>The asset's resource path, or a name given in code.</summary>
    public string name = "UISettings";

    /// <summary>Reads the asset at a resource path; null (logged) when it is missing or malformed.</summary>
    public static UISettings? Load(string path)
    {
        string? text = Resources.LoadText(path);
        if (text == null)
        {
            Debug.LogError("[UISettings] settings asset not found: " + path);
            return null;
        }

        Asset asset;
        try
        {
            asset = Read(path, text);
        }
        catch (ContentException e)
        {
            Debug.LogError("[UISettings] " + e.Message);
            return null;
        }

        var settings = new UISettings { name = path, deactivateScreenGOs = asset.deactivateScreenGOs };
        if (asset.templateUIPrefab is { } framePath) settings.templateUIPrefab = TemplateLibrary.LoadTree(framePath);
        foreach (string? entry in asset.screensToRegister ?? [])
        {
            if (entry is not null && TemplateLibrary.LoadTree(entry) is { } template) settings.screensToRegister.Add(template);
        }

        return settings;
    }

    /// <summary>
    /// The asset's text through the content reader (strict inside <see cref="ContentReading.Strictly"/>); a
    /// malformed one is a <see cref="ContentException"/> naming the file and the member.
    /// </summary>
    public static Asset Read(string path, string text) => (Asset)ContentReading.Read(typeof(Asset), path + ".json", text);

    /// <summary>The stored form of the asset: the templates by their resource paths.</summary>
    public sealed class Asset
    {
        [NamesFile("")]
        public string? templateUIPrefab;

        [NamesFile("")]
        public List<string?>? screensToRegister;

        public bool deactivateScreenGOs = true;
    }

    /// <summary>Builds the frame; with the flag also every listed screen, registered and parked.</summary>
    public UIFrame? CreateUIInstance(bool instanceAndRegisterScreens = true)
    {
        if (templateUIPrefab == null)
        {
            Debug.LogError("[UISettings] " + name + " names no frame template");
            return null;
        }

        GameObject root = templateUIPrefab.Instantiate();
        UIFrame? newUI = root.GetComponent<UIFrame>();
        if (newUI == null)
        {
            Debug.LogError("[UISettings] frame template " + templateUIPrefab.Path + " has no UIFrame");
            return null;
        }

        if (!instanceAndRegisterScreens) return newUI;
        foreach (ObjectTemplate screen in screensToRegister) InstantiateAndRegister(newUI, screen);
        return newUI;
    }

    /// <summary>Builds and registers every listed screen of that name with the application root's frame.</summary>
    public void RegisterPanel(string screenId)
    {
        UIFrame? frame = UIRoot.UI;
        if (frame == null || frame.IsDestroyed) return;
        foreach (ObjectTemplate screen in screensToRegister)
        {
            if (string.Equals(screen.Name, screenId, StringComparison.Ordinal)) InstantiateAndRegister(frame, screen);
        }
    }

    /// <summary>Drops the entries whose template carries no screen controller (a tool check of the asset).</summary>
    public void OnValidate()
    {
        var invalid = new List<ObjectTemplate>();
        foreach (ObjectTemplate screen in screensToRegister)
        {
            GameObject probe = screen.Instantiate();
            if (probe.GetComponent<IUIScreenController>() == null) invalid.Add(screen);
            EngineObject.DestroyImmediate(probe);
        }

        if (invalid.Count == 0) return;
        Debug.LogError("[UISettings] Some screens in the list carry no screen controller; they are being removed from the list");
        foreach (ObjectTemplate screen in invalid)
        {
            Debug.LogError("[UISettings] Removed " + screen.Name + " from " + name + " 因为他没有链接屏幕控制器!");
            screensToRegister.Remove(screen);
        }
    }

    private void InstantiateAndRegister(UIFrame frame, ObjectTemplate template)
    {
        GameObject screenInstance = template.Instantiate();
        IUIScreenController? controller = screenInstance.GetComponent<IUIScreenController>();
        if (controller == null)
        {
            Debug.LogError("[UIConfig] 屏幕不包含ScreenController！ 跳过 " + template.Name);
            return;
        }

        frame.RegisterScreen(template.Name, controller, screenInstance.Transform);
        if (deactivateScreenGOs && screenInstance.ActiveSelf) screenInstance.SetActive(false);
    }
}

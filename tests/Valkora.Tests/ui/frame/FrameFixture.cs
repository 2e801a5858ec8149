/*
 * Builds a small UI frame in code, with test screens to register in it, so that frame behaviour
 * can be tested without templates. The FrameFixture constructor creates the canvas, the panel
 * layer and the window layer, wires them together, and adds the UIFrame last. AddWindow and
 * AddPanel then create a screen object, set its properties, register it with the frame and leave
 * it inactive. NoteWindow keeps a list of its shows for tests to read.
 */
using System.Numerics;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

/// <summary>Window properties of the test screens; a record of their own type so a wrong record can be passed.</summary>
[Serializable]
public class NoteProperties : WindowProperties
{
    public string note = string.Empty;
}

/// <summary>
/// A sibling of NoteProperties, not a subclass, so it is a valid WindowProperties that still cannot
/// be cast to what NoteWindow expects.
/// </summary>
[Serializable]
public class OtherProperties : WindowProperties
{
}

/// <summary>A window that writes down every show with its source and record.</summary>
public class NoteWindow : AWindowController<NoteProperties>
{
    public readonly List<string> Shows = new();

    /// <summary>
    /// Entries read "source:note"; a record with the default empty note ends at the colon.
    /// </summary>
    protected override void OnPropertiesSet() => Shows.Add(showSource + ":" + properties.note);
}

public class PlainPanel : APanelController
{
}

/// <summary>A canvas with a frame: a window layer with its popup layer and darkening, a panel layer with three sub-layers.</summary>
public sealed class FrameFixture
{
    public FrameFixture()
    {
        Canvas canvas = UiBuilder.Canvas("UIFrame");
        Root = canvas.GameObject;
        GameObject panels = GameObject.CreateUI("PanelLayer", Root.Transform);
        PanelLayer = panels.AddComponent<PanelUILayer>();
        var entries = new List<PanelPriorityLayerListEntry>();
        // Only these three priorities get a sub-layer, each a child object named after its enum
        // member. A panel test that needs another priority must add it here.
        foreach (PanelPriority p in new[] { PanelPriority.Prioritary, PanelPriority.Tutorial, PanelPriority.Blocker })
        {
            GameObject sub = GameObject.CreateUI(p.ToString(), panels.Transform);
            entries.Add(new PanelPriorityLayerListEntry(p, sub.Transform));
        }

        PanelLayer.PriorityLayers = new PanelPriorityLayerList(entries);
        GameObject windows = GameObject.CreateUI("WindowLayer", Root.Transform);
        WindowLayer = windows.AddComponent<WindowUILayer>();
        // The popup layer is a child of the window layer, and the darkening object a child of the
        // popup layer, so both follow the window layer's transform.
        GameObject para = GameObject.CreateUI("PriorityWindowLayer", windows.Transform);
        ParaLayer = para.AddComponent<WindowParaLayer>();
        Darken = GameObject.CreateUI("DarkenBG", para.Transform);
        Darken.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        // Starts hidden, so a test that finds it active knows the frame turned it on.
        Darken.SetActive(false);
        ParaLayer.DarkenBgObject = Darken;
        WindowLayer.PriorityParaLayer = ParaLayer;
        // Added once both layers are complete, so the frame never starts on a half-built
        // hierarchy.
        Frame = Root.AddComponent<UIFrame>();
    }

    public GameObject Root { get; }

    public UIFrame Frame { get; }

    public WindowUILayer WindowLayer { get; }

    public WindowParaLayer ParaLayer { get; }

    public PanelUILayer PanelLayer { get; }

    public GameObject Darken { get; }

    /// <summary>
    /// True only when a raycaster exists and is disabled; with no raycaster the pattern fails and
    /// the result is false.
    /// </summary>
    public bool InputBlocked => Frame.GraphicRaycaster is { } r && !r.Enabled;

    /// <summary>A window registered under id, parked inactive, with the given template values.</summary>
    public NoteWindow AddWindow(string id, WindowPriority priority = WindowPriority.ForceForeground, bool hideOnForegroundLost = true, bool popup = false, float fade = 0f)
    {
        GameObject go = GameObject.CreateUI(id);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(400, 300);
        go.AddComponent<Image>();
        var window = go.AddComponent<NoteWindow>();
        window.Properties = new NoteProperties { windowQueuePriority = priority, hideOnForegroundLost = hideOnForegroundLost, isPopup = popup };
        // With the default fade of 0 the window gets no transitions at all. A positive value sets
        // the same duration for fading in and out.
        if (fade > 0f)
        {
            var fadeIn = go.AddComponent<SimpleFadeTransition>();
            fadeIn.FadeDuration = fade;
            // The fade-out sits on a child object of its own, which keeps the two
            // SimpleFadeTransition components apart; the window reaches each through AnimIn and
            // AnimOut.
            GameObject outHolder = GameObject.CreateUI("FadeOut", go.Transform);
            var fadeOut = outHolder.AddComponent<SimpleFadeTransition>();
            fadeOut.FadeDuration = fade;
            fadeOut.FadeOut = true;
            window.AnimIn = fadeIn;
            window.AnimOut = fadeOut;
        }

        Frame.RegisterScreen(id, window, go.Transform);
        // Deactivated only after registration, so the caller receives a window that is known to
        // the frame but not yet shown.
        go.SetActive(false);
        return window;
    }

    public PlainPanel AddPanel(string id, PanelPriority priority)
    {
        GameObject go = GameObject.CreateUI(id);
        var panel = go.AddComponent<PlainPanel>();
        // Set before registration, so the priority is already in place when the frame receives the
        // panel.
        panel.Properties = new PanelProperties { priority = priority };
        Frame.RegisterScreen(id, panel, go.Transform);
        go.SetActive(false);
        return panel;
    }
}

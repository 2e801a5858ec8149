using Valkora.Core;
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>The one root of every screen: a window layer and a panel layer, addressed by screen id.</summary>
public class UIFrame : Behaviour
{
    [SerializeField]
    protected bool initializeOnAwake = true;

    private PanelUILayer? panelLayer;
    private WindowUILayer? windowLayer;
    private Canvas? mainCanvas;
    private RectTransform? rectTransform;
    private GraphicRaycaster? graphicRaycaster;

    /// <summary>Raised with the screen id after every request to open a window or show a panel.</summary>
    public StringEvent viewShow = new();

    /// <summary>Raised with the screen id after every request to close a window or hide a panel.</summary>
    public StringEvent viewClose = new();

    public PanelUILayer? PanelLayer => panelLayer;

    public WindowUILayer? WindowLayer => windowLayer;

    public Canvas? MainCanvas => mainCanvas ??= GetComponent<Canvas>();

    public Camera? UICamera => MainCanvas?.WorldCamera;

    public RectTransform? RectTransform => rectTransform ??= Transform as RectTransform;

    public float ScreenWidth => RectTransform?.SizeDelta.X ?? 0f;

    /// <summary>The raycaster that delivers touches to the frame's controls; off while a window is in transition.</summary>
    public GraphicRaycaster? GraphicRaycaster => graphicRaycaster;

    protected override void Awake()
    {
        if (initializeOnAwake) Initialize();
    }

    public virtual void Initialize()
    {
        if (panelLayer == null)
        {
            panelLayer = GameObject.GetComponentInChildren<PanelUILayer>(true);
            if (panelLayer == null) Debug.LogError("[UI Frame] UI Frame lacks Panel Layer!");
            else panelLayer.Initialize();
        }

        if (windowLayer == null)
        {
            windowLayer = GameObject.GetComponentInChildren<WindowUILayer>(true);
            if (windowLayer == null)
            {
                Debug.LogError("[UI Frame] UI Frame lacks Window Layer!");
            }
            else
            {
                windowLayer.Initialize();
                windowLayer.RequestScreenBlock += OnRequestScreenBlock;
                windowLayer.RequestScreenUnblock += OnRequestScreenUnblock;
            }
        }

        graphicRaycaster = MainCanvas?.GetComponent<GraphicRaycaster>();
    }

    public void OpenWindow(string screenId)
    {
        windowLayer?.ShowScreenById(screenId);
        viewShow.Invoke(screenId);
    }

    public void OpenWindow<T>(string screenId, T properties) where T : IWindowProperties
    {
        windowLayer?.ShowScreenById(screenId, properties);
        viewShow.Invoke(screenId);
    }

    public void ShowPanel(string screenId)
    {
        panelLayer?.ShowScreenById(screenId);
        viewShow.Invoke(screenId);
    }

    public void ShowPanel<T>(string screenId, T properties) where T : IPanelProperties
    {
        panelLayer?.ShowScreenById(screenId, properties);
        viewShow.Invoke(screenId);
    }

    public void HidePanel(string screenId)
    {
        panelLayer?.HideScreenById(screenId);
        viewClose.Invoke(screenId);
    }

    public void CloseWindow(string screenId)
    {
        windowLayer?.HideScreenById(screenId);
        viewClose.Invoke(screenId);
    }

    public void CloseCurrentWindow()
    {
        if (windowLayer?.CurrentWindow != null) CloseWindow(windowLayer.CurrentWindow.ScreenId);
    }

    /// <summary>Whether the screen of that id is visible in either layer; an id no layer has is not open.</summary>
    public bool IsPanelOpen(string screenId)
    {
        bool panelNull = true, panelVisible = false, windowNull = true, windowVisible = false;
        panelLayer?.IsVisible(screenId, out panelNull, out panelVisible);
        windowLayer?.IsVisible(screenId, out windowNull, out windowVisible);
        if (panelNull && windowNull)
        {
            // Stage loads ask for screens that may never have been built; that is a plain "no".
            Debug.LogWarning("[UI Frame] IsPanelOpen: screen id " + screenId + " is registered in no layer");
            return false;
        }

        return panelVisible || windowVisible;
    }

    public IWindowController? CurrentWindows() => windowLayer?.CurrentWindow;

    /// <summary>True while a window fades in or out; input to the windows is off then.</summary>
    public bool IsWindowTransitionInProgress => windowLayer?.IsScreenTransitionInProgress ?? false;

    /// <summary>True while a window is being shown: what it opens then is its own doing, not the player's request.</summary>
    public bool IsShowingWindow => windowLayer?.IsShowingWindow ?? false;

    public void ClearWindowHistory() => windowLayer?.ClearHistory();

    /// <summary>Opens a window or shows a panel, whichever the id is registered as; nothing is registered here.</summary>
    public void ShowScreen(string screenId)
    {
        if (IsScreenRegistered(screenId, out Type? type))
        {
            if (type == typeof(IWindowController)) OpenWindow(screenId);
            else if (type == typeof(IPanelController)) ShowPanel(screenId);
            return;
        }

        Debug.LogError(string.Format(null, "Tried to open Screen id {0} but it's not registered as Window or Panel!", screenId));
    }

    /// <summary>Registers with the layer that fits the controller and parents the screen there.</summary>
    public void RegisterScreen(string screenId, IUIScreenController controller, Transform? screenTransform)
    {
        if (controller is IWindowController window)
        {
            if (windowLayer == null) return;
            windowLayer.RegisterScreen(screenId, window);
            if (screenTransform != null) windowLayer.ReparentScreen(controller, screenTransform);
        }
        else if (controller is IPanelController panel)
        {
            if (panelLayer == null) return;
            panelLayer.RegisterScreen(screenId, panel);
            if (screenTransform != null) panelLayer.ReparentScreen(controller, screenTransform);
        }
    }

    public void RegisterPanel<TPanel>(string screenId, TPanel controller) where TPanel : IPanelController =>
        panelLayer?.RegisterScreen(screenId, controller);

    public void UnregisterPanel<TPanel>(string screenId, TPanel controller) where TPanel : IPanelController =>
        panelLayer?.UnregisterScreen(screenId, controller);

    public void RegisterWindow<TWindow>(string screenId, TWindow controller) where TWindow : IWindowController =>
        windowLayer?.RegisterScreen(screenId, controller);

    public void UnregisterWindow<TWindow>(string screenId, TWindow controller) where TWindow : IWindowController =>
        windowLayer?.UnregisterScreen(screenId, controller);

    public void HideAll(bool animate = true)
    {
        CloseAllWindows(animate);
        HideAllPanels(animate);
    }

    public void CloseAllWindows(bool animate = true) => windowLayer?.HideAll(animate);

    public void HideAllPanels(bool animate = true) => panelLayer?.HideAll(animate);

    public bool IsScreenRegistered(string screenId) =>
        (windowLayer?.IsScreenRegistered(screenId) ?? false) || (panelLayer?.IsScreenRegistered(screenId) ?? false);

    public bool IsScreenRegistered(string screenId, out Type? type)
    {
        if (windowLayer?.IsScreenRegistered(screenId) == true)
        {
            type = typeof(IWindowController);
            return true;
        }

        if (panelLayer?.IsScreenRegistered(screenId) == true)
        {
            type = typeof(IPanelController);
            return true;
        }

        type = null;
        return false;
    }

    private void OnRequestScreenBlock()
    {
        if (graphicRaycaster != null) graphicRaycaster.Enabled = false;
    }

    private void OnRequestScreenUnblock()
    {
        if (graphicRaycaster != null) graphicRaycaster.Enabled = true;
    }
}

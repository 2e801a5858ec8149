/*
 * Makes, caches and closes the views of one UI tree and tells when input may be on. InitAsync
 * builds the screen and popup layers and the popup sorter, then starts a coroutine that preloads
 * the marked templates and finally raises onInitialized; it must run before views are opened on
 * those layers. MakeOrReuse is the way from a template name to a view, and CloseView the way back,
 * to the cache or to destruction. The static Main finds a manager among the live ones, which
 * register themselves when enabled.
 */
using System.Collections;
using Quorvane.Common;
using Valkora.Engine;

namespace Valkora.Kit;

public enum LayerName
{
    Screen = 1,
    Popup = 2,
}

/// <summary>An event whose listeners take no argument.</summary>
[Serializable]
public sealed class UIManagerEvent : UiEvent;

/// <summary>
/// The kit's view manager, on the root of the kit's UI tree: it makes views from its templates, keeps or destroys
/// them when they close, and holds the screen layer and the popup layer above it. Its own canvas group is the
/// input switch of every view below it.
/// </summary>
public partial class UIManager : UIViewBase
{
    public static bool logEnable;
    public const string logTag = "UI";
    private static readonly EngineLocal<UIManager?> _main = new();
    /// <summary>
    /// Managers enter on enable but leave only on destruction, so the list can hold disabled ones;
    /// Main therefore checks IsActiveAndEnabled.
    /// </summary>
    private static readonly EngineLocal<List<UIManager>> s_live = new(static () => new());

    [Serializable]
    public sealed class AudioSetting
    {
        public AudioClip? enterScreenClip;
        public AudioClip? popupWindowClip;
        public AudioClip? buttonClickClip;
    }

    public bool inspShowScreenTmpl = true, inspShowWindowTmpl = true, inspShowOtherTmpl = true;
    public string? inspTmplSearchInput;
    public RectTransform? m_ViewRoot;
    public RectTransform? m_ModelOverlayTemplate;
    public RectTransform? m_LoadingBarTemplate;
    public RectTransform? m_MessageTemplate;
    public ViewTemplateList m_ViewTemplates = new();
    public float m_AndroidBackInterval = 0.3f;
    public AudioSetting m_DefaultAudio = new();
    /// <summary>
    /// Any value above zero makes TrySetEnable leave input as it is; zero or less lets it switch
    /// input on.
    /// </summary>
    public int disableFlag;
    public UIManagerEvent onInitialized = new();

    private PopupSorter? _popupSorter;
    private RectTransform? _screenLayer;
    private RectTransform? _popupLayer;
    /// <summary>
    /// One counter for all templates, raised for each new view, which keeps the generated names
    /// distinct within this manager.
    /// </summary>
    private int _viewId;
    /// <summary>
    /// Keyed by template name, so it holds one view per template. An entry may outlive its view,
    /// which is why MakeOrReuse checks IsDestroyed.
    /// </summary>
    private readonly Dictionary<string, UIViewBase> cacheViews = new();
    private ViewTemplate? _messageTemplate;
    private ViewTemplate? _loadingBarTemplate;
    /// <summary>
    /// Work queue of Preloading, refilled by InitAsync and emptied from the front.
    /// </summary>
    private readonly List<ViewTemplate> _requiredPreloadViews = new();
    private bool _initialized;

    /// <summary>The main manager: the first live one tagged like "root", else the first live one.</summary>
    public static UIManager? Main
    {
        // A found manager is kept until it is destroyed, even if it is disabled in the meantime.
        // The tag test ignores case and matches a part, so "UIRoot" counts; only when no active
        // manager has such a tag does the first active one win.
        get
        {
            var main = _main.Value;
            if (main is not null && !main.IsDestroyed) return main;
            _main.Value = null;
            var live = s_live.Value;
            foreach (var m in live)
                if (m.IsActiveAndEnabled && m.GameObject.Tag.ToLowerInvariant().Contains("root", StringComparison.Ordinal)) return _main.Value = m;
            foreach (var m in live)
                if (m.IsActiveAndEnabled) return _main.Value = m;
            return null;
        }
    }

    protected override void OnEnable()
    {
        // OnEnable runs again after each disabling, so the check prevents double entries.
        if (!s_live.Value.Contains(this)) s_live.Value.Add(this);
    }

    protected override void OnDestroy()
    {
        s_live.Value.Remove(this);
        if (_main.Value == this) _main.Value = null;
    }

    public bool Initialized => _initialized;
    public RectTransform? ViewRoot => m_ViewRoot;
    public List<ViewTemplate> ViewTemplates { get => m_ViewTemplates.ViewTemplates; set => m_ViewTemplates.ViewTemplates = value; }
    public AudioSetting DefaultAudio => m_DefaultAudio;

    /// <summary>The sorter of the popup layer; none before <see cref="InitAsync"/>.</summary>
    public PopupSorter? PopupSorter => _popupSorter;

    public RectTransform? GetLayer(LayerName layer) => layer switch
    {
        LayerName.Popup => _popupLayer,
        LayerName.Screen => _screenLayer,
        _ => null,
    };

    /// <summary>
    /// Returns before preloading is done: layers and sorter exist at once, but Initialized turns
    /// true and onInitialized fires only at the end of the coroutine, at least one frame later.
    /// </summary>
    public void InitAsync()
    {
        m_ModelOverlayTemplate?.GameObject.SetActive(false);
        m_LoadingBarTemplate?.GameObject.SetActive(false);
        m_MessageTemplate?.GameObject.SetActive(false);
        _messageTemplate = new ViewTemplate { name = UIConsts.MESSAGE_TMPL_NAME, value = m_MessageTemplate };
        _loadingBarTemplate = new ViewTemplate { name = UIConsts.LOADINGBAR_TMPL_NAME, value = m_LoadingBarTemplate };
        // The screen layer is made first and the popup layer second under the same parent, which
        // gives the popup layer the later sibling place, above the screens.
        _screenLayer = MakeLayer("ScreenLayer");
        _popupLayer = MakeLayer("PopupLayer");
        _popupSorter = new PopupSorter(_popupLayer);
        _requiredPreloadViews.Clear();
        foreach (var t in ViewTemplates) if (t.preload) _requiredPreloadViews.Add(t);
        StartCoroutine(Preloading());
    }

    private RectTransform MakeLayer(string name)
    {
        var rt = (RectTransform)GameObject.CreateUI(name).Transform;
        // Without a set view root the layers hang directly under the manager's own transform.
        rt.SetParent(m_ViewRoot ?? rectTransform, false);
        rt.Reset();
        rt.ToFull();
        return rt;
    }

    /// <summary>
    /// Loads one template at a time. Each view is made invisible, preloaded, unloaded and put in
    /// the cache, whatever its cache flag says, so the first opening can reuse it. A template of
    /// another type or without an object is passed over.
    /// </summary>
    private IEnumerator Preloading()
    {
        yield return null;
        while (_requiredPreloadViews.Count > 0)
        {
            var tmpl = _requiredPreloadViews[0];
            _requiredPreloadViews.RemoveAt(0);
            UIViewBase? view = tmpl.type switch
            {
                ViewType.Screen => MakeOrReuse<ScreenView>(_screenLayer!, tmpl.name, false),
                ViewType.Window => MakeOrReuse<WindowView>(_popupLayer!, tmpl.name, false),
                ViewType.Widget => MakeOrReuse<WidgetView>(_popupLayer!, tmpl.name, false),
                _ => null,
            };
            if (view is not null)
            {
                view.OnPreload();
                while (true)
                {
                    // The state is read before the wait, so even a view that is ready at once gets
                    // one full frame before it is unloaded.
                    bool done = view.Preloaded;
                    yield return null;
                    if (done) break;
                }
                view.OnUnload();
                cacheViews.TryAdd(tmpl.name, view);
            }
            yield return null;
        }
        _initialized = true;
        onInitialized.Invoke();
    }

    /// <summary>
    /// The two built-in names are checked first and hide listed templates of the same name; they
    /// give null before InitAsync. Among listed duplicates the first wins.
    /// </summary>
    public ViewTemplate? GetViewTemplate(string? tmplName)
    {
        if (tmplName == UIConsts.LOADINGBAR_TMPL_NAME) return _loadingBarTemplate;
        if (tmplName == UIConsts.MESSAGE_TMPL_NAME) return _messageTemplate;
        foreach (var t in ViewTemplates) if (t.name == tmplName) return t;
        return null;
    }

    /// <summary>
    /// Shows the view at once, unlike popups and preloads, which are made invisible and shown
    /// later, if at all.
    /// </summary>
    public T? AddView<T>(RectTransform parent, string tmplName) where T : UIViewBase, new() => MakeOrReuse<T>(parent, tmplName, true);

    /// <summary>
    /// Asks the engine to release the loaded textures nothing refers to any more; views kept in the cache are
    /// live objects, so what they show stays.
    /// </summary>
    public void UnloadUnusedAssets() => Valkora.Engine.Resources.UnloadUnusedAssets();

    /// <summary>
    /// Runs the view's unload step, takes it out of the sorter, then keeps or destroys it by its
    /// template's cache flag. A view whose template is no longer found is destroyed. Nothing is
    /// sorted here; popup closings do that afterwards.
    /// </summary>
    public void CloseView(UIViewBase view)
    {
        view.OnUnload();
        _popupSorter?.UnregisterChild(view.rectTransform);
        var tmpl = GetViewTemplate(view.TemplateName);
        if (tmpl is { cache: true })
        {
            // An entry already stored under this name stays as it is, so a reused view coming back
            // does not replace or duplicate it.
            if (view.TemplateName is { } name) cacheViews.TryAdd(name, view);
        }
        else
        {
            Destroy(view.GameObject);
        }
    }

    private ViewTemplateException TemplateError() => new($"[{GetType().Name}] no found template definition in UIManager.");

    /// <summary>A view of kind T made or reused from a template under a parent; none when the template has no object.</summary>
    internal T? MakeOrReuse<T>(RectTransform parent, string tmplName, bool visible) where T : UIViewBase, new()
    {
        // An unknown name throws, while a known template without an object gives null; callers
        // decide whether that is an error.
        var tmpl = GetViewTemplate(tmplName) ?? throw TemplateError();
        T? view = null;
        // A cached view that is destroyed or of another kind than T is passed over, and a new one
        // is made from the template.
        if (cacheViews.TryGetValue(tmplName, out var cached) && !cached.IsDestroyed && cached is T kept) view = kept;
        else if (tmpl.value is not null)
        {
            view = MakeNew<T>(parent, tmpl.name, tmpl.value);
            // CloseView needs this name to find the template again and to read its cache flag.
            view.SetTemplateName(tmpl.name);
        }
        if (view is null) return null;
        // A cached view may come from another parent, for example after AddView, and is moved only
        // then.
        if (view.Transform.Parent != parent) view.Transform.SetParent(parent, false);
        view.Visible = visible;
        return view;
    }

    private T MakeNew<T>(RectTransform parent, string tmplName, RectTransform template) where T : UIViewBase, new()
    {
        var go = Instantiate(template.GameObject);
        var view = go.GetComponent<T>() ?? go.AddComponent<T>();
        go.Transform.SetParent(parent, false);
        // A copy of an inactive template starts inactive too, and has to be switched on before
        // use.
        if (!go.ActiveSelf) go.SetActive(true);
        _viewId++;
        // With the counter at 6, a template named "Shop" gives "Shop_7". A reused view keeps the
        // name from its making.
        string name = tmplName + "_" + _viewId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        view.SetViewName(name);
        view.SetUIManager(this);
        go.Name = name;
        return view;
    }

    /// <summary>The view's transition: the view itself when it plays them, else its transition component.</summary>
    internal static IUIViewTransitionAnim? TransitionOf(UIViewBase? view)
    {
        if (view is null) return null;
        if (view is IUIViewTransitionAnim own) return own;
        return view.GetComponent<UIViewTransitionAnim>();
    }

    internal static string KindLabel(UIViewBase? view) => view switch
    {
        ScreenView => "Screen",
        WindowView => "Window",
        WidgetView => "Widget",
        MessageView => "Message",
        UILoadingBar => "UILoadingBar",
        _ => "UIViewBase",
    };

    /// <summary>
    /// Only ever switches input on, and only when no screen change is pending, no window is closing
    /// and disableFlag is not positive. Several steps may call it freely; the last one to finish
    /// takes effect.
    /// </summary>
    public void TrySetEnable()
    {
        if (_nextScreen is null && !AnyWindowClosing() && disableFlag <= 0) Interactable = true;
    }

    public bool IsTransiting() => _nextScreen is not null || AnyWindowClosing();

    /// <summary>
    /// Lists the current screen, then windows, widgets and messages, each from the last entry to
    /// the first, so the top window precedes those under it. The next screen is left out, whereas
    /// GetUIView and GetUIViews include it.
    /// </summary>
    public UIViewBase[] GetAllUIViews()
    {
        var all = new List<UIViewBase>();
        if (_currentScreen is not null) all.Add(_currentScreen);
        for (int i = windowList.Count - 1; i >= 0; i--) all.Add(windowList[i].view);
        for (int i = widgetList.Count - 1; i >= 0; i--) all.Add(widgetList[i].view);
        for (int i = messageViewList.Count - 1; i >= 0; i--) all.Add(messageViewList[i]);
        return all.ToArray();
    }

    /// <summary>
    /// The first match in search order wins, so with two open windows of kind T the upper one is
    /// returned.
    /// </summary>
    public T? GetUIView<T>() where T : UIViewBase
    {
        foreach (var v in SearchOrder()) if (v is T t) return t;
        return null;
    }

    public T[] GetUIViews<T>() where T : UIViewBase
    {
        var found = new List<T>();
        foreach (var v in SearchOrder()) if (v is T t) found.Add(t);
        return found.ToArray();
    }

    /// <summary>
    /// Walks the live lists lazily, so popups must not be opened or closed while it is being
    /// enumerated; both callers finish their loop at once.
    /// </summary>
    private IEnumerable<UIViewBase> SearchOrder()
    {
        if (_currentScreen is not null) yield return _currentScreen;
        if (_nextScreen is not null) yield return _nextScreen;
        for (int i = windowList.Count - 1; i >= 0; i--) yield return windowList[i].view;
        for (int i = widgetList.Count - 1; i >= 0; i--) yield return widgetList[i].view;
        for (int i = messageViewList.Count - 1; i >= 0; i--) yield return messageViewList[i];
    }

    public UIViewBase? GetCurrScreenOrWindow() => windowList.Count > 0 ? GetTopWindow() : _currentScreen;

    protected override void Update() => StepBackKey();
}

/*
 * Keeps what callers ask of a view apart from what is in force. The requested visible,
 * interactable and enabled values are stored, and each is combined with _viewActiveSelf before it
 * reaches the canvas, the canvas group or the component. OnLoad turns that flag on and OnUnload
 * turns it off, so a request made while the view is unloaded takes effect at the next load.
 * Overrides of these two must call the base for the switches to follow.
 */
using System.Collections;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>
/// The base of every view the kit's manager shows: its names, its load count, and the switches (visible,
/// interactable, enabled) that take effect only while the view is loaded, through the canvas and canvas group on
/// the view's own object.
/// </summary>
public class UIViewBase : Behaviour
{
    /// <summary>
    /// Awake copies this to the canvas group; a later change reaches the group only through
    /// SetIgnoreParentInteractable.
    /// </summary>
    public bool ignoreParentInteractable;

    private UIManager? _ownerManager;
    private string? _viewName;
    private string? _templateName;
    private bool _preloaded;
    private int _loadCount;
    private RectTransform? _rectTransform;
    [SerializeField] private CanvasGroup? _canvasGroup;
    [SerializeField] private Canvas? _canvas;
    private bool _interactable = true;
    private bool m_GroupsAllowInteraction = true;
    private readonly List<CanvasGroup> m_CanvasGroupCache = new();
    private bool _enabled = true;
    private bool _visible = true;
    /// <summary>
    /// True from the start, so a new view counts as active until its first OnUnload.
    /// </summary>
    private bool _viewActiveSelf = true;

    protected override void Awake()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        _canvas ??= GetComponent<Canvas>();
        if (_canvasGroup is not null) _canvasGroup.IgnoreParentGroups = ignoreParentInteractable;
        ApplyGroupInteractable();
    }

    public UIManager? OwnerManager => _ownerManager;
    public void SetUIManager(UIManager? manager) => _ownerManager = manager;

    public string? ViewName => _viewName;
    public void SetViewName(string name) => _viewName = name;

    public string? TemplateName => _templateName;
    public void SetTemplateName(string name) => _templateName = name;

    public bool Preloaded => _preloaded;
    public int LoadCount => _loadCount;
    /// <summary>
    /// OnLoad raises the count before anything else, so it is 1 during the first load and this is
    /// true; at the second load it is 2 and this is false.
    /// </summary>
    public bool IsFirstLoad => _loadCount < 2;

    public RectTransform rectTransform => _rectTransform ??= (RectTransform)Transform;
    public CanvasGroup? canvasGroup => _canvasGroup;
    public Canvas? canvas => _canvas;

    public void SetIgnoreParentInteractable(bool value)
    {
        ignoreParentInteractable = value;
        if (_canvasGroup is not null) _canvasGroup.IgnoreParentGroups = value;
    }

    public float Alpha
    {
        // Without a canvas group the view reads as fully opaque and writes are dropped.
        get => _canvasGroup?.Alpha ?? 1f;
        set { if (_canvasGroup is not null) _canvasGroup.Alpha = value; }
    }

    public virtual bool Interactable
    {
        // This is the requested value, which stays true on an unloaded view; IsInteractable also
        // takes the canvas groups into account.
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyGroupInteractable();
        }
    }

    /// <summary>Whether the groups above allow interaction and the view asks for it.</summary>
    public virtual bool IsInteractable()
    {
        // The walk starts at the view's own object, so its group, switched off by OnUnload, makes
        // an unloaded view answer false.
        WalkCanvasGroups();
        return m_GroupsAllowInteraction && Interactable;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Setting true on an unloaded view leaves the component off; CommitViewActive applies
            // the stored value at the next load.
            Enabled = value && _viewActiveSelf;
        }
    }

    public bool Visible
    {
        get => _visible;
        set
        {
            _visible = value;
            CommitVisible();
        }
    }

    public bool ViewActiveSelf => _viewActiveSelf;

    public void SetViewActive(bool value)
    {
        _viewActiveSelf = value;
        CommitViewActive();
    }

    /// <summary>
    /// The manager's preloading waits on this flag, so an override with longer work can call the
    /// base once that work is done.
    /// </summary>
    public virtual void OnPreload() => _preloaded = true;

    public virtual void OnLoad(object? args)
    {
        _loadCount++;
        _viewActiveSelf = true;
        CommitViewActive();
    }

    public virtual void OnUnload()
    {
        // Actions still pending from WaitForFramesDo and WaitForSecondsDo are dropped here, so
        // they cannot run on an unloaded view.
        StopAllCoroutines();
        _viewActiveSelf = false;
        CommitViewActive();
    }

    protected virtual void CommitVisible()
    {
        if (_canvas is not null) _canvas.Enabled = _visible && _viewActiveSelf;
    }

    protected virtual void CommitViewActive()
    {
        ApplyGroupInteractable();
        Enabled = _enabled && _viewActiveSelf;
        if (_canvas is not null) _canvas.Enabled = _visible && _viewActiveSelf;
    }

    protected void WaitForFramesDo(int frameCount, Action? action)
    {
        // Zero or fewer frames runs the action inside this call, while 2 runs it after two frame
        // waits.
        if (frameCount <= 0)
        {
            action?.Invoke();
            return;
        }
        StartCoroutine(FramesThen(frameCount, action));
    }

    /// <summary>
    /// Unlike the frame version, zero seconds still goes through a coroutine.
    /// </summary>
    protected void WaitForSecondsDo(float seconds, Action? action) => StartCoroutine(SecondsThen(seconds, action));

    private static IEnumerator FramesThen(int frames, Action? action)
    {
        for (int i = 0; i < frames; i++) yield return null;
        action?.Invoke();
    }

    private static IEnumerator SecondsThen(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    private void ApplyGroupInteractable()
    {
        if (_canvasGroup is null) return;
        // Raycast blocking follows the same value, so a view that takes no input does not catch
        // pointer hits meant for what lies behind it.
        bool on = _viewActiveSelf && _interactable;
        _canvasGroup.Interactable = on;
        _canvasGroup.BlocksRaycasts = on;
    }

    // The engine raises no event when a group above changes, so the walk runs when the answer is asked for.
    private void WalkCanvasGroups()
    {
        bool allow = true;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            t.GameObject.GetComponents(m_CanvasGroupCache);
            bool stop = false;
            // Disabled groups are skipped. The first object with a non-interactable group settles
            // the answer as false, and a group that ignores its parents ends the walk with the
            // answer so far. For example, a blocked parent gives false, unless the view's own
            // interactable group ignores parents; then the walk ends at the view with true.
            foreach (var g in m_CanvasGroupCache)
            {
                if (!g.Enabled) continue;
                if (!g.Interactable) { allow = false; stop = true; }
                if (g.IgnoreParentGroups) stop = true;
            }
            m_CanvasGroupCache.Clear();
            if (stop) break;
        }
        if (m_GroupsAllowInteraction != allow) m_GroupsAllowInteraction = allow;
    }
}

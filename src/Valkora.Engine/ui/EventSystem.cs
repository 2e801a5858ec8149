using System.Numerics;

namespace Valkora.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer event carries: where, how far it moved, where it was pressed and what it hit.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public PointerButton Button { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    /// <summary>The graphic's object the pointer is over.</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (down handler, else click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? RawPointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public Camera? PressEventCamera => null;
    public Camera? EnterEventCamera => null;
}

public interface IEventSystemHandler;
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>Finds handlers on objects and calls them; events bubble to the first object up the tree that handles them.</summary>
public static class ExecuteEvents
{
    /// <summary>The object itself or its nearest parent with a live handler of T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Calls every live handler of T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed) return false;
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { PlatformLog.Error($"{typeof(T).Name} on '{b.Name}' failed: {e}", b); }
        }
        return any;
    }

    /// <summary>Executes on the first object up from go that handles T; gives that object or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is not null) Execute(target, call);
        return target;
    }
}

/// <summary>
/// Turns the pointer (mouse = finger) into UI events: hits the raycast graphics of every canvas (top-most first),
/// then sends enter/exit, down/up/click, drag and scroll events to the handlers, bubbling up the tree. One per
/// scene; <see cref="Current"/> makes one on first need.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly EngineLocal<EventSystem?> s_current = new();
    private static readonly EngineLocal<List<Graphic>> s_hits = new(static () => new());

    private readonly PointerEventData _pointer = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHover = new();
    private GameObject? _selected;
    private Vector2 _lastPosition;
    private bool _hasLast;

    /// <summary>The scene's event system, created on first need.</summary>
    public static EventSystem Current
    {
        get
        {
            if (s_current.Value is { IsDestroyed: false }) return s_current.Value;
            var go = new GameObject("EventSystem");
            s_current.Value = go.AddComponent<EventSystem>();
            return s_current.Value;
        }
    }

    /// <summary>The event system if one exists, without making one.</summary>
    public static EventSystem? CurrentOrNull => s_current.Value is { IsDestroyed: false } ? s_current.Value : null;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether pointer input is processed at all.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The pointer state of this frame (for handlers that need more than their event).</summary>
    public PointerEventData Pointer => _pointer;

    protected override void Awake()
    {
        if (s_current.Value is { IsDestroyed: false } && s_current.Value != this)
            PlatformLog.Warning("A second event system was created; the first stays current", this);
        else s_current.Value = this;
    }

    protected override void OnDestroy()
    {
        if (s_current.Value == this) s_current.Value = null;
    }

    /// <summary>Whether the pointer is over a raycast graphic of some canvas.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => _pointer.PointerEnter is { IsDestroyed: false };

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old is { IsDestroyed: false }) ExecuteEvents.Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go is not null) ExecuteEvents.Execute<ISelectHandler>(go, static h => h.OnSelect());
    }

    /// <summary>Fills results with the hit graphics under a screen point, top-most first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var roots = Canvas.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var c = roots[i];
            if (!c.IsActiveAndEnabled) continue;
            var ray = c.GameObject.GetComponent<GraphicRaycaster>();
            if (ray is null || !ray.IsActiveAndEnabled) continue;
            CanvasRenderer.Raycast(c, screenPoint, results);
        }
    }

    /// <summary>The top-most hit graphic's object under a screen point, or null.</summary>
    public static GameObject? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, s_hits.Value);
        var top = s_hits.Value.Count > 0 ? s_hits.Value[0].GameObject : null;
        s_hits.Value.Clear();
        return top;
    }

    protected override void Update() => Process();

    /// <summary>One frame of pointer processing (called by Update).</summary>
    internal void Process()
    {
        var pos = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        var p = _pointer;
        p.Reset();
        p.PointerId = -1;
        p.Delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLast = true;
        p.Position = pos;
        var hit = RaycastTop(pos);
        p.PointerCurrentRaycast = hit;

        for (int b = 0; b < 3; b++)
        {
            if (!Input.GetMouseButtonDown(b)) continue;
            p.Button = (PointerButton)b;
            PressDown(hit, pos);
        }

        UpdateHover(hit);

        if (p.PointerPress is not null || p.PointerDrag is not null)
        {
            if (Input.GetMouseButton((int)p.Button)) ProcessDrag(pos);
            if (Input.GetMouseButtonUp((int)p.Button)) Release(hit);
        }

        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            p.ScrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(_pointer));
        }
        else p.ScrollDelta = Vector2.Zero;

        if (Input.GetKeyDown(KeyCode.Return) && CurrentSelectedGameObject is { } sel && sel.GetComponent<InputField>() is null)
            ExecuteEvents.Execute<ISubmitHandler>(sel, static h => h.OnSubmit());
    }

    private void PressDown(GameObject? hit, Vector2 pos)
    {
        var p = _pointer;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.PressPosition = pos;
        p.RawPointerPress = hit;
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(_pointer));
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.UnscaledElapsed;
        if (press is not null && press == p.PointerPress && now - p.ClickTime < 0.3f) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = press;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (p.PointerDrag is not null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(_pointer));
        // A press elsewhere moves the selection (an input field loses focus).
        var selectable = hit is null ? null : ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        SetSelectedGameObject(selectable);
    }

    private void ProcessDrag(Vector2 pos)
    {
        var p = _pointer;
        if (p.PointerDrag is null || p.PointerDrag.IsDestroyed) return;
        if (!p.Dragging && (pos - p.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(_pointer));
            p.Dragging = true;
        }
        if (!p.Dragging) return;
        // Dragging something else than what was pressed cancels the press.
        if (p.PointerPress is not null && p.PointerPress != p.PointerDrag)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(_pointer));
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(_pointer));
    }

    private void Release(GameObject? hit)
    {
        var p = _pointer;
        var press = p.PointerPress;
        if (press is not null) ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_pointer));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && press == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_pointer));
        if (p.PointerDrag is not null && p.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(_pointer));
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        var p = _pointer;
        if (hit == p.PointerEnter) return;
        _newHover.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newHover.Add(t.GameObject);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (!_newHover.Contains(go) && !go.IsDestroyed)
                ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(_pointer));
        }
        p.PointerEnter = hit;
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (!_hovered.Contains(go)) ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(_pointer));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }
}

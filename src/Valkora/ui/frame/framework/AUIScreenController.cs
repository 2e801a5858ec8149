using Valkora.Core;
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>
/// Base of every screen controller: takes the parameter record, lets the screen react, switches its object and
/// plays its in- and out-transitions, and reports transition ends, close requests and its destruction.
/// </summary>
public abstract class AUIScreenController<TProps> : Behaviour, IUIScreenController, IScreenShowOutcome
    where TProps : class, IScreenProperties, new()
{
    [SerializeField]
    protected ATransitionComponent? animIn;

    [SerializeField]
    protected ATransitionComponent? animOut;

    /// <summary>The current record; the object template stores the screen's own values here.</summary>
    [SerializeField]
    protected TProps properties = new();

    private string screenId = string.Empty;
    private ShowSource source;
    private bool showing;
    private bool lastShowRefused;

    public ATransitionComponent? AnimIn { get => animIn; set => animIn = value; }

    public ATransitionComponent? AnimOut { get => animOut; set => animOut = value; }

    public TProps Properties { get => properties; set => properties = value; }

    public virtual string ScreenId { get => screenId; set => screenId = value ?? string.Empty; }

    /// <summary>True from the end of the in-transition to the end of the out-transition.</summary>
    public virtual bool IsVisible { get; private set; }

    public virtual ShowSource showSource { get => source; set => source = value; }

    /// <summary>True from a show (after its record is set) until the next hide.</summary>
    public bool Showing => showing;

    bool IScreenShowOutcome.LastShowRefused => lastShowRefused;

    public virtual Action<IUIScreenController>? InTransitionFinished { get; set; }

    public virtual Action<IUIScreenController>? OutTransitionFinished { get; set; }

    public virtual Action<IUIScreenController>? CloseRequest { get; set; }

    public virtual Action<IUIScreenController>? ScreenDestroyed { get; set; }

    public virtual Action<IUIScreenController>? OnCloseDrakBg { get; set; }

    /// <summary>Shows the screen; a record of another type is refused with an error and changes nothing.</summary>
    public virtual void Show(IScreenProperties? props = null)
    {
        lastShowRefused = false;
        if (props != null && props is not TProps)
        {
            lastShowRefused = true;
            Debug.LogError("传递的属性类型错误！ (" + props.GetType().Name + " 代替 " + typeof(TProps).Name + ")");
            return;
        }

        if (props != null) SetProperties((TProps)props);
        HierarchyFixOnShow();
        OnPropertiesSet();
        showing = true;
        if (GameObject.ActiveSelf)
        {
            InTransitionFinished?.Invoke(this);
            return;
        }

        DoAnimation(animIn, OnTransitionInFinished, true);
    }

    public virtual void Hide(bool animate = true)
    {
        showing = false;
        DoAnimation(animate ? animOut : null, OnTransitionOutFinished, false);
        WhileHiding();
    }

    protected override void Awake() => AddListeners();

    protected override void OnDestroy()
    {
        ScreenDestroyed?.Invoke(this);
        InTransitionFinished = null;
        OutTransitionFinished = null;
        OnCloseDrakBg = null;
        CloseRequest = null;
        ScreenDestroyed = null;
        RemoveListeners();
    }

    /// <summary>Hook at creation: subscribe the screen's own controls.</summary>
    protected virtual void AddListeners()
    {
    }

    /// <summary>Hook at destruction.</summary>
    protected virtual void RemoveListeners()
    {
    }

    /// <summary>Hook: fill the view from <see cref="properties"/>.</summary>
    protected virtual void OnPropertiesSet()
    {
    }

    /// <summary>Hook: runs right after a hide has started.</summary>
    protected virtual void WhileHiding()
    {
    }

    protected virtual void SetProperties(TProps props) => properties = props;

    /// <summary>Hook before the record is announced.</summary>
    protected virtual void HierarchyFixOnShow()
    {
    }

    /// <summary>Plays a transition, or switches the object at once when there is none.</summary>
    protected void DoAnimation(ATransitionComponent? caller, Action? callWhenFinished, bool isVisible)
    {
        if (caller == null || caller.IsDestroyed)
        {
            GameObject.SetActive(isVisible);
            callWhenFinished?.Invoke();
            return;
        }

        if (isVisible && !GameObject.ActiveSelf) GameObject.SetActive(true);
        caller.Animate(Transform, callWhenFinished);
    }

    private void OnTransitionInFinished()
    {
        IsVisible = true;
        InTransitionFinished?.Invoke(this);
    }

    private void OnTransitionOutFinished()
    {
        // Shown again while it faded out (a second choice right after the first): the new show stands.
        IsVisible = showing;
        if (!showing) GameObject.SetActive(false);
        OutTransitionFinished?.Invoke(this);
    }

    /// <summary>Asks the window layer to take the darkening background away.</summary>
    public void CloseDrakBg() => OnCloseDrakBg?.Invoke(this);
}

/// <summary>Lets the window layer see that a show was refused, so that it never keeps input blocked for it.</summary>
internal interface IScreenShowOutcome
{
    bool LastShowRefused { get; }
}

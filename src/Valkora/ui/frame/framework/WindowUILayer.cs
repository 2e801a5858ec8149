/*
 * Decides which window is in front and what follows when it closes. A show request either waits in
 * the queue or goes through DoShow, which pushes the window on the history and makes it current,
 * so the newest history entry normally belongs to the current window. HideScreen takes that entry
 * off, then shows the next queued window or, with none waiting, the previous one from the history.
 * The callbacks hooked up at registration report finished transitions and close requests back
 * here, so a window must be registered before it is shown, or its input block is not lifted.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>
/// The window layer: one current window, a queue of windows waiting for it to close, a history of shown windows,
/// and an input block while any window transition runs.
/// </summary>
public class WindowUILayer : AUILayer<IWindowController>
{
    [SerializeField]
    protected WindowParaLayer? priorityParaLayer;

    private Queue<WindowHistoryEntry> windowQueue = new();
    private Stack<WindowHistoryEntry> windowHistory = new();
    private HashSet<IUIScreenController> screensTransitioning = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A counter rather than a flag, because a window may open another from inside its own Show:
    /// the depth goes 1, 2, 1, 0 and stays above zero until the outermost show returns.
    /// </summary>
    private int m_showDepth;

    /// <summary>Raised each time a window transition starts.</summary>
    public event Action? RequestScreenBlock;

    /// <summary>Raised when the last running window transition ends.</summary>
    public event Action? RequestScreenUnblock;

    public IWindowController? CurrentWindow { get; private set; }

    public WindowParaLayer? PriorityParaLayer { get => priorityParaLayer; set => priorityParaLayer = value; }

    public bool IsScreenTransitionInProgress => screensTransitioning.Count != 0;

    /// <summary>True while a window is filling itself in to be shown (its record set, its own set-up running).</summary>
    public bool IsShowingWindow => m_showDepth > 0;

    /// <summary>Queued windows, the next one first.</summary>
    public IEnumerable<WindowHistoryEntry> Queue => windowQueue;

    /// <summary>Shown windows, the newest first.</summary>
    public IEnumerable<WindowHistoryEntry> History => windowHistory;

    public override void Initialize()
    {
        base.Initialize();
        windowQueue = new Queue<WindowHistoryEntry>();
        windowHistory = new Stack<WindowHistoryEntry>();
        screensTransitioning = new HashSet<IUIScreenController>(ReferenceEqualityComparer.Instance);
    }

    public override void ShowScreen(IWindowController screen) => ShowScreen<IWindowProperties>(screen, null!);

    public override void ShowScreen<TProps>(IWindowController screen, TProps properties)
    {
        // A record that is not a window record becomes null here, and the controller's own
        // priority then decides.
        IWindowProperties? windowProp = properties as IWindowProperties;
        if (ShouldEnqueue(screen, windowProp))
        {
            windowQueue.Enqueue(new WindowHistoryEntry(screen, windowProp));
            return;
        }

        DoShow(screen, windowProp);
    }

    public override void HideScreen(IWindowController screen)
    {
        if (!ReferenceEquals(screen, CurrentWindow))
        {
            Debug.LogError(string.Format(
                null,
                "[WindowUILayer] 在WindowId {0}上请求隐藏，但这不是当前打开的窗口（{1}）！ 忽略要求.",
                screen.ScreenId,
                CurrentWindow != null ? CurrentWindow.ScreenId : "current is null"));
            return;
        }

        // The top entry is the closing window's own; left there, it would be reopened as the
        // previous window. With A then B shown, closing B pops B and brings back A. The stack can
        // be empty here, since ClearHistory may run while a window is open.
        if (windowHistory.Count > 0) windowHistory.Pop();
        // Added before Hide, so that a hide finishing at once still finds its entry to remove.
        AddTransition(screen);
        screen.Hide(true);
        // Cleared before the next show, or DoShow would take the closing window for the one losing
        // the foreground and could hide it a second time.
        CurrentWindow = null;
        if (windowQueue.Count > 0) ShowNextInQueue();
        else if (windowHistory.Count > 0) ShowPreviousInHistory();
        // Runs after any replacement has been shown, so CurrentWindow may already be another
        // window.
        screen.OnClosed();
    }

    public override void HideAll(bool shouldAnimateWhenHiding = true)
    {
        base.HideAll(shouldAnimateWhenHiding);
        CurrentWindow = null;
        priorityParaLayer?.RefreshDarken();
        windowHistory.Clear();
    }

    /// <summary>Popups go to the popup layer, other windows under this layer; fixed at registration.</summary>
    public override void ReparentScreen(IUIScreenController controller, Transform screenTransform)
    {
        if (controller is not IWindowController window)
        {
            // Only logged: the screen is still parented by the base call below.
            Debug.LogError("[WindowUILayer] Screen " + screenTransform.Name + "不是窗口!");
        }
        else if (window.IsPopup && priorityParaLayer != null)
        {
            priorityParaLayer.AddScreen(screenTransform);
            return;
        }

        base.ReparentScreen(controller, screenTransform);
    }

    /// <summary>
    /// Also drops the current window's entry, so closing that window brings back nothing opened
    /// before it.
    /// </summary>
    public void ClearHistory() => windowHistory.Clear();

    protected override void ProcessScreenRegister(string screenId, IWindowController controller)
    {
        base.ProcessScreenRegister(screenId, controller);
        controller.InTransitionFinished += OnInAnimationFinished;
        controller.OutTransitionFinished += OnOutAnimationFinished;
        controller.OnCloseDrakBg += OnCloseDrakBg;
        controller.CloseRequest += OnCloseRequestedByWindow;
    }

    protected override void ProcessScreenUnregister(string screenId, IWindowController controller)
    {
        base.ProcessScreenUnregister(screenId, controller);
        controller.InTransitionFinished -= OnInAnimationFinished;
        controller.OutTransitionFinished -= OnOutAnimationFinished;
        controller.OnCloseDrakBg -= OnCloseDrakBg;
        controller.CloseRequest -= OnCloseRequestedByWindow;
    }

    private bool ShouldEnqueue(IWindowController controller, IWindowProperties? windowProp)
    {
        // With nothing open and nothing waiting, even an Enqueue window shows at once, as no close
        // would come to release it.
        if (CurrentWindow == null && windowQueue.Count == 0) return false;
        if (windowProp != null && windowProp.SuppressPrefabProperties)
            return windowProp.WindowQueuePriority != WindowPriority.ForceForeground;
        return controller.WindowPriority != WindowPriority.ForceForeground;
    }

    private void ShowNextInQueue()
    {
        WindowHistoryEntry next = windowQueue.Dequeue();
        DoShow(next, ShowSource.Queue);
    }

    private void ShowPreviousInHistory()
    {
        // Popped because DoShow pushes the entry again; the history keeps one copy of it.
        WindowHistoryEntry previous = windowHistory.Pop();
        DoShow(previous, ShowSource.History);
    }

    private void DoShow(IWindowController screen, IWindowProperties? properties) =>
        DoShow(new WindowHistoryEntry(screen, properties), ShowSource.Normal);

    private void DoShow(WindowHistoryEntry windowEntry, ShowSource source)
    {
        IWindowController screen = windowEntry.Screen;
        if (ReferenceEquals(CurrentWindow, screen))
        {
            Debug.LogWarning(string.Format(
                null,
                "[WindowUILayer] 所请求的WindowId（{0}）已打开！ 这会将副本添加到历史记录，并可能导致行为不一致。 建议如果需要打开相同的屏幕多次显示（例如：当弹出警告消息时），它会在播放器输入时自行关闭触发流程的继续.",
                screen.ScreenId));
        }
        else if (CurrentWindow != null && CurrentWindow.HideOnForegroundLost && !screen.IsPopup)
        {
            // The hidden window keeps its history entry, which is how it returns once the new one
            // closes. A popup leaves the window beneath it showing.
            CurrentWindow.Hide(true);
        }

        windowHistory.Push(windowEntry);
        AddTransition(screen);
        if (screen.IsPopup) priorityParaLayer?.DarkenBG();
        // Set before Show, so a window opened from within it sees this one as current.
        CurrentWindow = screen;
        m_showDepth++;
        try
        {
            windowEntry.Show(source);
        }
        finally
        {
            m_showDepth--;
        }

        // A refused show raises no in-transition callback; input must not stay blocked for it.
        if (screen is IScreenShowOutcome { LastShowRefused: true }) RemoveTransition(screen);
    }

    private void OnInAnimationFinished(IUIScreenController screen) => RemoveTransition(screen);

    private void OnOutAnimationFinished(IUIScreenController screen)
    {
        RemoveTransition(screen);
        // Checked afresh rather than switched off, since another popup may still be showing.
        if (screen is IWindowController { IsPopup: true }) priorityParaLayer?.RefreshDarken();
    }

    private void OnCloseDrakBg(IUIScreenController screen)
    {
        if (screen is IWindowController { IsPopup: true }) priorityParaLayer?.CloseDrakBg();
    }

    /// <summary>
    /// A request from a window that is not current is logged and ignored by HideScreen.
    /// </summary>
    private void OnCloseRequestedByWindow(IUIScreenController screen) => HideScreen((IWindowController)screen);

    private void AddTransition(IUIScreenController screen)
    {
        screensTransitioning.Add(screen);
        RequestScreenBlock?.Invoke();
    }

    private void RemoveTransition(IUIScreenController screen)
    {
        screensTransitioning.Remove(screen);
        // While A closes and B opens the set holds both; A finishing leaves B, and input returns
        // only when B finishes too.
        if (!IsScreenTransitionInProgress) RequestScreenUnblock?.Invoke();
    }
}

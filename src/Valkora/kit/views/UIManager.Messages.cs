/*
 * Runs the message boxes, the loading bar and the back key of the manager. A message opens through
 * a coroutine, and closing it starts the next queued one, in order of arrival. The loading bar is
 * tracked by a reference and a separate shown flag, and that flag also decides who receives the
 * back key.
 */
using System.Collections;
using Valkora.Engine;

namespace Valkora.Kit;

public partial class UIManager
{
    private UIViewBase? loadingBar;
    private bool _loadingBarShown;
    private readonly List<MessageData> stackedMessageList = new();
    private readonly List<MessageView> messageViewList = new();
    private float _lastAndroidBackTime;

    /// <summary>Shows a message, or queues it while another message is on screen.</summary>
    public void PopupMessage(string msg, string? title = null, object? args = null)
    {
        var data = new MessageData(msg, title, args);
        if (messageViewList.Count == 0) StartCoroutine(ShowingMessage(data));
        else stackedMessageList.Add(data);
    }

    public static void ShowMessage(string msg, string? title = null, object? args = null) => Main?.PopupMessage(msg, title, args);

    /// <summary>
    /// Index 0 is the message added first; an index out of range gives null.
    /// </summary>
    public MessageView? GetMessage(int index) => index >= 0 && index < messageViewList.Count ? messageViewList[index] : null;

    public MessageView? GetTopMessage() => messageViewList.Count > 0 ? messageViewList[^1] : null;

    private IEnumerator ShowingMessage(MessageData data)
    {
        yield return null;
        var view = MakeOrReuse<MessageView>(_popupLayer!, UIConsts.MESSAGE_TMPL_NAME, true);
        if (view is null) yield break;
        // The view must be registered before the sort, which then places it in the message layer.
        _popupSorter!.RegisterChild(view.rectTransform, PopupSortingLayer.Message);
        _popupSorter.Sort();
        messageViewList.Add(view);
        view.OnLoad(null);
        view.Show(data.msg, data.title, data.args, OnMessageClosed);
    }

    /// <summary>
    /// Called with the view's name when a message closes; an unknown name is ignored. The closed
    /// view leaves the list before the oldest queued message starts.
    /// </summary>
    private void OnMessageClosed(string viewName)
    {
        int i = messageViewList.FindIndex(v => v.ViewName == viewName);
        if (i < 0) return;
        var view = messageViewList[i];
        messageViewList.RemoveAt(i);
        CloseView(view);
        if (stackedMessageList.Count == 0) return;
        var next = stackedMessageList[0];
        stackedMessageList.RemoveAt(0);
        StartCoroutine(ShowingMessage(next));
    }

    public bool LoadingBarShown => _loadingBarShown;

    /// <summary>The loading bar last shown, or none.</summary>
    public UIViewBase? LoadingBar => loadingBar;

    public void ShowLoadingBar(float cancelTime = 8f, bool allowAndroidBackCancelDirectly = false, string? message = null)
    {
        var bar = MakeOrReuse<UILoadingBar>(_popupLayer!, UIConsts.LOADINGBAR_TMPL_NAME, true);
        // If no bar can be made, the earlier bar and the shown flag stay as they were.
        if (bar is null) return;
        loadingBar = bar;
        bar.ignoreParentInteractable = true;
        _popupSorter!.RegisterChild(bar.rectTransform, PopupSortingLayer.Loading);
        _popupSorter.Sort();
        bar.OnLoad(new Dictionary<string, object>
        {
            ["cancelTime"] = cancelTime,
            ["allowAdrbackCancelDirectly"] = allowAndroidBackCancelDirectly,
            ["message"] = string.IsNullOrEmpty(message) ? "Loading..." : message,
        });
        bar.Visible = true;
        _loadingBarShown = true;
    }

    /// <summary>
    /// The reference is kept after closing, so LoadingBar may still return the bar; LoadingBarShown
    /// tells whether it is up.
    /// </summary>
    public void HideLoadingBar()
    {
        if (loadingBar is null) return;
        CloseView(loadingBar);
        _loadingBarShown = false;
    }

    /// <summary>The back key (Escape) as "OnAndroidBack" to the loading bar, the top window or the screen, once per interval.</summary>
    protected virtual void StepBackKey()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || Input.TouchCount > 0) return;
        // Only one target is chosen: a shown loading bar keeps the key from windows and the
        // screen, even when it cannot take input.
        UIViewBase? target = _loadingBarShown ? loadingBar : windowList.Count > 0 ? GetTopWindow() : _currentScreen;
        if (target is null || target.IsDestroyed || !target.IsInteractable()) return;
        float now = Time.UnscaledElapsed;
        // Only a delivered press moves the time stamp. With an interval of 0.5, a press sent at
        // 10.0 blocks one at 10.3, and one at 10.6 goes through.
        if (!KitTime.Reached(now - _lastAndroidBackTime, m_AndroidBackInterval)) return;
        ViewMessages.Send(target.GameObject, "OnAndroidBack");
        _lastAndroidBackTime = now;
    }
}

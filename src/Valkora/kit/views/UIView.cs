using Quorvane.Common;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>Plays a view's transition clip of a tag and calls back once it has finished.</summary>
public interface IUIViewTransitionAnim
{
    void PlayTransitionAnim(string clipTag, Action? callback);
}

/// <summary>The default transition component: no clip, the callback at once.</summary>
public abstract class UIViewTransitionAnim : Behaviour, IUIViewTransitionAnim
{
    public virtual void PlayTransitionAnim(string clipTag, Action? callback) => callback?.Invoke();
}

/// <summary>
/// A view that enters and exits: it fills its parent and fits its safe-area container at each load, and connects
/// its action buttons, whose clicks reach the view's components as "OnBtn{name}Click".
/// </summary>
public partial class UIView : UIViewBase
{
    public bool m_PlayEnterAudio = true;
    public bool m_PlayAndroidBackAudio = true;
    public RectTransform? m_SafeAreaContainer;
    public bool m_ApplyEditorSafeArea;
    public Rect m_EditorSafeArea;
    private UIButton[] actionButtons = [];

    public bool PlayEnterAudio => m_PlayEnterAudio;
    public bool PlayAndroidBackAudio => m_PlayAndroidBackAudio;
    public RectTransform? SafeAreaContainer => m_SafeAreaContainer;

    public virtual void OnEnterBegin() { }
    public virtual void OnEnterEnd() { }
    public virtual void OnExitBegin() { }
    public virtual void OnExitEnd() { }

    public override void OnPreload()
    {
        OnPreloadBase();
        base.OnPreload();
    }

    protected void OnPreloadBase()
    {
        Transform.Reset();
        rectTransform.ToFull();
    }

    public override void OnLoad(object? args)
    {
        base.OnLoad(args);
        Transform.Reset();
        rectTransform.ToFull();
        FitSafeArea();
        actionButtons = GetActionButtons();
        foreach (var b in actionButtons) b.onClick.AddListener(OnActionButtonClick);
    }

    public override void OnUnload()
    {
        base.OnUnload();
        foreach (var b in actionButtons) b.onClick.RemoveListener(OnActionButtonClick);
    }

    protected virtual UIButton[] GetActionButtons() => GetComponentsInChildren<UIButton>(includeInactive: true);

    protected virtual void OnAndroidBack() { }

    /// <summary>The safe area in screen pixels: the simulated one when asked for, else the whole screen.</summary>
    protected Rect GetSafeArea()
    {
        if (m_ApplyEditorSafeArea) return m_EditorSafeArea;
        var area = Screen.SafeArea;
        return new Rect(area.X, area.Y, area.Width, area.Height);
    }

    private void FitSafeArea()
    {
        if (m_SafeAreaContainer is null) return;
        var rect = GetSafeArea();
        UIUtil.FitToScreenSafeArea(m_SafeAreaContainer, rect.X, rect.Y, rect.Width, rect.Height);
        if (UIManager.logEnable)
            TagConsole.LogFormat(UIManager.logTag, "{0} Set safe area container: offsetMin={1}, offsetMax={2}, safeRect={3}",
                TemplateName, m_SafeAreaContainer.OffsetMin, m_SafeAreaContainer.OffsetMax,
                FormattableString.Invariant($"({rect.X}, {rect.Y}, {rect.Width}, {rect.Height})"));
    }

    private void OnActionButtonClick(UIButton button)
    {
        ViewMessages.Send(GameObject, ViewMessages.ClickMessage(button.Name));
        if (button.PlayClickAudio) PlayOnce(OwnerManager?.DefaultAudio.buttonClickClip);
    }

    /// <summary>Plays a clip once through the kit's audio player; nothing for none.</summary>
    protected void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) PlayClip(clip);
    }

    partial void PlayClip(AudioClip clip);
}

public class ScreenView : UIView
{
    public override void OnLoad(object? args)
    {
        base.OnLoad(args);
        if (PlayEnterAudio) PlayOnce(OwnerManager?.DefaultAudio.enterScreenClip);
    }
}

public class WidgetView : UIView;

/// <summary>A popup window: a normal close asks the listeners of <see cref="onBeginClose"/> first, any of which may cancel it.</summary>
public class WindowView : UIView
{
    [Serializable]
    public class WindowCloseEvent : UiEvent<int>;

    public WindowCloseEvent onClose = new();
    public WindowCloseEvent onBeginClose = new();
    [NonSerialized] public int closeDetail;
    private bool _closeCancelled;
    private bool _closing;

    public bool Closing => _closing;

    public void CancelClose()
    {
        _closeCancelled = true;
        _closing = false;
    }

    public override void OnLoad(object? args)
    {
        base.OnLoad(args);
        if (m_PlayEnterAudio) PlayOnce(OwnerManager?.DefaultAudio.popupWindowClip);
        closeDetail = 0;
        _closeCancelled = false;
        _closing = false;
    }

    public override void OnUnload()
    {
        base.OnUnload();
        onClose.RemoveAllListeners();
        onBeginClose.RemoveAllListeners();
    }

    public override void OnExitEnd()
    {
        base.OnExitEnd();
        onClose.Invoke(closeDetail);
    }

    protected virtual void NormalClose()
    {
        if (_closing) return;
        _closing = true;
        _closeCancelled = false;
        onBeginClose.Invoke(closeDetail);
        if (_closeCancelled) return;
        OwnerManager?.CloseDialogNormalEffect(this);
    }

    protected virtual void OnBtnCloseClick() => NormalClose();

    protected override void OnAndroidBack() => NormalClose();
}

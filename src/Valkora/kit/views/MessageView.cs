using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>A message the manager queues: text, title and any arguments.</summary>
public sealed class MessageData(string msg, string? title, object? args)
{
    public string msg = msg;
    public string? title = title;
    public object? args = args;
}

/// <summary>A transient message: fades in over 0.3 s, stays 3 s, fades out over 0.3 s, then reports its name.</summary>
public class MessageView : UIView
{
    public const float FadeSeconds = 0.3f;
    public const float ShowSeconds = 3f;

    private Action<string>? _closeCallback;
    private Tween? _fade;

    public virtual void Show(string msg, string? title, object? args, Action<string>? closeCallback)
    {
        _closeCallback = closeCallback;
        rectTransform.AnchoredPosition = Vector2.Zero;
        float full = Alpha;
        _fade = Fade(0f, full, () =>
            WaitForSecondsDo(ShowSeconds, () =>
                _fade = Fade(Alpha, 0f, () => _closeCallback?.Invoke(ViewName ?? ""))));
    }

    public override void OnUnload()
    {
        _fade?.Kill();
        _fade = null;
        base.OnUnload();
    }

    private Tween Fade(float from, float to, Action done)
    {
        Alpha = from;
        return Tween.To(() => Alpha, a => Alpha = a, to, FadeSeconds).SetTarget(this).OnComplete(done);
    }
}

/// <summary>
/// The blocking loading indicator: its own button cancels it once the cancel time has passed (never with a time
/// of 0 or less); the back action cancels it at once when allowed, else counts as a click.
/// </summary>
public class UILoadingBar : UIView
{
    public Text? m_MessageText;
    [NonSerialized] public Action? onCanceled;
    private bool _cancelled;
    private float _beginTime;
    private float _cancelTime = 8f;
    private bool _allowAdrbackCancelDirectly = true;
    private UIButton? _connected;

    public bool IsCancelled => _cancelled;

    public override void OnLoad(object? args)
    {
        base.OnLoad(args);
        if (args is IDictionary<string, object> d)
        {
            if (d.TryGetValue("cancelTime", out var t)) _cancelTime = Convert.ToSingle(t, System.Globalization.CultureInfo.InvariantCulture);
            if (d.TryGetValue("allowAdrbackCancelDirectly", out var b)) _allowAdrbackCancelDirectly = Convert.ToBoolean(b, System.Globalization.CultureInfo.InvariantCulture);
            if (m_MessageText is not null && d.TryGetValue("message", out var m) && m?.ToString() is { Length: > 0 } text) m_MessageText.Value = text;
        }
        _beginTime = Time.Elapsed;
        _cancelled = false;
        if (_connected is null && GetComponent<UIButton>() is { } button)
        {
            button.onClick.AddListener(_ => OnCloseClick());
            _connected = button;
        }
    }

    /// <summary>A click on the bar's own button.</summary>
    public void OnCloseClick()
    {
        if (_cancelTime <= 0f) return;
        if (!KitTime.Reached(Time.Elapsed - _beginTime, _cancelTime)) return;
        Cancel();
    }

    private void Cancel()
    {
        _cancelled = true;
        UIManager.Main?.HideLoadingBar();
        onCanceled?.Invoke();
    }

    protected override void OnAndroidBack()
    {
        if (_allowAdrbackCancelDirectly) Cancel();
        else OnCloseClick();
    }
}

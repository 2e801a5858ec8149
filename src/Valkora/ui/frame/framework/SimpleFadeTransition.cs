using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>
/// Fades the target's canvas group in (or out) over scaled time, where a time scale of 0 halts it; or over real time,
/// for windows that must answer at once in a slowed or paused battle.
/// </summary>
public class SimpleFadeTransition : ATransitionComponent
{
    [SerializeField]
    protected float fadeDuration = 0.5f;

    [SerializeField]
    protected bool fadeOut;

    [SerializeField]
    protected bool unscaledTime;

    private CanvasGroup? canvasGroup;
    private float timer;
    private Action? currentAction;
    private float startValue;
    private float endValue;
    private bool shouldAnimate;

    public float FadeDuration { get => fadeDuration; set => fadeDuration = value; }

    public bool FadeOut { get => fadeOut; set => fadeOut = value; }

    public bool UnscaledTime { get => unscaledTime; set => unscaledTime = value; }

    public bool IsAnimating => shouldAnimate;

    public override void Animate(Transform target, Action? callWhenFinished)
    {
        if (currentAction != null)
        {
            // A fade still pending ends at once, with its callback.
            if (canvasGroup != null) canvasGroup.Alpha = endValue;
            Action pending = currentAction;
            currentAction = null;
            pending();
        }

        canvasGroup = target.GameObject.GetComponent<CanvasGroup>() ?? target.GameObject.AddComponent<CanvasGroup>();
        timer = fadeDuration;
        currentAction = callWhenFinished;
        startValue = fadeOut ? 1f : 0f;
        endValue = fadeOut ? 0f : 1f;
        canvasGroup.Alpha = startValue;
        shouldAnimate = true;
    }

    /// <summary>
    /// A fade cut short by switching its screen off is dropped, without its callback: whoever switched the screen off
    /// has ended the show or hide, and a stale fade must not resume (and hide the screen) when it is shown again.
    /// </summary>
    protected override void OnDisable()
    {
        if (!shouldAnimate) return;
        shouldAnimate = false;
        currentAction = null;
        if (canvasGroup != null && !canvasGroup.IsDestroyed) canvasGroup.Alpha = 1f;
    }

    protected override void Update()
    {
        if (!shouldAnimate || canvasGroup == null) return;
        if (timer > 0f)
        {
            timer -= unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            float t = fadeDuration <= 0f ? 0f : Math.Clamp(timer / fadeDuration, 0f, 1f);
            canvasGroup.Alpha = endValue + (startValue - endValue) * t;
            return;
        }

        // The callback comes on the first frame that starts with no time left; the group ends opaque either way.
        canvasGroup.Alpha = 1f;
        Action? done = currentAction;
        shouldAnimate = false;
        currentAction = null;
        done?.Invoke();
    }
}

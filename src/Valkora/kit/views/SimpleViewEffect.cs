using System.Numerics;
using Quorvane.Common;
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>What a clip does; the lower-case name is read word by word ("from"/"to", a side, "fade", "zoom").</summary>
public enum EffectType
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
    ZoomOut = 3,
    ZoomIn = 4,
    ZoomOutFadeOut = 5,
    ZoomInFadeIn = 6,
    FromRight = 7,
    FromLeft = 8,
    FromTop = 9,
    FromBottom = 10,
    FromRightFadeIn = 11,
    FromLeftFadeIn = 12,
    FromTopFadeIn = 13,
    FromBottomFadeIn = 14,
    ToRight = 15,
    ToLeft = 16,
    ToTop = 17,
    ToBottom = 18,
    ToRightFadeOut = 19,
    ToLeftFadeOut = 20,
    ToTopFadeOut = 21,
    ToBottomFadeOut = 22,
}

public enum EffectEase
{
    InQuad = 0, OutQuad = 1, InOutQuad = 2,
    InCubic = 3, OutCubic = 4, InOutCubic = 5,
    InQuart = 6, OutQuart = 7, InOutQuart = 8,
    InQuint = 9, OutQuint = 10, InOutQuint = 11,
    InSine = 12, OutSine = 13, InOutSine = 14,
    InExpo = 15, OutExpo = 16, InOutExpo = 17,
    InCirc = 18, OutCirc = 19, InOutCirc = 20,
    InBounce = 21, OutBounce = 22, InOutBounce = 23,
    InBack = 24, OutBack = 25, InOutBack = 26,
    InElastic = 27, OutElastic = 28, InOutElastic = 29,
    Linear = 30,
    CustomCurve = 31,
}

/// <summary>One tagged transition clip: what moves, how, how far and how long.</summary>
[Serializable]
public sealed class EffectClip
{
    public string? tag;
    public RectTransform? target;
    public EffectType type = EffectType.None;
    public float duration = 0.3f;
    public float moveDistance;
    public Vector2 zoomScale = new(0.1f, 0.1f);
    public float fadeValue;
    public EffectEase ease = EffectEase.Linear;
    public AnimationCurve customCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
}

[Serializable]
public sealed class EffectClipList
{
    public List<EffectClip> m_EffectClips = new();

    public List<EffectClip> effectClips { get => m_EffectClips; set => m_EffectClips = value; }
}

/// <summary>The kit's transition component: plays the first clip of a tag, or calls back at once when none has it.</summary>
public sealed class SimpleViewEffect : UIViewTransitionAnim
{
    public EffectClipList m_EffectClips = new();

    public List<EffectClip> effectClips { get => m_EffectClips.effectClips; set => m_EffectClips.effectClips = value; }

    public override void PlayTransitionAnim(string clipTag, Action? callback)
    {
        foreach (var clip in effectClips)
        {
            if (clip.tag == clipTag)
            {
                EffectHelper.Play(clip, callback);
                return;
            }
        }
        callback?.Invoke();
    }

    /// <summary>Screens: slide in from the right, out to the left, a canvas width each.</summary>
    public static void SetScreenDefault(SimpleViewEffect? effect)
    {
        if (effect is null) return;
        var target = (RectTransform)effect.Transform;
        effect.effectClips = new List<EffectClip>
        {
            new() { tag = UIConsts.DEFAULT_ENTER_EFFECT, target = target, type = EffectType.FromRight, duration = 0.3f, moveDistance = 0, ease = EffectEase.OutSine },
            new() { tag = UIConsts.DEFAULT_EXIT_EFFECT, target = target, type = EffectType.ToLeft, duration = 0.3f, moveDistance = 0, ease = EffectEase.OutSine },
        };
    }

    /// <summary>Windows: drop in from 30 units above while fading in, drop out 30 units while fading out.</summary>
    public static void SetWindowDefault(SimpleViewEffect? effect)
    {
        if (effect is null) return;
        var target = (RectTransform)effect.Transform;
        effect.effectClips = new List<EffectClip>
        {
            new() { tag = UIConsts.DEFAULT_ENTER_EFFECT, target = target, type = EffectType.FromTopFadeIn, duration = 0.3f, moveDistance = 30, ease = EffectEase.OutSine },
            new() { tag = UIConsts.DEFAULT_EXIT_EFFECT, target = target, type = EffectType.ToBottomFadeOut, duration = 0.3f, moveDistance = 30, ease = EffectEase.OutSine },
        };
    }
}

/// <summary>What a clip's word asks for: the motion, its axis and end value, and the side fade.</summary>
public enum EffectMotion
{
    None,
    Slide,
    ZoomOut,
    ZoomIn,
    FadeOut,
    FadeIn,
}

/// <summary>The reading of an effect type's word, separate from playing it.</summary>
public readonly record struct EffectPlan(EffectMotion Motion, bool From, bool Vertical, int Direction, bool NeedsGroup, int SideFade);

/// <summary>Turns one clip into tweens over its target: a slide, zoom or fade, with a side fade for the "fade" words.</summary>
public static class EffectHelper
{
    private static readonly EngineLocal<Canvas?> _canvas = new();

    /// <summary>
    /// Reads a type's lower-case name: the motion; for slides whether it runs "from", the axis and the sign of the
    /// end value (+1 right or top, -1 left or bottom, 0 none); whether a canvas group is needed; the side fade
    /// (+1 in, -1 out, 0 none).
    /// </summary>
    public static EffectPlan Parse(EffectType type)
    {
        string word = type.ToString().ToLowerInvariant();
        bool fade = word.Contains("fade", StringComparison.Ordinal);
        EffectMotion motion;
        bool from = false, vertical = false;
        int direction = 0;
        if (word.StartsWith("from", StringComparison.Ordinal) || word.StartsWith("to", StringComparison.Ordinal))
        {
            motion = EffectMotion.Slide;
            from = word.StartsWith("from", StringComparison.Ordinal);
            if (word.Contains("right", StringComparison.Ordinal)) direction = 1;
            else if (word.Contains("left", StringComparison.Ordinal)) direction = -1;
            else if (word.Contains("top", StringComparison.Ordinal)) direction = 1;
            else if (word.Contains("bottom", StringComparison.Ordinal)) direction = -1;
            vertical = word.Contains("top", StringComparison.Ordinal) || word.Contains("bottom", StringComparison.Ordinal);
        }
        else if (word.StartsWith("zoomout", StringComparison.Ordinal)) motion = EffectMotion.ZoomOut;
        else if (word.StartsWith("zoomin", StringComparison.Ordinal)) motion = EffectMotion.ZoomIn;
        else if (word == "fadeout") motion = EffectMotion.FadeOut;
        else if (word == "fadein") motion = EffectMotion.FadeIn;
        else motion = EffectMotion.None;
        int side = 0;
        if (motion is EffectMotion.Slide or EffectMotion.ZoomIn or EffectMotion.ZoomOut && fade)
            side = word.Contains("fadein", StringComparison.Ordinal) ? 1 : word.Contains("fadeout", StringComparison.Ordinal) ? -1 : 0;
        return new EffectPlan(motion, from, vertical, direction, fade, side);
    }

    public static void Play(EffectClip clip, Action? callback)
    {
        var target = clip.target;
        if (target is null)
        {
            callback?.Invoke();
            return;
        }
        var canvas = _canvas.Value;
        // The first canvas on the target or above it, kept for every later clip whatever its target.
        if (canvas is null || canvas.IsDestroyed) _canvas.Value = canvas = target.GameObject.GetComponentInParent<Canvas>();
        var area = canvas?.RectTransform.Rect.Size ?? Vector2.Zero;

        float d = clip.duration;
        var start = target.LocalPosition;
        float m = MathF.Abs(clip.moveDistance);
        var plan = Parse(clip.type);
        CanvasGroup? group = plan.NeedsGroup ? target.GetOrAddComponent<CanvasGroup>() : target.GameObject.GetComponent<CanvasGroup>();
        target.Reset();
        if (group is not null) group.Alpha = 1f;

        Func<float, float> ease = Resolve(clip);
        Tween? main = null;
        switch (plan.Motion)
        {
            case EffectMotion.Slide:
            {
                float end;
                if (plan.Direction == 0) end = 0f;
                else if (plan.Vertical) end = start.Y + plan.Direction * (m == 0 ? area.Y : m);
                else end = start.X + plan.Direction * (m == 0 ? area.X : m);
                float now = plan.Vertical ? target.LocalPosition.Y : target.LocalPosition.X;
                float a = plan.From ? end : now, b = plan.From ? now : end;
                bool vertical = plan.Vertical;
                main = Run(d, ease, t =>
                {
                    var p = target.LocalPosition;
                    float v = a + (b - a) * t;
                    target.LocalPosition = vertical ? new Vector3(p.X, v, p.Z) : new Vector3(v, p.Y, p.Z);
                });
                break;
            }
            case EffectMotion.ZoomOut:
            {
                var a = target.LocalScale;
                var b = new Vector3(clip.zoomScale.X, clip.zoomScale.Y, 0f);
                main = Run(d, ease, t => target.LocalScale = Vector3.Lerp(a, b, t));
                break;
            }
            case EffectMotion.ZoomIn:
            {
                var a = new Vector3(clip.zoomScale.X, clip.zoomScale.Y, 0f);
                var b = target.LocalScale;
                main = Run(d, ease, t => target.LocalScale = Vector3.Lerp(a, b, t));
                break;
            }
            case EffectMotion.FadeOut:
                main = Run(d, ease, t => group!.Alpha = 1f + (clip.fadeValue - 1f) * t);
                break;
            case EffectMotion.FadeIn:
                main = Run(d, ease, t => group!.Alpha = clip.fadeValue + (1f - clip.fadeValue) * t);
                break;
            default:
                callback?.Invoke();
                return;
        }
        if (plan.SideFade > 0) Run(d, ease, t => group!.Alpha = clip.fadeValue + (1f - clip.fadeValue) * t);
        else if (plan.SideFade < 0) Run(d, ease, t => group!.Alpha = 1f + (clip.fadeValue - 1f) * t);
        if (callback is not null) main.OnComplete(callback);
    }

    /// <summary>The clip's easing by name, the custom curve, or linear for a name the tweens do not know.</summary>
    public static Func<float, float> Resolve(EffectClip clip)
    {
        string name = clip.ease.ToString().ToLowerInvariant();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            if (e == Ease.Unset || !string.Equals(e.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            return t => Easing.Evaluate(e, t);
        }
        if (name.Contains("custom", StringComparison.Ordinal))
        {
            var curve = clip.customCurve;
            return curve.Evaluate;
        }
        return static t => t;
    }

    // One linear progress tween whose setter applies the eased value, so curves and named eases share one road.
    private static Tween Run(float duration, Func<float, float> ease, Action<float> apply)
    {
        float p = 0f;
        apply(ease(0f));
        return Tween.To(() => p, v => { p = v; apply(ease(v)); }, 1f, duration).SetEase(Ease.Linear);
    }
}

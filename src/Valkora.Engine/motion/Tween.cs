using System.Numerics;

namespace Valkora.Engine;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// An animated value: from a start to an end over a duration with an ease, optional delay and loops, on scaled or
/// unscaled time. Tweens are stepped once a frame (during Update) by the engine's tween runner.
/// </summary>
public abstract class Tween
{
    private bool _begun;
    internal bool Killed;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Easing.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public bool Unscaled { get; private set; }
    public object? Target { get; set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsActive => !Killed && !IsComplete;
    public int CompletedLoops { get; private set; }
    /// <summary>Time spent in the current loop, in seconds (delay excluded).</summary>
    public float Elapsed { get; private set; }
    private float _delayLeft;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onStart;
    internal bool InSequence;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; _delayLeft = seconds; return this; }
    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }
    /// <summary>true: runs on unscaled time (keeps going while the game is paused).</summary>
    public Tween SetUpdate(bool unscaled) { Unscaled = unscaled; return this; }
    public Tween SetTarget(object target) { Target = target; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with complete, it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (complete && !IsComplete)
        {
            ApplyProgress(EndProgress());
            IsComplete = true;
            _onComplete?.Invoke();
        }
        Killed = true;
    }

    /// <summary>Jumps to the end.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Total length in seconds, delay and every loop included (infinite loops: one loop).</summary>
    public float FullDuration => Delay + Duration * Math.Max(1, Loops);

    private float EndProgress() => LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    /// <summary>Moves the tween on; returns false once it is over.</summary>
    internal bool Advance(float dt)
    {
        if (Killed || IsComplete) return false;
        if (!IsPlaying) return true;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return true;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_begun)
        {
            _begun = true;
            Begin();
            _onStart?.Invoke();
        }
        Elapsed += dt;
        while (true)
        {
            if (Duration <= 0f || Elapsed >= Duration)
            {
                float over = Duration <= 0f ? 0f : Elapsed - Duration;
                CompletedLoops++;
                if (Loops > 0 && CompletedLoops >= Loops)
                {
                    ApplyLoopProgress(1f);
                    _onUpdate?.Invoke();
                    IsComplete = true;
                    _onComplete?.Invoke();
                    return false;
                }
                OnLoopEnded();
                Elapsed = over;
                if (Duration <= 0f) return true;
                continue;
            }
            ApplyLoopProgress(Elapsed / Duration);
            _onUpdate?.Invoke();
            return true;
        }
    }

    private void ApplyLoopProgress(float linear)
    {
        float t;
        if (Loops > 0 && CompletedLoops >= Loops) t = EndProgress();
        else t = LoopKind == LoopType.Yoyo && CompletedLoops % 2 == 1 ? 1f - linear : linear;
        ApplyProgress(Easing.Evaluate(EaseType, t));
    }

    /// <summary>Reads the start value (when the delay is over).</summary>
    protected virtual void Begin() { }

    /// <summary>Writes the value for eased progress p (0 = start, 1 = end; may overshoot with back/elastic eases).</summary>
    protected abstract void ApplyProgress(float p);

    /// <summary>Incremental loops move their range on.</summary>
    protected virtual void OnLoopEnded() { }

    /// <summary>Starts a tween on the engine's runner.</summary>
    public static T Start<T>(T tween) where T : Tween
    {
        TweenRunner.Instance.Add(tween);
        return tween;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Start(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => b + (b - a)));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Start(new ValueTween<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => b + (b - a)));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Start(new ValueTween<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => b + (b - a)));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Start(new ValueTween<Color>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t, static (a, b) => b));

    /// <summary>Waits, then calls back (a tween of nothing).</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        var t = Start(new ValueTween<float>(() => 0f, _ => { }, 0f, seconds, static (a, _, _) => a, static (a, _) => a));
        t.SetUpdate(unscaled).OnComplete(callback);
        return t;
    }

    /// <summary>Kills every tween whose target is this object; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.Instance.KillTarget(target, complete);

    public static int PlayingCount => TweenRunner.Instance.Count;
}

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _nextRange;
    private T _from = default!;
    private T _to;
    private bool _fromSet;

    public ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T> nextRange)
    {
        _getter = getter;
        _setter = setter;
        _to = endValue;
        _lerp = lerp;
        _nextRange = nextRange;
        Duration = duration;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public ValueTween<T> From(T value)
    {
        _from = value;
        _fromSet = true;
        _setter(value);
        return this;
    }

    protected override void Begin()
    {
        if (!_fromSet) _from = _getter();
    }

    protected override void ApplyProgress(float p) => _setter(_lerp(_from, _to, p));

    protected override void OnLoopEnded()
    {
        if (LoopKind != LoopType.Incremental) return;
        var oldTo = _to;
        _to = _nextRange(_from, _to);
        _from = oldTo;
    }
}

/// <summary>Steps every tween once a frame, during Update.</summary>
internal sealed class TweenRunner : Behaviour
{
    private static readonly EngineLocal<TweenRunner?> s_instance = new();
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();

    public static TweenRunner Instance
    {
        get
        {
            if (s_instance.Value is null || s_instance.Value.IsDestroyed)
            {
                var go = new GameObject("[Tweens]");
                EngineObject.DontDestroyOnLoad(go);
                s_instance.Value = go.AddComponent<TweenRunner>();
            }
            return s_instance.Value;
        }
    }

    public int Count => _tweens.Count + _added.Count;

    public void Add(Tween tween) => _added.Add(tween);

    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        foreach (var list in new[] { _tweens, _added })
            foreach (var t in list.ToArray())
                if (!t.Killed && Equals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    protected override void Update()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            bool alive;
            try { alive = t.Advance(t.Unscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                PlatformLog.Error($"Tween failed and was killed: {e}");
                t.Killed = true;
                alive = false;
            }
            if (alive) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}

/// <summary>Tweens of a transform's placement, targeted at the transform so they can be killed with it.</summary>
public static class TransformTweens
{
    public static Tween TweenPosition(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.Position, v => { if (!t.IsDestroyed) t.Position = v; }, to, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.LocalPosition, v => { if (!t.IsDestroyed) t.LocalPosition = v; }, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.LocalScale, v => { if (!t.IsDestroyed) t.LocalScale = v; }, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to local Euler angles along the shortest way of each angle.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration)
    {
        Quaternion from = default;
        var target = EulerMath.FromEuler(toEuler);
        var tween = new ValueTween<float>(() => 0f, p => { if (!t.IsDestroyed) t.LocalRotation = Quaternion.Slerp(from, target, p); }, 1f, duration,
            static (a, b, x) => a + (b - a) * x, static (_, b) => b);
        tween.OnStart(() => from = t.LocalRotation);
        return Tween.Start(tween).SetTarget(t);
    }
}

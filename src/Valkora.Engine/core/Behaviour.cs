using System.Collections;
using System.Reflection;

namespace Valkora.Engine;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and coroutines. Override only the callbacks you need: the
/// engine notes at first use of a type which ones it overrides and never calls the others.
/// </summary>
/// <remarks>
/// Order: Awake (once, when the object is first active), OnEnable, Start (once, before its first Update), then each
/// frame FixedUpdate (once per fixed step due, zero or more times), Update, LateUpdate; OnDisable (disabled, deactivated
/// or destroyed), OnDestroy (only after Awake ran).
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between OnEnable and OnDisable: the behaviour is enabled and its object active in the hierarchy.</summary>
    internal bool IsLive;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal readonly List<Coroutine> Routines = new();

    internal BehaviourTraits Traits => BehaviourTraits.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || GameEngine.Current is null) return;
            GameEngine.Current.Lifecycle.RefreshLive(this);
        }
    }

    internal void SetEnabledWithoutCallbacks(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>Runs at every fixed step (<see cref="Time.FixedDeltaTime"/>), before the bodies move in that step.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Starts a routine that runs at once up to its first yield, then resumes once a frame as its yields say.</summary>
    /// <returns>The routine's handle, or null (with a logged error) when the object is inactive.</returns>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsLive)
        {
            PlatformLog.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive!", this);
            return null;
        }
        return GameEngine.Require.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine started from this enumerator.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        for (int i = Routines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Routines[i].Root, routine)) Routines[i].Stop();
    }

    public void StopAllCoroutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    /// <summary>Calls an action after a delay in scaled seconds, as a routine of this behaviour.</summary>
    public void Invoke(Action action, float delaySeconds)
    {
        if (!IsLive) return;
        StartCoroutine(InvokeLater(action, delaySeconds));
    }

    private static IEnumerator InvokeLater(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}

/// <summary>Which callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly Dictionary<Type, BehaviourTraits> s_cache = new();
    private static readonly object s_lock = new();

    public bool Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, Pause, Focus, Quit;

    public static BehaviourTraits Of(Type type)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out var traits)) return traits;
            traits = new BehaviourTraits
            {
                Awake = Overrides(type, "Awake"),
                OnEnable = Overrides(type, "OnEnable"),
                Start = Overrides(type, "Start"),
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
                OnDisable = Overrides(type, "OnDisable"),
                OnDestroy = Overrides(type, "OnDestroy"),
                Pause = Overrides(type, "OnApplicationPause"),
                Focus = Overrides(type, "OnApplicationFocus"),
                Quit = Overrides(type, "OnApplicationQuit"),
            };
            s_cache[type] = traits;
            return traits;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Component singleton per class T: found in the loaded scenes or created on a new object named after T on first
/// access. A second T component destroys itself at creation. Static state starts fresh with every new engine.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
#pragma warning disable CA1000 // static members of the generic base are the point of it
    // Each engine (each host) has its own instance; one read of the context per access.
    private static readonly EngineLocal<State> s_state = new(static () => new State());

    protected static T? m_instance { get => s_state.Value.Instance; set => s_state.Value.Instance = value; }

    protected static bool m_isQuitting { get => s_state.Value.Quitting; set => s_state.Value.Quitting = value; }

    /// <summary>The live T component, or null; never creates one.</summary>
    protected static T? Alive => s_state.Value.Instance is { IsDestroyed: false } alive ? alive : null;

    /// <summary>The T component, created when none exists; null while quitting or when no engine runs.</summary>
    public static T? instance
    {
        get
        {
            var context = EngineContext.Current;
            var state = s_state.In(context);
            if (state.Quitting || context.Engine is not { IsRunning: true, IsDisposed: false }) return null;
            if (!IsAlive(state.Instance))
            {
                state.Instance = FindObjectOfType<T>();
                if (state.Instance is null)
                {
                    string name = typeof(T).Name;
                    Debug.Log("Created " + name);
                    var go = new GameObject(name);
                    // Its creation step may already have stored it (it finds itself in the scene).
                    state.Instance = (T)go.AddComponent(typeof(T));
                }
            }

            return state.Instance;
        }
    }
#pragma warning restore CA1000

    /// <summary>Creation step: the instance runs <see cref="DoAwake"/>, a duplicate destroys itself and its object.</summary>
    protected override void Awake()
    {
        if (ReferenceEquals(instance, this)) DoAwake();
        else Destroy(GameObject);
    }

    /// <summary>Set-up of the one instance.</summary>
    protected virtual void DoAwake()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    protected override void OnApplicationQuit() => m_isQuitting = true;

    private sealed class State
    {
        public T? Instance;
        public bool Quitting;
    }
}

using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Component singleton per class T: found in the loaded scenes or created on a new object named after T on first
/// access. A second T component destroys itself at creation. Static state starts fresh with every new engine.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>
{
#pragma warning disable CA1000 // static members of the generic base are the point of it
    private static readonly EngineLocal<T?> s_instance = new(resetsWithEngine: false);
    protected static T? m_instance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<bool> s_isQuitting = new(resetsWithEngine: false);
    protected static bool m_isQuitting { get => s_isQuitting.Value; set => s_isQuitting.Value = value; }

    static SingletonMono() => EngineStatics.RegisterReset(static () =>
    {
        m_instance = null;
        m_isQuitting = false;
    });

    /// <summary>The T component, created when none exists; null while quitting or when no engine runs.</summary>
    public static T? instance
    {
        get
        {
            if (m_isQuitting || !Application.IsPlaying) return null;
            if (!IsAlive(m_instance))
            {
                m_instance = FindObjectOfType<T>();
                if (m_instance is null)
                {
                    string name = typeof(T).Name;
                    Debug.Log("Created " + name);
                    var go = new GameObject(name);
                    // Its creation step may already have stored it (it finds itself in the scene).
                    m_instance = (T)go.AddComponent(typeof(T));
                }
            }

            return m_instance;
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
}

using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Base of every pooled object: switches its renderers, particle systems, trails, colliders, physics bodies and
/// clip player on and off as one. A parked object keeps its scene object on; only these parts are switched.
/// </summary>
public class ReusableMono : Behaviour, IActiveable, IReusable
{
    private bool m_Active = true;
    private bool m_Released = true;

    public Animation? m_Animation;
    public ParticleSystem? m_RootParticle;
    public Collider[] m_Colliders = [];
    /// <summary>Sprite and mesh renderers (trails are switched apart, particle systems draw themselves).</summary>
    public Renderer[] m_MeshRenderers = [];
    public Rigidbody[] m_Rigidbodies = [];
    public ParticleSystem[] m_Particles = [];
    /// <summary>Particle systems draw themselves here, so their renderers are the systems' own switches.</summary>
    public ParticleSystem[] m_ParticleRenderers = [];
    public ParticleSystem[] m_RootParticles = [];
    public TrailRenderer[] m_TrailRenderers = [];
    public string? defaultClipName;

    /// <summary>
    /// Seconds of game time after which the object switches itself off; 0 = never. Read every frame while enabled,
    /// so a value set on an object already in use counts down too.
    /// </summary>
    public float delayForActiveFalse;

    // Slot in the countdown list while enabled; -1 otherwise.
    internal int m_countdownSlot = -1;

    public bool isActive => m_Active;

    public bool isReleased => m_Released;

    public void SetActive(bool value) => InternalSetActive(value);

    public virtual void OnRelease()
    {
        m_Released = true;
        InternalSetActive(false);
    }

    public virtual void OnRetrieve()
    {
        m_Released = false;
        InternalSetActive(true);
    }

    /// <summary>Creation step: finds the parts this object switches.</summary>
    protected override void Awake()
    {
        var go = GameObject;
        var mesh = new List<Renderer>();
        foreach (var r in go.GetComponentsInChildren<Renderer>())
            if (r is SpriteRenderer or MeshRenderer) mesh.Add(r);
        m_MeshRenderers = mesh.ToArray();
        m_Colliders = go.GetComponentsInChildren<Collider>();
        m_Rigidbodies = go.GetComponentsInChildren<Rigidbody>();
        m_TrailRenderers = go.GetComponentsInChildren<TrailRenderer>();

        m_Animation = go.GetComponentInChildren<Animation>();
        if (m_Animation?.Clip is { } clip) defaultClipName = clip.name;

        m_Particles = go.GetComponentsInChildren<ParticleSystem>();
        m_ParticleRenderers = m_Particles;

        var roots = new List<ParticleSystem>();
        foreach (var p in m_Particles)
        {
            var parent = p.Transform.Parent;
            if (parent is null) continue;
            bool nested = false;
            for (var t = parent; t is not null && !nested; t = t.Parent)
                nested = t.GameObject.GetComponent<ParticleSystem>() is not null;
            if (!nested) roots.Add(p);
        }
        m_RootParticles = roots.ToArray();
        m_RootParticle = m_RootParticles.Length > 0 ? m_RootParticles[0] : null;
    }

    protected override void OnEnable() => ReusableCountdown.Add(this);

    protected override void OnDisable() => ReusableCountdown.Remove(this);

    /// <summary>The per-frame step of the self-off delay (run by the countdown list while enabled).</summary>
    internal void TickCountdown(float deltaTime)
    {
        if (delayForActiveFalse <= 0f) return;
        delayForActiveFalse -= deltaTime;
        if (delayForActiveFalse <= 0f)
        {
            InternalSetActive(false);
            delayForActiveFalse = 0f;
        }
    }

    protected virtual void InternalSetActive(bool value)
    {
        m_Active = value;
        if (value && !GameObject.ActiveSelf) GameObject.SetActive(true);
        Enabled = value;
        CommitActive();
    }

    /// <summary>Switches the parts off or on while the component itself stays enabled (an object that keeps working unseen).</summary>
    protected void SetActiveFlag(bool value)
    {
        m_Active = value;
        CommitActive();
    }

    /// <summary>Applies <see cref="isActive"/> to every switched part.</summary>
    protected virtual void CommitActive()
    {
        bool on = m_Active;
        if (m_RootParticles.Length > 0 && !on)
        {
            foreach (var p in m_Particles) p.Time = 0f;
            foreach (var p in m_RootParticles)
            {
                p.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                p.Clear(true);
                p.Emission.enabled = false;
            }
        }
        foreach (var r in m_ParticleRenderers) r.Enabled = on;
        if (m_Animation is not null)
        {
            if (!on)
            {
                m_Animation.Rewind();
                m_Animation.Stop();
                m_Animation.Enabled = false;
            }
            else
            {
                m_Animation.Enabled = true;
            }
        }
        foreach (var t in m_TrailRenderers)
        {
            if (!on) t.Clear();
            t.Enabled = on;
        }
        foreach (var r in m_MeshRenderers) r.Enabled = on;
        foreach (var c in m_Colliders) c.Enabled = on;
        foreach (var body in m_Rigidbodies) body.DetectCollisions = on;
    }

    /// <summary>Plays the default clip when there is a clip player and a default clip name.</summary>
    public void PlayLegacyAnimation()
    {
        if (m_Animation is not null && !string.IsNullOrEmpty(defaultClipName)) m_Animation.Play(defaultClipName);
    }

    public void PlayLegacyAnimation(string name) => m_Animation?.Play(name);

    /// <summary>Restarts every particle system from time 0 with emission on.</summary>
    public void PlayParticle(bool withChildren)
    {
        foreach (var p in m_Particles) p.Time = 0f;
        foreach (var p in m_RootParticles)
        {
            p.Emission.enabled = true;
            p.Play(withChildren);
        }
    }
}

/// <summary>
/// Runs the self-off countdown of every enabled pooled object from one update: a frame costs one comparison for an
/// object without a delay, and no behaviour update of its own.
/// </summary>
internal sealed class ReusableCountdown : Behaviour
{
    private static readonly EngineLocal<List<ReusableMono>> s_items = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<ReusableCountdown?> s_runner = new(resetsWithEngine: false);

    static ReusableCountdown() => EngineStatics.RegisterReset(static () =>
    {
        foreach (var m in s_items.Value) m.m_countdownSlot = -1;
        s_items.Value.Clear();
        s_runner.Value = null;
    });

    internal static int Count => s_items.Value.Count;

    public static void Add(ReusableMono m)
    {
        if (m.m_countdownSlot >= 0) return;
        if (!IsAlive(s_runner.Value))
        {
            var go = new GameObject("[ReusableCountdown]");
            DontDestroyOnLoad(go);
            s_runner.Value = go.AddComponent<ReusableCountdown>();
        }
        m.m_countdownSlot = s_items.Value.Count;
        s_items.Value.Add(m);
    }

    public static void Remove(ReusableMono m)
    {
        int slot = m.m_countdownSlot;
        if (slot < 0) return;
        int last = s_items.Value.Count - 1;
        var moved = s_items.Value[last];
        s_items.Value[slot] = moved;
        moved.m_countdownSlot = slot;
        s_items.Value.RemoveAt(last);
        m.m_countdownSlot = -1;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = s_items.Value.Count - 1; i >= 0; i--)
        {
            if (i >= s_items.Value.Count) continue;
            s_items.Value[i].TickCountdown(dt);
        }
    }
}

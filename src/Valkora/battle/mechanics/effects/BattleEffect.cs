using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A pooled effect (particles and a clip) with a life time, and optionally an effect that starts where it ends
/// when its time ran out.
/// </summary>
public class BattleEffect : ReusableMono
{
    public float m_Duration;
    public GameObject? m_CloseEffectPrefab;

    /// <summary>Template path of the close effect, for templates written as data (they cannot hold objects outside their tree).</summary>
    public string closeEffectPath = string.Empty;
    public bool toClose;

    /// <summary>Remaining life; negative = without end, 0 = ended or not timed.</summary>
    public float currTime;

    public GameObject? m_SpecialEffects;

    private EffectFlipbook[] m_flipbooks = [];

    protected override void Awake()
    {
        base.Awake();
        m_flipbooks = GetComponentsInChildren<EffectFlipbook>(true);
        if (m_CloseEffectPrefab is null && closeEffectPath.Length > 0) m_CloseEffectPrefab = ResourceManager.LoadPrefab(closeEffectPath);
    }

    /// <summary>Plays particles and the default clip; a time of exactly 0 uses the template's duration.</summary>
    public void Play(float time)
    {
        PlayParticle(true);
        PlayLegacyAnimation();
        foreach (var f in m_flipbooks) f.Restart();
        currTime = time == 0f ? m_Duration : time;
    }

    public void PlayAnimation(string clipName) => PlayLegacyAnimation(clipName);

    public bool IsAlive()
    {
        if (m_RootParticle is not null) return m_RootParticle.IsAlive(true);
        return currTime != 0f;
    }

    /// <summary>Ends the effect at once; no close effect follows.</summary>
    public void Stop()
    {
        foreach (var p in m_RootParticles) p.Stop(true);
        if (m_Animation is { IsPlaying: true }) m_Animation.Stop();
        currTime = 0f;
    }

    public virtual void UpdateState(float deltaTime)
    {
        if (currTime > 0f)
        {
            currTime -= deltaTime;
            if (currTime <= 0f)
            {
                toClose = true;
                currTime = 0f;
            }
        }
    }

    public virtual void Clear() => toClose = false;
}

using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// Steps a sprite through the frames of an effect (an explosion, a spark) from the moment it is switched on,
/// growing and fading as it goes; the last frame stays hidden until the next start.
/// </summary>
public sealed class EffectFlipbook : Behaviour
{
    /// <summary>Sprite paths of the frames, in order.</summary>
    public List<string> frames = new();

    public float framesPerSecond = 16f;
    public float startScale = 1f;
    public float endScale = 1f;
    public float endAlpha = 1f;

    private Sprite?[] m_sprites = [];
    private SpriteRenderer? m_renderer;
    private float m_time;
    private Color m_baseColor = Color.White;

    protected override void Awake()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        if (m_renderer is not null) m_baseColor = m_renderer.Color;
        m_sprites = new Sprite?[frames.Count];
        for (int i = 0; i < frames.Count; i++) m_sprites[i] = Sprites.TryLoad(frames[i]);
    }

    protected override void OnEnable() => Restart();

    /// <summary>Back to the first frame (a pooled effect stays switched on between plays).</summary>
    public void Restart()
    {
        m_time = 0f;
        Apply();
    }

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (m_renderer is null || m_sprites.Length == 0) return;
        float length = m_sprites.Length / framesPerSecond;
        float k = Math.Clamp(m_time / length, 0f, 1f);
        int frame = (int)(m_time * framesPerSecond);
        if (frame >= m_sprites.Length)
        {
            m_renderer.Color = m_baseColor with { a = 0f };
            return;
        }
        m_renderer.Sprite = m_sprites[frame];
        m_renderer.Color = m_baseColor with { a = m_baseColor.a * (1f + ((endAlpha - 1f) * k)) };
        Transform.LocalScale = new System.Numerics.Vector3(startScale + ((endScale - startScale) * k));
    }
}

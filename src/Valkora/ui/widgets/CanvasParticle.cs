using System.Numerics;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// Draws the particle system on its object inside a UI canvas, so particles sort, clip and mask with the other UI
/// graphics. Once a frame, just before the canvases are drawn, every enabled instance bakes the live particles into
/// a mesh in its own canvas space. Nested instances form a tree; the root's scale applies to the whole tree.
/// </summary>
/// <remarks>
/// Per frame and instance nothing is allocated in the steady state: the particle buffer, the vertex list and the
/// mesh are shared or kept. A system with trails gets a companion instance on a child object, "CanvasParticle
/// Trail", that bakes the trails as ribbons with the renderer's trail material.
/// </remarks>
public class CanvasParticle : MaskableGraphic
{
    private static readonly EngineLocal<Particle[]> s_Particles = new(static () => new Particle[256], resetsWithEngine: false);
    private static readonly EngineLocal<List<Vector3>> S_ListVertice = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<CanvasParticle>> S_ListTempRelatable = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<List<CanvasParticle>> S_ListActiveParticle = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<bool> s_registered = new(resetsWithEngine: false);

    private ParticleSystem? m_particleSystem;
    private CanvasParticle? m_trailParticle;
    private float m_scale = 1f;
    private bool m_bIgnoreParent;
    private VertexHelper? m_mesh;
    private ParticleSystemRenderer? m_renderer;
    private CanvasParticle? m_parent;
    private readonly List<CanvasParticle> m_listChildren = new();
    private Matrix4x4 m_matrixScale;
    private Vector3 m_vecOldPos;
    private bool m_bTrail;

    static CanvasParticle() => EngineStatics.RegisterReset(static () =>
    {
        s_Particles.Value = new Particle[256];
        S_ListActiveParticle.Value.Clear();
        s_registered.Value = false;
    });

    /// <summary>Whether the per-frame bake is registered with the canvases (exactly while an instance is enabled).</summary>
    public static bool IsRegistered => s_registered.Value;

    public static int SharedBufferLength => s_Particles.Value.Length;

    public float scale
    {
        get
        {
            CanvasParticle node = this;
            while (node.m_parent != null) node = node.m_parent;
            return node.m_scale;
        }

        set => m_scale = value;
    }

    public bool bIgnoreParent
    {
        get => m_bIgnoreParent;
        set
        {
            if (m_bIgnoreParent == value) return;
            m_bIgnoreParent = value;
            ResolveParent();
        }
    }

    public bool bRoot => m_parent == null;

    public CanvasParticle? ParentNode => m_parent;

    public IReadOnlyList<CanvasParticle> Children => m_listChildren;

    public ParticleSystem? cachedParticleSystem => m_particleSystem ??= GetComponent<ParticleSystem>();

    /// <summary>True for the companion that draws its owner's trails.</summary>
    public bool bTrail => m_bTrail;

    /// <summary>The trail companion, once made.</summary>
    public CanvasParticle? TrailParticle => m_trailParticle;

    /// <summary>The renderer's trail material for a trail instance, its shared material otherwise; none without a renderer.</summary>
    public Valkora.Engine.Material? material
    {
        get => m_renderer == null ? null : m_bTrail ? m_renderer.TrailMaterial : m_renderer.SharedMaterial;
        set
        {
            if (m_renderer == null) return;
            if (m_bTrail)
            {
                if (ReferenceEquals(m_renderer.TrailMaterial, value)) return;
                m_renderer.TrailMaterial = value;
            }
            else
            {
                if (value == null || ReferenceEquals(m_renderer.SharedMaterial, value)) return;
                m_renderer.SharedMaterial = value;
            }

            SetVerticesDirty();
        }
    }

    /// <summary>Particles never catch pointer events.</summary>
    public bool raycastTarget
    {
        get => false;
        set => RaycastTarget = false;
    }

    protected override void Awake() => RaycastTarget = false;

    protected override void OnEnable()
    {
        RaycastTarget = false;
        if (S_ListActiveParticle.Value.Count == 0 && !s_registered.Value)
        {
            Canvas.WillRenderCanvases += updateMeshes;
            s_registered.Value = true;
        }

        S_ListActiveParticle.Value.Add(this);
        GameObject.GetComponentsInChildren(false, S_ListTempRelatable.Value);
        for (int i = S_ListTempRelatable.Value.Count - 1; i >= 0; i--) S_ListTempRelatable.Value[i].ResolveParent();
        S_ListTempRelatable.Value.Clear();
        m_renderer = cachedParticleSystem?.Renderer;
        if (m_renderer != null && Application.IsPlaying) m_renderer.Enabled = false;
        m_mesh = new VertexHelper();
        checkTrail();
        if (cachedParticleSystem != null) m_vecOldPos = RectTransform.Position;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        S_ListActiveParticle.Value.Remove(this);
        if (S_ListActiveParticle.Value.Count == 0 && s_registered.Value)
        {
            Canvas.WillRenderCanvases -= updateMeshes;
            s_registered.Value = false;
        }

        for (int i = m_listChildren.Count - 1; i >= 0; i--) m_listChildren[i].setParent(m_parent);
        m_listChildren.Clear();
        setParent(null);
        m_mesh = null;
        checkTrail();
        base.OnDisable();
    }

    /// <summary>Makes, enables or disables the trail companion as the system's trail module asks.</summary>
    private void checkTrail()
    {
        ParticleSystem? system = cachedParticleSystem;
        if (!IsActiveAndEnabled || m_bTrail || system == null || !system.Trails.enabled)
        {
            if (m_trailParticle != null && !m_trailParticle.IsDestroyed) m_trailParticle.Enabled = false;
            return;
        }

        if (m_trailParticle == null || m_trailParticle.IsDestroyed)
        {
            GameObject go = GameObject.CreateUI("CanvasParticle Trail");
            CanvasParticle trail = go.AddComponent<CanvasParticle>();
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.Transform.LocalScale = Vector3.One;
            trail.m_renderer = m_renderer;
            trail.m_particleSystem = system;
            trail.m_bTrail = true;
            trail.ResolveParent();
            m_trailParticle = trail;
        }

        m_trailParticle.Enabled = true;
    }

    private void ResolveParent()
    {
        CanvasParticle? candidate = null;
        if (IsActiveAndEnabled && !m_bIgnoreParent)
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                candidate = t.GameObject.GetComponent<CanvasParticle>();
                if (candidate != null && candidate.IsActiveAndEnabled) break;
            }
        }

        setParent(candidate);
        SetAllDirty();
    }

    private void setParent(CanvasParticle? newParent)
    {
        if (newParent != m_parent && newParent != this)
        {
            if (m_parent != null && m_parent.m_listChildren.Contains(this))
            {
                m_parent.m_listChildren.Remove(this);
                m_parent.m_listChildren.RemoveAll(static c => c == null || c.IsDestroyed);
            }

            m_parent = newParent;
        }

        if (m_parent != null && !m_parent.m_listChildren.Contains(this)) m_parent.m_listChildren.Add(this);
    }

    private static void updateMeshes()
    {
        for (int i = 0; i < S_ListActiveParticle.Value.Count; i++)
        {
            CanvasParticle p = S_ListActiveParticle.Value[i];
            if (p == null || p.IsDestroyed) continue;
            try
            {
                p.updateMesh();
            }
            catch (Exception e)
            {
                PlatformLog.Error("CanvasParticle update failed: " + e, p);
            }
        }
    }

    private void updateMesh()
    {
        checkTrail();
        ParticleSystem? system = cachedParticleSystem;
        Canvas? canvas = Canvas;
        if (system == null || canvas == null || m_mesh == null) return;
        RectTransform rt = RectTransform;
        Vector3 local = rt.LocalPosition;
        if (MathF.Abs(local.Z) < 0.01f) rt.LocalPosition = new Vector3(local.X, local.Y, 0.01f);
        if (m_renderer != null && Application.IsPlaying) m_renderer.Enabled = false;

        float s = scale;
        Vector3 rootScale = canvas.RootCanvas.Transform.LocalScale;
        m_matrixScale = system.Main.scalingMode == ParticleSystemScalingMode.Hierarchy
            ? Matrix4x4.CreateScale(s)
            : Matrix4x4.CreateScale(rootScale * s);

        // Row vectors: the rightmost factor of the column-vector product applies first, so it comes first here.
        Matrix4x4 m;
        switch (system.Main.simulationSpace)
        {
            case ParticleSystemSimulationSpace.Local:
                Matrix4x4 invRot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rt.Rotation));
                Vector3 lossy = rt.LossyScale;
                Matrix4x4 invScale = Matrix4x4.CreateScale(1f / lossy.X, 1f / lossy.Y, 1f / lossy.Z);
                m = invScale * invRot * m_matrixScale;
                break;
            case ParticleSystemSimulationSpace.World:
                m = rt.WorldToLocalMatrix * m_matrixScale;
                ShiftWorldParticles(system, s, rootScale);
                break;
            default:
                m = default;
                break;
        }

        m_mesh.Clear();
        if (system.ParticleCount > 0)
        {
            if (m_bTrail) BakeTrails(system, m);
            else Bake(system, m);
        }

        SetVerticesDirty();
    }

    /// <summary>World particles would trail behind a moved canvas; they are shifted by the part of the move the scale does not cover.</summary>
    private void ShiftWorldParticles(ParticleSystem system, float s, Vector3 rootScale)
    {
        Vector3 now = RectTransform.Position;
        Vector3 d = now - m_vecOldPos;
        m_vecOldPos = now;
        if (MathF.Abs(s) < 1e-6f || d.LengthSquared() <= 0f) return;
        if (system.Main.scalingMode == ParticleSystemScalingMode.Local)
        {
            Vector3 k = rootScale * s;
            d *= new Vector3(1f - (1f / k.X), 1f - (1f / k.Y), 1f - (1f / k.Z));
        }
        else
        {
            d *= 1f - (1f / s);
        }

        int count = system.ParticleCount;
        while (s_Particles.Value.Length < count) s_Particles.Value = new Particle[s_Particles.Value.Length * 2];
        count = system.GetParticles(s_Particles.Value);
        for (int i = 0; i < count; i++) s_Particles.Value[i].Position += d;
        system.SetParticles(s_Particles.Value, count);
    }

    /// <summary>
    /// Reads the live particles into the shared buffer (grown by doubling) and gives what a local system bakes around:
    /// its own pivot, with world turn and scale and no world offset (the graphic adds its own).
    /// </summary>
    private static int ReadParticles(ParticleSystem system, out bool local, out Matrix4x4 toWorld)
    {
        int count = system.ParticleCount;
        while (s_Particles.Value.Length < count) s_Particles.Value = new Particle[s_Particles.Value.Length * 2];
        local = system.Main.simulationSpace == ParticleSystemSimulationSpace.Local;
        toWorld = system.Transform.LocalToWorldMatrix;
        toWorld.Translation = Vector3.Zero;
        return system.GetParticles(s_Particles.Value);
    }

    private void Bake(ParticleSystem system, Matrix4x4 m)
    {
        int count = ReadParticles(system, out bool local, out Matrix4x4 toWorld);
        S_ListVertice.Value.Clear();
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref s_Particles.Value[i];
            Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = SizeOf(system, p) * 0.5f;
            S_ListVertice.Value.Add(centre + new Vector3(-half, half, 0));
            S_ListVertice.Value.Add(centre + new Vector3(half, half, 0));
            S_ListVertice.Value.Add(centre + new Vector3(half, -half, 0));
            S_ListVertice.Value.Add(centre + new Vector3(-half, -half, 0));
        }

        // The sprite's own rectangle of its (atlas) texture, in uv with v up.
        float u0 = 0f, u1 = 1f, vBottom = 0f, vTop = 1f;
        if (TextureSprite() is { } sprite && sprite.Texture.Width > 0 && sprite.Texture.Height > 0)
        {
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            u0 = sprite.Rect.X / tw;
            u1 = (sprite.Rect.X + sprite.Rect.Width) / tw;
            vTop = 1f - (sprite.Rect.Y / th);
            vBottom = 1f - ((sprite.Rect.Y + sprite.Rect.Height) / th);
        }

        for (int i = 0; i < count; i++)
        {
            Color32 c = ColorOf(system, s_Particles.Value[i]);
            int b = i * 4;
            m_mesh!.AddVert(Vector3.Transform(S_ListVertice.Value[b], m), c, new Vector2(u0, vTop));
            m_mesh.AddVert(Vector3.Transform(S_ListVertice.Value[b + 1], m), c, new Vector2(u1, vTop));
            m_mesh.AddVert(Vector3.Transform(S_ListVertice.Value[b + 2], m), c, new Vector2(u1, vBottom));
            m_mesh.AddVert(Vector3.Transform(S_ListVertice.Value[b + 3], m), c, new Vector2(u0, vBottom));
            m_mesh.AddTriangle(b, b + 1, b + 2);
            m_mesh.AddTriangle(b + 2, b + 3, b);
        }

        S_ListVertice.Value.Clear();
    }

    private static Color ColorOf(ParticleSystem system, in Particle p)
    {
        ParticleColorOverLifetimeModule col = system.ColorOverLifetime;
        return col.enabled ? p.StartColor * Color.Lerp(col.from, col.to, p.NormalizedAge) : p.StartColor;
    }

    private static float SizeOf(ParticleSystem system, in Particle p)
    {
        ParticleSizeOverLifetimeModule size = system.SizeOverLifetime;
        return size.enabled ? p.StartSize * (size.from + ((size.to - size.from) * p.NormalizedAge)) : p.StartSize;
    }

    /// <summary>
    /// Bakes each particle's trail as a ribbon: one quad per step from its oldest point to the particle, as wide as
    /// the trail module says, fading out towards the tail.
    /// </summary>
    private void BakeTrails(ParticleSystem system, Matrix4x4 m)
    {
        int count = ReadParticles(system, out bool local, out Matrix4x4 toWorld);
        float widthFactor = system.Trails.widthMultiplier;
        int quads = 0;
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<Vector3> trail = system.TrailOf(i);
            if (trail.Length == 0) continue;
            ref Particle p = ref s_Particles.Value[i];
            float half = SizeOf(system, p) * widthFactor * 0.5f;
            Color head = ColorOf(system, p);
            int points = trail.Length + 1;
            for (int k = 0; k + 1 < points; k++)
            {
                Vector3 a = k < trail.Length ? trail[k] : p.Position;
                Vector3 b = k + 1 < trail.Length ? trail[k + 1] : p.Position;
                if (local)
                {
                    a = Vector3.Transform(a, toWorld);
                    b = Vector3.Transform(b, toWorld);
                }

                Vector2 along = new(b.X - a.X, b.Y - a.Y);
                if (along.LengthSquared() < 1e-12f) continue;
                along = Vector2.Normalize(along);
                var side = new Vector3(-along.Y, along.X, 0f);
                float ta = k / (float)(points - 1), tb = (k + 1) / (float)(points - 1);
                Color32 ca = head with { a = head.a * ta }, cb = head with { a = head.a * tb };
                m_mesh!.AddVert(Vector3.Transform(a + (side * (half * ta)), m), ca, new Vector2(ta, 1f));
                m_mesh.AddVert(Vector3.Transform(b + (side * (half * tb)), m), cb, new Vector2(tb, 1f));
                m_mesh.AddVert(Vector3.Transform(b - (side * (half * tb)), m), cb, new Vector2(tb, 0f));
                m_mesh.AddVert(Vector3.Transform(a - (side * (half * ta)), m), ca, new Vector2(ta, 0f));
                int v = quads * 4;
                m_mesh.AddTriangle(v, v + 1, v + 2);
                m_mesh.AddTriangle(v + 2, v + 3, v);
                quads++;
            }
        }
    }

    /// <summary>
    /// The sprite whose texture the particles show: sprite 0 of a texture sheet in sprite mode (not for trails), else,
    /// when the material has no texture of its own, the renderer's sprite (the engine's particle renderers carry
    /// their picture as a sprite).
    /// </summary>
    private Sprite? TextureSprite()
    {
        ParticleSystem? system = cachedParticleSystem;
        if (!m_bTrail && system != null)
        {
            ParticleTextureSheetAnimationModule sheet = system.TextureSheetAnimation;
            if (sheet.enabled && sheet.mode == ParticleSystemAnimationMode.Sprites && sheet.spriteCount > 0) return sheet.GetSprite(0);
        }

        if (m_renderer == null || m_bTrail) return null;
        return material is { } mat && mat.HasProperty(Valkora.Engine.Material.MainTex) && mat.MainTexture != null ? null : m_renderer.Sprite;
    }

    /// <summary>The texture the particles are drawn with: the sheet's or renderer's sprite, the material's, or white.</summary>
    public Texture2D mainTexture
    {
        get
        {
            if (TextureSprite() is { } sprite) return sprite.Texture;
            if (m_renderer != null && material is { } mat && mat.HasProperty(Valkora.Engine.Material.MainTex) && mat.MainTexture is { } texture) return texture;
            return Sprite.White.Texture;
        }
    }

    public override Texture2D? MainTexture => mainTexture;

    /// <summary>The baked mesh, as the last canvas update left it.</summary>
    public int BakedVertexCount => m_mesh?.CurrentVertCount ?? 0;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_mesh == null) return;
        for (int i = 0; i < m_mesh.CurrentVertCount; i++) vh.AddVert(m_mesh.GetVertex(i));
        for (int i = 0; i + 3 < m_mesh.CurrentVertCount; i += 4)
        {
            vh.AddTriangle(i, i + 1, i + 2);
            vh.AddTriangle(i + 2, i + 3, i);
        }
    }
}

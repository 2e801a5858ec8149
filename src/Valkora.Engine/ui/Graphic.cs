using System.Numerics;

namespace Valkora.Engine;

/// <summary>What a graphic is drawn with beyond its colour; the UI only knows the grey look (desaturated).</summary>
public sealed class UiMaterial
{
    public UiMaterial(string name, bool grayscale)
    {
        Name = name;
        Grayscale = grayscale;
    }

    public string Name { get; }
    public bool Grayscale { get; }

    /// <summary>The shared grey material that greys out texts and images.</summary>
    public static UiMaterial Gray { get; } = new("Custom/Gray", true);
}

/// <summary>One vertex of a UI mesh: local position (y up, relative to the pivot), colour and texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0 = default)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }
}

/// <summary>Builds a graphic's mesh: vertices and triangles (three indices each).</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;
    public int CurrentIndexCount => _indices.Count;
    internal List<UIVertex> Vertices => _vertices;
    internal List<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex v) => _vertices.Add(v);
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));
    public void AddTriangle(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    /// <summary>Adds four vertices (in order) and the two triangles of their quad.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];
    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];
    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Copies the vertices into a caller's list.</summary>
    public void GetVertices(List<UIVertex> into)
    {
        into.Clear();
        into.AddRange(_vertices);
    }
}

/// <summary>A component that changes the mesh of the graphic on its object (gradients, outlines).</summary>
public abstract class BaseMeshEffect : Behaviour
{
    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();
}

/// <summary>
/// Something a canvas draws: a coloured shape placed by its rect transform. The colour is the graphic's own;
/// the renderer colour (<see cref="CrossFadeColor"/>) is a separate tint that selectables fade.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly EngineLocal<List<Graphic>> s_fading = new(static () => new());
    private static readonly EngineLocal<List<BaseMeshEffect>> s_effects = new(static () => new());

    [SerializeField] private Color _color = Color.White;
    private Color _rendererColor = Color.White;
    private Color _fadeFrom, _fadeTo;
    private float _fadeDuration, _fadeElapsed;
    private bool _fadeUseRgb, _fadeUseAlpha, _fading;
    private VertexHelper? _mesh;
    private bool _meshDirty = true;
    private Vector2 _meshSize = new(float.NaN);

    public Color Color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    /// <summary>Whether the event system may hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Null = the default look; <see cref="UiMaterial.Gray"/> greys it out.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>The tint applied over <see cref="Color"/> (selectables fade it).</summary>
    public Color RendererColor => _rendererColor;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas this graphic draws in.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Fades the renderer tint to a colour over unscaled (or scaled) seconds; 0 sets it at once.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        var goal = new Color(useRgb ? target.r : _rendererColor.r, useRgb ? target.g : _rendererColor.g, useRgb ? target.b : _rendererColor.b, useAlpha ? target.a : _rendererColor.a);
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            _rendererColor = goal;
            _fading = false;
            return;
        }
        _fadeFrom = _rendererColor;
        _fadeTo = goal;
        _fadeDuration = duration;
        _fadeElapsed = 0;
        _fadeUseAlpha = useAlpha;
        _fadeUseRgb = useRgb;
        if (!_fading) s_fading.Value.Add(this);
        _fading = true;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, useAlpha: true, useRgb: false);

    internal static void AdvanceFades(float dt)
    {
        var fading = s_fading.Value;
        for (int i = fading.Count - 1; i >= 0; i--)
        {
            var g = fading[i];
            g._fadeElapsed += dt;
            float t = g._fadeDuration <= 0 ? 1f : Math.Clamp(g._fadeElapsed / g._fadeDuration, 0f, 1f);
            g._rendererColor = Color.Lerp(g._fadeFrom, g._fadeTo, t);
            if (t >= 1f || g.IsDestroyed)
            {
                g._fading = false;
                fading.RemoveAt(i);
            }
        }
    }

    public virtual void SetVerticesDirty() => _meshDirty = true;

    public virtual void SetLayoutDirty()
    {
        if (Transform is Valkora.Engine.RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnEnable()
    {
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        SetLayoutDirty();
    }

    /// <summary>The graphic's mesh in local space; default: one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        Color32 c = _color;
        Span<UIVertex> q = stackalloc UIVertex[4];
        q[0] = new UIVertex(new Vector3(r.X, r.Y, 0), c, new Vector2(0, 0));
        q[1] = new UIVertex(new Vector3(r.X, r.YMax, 0), c, new Vector2(0, 1));
        q[2] = new UIVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        q[3] = new UIVertex(new Vector3(r.XMax, r.Y, 0), c, new Vector2(1, 0));
        vh.AddUIVertexQuad(q);
    }

    /// <summary>The mesh after the mesh effects, rebuilt when dirty or resized.</summary>
    public VertexHelper Mesh
    {
        get
        {
            _mesh ??= new VertexHelper();
            var size = RectTransform.Rect.Size;
            if (_meshDirty || size != _meshSize)
            {
                _meshDirty = false;
                _meshSize = size;
                OnPopulateMesh(_mesh);
                var effects = s_effects.Value;
                GameObject.GetComponents(effects);
                for (int i = 0; i < effects.Count; i++)
                    if (effects[i].Enabled) effects[i].ModifyMesh(_mesh);
                effects.Clear();
            }
            return _mesh;
        }
    }

    internal bool HasMeshEffect()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BaseMeshEffect e && e.Enabled) return true;
        return false;
    }

    /// <summary>Whether a screen point (bottom-left origin) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
        => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    /// <summary>The final tint: colour x renderer tint x group alpha, greyed when the material says so.</summary>
    protected Color FinalColor(Color baseColor, float alpha)
    {
        var c = baseColor * _rendererColor;
        c.a *= alpha;
        if (Material is { Grayscale: true })
        {
            float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
            c = new Color(l, l, l, c.a);
        }
        return c;
    }

    /// <summary>Draws the graphic; the default draws its mesh as solid triangles.</summary>
    internal virtual void DrawGraphic(in UiDrawContext ctx) => DrawMesh(ctx);

    /// <summary>The texture a custom mesh samples (by its vertices' uv0, v up); none draws plain vertex colours.</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>A material with a shader that draws the mesh instead of the plain textured triangles; none by default.</summary>
    public virtual Material? RenderingMaterial => null;

    private static readonly EngineLocal<MeshVertex[]> s_meshBuffer = new(static () => new MeshVertex[256]);
    private static readonly EngineLocal<ShaderInputs> s_shaderInputs = new(static () => new ShaderInputs());

    internal void DrawMesh(in UiDrawContext ctx)
    {
        var mesh = Mesh;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        if (idx.Count < 3) return;
        ref var buffer = ref s_meshBuffer.Value;
        if (buffer.Length < idx.Count) buffer = new MeshVertex[Math.Max(idx.Count, buffer.Length * 2)];
        var m = Transform.LocalToWorldMatrix;
        int n = 0;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var v = verts[idx[i + k]];
                var col = FinalColor(v.Color, ctx.Alpha);
                buffer[n + k] = new MeshVertex(ctx.ToSurface(Vector3.Transform(v.Position, m)), new Vector2(v.Uv0.X, 1f - v.Uv0.Y), col);
            }
            // A triangle whose corners are all clear draws nothing.
            if (buffer[n].Color.a == 0 && buffer[n + 1].Color.a == 0 && buffer[n + 2].Color.a == 0) continue;
            n += 3;
        }
        if (n == 0) return;
        var texture = MainTexture;
        var triangles = new ReadOnlySpan<MeshVertex>(buffer, 0, n);
        if (RenderingMaterial is { Shader: { Handle.IsValid: true } shader } material)
        {
            var inputs = s_shaderInputs.Value;
            material.FillShaderInputs(inputs);
            ctx.Graphics.DrawShadedTriangles(texture?.Handle ?? default, triangles, shader.Handle, inputs);
            return;
        }
        ctx.Graphics.DrawTexturedTriangles(texture?.Handle ?? default, triangles);
    }
}

/// <summary>A graphic that masks (<see cref="RectMask2D"/>, <see cref="Mask"/>) clip; the base of custom-mesh graphics.</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;
}

/// <summary>What the draw walk hands each graphic: the backend, the folded alpha and the surface height.</summary>
internal readonly struct UiDrawContext(IGraphicsBackend graphics, float alpha)
{
    public readonly IGraphicsBackend Graphics = graphics;
    public readonly float Alpha = alpha;
    public readonly float SurfaceHeight = graphics.SurfaceHeight;

    /// <summary>World (bottom-left origin, y up) to the drawing surface (top-left origin, y down).</summary>
    public Vector2 ToSurface(Vector3 world) => new(world.X, SurfaceHeight - world.Y);

    public RectF ToSurface(Rect world) => new(world.X, SurfaceHeight - world.YMax, world.Width, world.Height);
}

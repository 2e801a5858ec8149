using System.Numerics;
using Valkora.Engine;

namespace Valkora.Kit.Images;

/// <summary>
/// One sprite drawn as a single quad over the graphic's rectangle, optionally keeping the sprite's aspect ratio
/// (the quad shrinks along one axis, placed by the pivot). Derived images say which sprite is drawn.
/// </summary>
public abstract class AbstractSimpleImage : MaskableGraphic
{
    private const float DefaultPixelsPerUnit = 100f;

    [SerializeField] private bool m_PreserveAspect;

    private Material? _material;

    /// <summary>The sprite drawn; none draws a plain quad.</summary>
    public abstract Sprite? activeSprite { get; }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set
        {
            if (m_PreserveAspect == value)
            {
                return;
            }

            m_PreserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The sprite's pixels per unit over the canvas's reference pixels per unit (100 for either when missing).</summary>
    public float pixelsPerUnit => (activeSprite?.PixelsPerUnit ?? DefaultPixelsPerUnit) / (Canvas?.ReferencePixelsPerUnit ?? DefaultPixelsPerUnit);

    /// <summary>A material set on the graphic; none uses <see cref="defaultMaterial"/>.</summary>
    public Material? material
    {
        get => _material ?? defaultMaterial;
        set => _material = value;
    }

    /// <summary>The material used when none is set; none draws the plain textured mesh.</summary>
    public virtual Material? defaultMaterial => null;

    /// <summary>The material used for drawing, after its update for this draw.</summary>
    public override Material? RenderingMaterial
    {
        get
        {
            Material? m = material;
            if (m is not null)
            {
                UpdateMaterial(m);
            }

            return m;
        }
    }

    /// <summary>The active sprite's texture; without one, the material's main texture, else white.</summary>
    public override Texture2D? MainTexture
    {
        get
        {
            if (activeSprite is { } sprite)
            {
                return sprite.Texture;
            }

            return material is { } m && m.HasProperty(Engine.Material.MainTex) && m.MainTexture is { } main ? main : Sprite.White.Texture;
        }
    }

    /// <summary>Fits the rectangle to the sprite's pixel size over <see cref="pixelsPerUnit"/>; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } sprite)
        {
            return;
        }

        float ppu = pixelsPerUnit;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Rect.Width / ppu, sprite.Rect.Height / ppu);
        SetAllDirty();
    }

    /// <summary>Brings the material's properties up to date before it draws; nothing by default.</summary>
    protected virtual void UpdateMaterial(Material material)
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (activeSprite is not { } sprite)
        {
            base.OnPopulateMesh(vh);
            return;
        }

        var (x0, y0, x1, y1) = GetDrawingDimensions(sprite, RectTransform.Rect, RectTransform.Pivot, m_PreserveAspect);
        var (tx0, ty0, tx1, ty1) = OuterUv(sprite);
        Color32 c = Color;
        vh.Clear();
        vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(tx0, ty0));
        vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(tx0, ty1));
        vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(tx1, ty1));
        vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(tx1, ty0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>
    /// The quad (x0, y0, x1, y1) in the rectangle's local space: the whole rectangle, or with the aspect kept the
    /// largest part of it of the sprite's ratio, moved along the shrunk axis by the pivot.
    /// </summary>
    public static (float X0, float Y0, float X1, float Y1) GetDrawingDimensions(Sprite sprite, Rect r, Vector2 pivot, bool preserveAspect)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // Sprites here carry no padding: the fractions span the whole rectangle.
        Vector4 padding = Vector4.Zero;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        float w = MathF.Round(size.X), h = MathF.Round(size.Y);
        float fl = w == 0 ? 0 : padding.X / w, fb = h == 0 ? 0 : padding.Y / h;
        float fr = w == 0 ? 1 : (w - padding.Z) / w, ft = h == 0 ? 1 : (h - padding.W) / h;
        float rx = r.X, ry = r.Y, rw = r.Width, rh = r.Height;
        if (preserveAspect && size.X != 0 && size.Y != 0 && rh != 0)
        {
            float spriteRatio = size.X / size.Y;
            if (spriteRatio > rw / rh)
            {
                float old = rh;
                rh = rw * (1f / spriteRatio);
                ry += (old - rh) * pivot.Y;
            }
            else
            {
                float old = rw;
                rw = rh * spriteRatio;
                rx += (old - rw) * pivot.X;
            }
        }

        return (rx + rw * fl, ry + rh * fb, rx + rw * fr, ry + rh * ft);
    }

    // The sprite's rectangle in texture coordinates with v up (0 at the bottom), as the mesh's uv0 are.
    private static (float X0, float Y0, float X1, float Y1) OuterUv(Sprite sprite)
    {
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        if (tw <= 0 || th <= 0)
        {
            return (0, 0, 1, 1);
        }

        RectF rect = sprite.Rect;
        return (rect.X / tw, 1f - rect.Bottom / th, rect.Right / tw, 1f - rect.Y / th);
    }
}

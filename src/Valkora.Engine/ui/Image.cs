/*
 * Draws a sprite (Image) or a texture (RawImage) over a UI rectangle. Image.DrawGraphic works out
 * the final colour, leaves when it is fully transparent, and then picks one of two paths. Mesh
 * effects and radial fills go through DrawMesh, with the radial geometry built in OnPopulateMesh,
 * and the rest is drawn straight as textured or plain rectangles. On the straight path FillRect
 * cuts linear fills, DrawSliced handles bordered sprites and FitAspect keeps proportions. Canvas
 * rectangles have Y running up while surface and source rectangles have Y running down, so several
 * steps flip the vertical axis.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>A sprite drawn over the rectangle: whole, nine-sliced, or filled part-way.</summary>
public sealed class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType { Simple, Sliced, Tiled, Filled }
    /// <summary>
    /// The order matters: DrawGraphic and OnPopulateMesh compare with Radial90, so linear methods
    /// must stay before it and radial ones from it onward.
    /// </summary>
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>
    /// FillOrigin is a plain int that FillRect tests against 1, which is Right here and Top in
    /// OriginVertical, so the member order must match.
    /// </summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _fillAmount = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetAllDirty(); } }
    /// <summary>A sprite shown instead of <see cref="Sprite"/> (selectables' sprite swap).</summary>
    public Sprite? OverrideSprite { get; set; }
    /// <summary>
    /// Drawing, native size and preferred size read this, so an override changes them all while it
    /// is set.
    /// </summary>
    public Sprite? ActiveSprite => OverrideSprite ?? _sprite;
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    public bool FillCenter { get; set; } = true;
    public FillMethod Method { get; set; } = FillMethod.Radial360;
    /// <summary>
    /// The clamp keeps a linear cut inside the source and a radial sweep within its full angle. The
    /// reported layout sizes don't depend on the fill, so marking the vertices is enough.
    /// </summary>
    public float FillAmount { get => _fillAmount; set { _fillAmount = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: the start edge (0 bottom, 1 right, 2 top, 3 left).</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Hits only where the sprite is at least this opaque; alpha is not read back here, so any value above 0 counts as the rectangle.</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>Size of the sprite in canvas units (pixels at 100 pixels per unit).</summary>
    public Vector2 NativeSize => ActiveSprite is { } s ? new Vector2(s.Rect.Width, s.Rect.Height) * (100f / s.PixelsPerUnit) : Vector2.Zero;

    public void SetNativeSize()
    {
        if (ActiveSprite is null) return;
        var rt = RectTransform;
        var n = NativeSize;
        // With both anchors at one point, SizeDelta is the whole size; with the anchors apart it
        // would be added to the stretched span. A 64 by 32 sprite at 50 pixels per unit becomes
        // 128 by 64.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = n;
        SetAllDirty();
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float MinHeight => 0;
    /// <summary>
    /// A sliced or tiled image asks just for room for its left and right borders, since its middle
    /// can take any width.
    /// </summary>
    public float PreferredWidth => ActiveSprite is null ? 0 : Type is ImageType.Sliced or ImageType.Tiled ? ActiveSprite.Border.X + ActiveSprite.Border.Z : NativeSize.X;
    public float PreferredHeight => ActiveSprite is null ? 0 : Type is ImageType.Sliced or ImageType.Tiled ? ActiveSprite.Border.Y + ActiveSprite.Border.W : NativeSize.Y;
    /// <summary>
    /// A negative value is skipped by LayoutUtility, so the image gives no answer about flexible
    /// space, whereas its minimum of 0 does count as an answer.
    /// </summary>
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    internal override void DrawGraphic(in UiDrawContext ctx)
    {
        var col = FinalColor(Color, ctx.Alpha);
        if (col.a <= 0f) return;
        // A radial fill is not a rectangle, and mesh effects need vertices to work on, so neither
        // can use the direct draws below.
        if (HasMeshEffect() || (Type == ImageType.Filled && Method >= FillMethod.Radial90))
        {
            DrawMesh(ctx);
            return;
        }
        var world = RectTransform.WorldRect;
        var sprite = ActiveSprite;
        if (sprite is null)
        {
            var r = world;
            // Radial fills have already left, so this is a linear fill; there is no texture to
            // cut, hence the empty source and the discarded result.
            if (Type == ImageType.Filled) r = FillRect(r, default, out _);
            ctx.Graphics.DrawRect(ctx.ToSurface(r), col);
            return;
        }
        var tex = sprite.Texture.Handle;
        var src = sprite.Rect;
        switch (Type)
        {
            // Without a border there is nothing to slice, so both types fall through to the plain
            // draw in the default case.
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
            case ImageType.Tiled when sprite.Border != Vector4.Zero:
                DrawSliced(ctx, tex, src, sprite.Border, world, col);
                return;
            case ImageType.Filled:
            {
                var dest = FillRect(world, src, out var cut);
                if (dest.Width <= 0 || dest.Height <= 0) return;
                ctx.Graphics.DrawTexture(tex, cut, ctx.ToSurface(dest), Vector2.Zero, 0f, col);
                return;
            }
            default:
                if (PreserveAspect) world = FitAspect(world, src.Width / src.Height);
                ctx.Graphics.DrawTexture(tex, src, ctx.ToSurface(world), Vector2.Zero, 0f, col);
                return;
        }
    }

    /// <summary>
    /// Returns the largest rectangle of the given width-to-height ratio that fits in r, centred.
    /// For 200 by 100 and a ratio of 1, the width drops to 100 and X moves by 50; for a ratio of 4,
    /// the height drops to 50 and Y moves by 25.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>The part of the rectangle (and of the source, top-left origin) a linear fill shows.</summary>
    internal Rect FillRect(Rect r, RectF src, out RectF cut)
    {
        float f = _fillAmount;
        cut = src;
        if (Method == FillMethod.Horizontal)
        {
            float w = r.Width * f;
            bool fromRight = FillOrigin == 1;
            var sw = src.Width * f;
            // Source and target lose the same share, so the picture is cut and not squeezed. With
            // a fill of 0.25 from the right, an 80 wide source starts at 60 and is 20 wide, while
            // a 200 wide target keeps its last 50.
            cut = fromRight ? new RectF(src.X + src.Width - sw, src.Y, sw, src.Height) : new RectF(src.X, src.Y, sw, src.Height);
            return fromRight ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        if (Method == FillMethod.Vertical)
        {
            float h = r.Height * f;
            bool fromTop = FillOrigin == 1;
            var sh = src.Height * f;
            // Source rows run downward: the bottom of the image is the end of the source rect.
            cut = fromTop ? new RectF(src.X, src.Y, src.Width, sh) : new RectF(src.X, src.Y + src.Height - sh, src.Width, sh);
            // Canvas Y runs up, so a top fill hangs from YMax and a bottom fill stands on Y.
            return fromTop ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        }
        return r;
    }

    /// <summary>
    /// Draws a three by three grid: corners keep the border size, edges stretch one way and the
    /// centre both ways. The border holds left, bottom, right and top in X, Y, Z and W.
    /// </summary>
    private void DrawSliced(in UiDrawContext ctx, TextureHandle tex, RectF src, Vector4 border, Rect world, Color col)
    {
        // Border in canvas units; shrunk evenly when the rectangle is smaller than the borders.
        float k = 100f / (ActiveSprite!.PixelsPerUnit <= 0 ? 100f : ActiveSprite.PixelsPerUnit);
        float l = border.X * k, b = border.Y * k, rr = border.Z * k, t = border.W * k;
        // Borders of 30 and 10 in a width of 20 are scaled by 0.5 to 15 and 5, which leaves no
        // middle column. The second test keeps the divisor above zero.
        if (l + rr > world.Width && l + rr > 0) { float s = world.Width / (l + rr); l *= s; rr *= s; }
        if (b + t > world.Height && b + t > 0) { float s = world.Height / (b + t); b *= s; t *= s; }
        // Surface-space columns and rows (top to bottom).
        Span<float> dx = stackalloc float[] { world.X, world.X + l, world.XMax - rr, world.XMax };
        float top = ctx.SurfaceHeight - world.YMax;
        Span<float> dy = stackalloc float[] { top, top + t, top + world.Height - b, top + world.Height };
        // Source cuts use the border in texture pixels, without k or the shrinking, so squeezed
        // borders still show their whole artwork.
        Span<float> sx = stackalloc float[] { src.X, src.X + border.X, src.Right - border.Z, src.Right };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + border.W, src.Bottom - border.Y, src.Bottom };
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 3; c++)
            {
                if (row == 1 && c == 1 && !FillCenter) continue;
                var d = new RectF(dx[c], dy[row], dx[c + 1] - dx[c], dy[row + 1] - dy[row]);
                // Sides with no border, and a middle squeezed out by the borders, give empty
                // cells.
                if (d.Width <= 0 || d.Height <= 0) continue;
                var s = new RectF(sx[c], sy[row], sx[c + 1] - sx[c], sy[row + 1] - sy[row]);
                ctx.Graphics.DrawTexture(tex, s, d, Vector2.Zero, 0f, col);
            }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (Type != ImageType.Filled || Method < FillMethod.Radial90)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        // Radial fills as a fan of solid triangles from the centre (the texture is not sampled).
        vh.Clear();
        var r = RectTransform.Rect;
        Color32 c = Color;
        // The fill scales the method's full angle, so half of a Radial180 sweeps 90 degrees.
        float span = Method switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f } * _fillAmount;
        if (span <= 0) return;
        var centre = Method == FillMethod.Radial360 ? r.Center : Method == FillMethod.Radial180 ? new Vector2(r.Center.X, r.Y) : new Vector2(r.X, r.Y);
        float startDeg = FillOrigin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        // A quarter turns from 90 down to 0 or from 0 up to 90, so both directions stay in the
        // quadrant above and right of the corner used as centre.
        if (Method == FillMethod.Radial90) startDeg = FillClockwise ? 90f : 0f;
        if (Method == FillMethod.Radial180) startDeg = FillClockwise ? 180f : 0f;
        float dir = FillClockwise ? -1f : 1f;
        // Each step covers at most 10 degrees: a sweep of 45 gives 5 steps of 9.
        int steps = Math.Max(1, (int)MathF.Ceiling(span / 10f));
        // At 1.5 times the longer side, each rim point lies beyond at least one edge, and the
        // clamp in the loop then brings it back onto the border.
        float radius = MathF.Max(r.Width, r.Height) * 1.5f;
        vh.AddVert(new Vector3(centre, 0), c, Vector2.Zero);
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + dir * span * i / steps) * MathF.PI / 180f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            p = new Vector2(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax));
            vh.AddVert(new Vector3(p, 0), c, Vector2.Zero);
            // Vertex 0 is the centre and rim point i is vertex i + 1, so a triangle can first be
            // closed at the second rim point.
            if (i > 0) vh.AddTriangle(0, i, i + 1);
        }
    }
}

/// <summary>A texture (or a part of it, by uv rectangle with a bottom-left origin) drawn over the rectangle.</summary>
public sealed class RawImage : MaskableGraphic
{
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture is null) return;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        // The size is the part of the texture that the uv rectangle shows: 256 pixels with a uv
        // width of 0.5 gives 128.
        RectTransform.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    internal override void DrawGraphic(in UiDrawContext ctx)
    {
        var col = FinalColor(Color, ctx.Alpha);
        if (col.a <= 0f) return;
        var world = RectTransform.WorldRect;
        if (Texture is null)
        {
            ctx.Graphics.DrawRect(ctx.ToSurface(world), col);
            return;
        }
        float w = Texture.Width, h = Texture.Height;
        var uv = UvRect;
        // Uv counts from the bottom and source rows from the top, so the top uv edge gives the
        // first row. For a height of 100, uv Y 0.25 and height 0.5 start at row 25 and take 50
        // rows.
        var src = new RectF(uv.X * w, (1f - uv.YMax) * h, uv.Width * w, uv.Height * h);
        ctx.Graphics.DrawTexture(Texture.Handle, src, ctx.ToSurface(world), Vector2.Zero, 0f, col);
    }
}

/*
 * Draws a texture, or the part of it chosen by a uv rectangle, stretched over the whole rect of
 * its transform. Setting the texture or the uv rectangle marks the graphic dirty, and
 * OnPopulateMesh then builds the quad from the current values.
 */
using System.Numerics;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>One textured quad with a replaceable texture and uv rectangle (3D previews rendered into textures).</summary>
public class QuadGraphic : MaskableGraphic
{
    [SerializeField]
    private Texture2D? m_OverrideTexture;

    [SerializeField]
    private Rect m_UVRect = new(0, 0, 1, 1);

    /// <summary>The graphic's main texture.</summary>
    public Texture2D? OverrideTexture
    {
        get => m_OverrideTexture;
        set
        {
            m_OverrideTexture = value;
            SetAllDirty();
        }
    }

    public Rect UVRect
    {
        get => m_UVRect;
        set
        {
            m_UVRect = value;
            SetAllDirty();
        }
    }

    public Texture2D? mainTexture => m_OverrideTexture;

    public override Texture2D? MainTexture => mainTexture;

    /// <summary>
    /// Corners run (x0, y0), (x0, y1), (x1, y1), (x1, y0), and the uv corners must keep that order
    /// or the picture twists. The two triangles share the diagonal from vertex 0 to vertex 2.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = RectTransform.Rect;
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        Color32 c = Color;
        Vector2 uvMin = m_UVRect.Min, uvMax = m_UVRect.Max;
        vh.AddVert(new Vector3(x0, y0, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(x0, y1, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(x1, y1, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(x1, y0, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}

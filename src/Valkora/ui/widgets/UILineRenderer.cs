/*
 * Builds a mesh of one separate quad per pair of neighbouring points, with no joints at the
 * corners. Setters only store values and mark the vertices dirty; OnPopulateMesh does the geometry
 * later. Set PositionCount before SetPosition, which ignores an index outside the current array.
 */
using System.Numerics;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// A polyline drawn in the canvas: points are given in world (canvas) space, as a line renderer takes them, and the
/// line is drawn in the graphic's colour with a fixed width.
/// </summary>
public class UILineRenderer : MaskableGraphic
{
    [SerializeField]
    private float m_Width = 2f;

    private Vector3[] m_Points = [];

    public float Width
    {
        get => m_Width;
        set
        {
            m_Width = value;
            SetVerticesDirty();
        }
    }

    public int PositionCount
    {
        get => m_Points.Length;
        set
        {
            if (value == m_Points.Length) return;
            // Added points sit at the world origin until set; a negative count becomes 0.
            Array.Resize(ref m_Points, Math.Max(0, value));
            SetVerticesDirty();
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both ends.
        if ((uint)index >= (uint)m_Points.Length || m_Points[index] == position) return;
        m_Points[index] = position;
        SetVerticesDirty();
    }

    public Vector3 GetPosition(int index) => m_Points[index];

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_Points.Length < 2 || !Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 toLocal)) return;
        Color32 c = Color;
        float half = m_Width * 0.5f;
        for (int i = 0; i + 1 < m_Points.Length; i++)
        {
            Vector3 a = Vector3.Transform(m_Points[i], toLocal), b = Vector3.Transform(m_Points[i + 1], toLocal);
            var d = new Vector2(b.X - a.X, b.Y - a.Y);
            float length = d.Length();
            // Also keeps the division by length below away from zero.
            if (length < 1e-4f) continue;
            // Perpendicular of half the width, in local units: a = (0,0), b = (10,0), width 2
            // gives n = (0,1) and corners y = -1 and 1.
            var n = new Vector2(-d.Y / length * half, d.X / length * half);
            int first = vh.CurrentVertCount;
            vh.AddVert(new Vector3(a.X - n.X, a.Y - n.Y, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(a.X + n.X, a.Y + n.Y, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b.X + n.X, b.Y + n.Y, 0), c, Vector2.Zero);
            vh.AddVert(new Vector3(b.X - n.X, b.Y - n.Y, 0), c, Vector2.Zero);
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }
    }
}

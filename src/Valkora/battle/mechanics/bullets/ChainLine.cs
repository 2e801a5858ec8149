using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The points of one drawn line of a bullet chain (segment or zigzag). The drawing layer reads its points; the
/// chain logic only sets them, so lines are kept and refilled every frame instead of rebuilt.
/// </summary>
public sealed class ChainLine : Behaviour
{
    private Vector3[] m_points = new Vector3[8];
    private int m_count;

    public float widthMultiplier = 0.05f;
    public string sprite = string.Empty;

    public int positionCount
    {
        get => m_count;
        set
        {
            if (value < 0) value = 0;
            if (value > m_points.Length) Array.Resize(ref m_points, Math.Max(value, m_points.Length * 2));
            m_count = value;
            if (Drawn is { } lr) lr.PositionCount = value;
        }
    }

    /// <summary>The line renderer on the same object that draws these points, when the template has one.</summary>
    private LineRenderer? Drawn => m_drawn ??= GetComponent<LineRenderer>();

    private LineRenderer? m_drawn;

    public Vector3 GetPosition(int index) => m_points[index];

    public void SetPositions(List<Vector3> points)
    {
        positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) m_points[i] = points[i];
        Drawn?.SetPositions(points);
    }

    public ReadOnlySpan<Vector3> Points => m_points.AsSpan(0, m_count);
}

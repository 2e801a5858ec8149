using Valkora.Engine;

namespace ExtraFoundation.Components;

/// <summary>A colour gradient: colour keys at times 0..1, linearly blended; times outside 0..1 take the end colours.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> keys = new();

    public Gradient()
    {
    }

    public Gradient(Color from, Color to)
    {
        SetKey(0f, from);
        SetKey(1f, to);
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Gradient SetKey(float time, Color color)
    {
        int at = 0;
        while (at < keys.Count && keys[at].Time <= time) at++;
        keys.Insert(at, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (float.IsNaN(t) || t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                (float t0, Color c0) = keys[i - 1];
                (float t1, Color c1) = keys[i];
                return t1 <= t0 ? c1 : Color.Lerp(c0, c1, (t - t0) / (t1 - t0));
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>Recolours a graphic's vertices with a gradient along x (horizontal) or y (vertical).</summary>
public class UIGradient : BaseMeshEffect
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Horizontal;
    public float Offset;
    public Gradient gradient = new(Color.White, Color.White);

    private readonly List<UIVertex> vertexList = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        vh.GetVertices(vertexList);
        float min = Axis(vertexList[0]);
        float max = min;
        for (int i = vertexList.Count - 1; i >= 1; i--)
        {
            float a = Axis(vertexList[i]);
            if (a > max) max = a;
            else if (a < min) min = a;
        }

        // All vertices on one line: the whole mesh takes the gradient's start.
        float scale = max > min ? 1f / (max - min) : 0f;
        var v = default(UIVertex);
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            try
            {
                vh.PopulateUIVertex(ref v, i);
                float t = (scale * (Axis(v) - min)) - Offset;
                v.Color = gradient.Evaluate(t);
                vh.SetUIVertex(v, i);
            }
            catch (ArgumentOutOfRangeException)
            {
                // A vertex that cannot be read or written keeps its colour; the others still change.
            }
        }

        vertexList.Clear();
    }

    private float Axis(in UIVertex v) => GradientType == Type.Horizontal ? v.Position.X : v.Position.Y;
}

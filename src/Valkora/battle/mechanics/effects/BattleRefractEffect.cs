using System.Numerics;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The growing line of a chain of hops: a line through the chain's points.</summary>
public class BattleRefractEffect : BattleEffect
{
    public LineRenderer? lineR;

    protected override void Awake()
    {
        base.Awake();
        lineR = GetComponent<LineRenderer>();
    }

    public void UpdateLines(List<Vector3> points)
    {
        if (lineR is null) return;
        lineR.PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++) lineR.SetPosition(i, points[i]);
    }

    public override void Clear()
    {
        base.Clear();
        if (lineR is not null) lineR.PositionCount = 0;
    }
}

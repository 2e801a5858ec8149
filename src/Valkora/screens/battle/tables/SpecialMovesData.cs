using Valkora.Core;

namespace Valkora.Screens.Battle;

/// <summary>One special move's state during a battle: charges held, and the time left while it runs.</summary>
public class SpecialMovesData
{
    public SpecialMovesTemplate template;
    public float runTime;
    public int applyPoint;

    /// <summary>Called when the move is fired (the battle state removes bullets for clearing moves).</summary>
    public Action<SpecialMovesData>? ApplyAction;

    /// <summary>Called once with the template's shooter id when the run is over; set at each firing.</summary>
    public Action<int>? ApplyFinished;

    public SpecialMovesData(SpecialMovesTemplate template) => this.template = template;

    /// <summary>Charges held; never more than the template's maximum.</summary>
    public int ApplyPoint
    {
        get => applyPoint;
        set => applyPoint = Math.Min(value, template.pointMax);
    }

    /// <summary>Seconds left of a running move; 0 when it is not running.</summary>
    public float RunTime => runTime;

    /// <summary>Fires the move when it holds a charge: one charge is spent and it runs for the template's time.</summary>
    public void Apply(Action<int>? aApplyFinished)
    {
        if (applyPoint < 1) return;
        applyPoint -= 1;
        ApplyFinished = aApplyFinished;
        runTime = template.during;
        ApplyAction?.Invoke(this);
    }

    /// <summary>Advances a running move; at its end the finish callback runs once.</summary>
    public virtual void UpdateState(float aDelta)
    {
        if (runTime <= 0f) return;
        runTime -= aDelta;
        if (runTime > 0f) return;
        runTime = 0f;
        ApplyFinished?.Invoke(template.shooterID);
    }
}

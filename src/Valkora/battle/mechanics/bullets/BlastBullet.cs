using BattleCore;
using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A bullet that bursts where it hits: it stays there unseen and plays the sub-pattern of the emitting system on its
/// template, and goes back to the pool when that pattern's routine has finished.
/// </summary>
public class BlastBullet : BattleBullet, IBlastBullet
{
    public EmittingSystem? m_HitEmittingSystem;
    public bool blasting;

    private Action? m_onFinish;

    public EmittingSystem? hitEmittingSystem
    {
        get => m_HitEmittingSystem;
        set => m_HitEmittingSystem = value;
    }

    public override bool isBlastBullet => true;

    /// <summary>The burst is played by the copy of the template's system that this bullet's object carries.</summary>
    protected override void OnCarrierMade(Valkora.Engine.GameObject carrier)
        => m_HitEmittingSystem = carrier.GetComponentInChildren<EmittingSystem>(true);

    /// <summary>Starts the sub-pattern at the hit point (the hit rules call this).</summary>
    public void Blast()
    {
        // Several targets can be entered in one hit step; the first one starts the burst.
        if (blasting) return;
        var sys = m_HitEmittingSystem;
        if (sys is null)
        {
            Debug.LogError($"Blast bullet {kind.template.Name} has no emitting system for its burst.");
            RemoveThis();
            return;
        }
        var parentSys = parentEmitter?.emittingSys;
        sys.SetOwners(parentSys?.ownerUnit, parentSys?.ownerEntity, this);
        if (sys.emitters.Count == 0) sys.InitEmitters();
        sys.ResetShotRoutine();
        sys.StartShotRoutine();
        m_onFinish ??= OnFinish;
        sys.m_shotRoutineFinishedCallbackEvents += m_onFinish;
        SetActiveFlag(false);
        blasting = true;
    }

    /// <summary>The sub-pattern's routine finished: the bullet leaves.</summary>
    public void OnFinish()
    {
        if (m_HitEmittingSystem is not null && m_onFinish is not null) m_HitEmittingSystem.m_shotRoutineFinishedCallbackEvents -= m_onFinish;
        if (!blasting) return;
        blasting = false;
        RemoveThis();
    }

    public override void UpdateMove(float deltaTime)
    {
        if (blasting) return;
        base.UpdateMove(deltaTime);
    }

    /// <summary>A bullet taken off the field mid-burst stops its sub-pattern, so the old burst cannot remove it once reused.</summary>
    public override void OnRelease()
    {
        if (blasting)
        {
            blasting = false;
            if (m_HitEmittingSystem is { } sys)
            {
                if (m_onFinish is not null) sys.m_shotRoutineFinishedCallbackEvents -= m_onFinish;
                sys.StopShotRoutine();
            }
        }
        base.OnRelease();
    }

    public override void OnRetrieve()
    {
        base.OnRetrieve();
        blasting = false;
    }
}

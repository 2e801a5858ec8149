/*
 * Drives an enemy through its life as a state machine: SetState makes the transitions and starts
 * the moves, while UpdateState, called with the frame's time, decides when a state is over. A
 * state with nothing to do passes straight on to the next, so one SetState call can run through
 * several. Re-entering units with a wait stay in Entrying, where UpdateMoving, WaitReentryTime,
 * InitBornPos and StartMove form a loop of waiting and flying in again. The loopAttr steps,
 * reached by loops flown or by time worked, turn the unit frantic and add attributes.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// An enemy unit's AI: it flies the unit in along its entry path, lets it work (wander, face the player, count
/// down its stay), flies it out along its exit path and retires it; re-entering units loop back after a wait and
/// may turn frantic.
/// </summary>
public class UnitBaseAI
{
    public enum BaseAIState { Ready = 0, Entrying = 1, Working = 2, Exiting = 3, Sleeping = 4 }

    public BattleUnit unit;
    public BattleAITemplate? template;
    public Vector3[]? path;
    public Vector3[]? pathExit;
    public VertexPath? pathRes;
    public VertexPath? pathExitRes;
    public VertexPath? walkVertexPath;
    /// <summary>
    /// Frantic steps, taken in order with curFranticCount as the index. A step of type 1 compares
    /// its count with pathLoopCount, one of type 2 with walkTime.
    /// </summary>
    public StageData.LoopAttr[]? loopAttr;
    public bool isChasing;
    public bool isReEntry;
    /// <summary>
    /// Remaining stay in Working: positive counts down, 0 skips the work altogether, and a negative
    /// value sets no time limit.
    /// </summary>
    public float during;
    public Action<BattleUnit>? BattleUnitSleep;
    public BaseAIState curState = BaseAIState.Ready;
    public float reentryTime;
    /// <summary>
    /// Remaining wait before re-entry; a negative value means that no wait is running.
    /// </summary>
    public float reentryCD = -1f;
    /// <summary>
    /// Time to the next wander move; while negative the unit does not wander.
    /// </summary>
    public float walkCD = -1f;
    public float pathLoopCount;
    public float walkTime;
    public bool isFrantic;
    public int curFranticCount;

    /// <summary>The camera of the frantic re-entry spot; the unit's battle camera when not set.</summary>
    public Camera? stageCamera;

    public UnitBaseAI(BattleUnit unit, BattleAITemplate? template)
    {
        this.unit = unit;
        this.template = template;
        // A path object held by the template wins over one looked up by its resource name.
        if (template is not null)
            walkVertexPath = template.walkVertexPath as VertexPath
                ?? (string.IsNullOrEmpty(template.walkPathRes) ? null : UnitPathManager.Inst.GetWalkVertexPath(template.walkPathRes));
    }

    public void SetReentryTime(float value)
    {
        reentryTime = value;
        // Drops a running wait, so the next WaitReentryTime begins afresh with the new time and
        // counts another loop.
        reentryCD = -1f;
    }

    /// <summary>
    /// Skipped states hand over by a nested call and return at once, so that the outer call does
    /// not overwrite the state reached. With no entry path, a during of 0 and no exit path, a
    /// request for Entrying ends in Sleeping.
    /// </summary>
    public virtual void SetState(BaseAIState aState)
    {
        switch (aState)
        {
            case BaseAIState.Entrying:
                if (isChasing) unit.ToMove_Chasing();
                else if (pathRes is not null) unit.ToMove(pathRes);
                else if (path is { Length: > 0 }) unit.ToMove(path);
                else
                {
                    SetState(BaseAIState.Working);
                    return;
                }
                unit.SetPhySync(true);
                curState = aState;
                return;
            case BaseAIState.Working:
                if (during == 0f)
                {
                    SetState(BaseAIState.Exiting);
                    return;
                }
                if (template?.walkCD is { Length: >= 2 } cd) walkCD = GameRandom.Range(cd[0], cd[1]);
                unit.SetPhySync(true);
                curState = aState;
                return;
            case BaseAIState.Exiting:
                if (pathExitRes is not null) unit.ToMove(pathExitRes);
                else if (pathExit is { Length: > 0 }) unit.ToMove(pathExit);
                else
                {
                    SetState(BaseAIState.Sleeping);
                    return;
                }
                curState = aState;
                return;
            case BaseAIState.Sleeping:
                // The callback runs before curState changes, so it still sees the previous state,
                // and any state it sets is overwritten by Sleeping.
                BattleUnitSleep?.Invoke(unit);
                curState = aState;
                return;
            default:
                curState = aState;
                return;
        }
    }

    public virtual void UpdateState(float aDelta)
    {
        switch (curState)
        {
            case BaseAIState.Entrying:
                // A unit waiting to re-enter also arrives here frame after frame, since its state
                // remains Entrying while it stands still.
                if (!unit.IsMoving) UpdateMoving(aDelta);
                else if (unit.IsPuppetState) SetState(BaseAIState.Working);
                break;
            case BaseAIState.Working:
                walkTime += aDelta;
                if (loopAttr is { Length: > 0 } loops)
                {
                    // Once the steps are used up the index stays on the last one: with 2 steps, a
                    // count of 2 reads step 1. Its condition can be met again, but GainFranticStep
                    // then adds nothing.
                    var step = loops[Math.Clamp(curFranticCount, 0, loops.Length - 1)];
                    if (step.type == 2 && step.count <= walkTime)
                    {
                        walkTime = 0f;
                        isFrantic = true;
                        GainFranticStep(loops);
                    }
                }
                UpdateWorking(aDelta);
                break;
            case BaseAIState.Exiting:
                if (!unit.IsMoving) SetState(BaseAIState.Sleeping);
                break;
        }
    }

    private void GainFranticStep(StageData.LoopAttr[] loops)
    {
        if (curFranticCount >= loops.Length) return;
        if (loops[curFranticCount].attr is { } attr) unit.AddAttribute(attr);
        curFranticCount++;
    }

    /// <summary>The entry is over: destroyed without re-entry, a wait before re-entering, or work.</summary>
    public void UpdateMoving(float aDelta)
    {
        // A unit shot down on its path stops there; putting it back for a re-entry would raise it from the dead.
        if (unit.IsDestroying || unit.IsDied) return;
        // Reaching the end of the entry path leads to work only for a re-entering unit without a
        // wait; others get there by having no entry path or by becoming a puppet on the way.
        if (!isReEntry) unit.ForceDestroy();
        else if (reentryTime > 0f) WaitReentryTime(aDelta);
        else SetState(BaseAIState.Working);
    }

    public void WaitReentryTime(float aDelta)
    {
        // Only the first call of a wait sets it up, and the loop is counted before InitBornPos
        // compares the total. That call also uses up its own frame: a wait of 2 with frames of 0.5
        // ends on the fourth call.
        if (reentryCD < 0f)
        {
            pathLoopCount += 1f;
            reentryCD = reentryTime;
            InitBornPos();
        }
        reentryCD -= aDelta;
        if (reentryCD <= 0f) StartMove();
    }

    public void InitBornPos()
    {
        if (loopAttr is { Length: > 0 } loops)
        {
            var step = loops[Math.Clamp(curFranticCount, 0, loops.Length - 1)];
            if (step.type == 1 && step.count <= pathLoopCount)
            {
                // Set before the check below, so the loop that reaches the step already starts
                // above the view.
                isFrantic = true;
                pathLoopCount = 0f;
                GainFranticStep(loops);
            }
            // Every frantic dive starts above the view: a unit left where its last dive ended, below the view,
            // would dive upwards and never end its move.
            if (isFrantic) PlaceAboveView();
        }
        else if (pathRes is not null)
        {
            unit.Transform.LocalPosition = pathRes.GetPointAtDistance(0f, EndOfPathInstruction.Stop);
        }
        else if (path is { Length: > 0 })
        {
            unit.Transform.LocalPosition = path[0];
        }
        unit.SetPause(true);
        unit.SetState(BattleUnit.BattleUnitState.Ready);
    }

    /// <summary>A random spot above the top of the view, at the unit's own height and depth from the camera.</summary>
    private void PlaceAboveView()
    {
        var cam = stageCamera ?? unit.unitCamera ?? Camera.Main;
        if (cam is null) return;
        float depth = cam.WorldToViewportPoint(unit.Transform.Position).Z;
        // Viewport heights run from 0 at the bottom to 1 at the top, so 2 lies one full view
        // height above the upper edge.
        var world = cam.ViewportToWorldPoint(new Vector3(GameRandom.Range(0f, 1f), 2f, depth));
        // LocalPosition is relative to the parent, so the world point must be converted first;
        // only X and Z are taken from it.
        var local = unit.Transform.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        unit.Transform.LocalPosition = new Vector3(local.X, unit.Transform.LocalPosition.Y, local.Z);
    }

    public void StartMove()
    {
        unit.SetState(BattleUnit.BattleUnitState.Normal);
        unit.SetPause(false);
        // Marks the wait as over, so the end of the coming flight starts a new one. Chasing takes
        // precedence over the frantic dive, and that over the entry path.
        reentryCD = -1f;
        if (isChasing) unit.ToMove_Chasing();
        else if (isFrantic) unit.ToMove(-1f);
        else if (pathRes is not null) unit.ToMove(pathRes);
        else unit.ToMove(path);
    }

    public virtual void UpdateWorking(float aDelta)
    {
        if (during > 0f)
        {
            during -= aDelta;
            // Fires once, as during is no longer positive afterwards: 0.05 left minus a frame of
            // 0.1 gives -0.05.
            if (during <= 0f) SetState(BaseAIState.Exiting);
        }
        if (unit.IsPuppetState || unit.IsDied || unit.IsSelfDestructState)
        {
            unit.StopMove();
            return;
        }
        // The wander countdown and the turning towards the player both pause during a move.
        if (unit.IsMoving) return;
        if (walkCD >= 0f)
        {
            walkCD -= aDelta;
            if (walkCD <= 0f && template is not null)
            {
                if (walkVertexPath is not null) unit.ToMove(walkVertexPath, (EndOfPathInstruction)template.walkType, false);
                else if (template.walkPath is { Length: > 0 } walk) unit.ToMove(walk);
                // Draws the next pause at once, but it only runs down after the move just started
                // has ended.
                if (template.walkCD is { Length: >= 2 } cd) walkCD = GameRandom.Range(cd[0], cd[1]);
            }
        }
        if (template is { isLook: true } && unit.objManagerProxy?.CurPlayer is { IsDestroyed: false } player)
        {
            var t = unit.Transform;
            var look = EulerMath.LookRotation(player.Transform.Position - t.Position, Vector3.UnitY);
            // Turns by a share of the remaining angle: speed 5 and a frame of 0.1 give 0.5, half
            // the way. The clamp keeps a long frame from turning past the player.
            t.Rotation = Quaternion.Lerp(t.Rotation, look, Math.Clamp(template.rotationSpeed * aDelta, 0f, 1f));
        }
    }

    public virtual void UpdateFrantic(float aDelta)
    {
    }
}

/// <summary>A component some templates carry; it has no behaviour.</summary>
public sealed class SimpleMoveAI : Behaviour
{
}

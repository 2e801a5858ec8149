/*
 * Drives the stage's units by passing calls on to the unit manager, the unit pool and the units'
 * AI. A wave unit is fetched with GetBattleUnit, given an AI by SetWaveAI and then launched by
 * LaunchBatchUnit, which writes the launch values onto that AI and so needs it to exist already. A
 * ground unit gets its AI inside LaunchLandUnit instead. Both launches end by putting the unit
 * into its Pose state. JoinFrame and LeaveFrame add and remove the manager's update in the Units
 * phase of the battle frame.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The stage's units through the unit manager, the unit pool and the units' AI: wave and ground units are taken
/// from the pool, set up and registered there, and launched on their batch paths.
/// </summary>
public sealed class StageUnitWorld : IStageUnits
{
    private readonly BattleUnitManager m_manager;

    public StageUnitWorld(BattleUnitManager manager) => m_manager = manager;

    /// <summary>Makes a unit when the pool has no template of that name (developer scenes build theirs in code).</summary>
    public Func<string, BattleUnit?>? missingTemplate;

    /// <summary>
    /// Copied into an AI when that AI is created, so a camera set later does not reach units that
    /// already have theirs.
    /// </summary>
    public Camera? stageCamera;

    /// <summary>Told of every wave unit as it is launched (developer scenes watch them).</summary>
    public Action<BattleUnit>? onBatchUnitLaunched;

    public BattleUnitManager manager => m_manager;

    /// <summary>
    /// The pool is asked first; missingTemplate is tried when there is no pool or it gives none,
    /// and without that callback the result is null.
    /// </summary>
    public BattleUnit? GetBattleUnit(string unitName) =>
        BattleUnitPool.instance?.GetBattleUnit(unitName) ?? missingTemplate?.Invoke(unitName);

    public void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level) => m_manager.InitUnitProperties(unit, id, level);

    public void AddUnit(BattleUnit unit) => m_manager.AddUnit(unit);

    public void RemoveUnit(BattleUnit unit) => m_manager.RemoveUnit(unit);

    public void SetWaveAI(BattleUnit unit, int aiId, Action<BattleUnit> onSleep) =>
        unit.AI = new UnitBaseAI(unit, DataManager.ins?.GetBattleAITemplate(aiId)) { BattleUnitSleep = onSleep, stageCamera = stageCamera };

    public void LaunchBatchUnit(BattleUnit unit, BatchLaunch launch)
    {
        unit.isLookAt = launch.isLookAt;
        UnitPathManager paths = UnitPathManager.Inst;
        // Without an AI the path and timing values are skipped, but the unit still enters Pose and
        // is reported as launched.
        if (unit.AI is { } ai)
        {
            ai.path = launch.path;
            ai.pathExit = launch.pathExit;
            ai.pathRes = paths.GetVertexPath(launch.pathRes);
            // The batch's own path wins and its start is shifted by offsetPos; otherwise the AI's
            // walk path gives the start, without the offset. With neither, the unit stays where it
            // is.
            if (ai.pathRes is { } entry)
            {
                unit.Transform.LocalPosition = entry.GetPointAtDistance(0f, EndOfPathInstruction.Stop) + launch.offsetPos;
                unit.Transform.LocalRotation = entry.GetRotationAtDistance(0f, EndOfPathInstruction.Stop);
            }
            else if (ai.walkVertexPath is { } walk)
            {
                unit.Transform.LocalPosition = walk.GetPointAtDistance(0f);
                unit.Transform.LocalRotation = walk.GetRotationAtDistance(0f);
            }

            ai.pathExitRes = paths.GetExitVertexPath(launch.pathExitRes);
            ai.during = launch.during;
            ai.SetReentryTime(launch.reentryTime);
            ai.loopAttr = launch.loopAttr;
            ai.isChasing = launch.isChasing;
            ai.isReEntry = launch.isReEntry;
        }

        // Entered after the AI has its launch values, so the state does not start on those of an
        // earlier launch.
        unit.SetState(BattleUnit.BattleUnitState.Pose);
        onBatchUnitLaunched?.Invoke(unit);
    }

    public void LaunchLandUnit(BattleUnit unit, Vector3 position, Quaternion rotation, IStagePath? path)
    {
        if (m_manager.GetUnitLandRoot() is { } root) unit.Transform.SetParent(root, true);
        unit.Transform.SetPositionAndRotation(position, rotation);
        // The walk comes from a StagePath; a null path or another IStagePath type leaves
        // walkVertexPath null.
        var template = new BattleAITemplate { walkType = 2, walkCD = [0f, 0f], walkVertexPath = (path as StagePath)?.path };
        unit.AI = new UnitBaseAI(unit, template) { during = -1f, stageCamera = stageCamera };
        unit.SetState(BattleUnit.BattleUnitState.Pose);
    }

    /// <summary>
    /// A unit without an AI counts as re-entering.
    /// </summary>
    public bool IsReEntry(BattleUnit unit) => unit.AI?.isReEntry ?? true;

    public bool IsDestroying(BattleUnit unit) => unit.IsDestroying;

    public bool IsDied(BattleUnit unit) => unit.IsDied;

    public void PauseCurrLandUnits() => m_manager.PauseCurrLandUnits();

    public Vector3 PosInBattlePlane(BattleUnit unit) => unit.posInBattlePlane;

    public void UpdateState(float dt) => m_manager.UpdateState(dt);

    private Action<float>? m_frameStep;

    /// <summary>
    /// The delegate is kept so that LeaveFrame unregisters the same one; before the first join it
    /// is null and LeaveFrame does nothing.
    /// </summary>
    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Units, m_frameStep ??= UpdateState);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Units, m_frameStep);
    }

    public void SetPause(bool pause) => m_manager.SetPause(pause);

    public void Resetting() => m_manager.Resetting();
}

/// <summary>A vertex path of a ground unit's place.</summary>
public sealed class StagePath(VertexPath vertexPath) : IStagePath
{
    public VertexPath path { get; } = vertexPath;

    public Vector3 GetPointAtDistance(float distance) => path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
}

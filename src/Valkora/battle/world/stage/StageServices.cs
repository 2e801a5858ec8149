using System.Collections;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>A battle manager with a step in the battle frame, paused by the stage and reset between battles.</summary>
public interface IStageManager : IBattleFrameMember
{
    void UpdateState(float dt);

    void SetPause(bool pause);

    void Resetting();
}

/// <summary>The sky box as the stage drives it: pitched every frame, its material chosen when the battle is entered.</summary>
public interface IStageSky : IBattleFrameMember
{
    void UpdateState(float dt);

    void ChangeSkyBodx();
}

/// <summary>What the stage asks of the scrolling background.</summary>
public interface IStageBackground : IBattleFrameMember
{
    /// <summary>Sets the conveyor up for the selected stage, across frames.</summary>
    IEnumerator InitAsync();

    void UpdateState(float dt);

    void SetRun(bool run);

    void Reset();

    /// <summary>Accelerates to maxSpeed, runs, and decelerates to minSpeed so that it covers distance; then onEnd.</summary>
    void Scroll(float maxSpeed, float accTime, float minSpeed, float decTime, float distance, Action onEnd);

    void DecelScroll(float minSpeed, float decTime, Action onEnd);

    void EntranceEvnExit();

    void SetEntranceEvnActive(bool active);

    void SetSurpriseEvnActive(bool active);

    void SetSurpriseEvnPos(float z);

    /// <summary>-1 gives the scroll back to the tile set's own speed.</summary>
    float overriedSpeed { get; set; }

    /// <summary>Lays the first tiles: the bottom of the view on the tile plane and the view's length.</summary>
    void InitTiles(Vector3 viewBottom, float viewSize);

    /// <summary>Height of the tile root (the surprise environment is placed against it).</summary>
    float tileRootY { get; }

    /// <summary>The tiles now laid, bottom first.</summary>
    IReadOnlyList<IStageTile> currTiles { get; }

    /// <summary>Raised when a tile enters or leaves.</summary>
    event Action? onBackgroundTileChanged;
}

/// <summary>A laid background tile as the ground-unit factory sees it.</summary>
public interface IStageTile
{
    int index { get; }

    string resName { get; }

    IReadOnlyList<IStagePlace> places { get; }
}

/// <summary>A ground-unit place on a tile.</summary>
public interface IStagePlace
{
    int placeId { get; }

    Vector3 position { get; }

    Quaternion rotation { get; }

    /// <summary>The paths a unit of the place may drive; each is its point at distance 0 and on.</summary>
    IReadOnlyList<IStagePath?> movePaths { get; }
}

/// <summary>A sampled path a ground unit drives.</summary>
public interface IStagePath
{
    Vector3 GetPointAtDistance(float distance);
}

/// <summary>What a batch launch sets on a unit and its AI.</summary>
public sealed class BatchLaunch
{
    public Vector3 offsetPos;
    public Vector3[]? path;
    public Vector3[]? pathExit;
    public string pathRes = "";
    public string pathExitRes = "";
    public float during;
    public float reentryTime;
    public StageData.LoopAttr[]? loopAttr;
    public bool isChasing;
    public bool isReEntry;
    public bool isLookAt;
}

/// <summary>
/// The unit world as the stage drives it: the pool, the manager, the units' AI, the ground root and the units'
/// state queries.
/// </summary>
public interface IStageUnits : IStageManager
{
    /// <summary>A pooled unit of the template name, or none.</summary>
    BattleUnit? GetBattleUnit(string unitName);

    void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level);

    void AddUnit(BattleUnit unit);

    void RemoveUnit(BattleUnit unit);

    /// <summary>Gives a wave unit its AI (the AI row's, and the sleep callback).</summary>
    void SetWaveAI(BattleUnit unit, int aiId, Action<BattleUnit> onSleep);

    /// <summary>Places the unit on its batch path, sets its AI's launch values and enters its Pose state.</summary>
    void LaunchBatchUnit(BattleUnit unit, BatchLaunch launch);

    /// <summary>Stands a ground unit at the point, under the ground root, with a walk along the path (or none).</summary>
    void LaunchLandUnit(BattleUnit unit, Vector3 position, Quaternion rotation, IStagePath? path);

    /// <summary>The unit's AI loops back after its entry (meteors do not).</summary>
    bool IsReEntry(BattleUnit unit);

    bool IsDestroying(BattleUnit unit);

    bool IsDied(BattleUnit unit);

    /// <summary>Force-destroys the current ground units.</summary>
    void PauseCurrLandUnits();

    /// <summary>The unit's point in the battle plane.</summary>
    Vector3 PosInBattlePlane(BattleUnit unit);
}

/// <summary>The battle screens the stage opens and the choices they hand back.</summary>
public interface IStageScreens
{
    void OpenBattleView(int stageId);

    /// <summary>
    /// Opens the skill choice for the source; the window draws its cards through BattleData.SelectBattleSkills
    /// (StageController.SkillOfferCount of them), closes itself and answers with StageController.FinishSkillReward,
    /// or with FinishMultiSkillReward for several cards.
    /// </summary>
    void OpenSkillSelect(StageController.SkillRewardSource source);

    /// <summary>
    /// Offers the card doubled; the window answers with StageController.FinishDoubleSkillReward or
    /// SkipDoubleSkillReward, which close it.
    /// </summary>
    void OpenSkillDouble(int cardId, BattleSkillDef skillDef);

    /// <summary>Closes the window on top (the double-card or choice window).</summary>
    void CloseCurrentWindow();

    /// <summary>
    /// Opens the revival offer. The screen answers through <see cref="StageController.RevivalPlayer"/> (after a
    /// rewarded video), <see cref="StageController.DiamondRevivalPlayer"/> (it stays open while that returns false)
    /// or <see cref="StageController.SetStageFailed"/> (declined).
    /// </summary>
    void OpenRevival();

    /// <summary>The win is written; the report says what was granted and unlocked.</summary>
    void ShowVictory(BattleEndReport report);

    /// <summary>The loss is written (never called in a race, whose own window ends it).</summary>
    void ShowFailed(BattleEndReport report);
}

/// <summary>How a battle ended, for whoever started it.</summary>
public enum StageOutcome
{
    Victory = 0,
    Failure = 1,
    Quit = 2,
}

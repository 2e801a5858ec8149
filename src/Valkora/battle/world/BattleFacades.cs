using System.Drawing;
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.World;

/// <summary>Table lookups and battle flags, as units reach them.</summary>
public interface IModelProxy
{
    StageData.BatchTemplate? GetBatchTemplate(int factoryId);

    StageData.LandBatchTemplate? GetLandBatchTemplate(int factoryId);

    BatchTriggerWeight[]? TrimLandBathTriggerWeight(int ownerStageId, string mapTileName, BatchTriggerWeight[]? weights);

    void GetLandBatchTriggers(int ownerStageId, string mapTileName, int weightGroup, List<StageData.LandBatchTrigger> coll);

    UnitData.EntityLevel GetEntityLevel(int id, int level, string unitName);

    bool isRevivaled { get; set; }
}

/// <summary>The unit registry as units reach it.</summary>
public interface IBattleUnitManager
{
    void AddUnit(BattleUnit unit);

    void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level);

    void RemoveUnit(BattleUnit unit);

    bool IsBattleUnitInScreen(Vector3 pos);

    Transform? GetUnitLandRoot();

    IBattleEntity? GetClosestTarget(int targetLayer, Vector3 center, float findRange, List<IBattleEntity?>? excludes);

    PlayerAircraft? CurPlayer { get; }
}

public interface IEffectManager
{
    void AddEffect(BattleEffect effect);

    void RemoveEffect(BattleEffect effect);

    Transform? GetEffectLandRoot();
}

public interface IBulletManager
{
    void AddBullet(BattleBullet bullet);

    void RemoveBullet(BattleBullet bullet);
}

public interface IBackgroundManager
{
    ManagerEvents.TileChangedEvent onBackgroundTileChanged { get; }

    Queue<BackgroundTile> currTiles { get; }
}

/// <summary>The managers of units, bullets, effects and background, the stage camera and the player, as units reach them.</summary>
public interface IObjManagerProxy : IBattleUnitManager, IEffectManager, IBulletManager, IBackgroundManager
{
    int GenerateObjectUniqueId();

    float CalcLimitPosAxisX(Vector3 wpos);

    Vector2 CalcLimitPosAxisY(Vector3 wpos);
}

public interface IDataObjectContext
{
    UserData? userData { get; }

    BattleSkillConfig? skillConfig { get; }
}

/// <summary>
/// What the unit manager tells the stage about its units; the stage controller implements it and installs itself
/// in <see cref="BattleUnitManager.stageHandlers"/>.
/// </summary>
public interface IBattleStageHandlers
{
    void OnBattleUnitBeginToDied(BattleUnit unit);

    void OnBattleUnitRevival(BattleUnit unit);

    void OnBattleEntityDestory(BattleEntity entity);

    void OnItemCollided(BattleItem item);

    /// <summary>The unit leaves the stage's list of current units.</summary>
    void RemoveUnit(BattleUnit unit);

    void InitPlayer(PlayerAircraft player);
}

/// <summary>Forwards table lookups to the tables and keeps the battle's revived flag.</summary>
public sealed class ModelProxy : Singleton<ModelProxy>, IModelProxy
{
    static ModelProxy() => EngineStatics.RegisterReset(static () => m_inst = null);

    public DataManager dataMgr => DataManager.Instance;

    public StageController? stageController => StageController.Existing;

    public StageData.BatchTemplate? GetBatchTemplate(int factoryId) => dataMgr.stageConfig?.GetBatchTemplate(factoryId);

    public StageData.LandBatchTemplate? GetLandBatchTemplate(int factoryId) => dataMgr.stageConfig?.GetLandBatchTemplate(factoryId);

    public BatchTriggerWeight[]? TrimLandBathTriggerWeight(int ownerStageId, string mapTileName, BatchTriggerWeight[]? weights)
        => dataMgr.stageConfig is { } c ? c.TrimLandBathTriggerWeight(ownerStageId, mapTileName, weights) : weights;

    public void GetLandBatchTriggers(int ownerStageId, string mapTileName, int weightGroup, List<StageData.LandBatchTrigger> coll)
        => dataMgr.stageConfig?.GetLandBatchTriggers(ownerStageId, mapTileName, weightGroup, coll);

    public UnitData.EntityLevel GetEntityLevel(int id, int level, string unitName)
        => dataMgr.unitConfig is { } c ? c.GetEntityLevel(id, level, unitName) : BattleUnitConfig.undefinedEntityLevel;

    /// <summary>The player has been revived in this battle: the battle state's flag (kept here without a stage).</summary>
    public bool isRevivaled
    {
        get => stageController is { } stage ? stage.battleData.isRevivaled : m_isRevivaled;
        set
        {
            if (stageController is { } stage) stage.battleData.isRevivaled = value;
            else m_isRevivaled = value;
        }
    }

    private bool m_isRevivaled;
}

/// <summary>The managers, the stage camera and the player behind one door.</summary>
public sealed class ObjManagerProxy : Singleton<ObjManagerProxy>, IObjManagerProxy
{
    static ObjManagerProxy() => EngineStatics.RegisterReset(static () => m_inst = null);

    private int m_objectCounter;

    /// <summary>Viewport area of <see cref="IsBattleUnitInScreen"/>.</summary>
    public RectangleF activeRange = new(-0.1f, -0.1f, 1.2f, 1.2f);

    public BattleUnitManager? unitMgr => BattleUnitManager.instance;

    public BulletManager? bulletMgr => EngineObject.FindObjectOfType<BulletManager>();

    public BackgroundManager? bgMgr => BackgroundManager.Existing;

    /// <summary>The stage camera: the unit manager's, else the main camera.</summary>
    public Camera? mainCamera => unitMgr?.unitCamera ?? Camera.Main;

    public int GenerateObjectUniqueId() => ++m_objectCounter;

    /// <summary>The world x of the right view edge on the horizontal plane through the point.</summary>
    public float CalcLimitPosAxisX(Vector3 wpos)
    {
        var cam = mainCamera;
        if (cam is null) return float.MaxValue;
        return ViewportOnPlane(cam, new Vector3(1f, 0.5f, 0f), wpos.Y).X;
    }

    /// <summary>The world z of the bottom and of the top centre of the view on the horizontal plane through the point.</summary>
    public Vector2 CalcLimitPosAxisY(Vector3 wpos)
    {
        var cam = mainCamera;
        if (cam is null) return new Vector2(float.MinValue, float.MaxValue);
        return new Vector2(ViewportOnPlane(cam, new Vector3(0.5f, 0f, 0f), wpos.Y).Z, ViewportOnPlane(cam, new Vector3(0.5f, 1f, 0f), wpos.Y).Z);
    }

    private static Vector3 ViewportOnPlane(Camera cam, Vector3 viewport, float height)
    {
        var ray = cam.ViewportPointToRay(viewport);
        return new Plane(Vector3.UnitY, -height).Raycast(ray, out float enter) ? ray.GetPoint(enter) : ray.Origin;
    }

    public void AddUnit(BattleUnit unit) => unitMgr?.AddUnit(unit);

    public void InitUnitProperties(BattleUnit unit, BattleObjectId id, int level) => unitMgr?.InitUnitProperties(unit, id, level);

    public void RemoveUnit(BattleUnit unit) => unitMgr?.RemoveUnit(unit);

    public IBattleEntity? GetClosestTarget(int targetLayer, Vector3 center, float findRange, List<IBattleEntity?>? excludes)
        => unitMgr?.GetClosestTarget(targetLayer, center, findRange, excludes);

    public bool IsBattleUnitInScreen(Vector3 pos)
    {
        var cam = mainCamera;
        if (cam is null) return false;
        var v = cam.WorldToViewportPoint(pos);
        return v.X >= activeRange.Left && v.X < activeRange.Right && v.Y >= activeRange.Top && v.Y < activeRange.Bottom;
    }

    public PlayerAircraft? CurPlayer => unitMgr?.curPlayer;

    public Transform? GetUnitLandRoot() => unitMgr?.landRoot;

    public Transform? GetEffectLandRoot() => effectMgr?.landRoot;

    public EffectManager? effectMgr => EffectManager.instance;

    public void AddEffect(BattleEffect effect) => effectMgr?.AddEffect(effect);

    public void RemoveEffect(BattleEffect effect) => effectMgr?.RemoveEffect(effect);

    public void AddBullet(BattleBullet bullet) => BulletUpdater.instance?.AddBullet(bullet);

    public void RemoveBullet(BattleBullet bullet) => BulletManager.RemoveBulletStatic(bullet);

    public ManagerEvents.TileChangedEvent onBackgroundTileChanged => bgMgr?.onTileChanged ?? s_noTiles;

    public Queue<BackgroundTile> currTiles => bgMgr?.currTiles ?? s_noTileQueue;

    private static readonly ManagerEvents.TileChangedEvent s_noTiles = new();
    private static readonly Queue<BackgroundTile> s_noTileQueue = new();
}

/// <summary>The player record and the skill tables; nothing reads them yet.</summary>
public sealed class DataObjectContext : Singleton<DataObjectContext>, IDataObjectContext
{
    static DataObjectContext() => EngineStatics.RegisterReset(static () => m_inst = null);

    public UserData? userData { get; set; }

    public BattleSkillConfig? skillConfig { get; set; }
}

using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// The unit world of the stage scene until the unit templates, their AI and the unit pool are in: each wave unit
/// is a sprite with one hittable entity and a gun, flying its batch's smoothed points in, staying its time and
/// flying its exit points out. Ground units are not made here (they need the background's tiles).
/// </summary>
public sealed class StageSceneUnits : IStageUnits
{
    private sealed class Flight
    {
        public BattleUnit unit = null!;
        public BattleEntity entity = null!;
        public EmittingSystem gun = null!;
        public BatchLaunch? launch;
        public Vector3[]? points;
        public int next;
        public int phase; // 0 entering, 1 working, 2 exiting, 3 gone
        public float during;
        public Action<BattleUnit>? onSleep;
        public bool died;
    }

    public const float FlySpeed = 5f;

    private readonly StageController m_stage;
    private readonly Dictionary<BattleUnit, Flight> m_flights = new();
    private readonly List<Flight> m_active = new();
    private readonly EmittingSystemPreset? m_enemyGun;
    private readonly EmittingSystemPreset? m_bossGun;
    private bool m_paused;

    public StageSceneUnits(StageController stage)
    {
        m_stage = stage;
        m_enemyGun = ResourceManager.LoadEmittingPreset("DanmakuData/enemy_aimed");
        m_bossGun = ResourceManager.LoadEmittingPreset("DanmakuData/enemy_fan4");
    }

    /// <summary>Units killed so far, in order of death (the whole-stage test compares runs by it).</summary>
    public readonly List<string> deaths = new();

    public int ActiveCount => m_active.Count;

    /// <summary>The flying units with their hit points, for the trace.</summary>
    public string DescribeActive() => string.Join(", ", m_active.Select(f => f.unit.GameObject.Name + " " + f.entity.hp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " at " + f.unit.Transform.Position.ToString()));

    public BattleUnit? GetBattleUnit(string unitName)
    {
        bool boss = unitName.StartsWith("boss", StringComparison.Ordinal);
        var go = new GameObject(unitName) { Layer = GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = new Vector3(0f, 0f, 30f);
        var unit = go.AddComponent<BattleUnit>();
        unit.OnRetrieve();
        go.AddComponent<SphereCollider>().Radius = boss ? 1.6f : 0.5f;
        var entity = go.AddComponent<BattleEntity>();
        entity.hp = entity.hpMAX = boss ? 900 : 24;
        entity.layerBullet = GameConst.STAGE_BULLET_LAYER_E;
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalRotation = EulerMath.LookRotation(-Vector3.UnitY, -Vector3.UnitZ);
        body.Transform.LocalScale = new Vector3(boss ? 2.6f : 0.9f);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprites.Load(boss ? "Atlases/units:boss_01" : "Atlases/units:enemy_01");
        renderer.SortingOrder = 4;
        var gunGo = new GameObject("gun");
        gunGo.Transform.SetParent(go.Transform, false);
        var gun = gunGo.AddComponent<EmittingSystem>();
        gun.SetPreset(boss ? m_bossGun : m_enemyGun);
        entity.emittingSysList.Add(gun);
        unit.curEntities = [entity];
        entity.InitProperties(unit, BattleObjectId.Null);
        m_flights[unit] = new Flight { unit = unit, entity = entity, gun = gun };
        return unit;
    }

    public void InitUnitProperties(BattleUnit unit, WaveUnitId id, int level)
    {
        _ = id;
        if (m_flights.TryGetValue(unit, out Flight? f)) f.entity.hp = f.entity.hpMAX = f.entity.hpMAX + (level * 2);
    }

    public void AddUnit(BattleUnit unit) => BattleUnitManager.instance?.AddUnit(unit);

    public void RemoveUnit(BattleUnit unit)
    {
        BattleUnitManager.instance?.RemoveUnit(unit);
        if (m_flights.Remove(unit, out Flight? f))
        {
            m_active.Remove(f);
            f.gun.StopShotRoutine();
        }

        if (!unit.IsDestroyed) EngineObject.Destroy(unit.GameObject);
    }

    public void SetWaveAI(BattleUnit unit, int aiId, Action<BattleUnit> onSleep)
    {
        _ = aiId;
        if (m_flights.TryGetValue(unit, out Flight? f)) f.onSleep = onSleep;
    }

    public void LaunchBatchUnit(BattleUnit unit, BatchLaunch launch)
    {
        if (!m_flights.TryGetValue(unit, out Flight? f)) return;
        f.launch = launch;
        f.points = launch.path;
        f.during = launch.during;
        if (f.points is { Length: > 0 } p) unit.Transform.Position = p[0];
        unit.curState = BattleUnit.BattleUnitState.Normal;
        f.gun.StartShotRoutine();
        m_active.Add(f);
    }

    public void LaunchLandUnit(BattleUnit unit, Vector3 position, Quaternion rotation, IStagePath? path) =>
        unit.Transform.SetPositionAndRotation(position, rotation);

    public bool IsReEntry(BattleUnit unit) => !m_flights.TryGetValue(unit, out Flight? f) || f.launch is null || f.launch.isReEntry;

    public bool IsDestroying(BattleUnit unit) => unit.curState == BattleUnit.BattleUnitState.Destroying;

    public bool IsDied(BattleUnit unit) => unit.IsDestroyed || unit.curState == BattleUnit.BattleUnitState.Died;

    public void PauseCurrLandUnits()
    {
    }

    public Vector3 PosInBattlePlane(BattleUnit unit) => unit.Transform.Position;

    public void SetPause(bool pause) => m_paused = pause;

    public void Resetting()
    {
        foreach (Flight f in m_active.ToArray()) RemoveUnit(f.unit);
        m_flights.Clear();
        m_active.Clear();
    }

    public void UpdateState(float dt)
    {
        if (m_paused) return;
        for (int i = m_active.Count - 1; i >= 0; i--)
        {
            if (i >= m_active.Count) continue;
            Flight f = m_active[i];
            if (f.unit.IsDestroyed) continue;
            if (f.entity.hp <= 0)
            {
                Die(f, killed: true);
                continue;
            }

            Fly(f, dt);
        }
    }

    private void Fly(Flight f, float dt)
    {
        if (f.phase == 1)
        {
            if (f.during < 0f) return;
            f.during -= dt;
            if (f.during <= 0f) StartExit(f);
            return;
        }

        if (f.points is not { Length: > 0 } points || f.next >= points.Length)
        {
            EndOfPath(f);
            return;
        }

        Vector3 at = f.unit.Transform.Position;
        Vector3 to = points[f.next] - at;
        float step = FlySpeed * dt;
        if (to.Length() <= step)
        {
            f.unit.Transform.Position = points[f.next];
            f.next++;
        }
        else
        {
            f.unit.Transform.Position = at + (Vector3.Normalize(to) * step);
        }
    }

    private void EndOfPath(Flight f)
    {
        if (f.phase == 2)
        {
            f.phase = 3;
            m_active.Remove(f);
            f.onSleep?.Invoke(f.unit);
            return;
        }

        if (f.launch is { isReEntry: false })
        {
            Die(f, killed: false);
            return;
        }

        if (f.during == 0f) StartExit(f);
        else f.phase = 1;
    }

    private static void StartExit(Flight f)
    {
        f.phase = 2;
        f.points = f.launch?.pathExit;
        f.next = 0;
    }

    private void Die(Flight f, bool killed)
    {
        if (f.died) return;
        f.died = true;
        f.unit.curState = BattleUnit.BattleUnitState.Died;
        f.gun.StopShotRoutine();
        m_active.Remove(f);
        if (killed) deaths.Add(f.unit.GameObject.Name);
        m_stage.OnBattleUnitBeginToDied(f.unit, WaveUnitId.Null, null);
        m_stage.RemoveUnit(f.unit);
        RemoveUnit(f.unit);
    }
}

/// <summary>
/// The stand-in fighter of the stage scene: the player's aircraft with one entity and its five weapon parts,
/// following the held pointer (or swaying by itself in auto play), never losing its hit points in auto play.
/// </summary>
public sealed class StageSceneFighter : Behaviour
{
    public PlayerAircraft aircraft = null!;
    public BattleEntity entity = null!;
    public Camera? view;
    public bool autoPlay;
    public StageController? stage;

    /// <summary>Keeps the main gun silent (a wave then stays open for as long as its enemies stay).</summary>
    public bool holdFire;

    public static StageSceneFighter Create(Vector3 position, bool autoPlay)
    {
        var go = new GameObject("fighter") { Layer = GameConst.STAGE_UNIT_LAYER_P };
        go.Transform.Position = position;
        var aircraft = go.AddComponent<PlayerAircraft>();
        aircraft.m_IsPlayer = true;
        aircraft.OnRetrieve();
        go.AddComponent<SphereCollider>().Radius = 0.35f;
        var entity = go.AddComponent<BattleEntity>();
        entity.hp = entity.hpMAX = 400;
        entity.layerBullet = GameConst.STAGE_BULLET_LAYER_P;
        entity.levelAttribute.godMode = autoPlay;
        for (int part = 0; part <= (int)EmittingPartType.Special; part++)
        {
            var gun = new GameObject("part" + part.ToString(System.Globalization.CultureInfo.InvariantCulture));
            gun.Transform.SetParent(go.Transform, false);
            entity.emittingSysList.Add(gun.AddComponent<EmittingSystem>());
        }

        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalRotation = EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        body.Transform.LocalScale = new Vector3(0.8f);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprites.Load("Atlases/units:player_01_a");
        renderer.SortingOrder = 5;
        aircraft.curEntities = [entity];
        entity.InitProperties(aircraft, BattleObjectId.Null);
        BattleUnitManager.instance?.AddUnit(aircraft);
        var fighter = go.AddComponent<StageSceneFighter>();
        fighter.aircraft = aircraft;
        fighter.entity = entity;
        fighter.autoPlay = autoPlay;
        return fighter;
    }

    private float m_sway;

    protected override void Update()
    {
        if (stage is null || stage.isPause) return;
        float dt = Time.DeltaTime;
        aircraft.UpdateMove(dt);
        // The bullet engine ends a one-entry routine once it is issued; the stand-in keeps its main gun running.
        EmittingSystem main = entity.emittingSysList[(int)EmittingPartType.Main];
        if (holdFire)
        {
            if (main.shooting) aircraft.SetShooting(false);
        }
        else if (main.m_preset is not null && !main.shooting && stage.GetCurrState() == StageController.StageState.Normal) main.StartShotRoutine();
        if (autoPlay)
        {
            m_sway += dt;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin(m_sway * 0.9f) * 3f, p.Y, p.Z);
            return;
        }

        if (view is null || !Input.GetMouseButton(0)) return;
        Ray ray = view.ScreenPointToRay(Input.MousePosition);
        if (new Valkora.Engine.Plane(Vector3.UnitY, 0f).Raycast(ray, out float d))
        {
            Vector3 target = ray.GetPoint(d);
            aircraft.MoveToStep(new Vector3(target.X, 0f, target.Z + 1.2f), dt);
        }
    }
}

using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// Unit templates built in code for the stage scene, for the names the unit pool has no template of yet: one
/// step with one hittable entity (its hit points from the entity table), a gun playing a shipped preset and a
/// sprite lying on the battle plane.
/// </summary>
public static class StageSceneTemplates
{
    /// <summary>Units made so far and killed so far, in order (the whole-stage test compares runs by them).</summary>
    public static readonly List<string> deaths = new();

    private static readonly HashSet<BattleUnit> s_watched = new();

    public static void ClearDeaths()
    {
        deaths.Clear();
        s_watched.Clear();
    }

    /// <summary>Records the unit's deaths by hits in <see cref="deaths"/> (a pooled unit is watched once).</summary>
    public static void WatchDeaths(BattleUnit unit)
    {
        if (!s_watched.Add(unit)) return;
        unit.onUnitBeginToDied.AddListener(u =>
        {
            if (u.curEntities.Length > 0 && u.curEntities[0] is { hp: <= 0 }) deaths.Add(u.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        });
    }

    /// <summary>The entity row of each kind of enemy.</summary>
    public static int PropertyOf(string unitName) => unitName switch
    {
        _ when unitName.StartsWith("boss", StringComparison.Ordinal) => 23,
        "enemy_scout" => 11,
        "enemy_fighter" => 12,
        "enemy_interceptor" => 15,
        _ => 11,
    };

    public static BattleUnit Make(string unitName)
    {
        bool boss = unitName.StartsWith("boss", StringComparison.Ordinal);
        var go = new GameObject(unitName) { Layer = GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = new Vector3(0f, 0f, 30f);
        var unit = go.AddComponent<BattleUnit>();
        BattleEntity entity = Part(go, boss ? 1.6f : 0.5f, PropertyOf(unitName));
        entity.layerBullet = GameConst.STAGE_BULLET_LAYER_E;
        var gun = new GameObject("gun");
        gun.Transform.SetParent(go.Transform, false);
        var sys = gun.AddComponent<EmittingSystem>();
        sys.SetPreset(ResourceManager.LoadEmittingPreset(boss ? "DanmakuData/enemy_fan4" : "DanmakuData/enemy_aimed"));
        entity.emittingSysList.Add(sys);
        Body(go, boss ? "Atlases/units:boss_01" : "Atlases/units:enemy_01", boss ? 2.6f : 0.9f, Vector3.UnitZ * -1f, 4);
        unit.unitSteps = [new BattleUnitBase.UnitStep { m_Name = "step0", m_Entities = [entity] }];
        WatchDeaths(unit);
        unit.OnRetrieve();
        return unit;
    }

    public static BattleEntity Part(GameObject owner, float radius, int propertyId)
    {
        var part = new GameObject("entity");
        part.Transform.SetParent(owner.Transform, false);
        var c = part.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        var entity = part.AddComponent<BattleEntity>();
        entity.propertyId = propertyId;
        return entity;
    }

    public static void Body(GameObject owner, string sprite, float scale, Vector3 nose, int order)
    {
        var body = new GameObject("body");
        body.Transform.SetParent(owner.Transform, false);
        body.Transform.LocalRotation = EulerMath.LookRotation(-Vector3.UnitY, nose);
        body.Transform.LocalScale = new Vector3(scale);
        var renderer = body.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprites.Load(sprite);
        renderer.SortingOrder = order;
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

    /// <summary>The fighter's unit, not yet set up or registered (the stage does that).</summary>
    public static StageSceneFighter Create(Vector3 position, bool autoPlay)
    {
        var go = new GameObject("fighter") { Layer = GameConst.STAGE_UNIT_LAYER_P };
        go.Transform.Position = position;
        var aircraft = go.AddComponent<PlayerAircraft>();
        aircraft.m_IsPlayer = true;
        BattleEntity entity = StageSceneTemplates.Part(go, 0.35f, 1);
        entity.layerBullet = GameConst.STAGE_BULLET_LAYER_P;
        for (int part = 0; part <= (int)EmittingPartType.Special; part++)
        {
            var gun = new GameObject("part" + part.ToString(System.Globalization.CultureInfo.InvariantCulture));
            gun.Transform.SetParent(go.Transform, false);
            entity.emittingSysList.Add(gun.AddComponent<EmittingSystem>());
        }

        StageSceneTemplates.Body(go, "Atlases/units:player_01_a", 0.8f, Vector3.UnitZ, 5);
        aircraft.unitSteps = [new BattleUnitBase.UnitStep { m_Name = "step0", m_Entities = [entity] }];
        aircraft.OnRetrieve();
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

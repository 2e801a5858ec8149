using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Unit templates built in code for the stage scene, for the names the unit pool has no template of yet: one
/// step with one hittable entity (its hit points from the entity table), a gun playing a shipped preset and a
/// sprite lying on the battle plane.
/// </summary>
public static class StageSceneTemplates
{
    private static readonly EngineLocal<List<string>> s_deaths = new(static () => new(), resetsWithEngine: false);

    /// <summary>Units made so far and killed so far, in order (the whole-stage test compares runs by them).</summary>
    public static List<string> deaths => s_deaths.Value;

    private static readonly EngineLocal<HashSet<BattleUnit>> s_watched = new(static () => new(), resetsWithEngine: false);

    public static void ClearDeaths()
    {
        deaths.Clear();
        s_watched.Value.Clear();
    }

    /// <summary>Records the unit's deaths by hits in <see cref="deaths"/> (a pooled unit is watched once).</summary>
    public static void WatchDeaths(BattleUnit unit)
    {
        if (!s_watched.Value.Add(unit)) return;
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
        sys.SetPreset(ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + (boss ? "enemy_fan4" : "enemy_aimed")));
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

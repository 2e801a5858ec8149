using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Battle.Mechanics;

namespace Valkora.Tests.Battle.World.Units;

/// <summary>The battle test world plus units built in code: steps of entities, the unit manager running them.</summary>
public sealed class UnitWorld : IDisposable
{
    public UnitWorld()
    {
        Battle = new BattleTestWorld();
        Manager = BattleUnitManager.instance!;
        Manager.unitCamera = Battle.Camera;
        Manager.SetPause(false);
        ModelProxy.Inst.isRevivaled = false;
    }

    public BattleTestWorld Battle { get; }

    public BattleUnitManager Manager { get; }

    public void Dispose() => Battle.Dispose();

    /// <summary>A unit with the given number of entities in each step (0 = a step without entities), prepared and registered.</summary>
    public T Unit<T>(Vector3 at, int[] steps, int hp = 10, bool player = false, Action<T>? setUp = null) where T : BattleUnit, new()
    {
        var go = new GameObject(typeof(T).Name) { Layer = player ? GameConst.STAGE_UNIT_LAYER_P : GameConst.STAGE_UNIT_LAYER_E };
        go.Transform.Position = at;
        var unit = go.AddComponent<T>();
        unit.m_IsPlayer = player;
        var list = new BattleUnitBase.UnitStep[steps.Length];
        for (int s = 0; s < steps.Length; s++)
        {
            var entities = new BattleEntityBase?[steps[s]];
            for (int e = 0; e < steps[s]; e++)
            {
                var part = new GameObject($"s{s}e{e}");
                part.Transform.SetParent(go.Transform, false);
                part.Transform.LocalPosition = new Vector3(e * 0.5f, 0f, 0f);
                var c = part.AddComponent<SphereCollider>();
                c.Radius = 0.3f;
                c.IsTrigger = true;
                entities[e] = part.AddComponent<BattleEntity>();
            }
            list[s] = new BattleUnitBase.UnitStep { m_Name = "step" + s, m_Entities = entities };
        }
        unit.unitSteps = list;
        setUp?.Invoke(unit);
        unit.OnRetrieve();
        Manager.InitUnitProperties(unit, new BattleObjectId(0, 1, -1, -1), 1);
        foreach (var e in unit.curEntities) e?.SetHP(hp);
        Manager.AddUnit(unit);
        return unit;
    }

    public BattleUnit Unit(Vector3 at, params int[] steps) => Unit<BattleUnit>(at, steps);

    /// <summary>Frames of the engine, each followed by the unit manager's update (as the stage controller runs it).</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Battle.Frames(1);
            Manager.UpdateState(BattleTestWorld.Step);
        }
    }

    /// <summary>Runs frames until the unit reaches the state, returning how many it took (-1 if not within max).</summary>
    public int FramesUntil(BattleUnit unit, BattleUnit.BattleUnitState state, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            Tick();
            if (unit.curState == state) return i;
        }
        return -1;
    }

    public BattleBullet Bullet(string template = "Prefabs/Bullets/player_main_a")
    {
        var b = Battle.Pool.Get(ResourceManager.LoadPrefab(template), Vector3.Zero)!;
        Battle.Updater.AddBullet(b);
        b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        b.atk = 3f;
        return b;
    }

    /// <summary>A clip of the given length on the unit's own clip player.</summary>
    public static AnimationParam Clip(BattleUnit unit, string name, float length)
    {
        var anim = unit.rootAnimation ??= unit.GameObject.AddComponent<Animation>();
        anim.AddClip(new AnimationClip { name = name, length = length });
        return new AnimationParam { animationSystem = AnimationSystem.Legacy, animationClipName = name };
    }
}

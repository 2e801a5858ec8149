using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// A headless battle seen by a perspective camera 10 units straight above the battle plane y = 0 (field of view
/// 60, aspect 9:16, +z up the screen), with a fighter at the origin and a stage whose state the test sets.
/// </summary>
public sealed class FighterTestRig : IDisposable, IBattleCameraHost
{
    public FighterTestRig()
    {
        World = new BattleTestWorld();
        var rig = new GameObject("StageCameraRig");
        rig.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        Shaker = rig.AddComponent<CameraShake>();
        var camGo = new GameObject("StageCamera");
        camGo.Transform.SetParent(rig.Transform, false);
        StageCamera = camGo.AddComponent<Camera>();
        StageCamera.FieldOfView = 60f;
        Shaker.m_Camera = [StageCamera];
        Player = NewFighter(Vector3.Zero);
        Camera = new BattleCamera(this, StageCamera, null, new Plane(Vector3.UnitY, 0f));
    }

    public BattleTestWorld World { get; }
    public Camera StageCamera { get; }
    public CameraShake Shaker { get; }
    public BattleCamera Camera { get; }
    public PlayerAircraft? Player { get; set; }
    public bool IsBattlingState { get; set; } = true;
    public bool IsNormalState { get; set; } = true;
    public bool SlowMotionAllowed { get; set; } = true;
    public bool CameraFollows { get; set; } = true;
    public HeadlessInput Input => World.Host.Input;

    /// <summary>A fighter with a main entity carrying the five weapon parts' emitting systems, and a model child that banks.</summary>
    public static PlayerAircraft NewFighter(Vector3 position, float moveSpeed = 6f)
    {
        var go = new GameObject("fighter") { Layer = Valkora.Core.GameConst.STAGE_UNIT_LAYER_P };
        go.Transform.Position = position;
        var fighter = go.AddComponent<PlayerAircraft>();
        fighter.moveSpeed = moveSpeed;
        var model = new GameObject("model");
        model.Transform.SetParent(go.Transform, false);
        fighter.modelRoot = model.Transform;
        var entity = go.AddComponent<BattleEntity>();
        for (int i = 0; i < 5; i++)
        {
            var gun = new GameObject("gun" + i);
            gun.Transform.SetParent(go.Transform, false);
            entity.emittingSysList.Add(gun.AddComponent<EmittingSystem>());
        }
        fighter.curEntities = [entity];
        fighter.layer = go.Layer;
        entity.InitProperties(fighter, BattleObjectId.Null);
        entity.hp = entity.hpMAX = 100;
        entity.isRun = true;
        fighter.OnRetrieve();
        return fighter;
    }

    /// <summary>Runs one frame, then the stage's camera, input and time-scale steps with the frame's scaled time.</summary>
    public void Frame()
    {
        World.Frames(1);
        Camera.UpdateInput(Time.DeltaTime);
        Camera.UpdateCamera(Time.DeltaTime);
        Camera.UpdateTimeScale(Time.DeltaTime);
        Player?.UpdateState(Time.DeltaTime);
        Player?.UpdateMove(Time.DeltaTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>The screen point (design pixels, bottom-left origin) where the stage camera shows a battle-plane point.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = StageCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose() => World.Dispose();
}

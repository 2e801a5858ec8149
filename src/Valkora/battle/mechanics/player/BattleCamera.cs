using System.Numerics;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.Mechanics;

/// <summary>What the battle camera asks of the stage that owns it: its state, in the terms the camera needs.</summary>
public interface IBattleCameraHost
{
    /// <summary>The fighter, or null before it is placed.</summary>
    PlayerAircraft? Player { get; }

    /// <summary>The fighter may be steered (ready, fighting, or between two normal waves).</summary>
    bool IsBattlingState { get; }

    /// <summary>The stage is in its normal fighting state (slow motion eases in and out only then).</summary>
    bool IsNormalState { get; }

    /// <summary>Lifting the finger may slow the battle (not while getting ready, not while the last wave ends).</summary>
    bool SlowMotionAllowed { get; }

    /// <summary>The camera follows the fighter (not while loading, getting ready, won, lost or cleared).</summary>
    bool CameraFollows { get; }
}

/// <summary>Settings of the camera's horizontal travel and its follow.</summary>
[Serializable]
public class CameraParam
{
    public float limit = 5.5f;
    public float scrollMin = 0.97f;
    public bool useSmooth = true;
    public float smoothTime = 0.35f;
    public float maxSpeed = 9f;
}

/// <summary>
/// The battle's view and touch: the limits derived once from the perspective stage camera, the drag steering of the
/// fighter clamped to the visible battle plane, the camera's horizontal follow, and the slow motion that starts
/// when the finger lifts.
/// </summary>
public sealed class BattleCamera : IBattleFrameMember
{
    public const float SlowTimeScale = 0.1f;

    private static readonly EngineLocal<BattleCamera?> s_current = new(resetsWithEngine: false);

    static BattleCamera() => EngineStatics.RegisterReset(static () => s_current.Value = null);

    public CameraParam cameraParam = new();
    public Camera stageCamera;
    public Camera? skyBg;
    public Plane battlePlane;
    public float nowCameraLimit;
    public float itemLimitMin;
    public float itemLimitMax;
    public Vector3 tileViewBtm;
    public Vector3 tileViewTop;
    public Vector3 camTargetPos;
    public Vector3 camCurrVelocity;
    public bool inputDown;
    public bool prevInputDown;
    public Vector3 mousePosition;
    public Vector3 playerOffset = new(0f, 0f, 0.17f);
    public Vector3 inputTarget;
    public bool isSlow;
    public bool isPlayerSlow;
    public float currTimeScale = 1f;
    public CameraShake? stageCamShake;

    private readonly IBattleCameraHost m_host;

    public BattleCamera(IBattleCameraHost host, Camera stageCamera, Camera? skyBg, Plane battlePlane)
    {
        m_host = host;
        this.stageCamera = stageCamera;
        this.skyBg = skyBg;
        this.battlePlane = battlePlane;
        stageCamShake = stageCamera.GetComponentInParent<CameraShake>();
        s_current.Value = this;
    }

    /// <summary>The camera of the running battle, for the effect door's shakes.</summary>
    public static BattleCamera? Current => s_current.Value;

    /// <summary>Raised with true when the finger lifted (the battle slows), false when it touches again.</summary>
    public event Action<bool>? playerRunaway;

    /// <summary>Overrides the pointer-over-widget test (tests); the event system's test otherwise.</summary>
    public Func<int, bool>? isPointerOverUi;

    /// <summary>The camera's ray through the viewport point, from the given camera position, meets the plane; zero when it misses.</summary>
    public static Vector3 ViewportToPlanePoint(Vector3 viewport, Camera camera, Vector3 cameraPos, Plane plane)
        => TryViewportToPlanePoint(viewport, camera, cameraPos, plane, out var p) ? p : Vector3.Zero;

    private static bool TryViewportToPlanePoint(Vector3 viewport, Camera camera, Vector3 cameraPos, Plane plane, out Vector3 point)
    {
        var ray = camera.ViewportPointToRay(viewport);
        var moved = new Ray(ray.Origin + (cameraPos - camera.Transform.Position), ray.Direction);
        if (plane.Raycast(moved, out float enter))
        {
            point = moved.GetPoint(enter);
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    public Vector3 ViewportToBattlePlanePoint(Vector3 viewport, Camera camera, Vector3 cameraPos)
        => ViewportToPlanePoint(viewport, camera, cameraPos, battlePlane);

    /// <summary>Where the world point would be seen with the camera standing at the given position.</summary>
    public static Vector3 WorldToViewportPoint(Vector3 world, Camera camera, Vector3 cameraPos)
        => camera.WorldToViewportPoint(world + (camera.Transform.Position - cameraPos));

    /// <summary>The largest x reachable at the point's depth: the right view edge with the camera at its right limit.</summary>
    public float CalcLimitPosAxisX(Vector3 worldPos)
    {
        var cam = stageCamera.Transform.Position;
        var right = new Vector3(nowCameraLimit, cam.Y, cam.Z);
        var plane = new Plane(Vector3.UnitY, -worldPos.Y);
        float vy = WorldToViewportPoint(worldPos, stageCamera, right).Y;
        return ViewportToPlanePoint(new Vector3(1f, vy, 0f), stageCamera, right, plane).X;
    }

    /// <summary>The z of the bottom-centre and of the top-centre of the view on the horizontal plane through the point.</summary>
    public (float Bottom, float Top) CalcLimitPosAxisY(Vector3 worldPos)
    {
        var cam = stageCamera.Transform.Position;
        var centre = new Vector3(0f, cam.Y, cam.Z);
        var plane = new Plane(Vector3.UnitY, -worldPos.Y);
        return (ViewportToPlanePoint(new Vector3(0.5f, 0f, 0f), stageCamera, centre, plane).Z,
            ViewportToPlanePoint(new Vector3(0.5f, 1f, 0f), stageCamera, centre, plane).Z);
    }

    /// <summary>The camera's travel, the item limits and the visible strip of the tile plane, from where the camera stands now.</summary>
    public void CalcLimits(float tileRootY)
    {
        var cam = stageCamera.Transform.Position;
        var tilePlane = new Plane(Vector3.UnitY, -tileRootY);
        var hit = ViewportToPlanePoint(new Vector3(0.5f, 0.5f, 0f), stageCamera, cam, tilePlane);
        float d = Vector3.Distance(cam, hit);
        float halfWidth = d * MathF.Tan(stageCamera.FieldOfView * 0.5f * 0.017453292f) * stageCamera.Aspect;
        nowCameraLimit = MathF.Max(cameraParam.scrollMin, cameraParam.limit - halfWidth);
        tileViewTop = ViewportToPlanePoint(new Vector3(0.5f, 1f, 0f), stageCamera, cam, tilePlane);
        tileViewBtm = ViewportToPlanePoint(new Vector3(0.5f, 0f, 0f), stageCamera, cam, tilePlane);
        itemLimitMin = ViewportToBattlePlanePoint(new Vector3(0f, 0.5f, 0f), stageCamera, cam - new Vector3(nowCameraLimit, 0f, 0f)).X;
        itemLimitMax = ViewportToBattlePlanePoint(new Vector3(1f, 0.5f, 0f), stageCamera, cam + new Vector3(nowCameraLimit, 0f, 0f)).X;
    }

    /// <summary>Steering, the shaker's clock and the follow, once a frame (dt is the frame's scaled step).</summary>
    private Action<float>? m_frameStep;

    public void JoinFrame(BattleFrame frame) => frame.Register(BattlePhase.Camera, m_frameStep ??= Step);

    public void LeaveFrame(BattleFrame frame)
    {
        if (m_frameStep is not null) frame.Unregister(BattlePhase.Camera, m_frameStep);
    }

    /// <summary>The camera's frame in the battle: slow motion, then the touch, then the view follows.</summary>
    public void Step(float dt)
    {
        UpdateTimeScale(dt);
        UpdateInput(dt);
        UpdateCamera(dt);
    }

    public void UpdateCamera(float dt)
    {
        var player = m_host.Player;
        if (player is null) return;
        if (m_host.IsBattlingState && inputDown)
        {
            mousePosition = Input.MousePosition;
            var ray = stageCamera.ScreenPointToRay(mousePosition);
            if (battlePlane.Raycast(ray, out float enter)) inputTarget = ray.GetPoint(enter) + playerOffset;
            inputTarget = ClampToView(inputTarget);
            player.MoveToStep(inputTarget, dt);
        }
        stageCamShake?.UpdateTime(dt);
        if (m_host.CameraFollows) CameraFollowPlayer();
    }

    /// <summary>The point kept inside the visible battle plane: depth by the bottom and top edges, x by the side edges at its own height.</summary>
    public Vector3 ClampToView(Vector3 target)
    {
        var cam = stageCamera.Transform.Position;
        if (TryViewportToPlanePoint(new Vector3(0.5f, 0f, 0f), stageCamera, cam, battlePlane, out var bottom)) target.Z = MathF.Max(target.Z, bottom.Z);
        if (TryViewportToPlanePoint(new Vector3(0.5f, 1f, 0f), stageCamera, cam, battlePlane, out var top)) target.Z = MathF.Min(target.Z, top.Z);
        float v = stageCamera.WorldToViewportPoint(target).Y;
        if (TryViewportToPlanePoint(new Vector3(0f, v, 0f), stageCamera, cam, battlePlane, out var left)) target.X = MathF.Max(target.X, left.X);
        if (TryViewportToPlanePoint(new Vector3(1f, v, 0f), stageCamera, cam, battlePlane, out var right)) target.X = MathF.Min(target.X, right.X);
        return target;
    }

    /// <summary>The camera's x follows the fighter across the reachable field, from -limit to +limit.</summary>
    public void CameraFollowPlayer()
    {
        if (BattleDevSwitches.auto) return;
        var player = m_host.Player;
        if (player is null) return;
        var camT = stageCamera.Transform;
        var cam = camT.Position;
        float l = nowCameraLimit;
        var cPlus = new Vector3(l, cam.Y, cam.Z);
        var c0 = new Vector3(0f, cam.Y, cam.Z);
        var p = player.Transform.Position;
        float vy = WorldToViewportPoint(p, stageCamera, cPlus).Y;
        var edge = ViewportToBattlePlanePoint(new Vector3(1f, vy, 0f), stageCamera, cPlus);
        float r = WorldToViewportPoint(edge, stageCamera, c0).X;
        float px = WorldToViewportPoint(p, stageCamera, c0).X;
        float t = ((px - 0.5f) / (((r - 1f) * 2f) + 1f)) + 0.5f;
        float x = -l + ((l + l) * Math.Clamp(t, 0f, 1f));
        camTargetPos = new Vector3(x, cam.Y, cam.Z);
        camT.Position = cameraParam.useSmooth
            ? Motion.SmoothDamp(cam, camTargetPos, ref camCurrVelocity, cameraParam.smoothTime, cameraParam.maxSpeed, Time.DeltaTime)
            : camTargetPos;
        if (skyBg is not null && skyBg.GameObject.ActiveInHierarchy)
            skyBg.LensShift = new Vector2(camT.Position.X * 0.088f, skyBg.LensShift.Y);
    }

    /// <summary>A press grabs the fighter where it is (it keeps its distance to the finger); a release lets go.</summary>
    public void SetInputDown(bool value)
    {
        if (value == inputDown) return;
        prevInputDown = inputDown;
        if (value)
        {
            mousePosition = Input.MousePosition;
            var ray = stageCamera.ScreenPointToRay(mousePosition);
            var p = battlePlane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.Zero;
            if (m_host.Player is { } player) playerOffset = player.Transform.Position - p;
        }
        inputDown = value;
    }

    public void UpdateInput(float dt)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (Input.GetMouseButtonDown(0) && !PointerOverUi(touch.FingerId)) SetInputDown(true);
            else if (Input.GetMouseButtonUp(0)) SetInputDown(false);
        }
        else
        {
            SetInputDown(false);
        }

        if (!m_host.IsBattlingState) return;
        if (BattleDevSwitches.Noleave)
        {
            SetIsSlow(false);
            return;
        }
        if (inputDown == prevInputDown || !m_host.SlowMotionAllowed) return;
        SetIsSlow(!inputDown);
    }

    private bool PointerOverUi(int fingerId)
    {
        if (isPointerOverUi is not null) return isPointerOverUi(fingerId);
        return EventSystem.CurrentOrNull is { } es && es.IsPointerOverGameObject(fingerId);
    }

    public void SetIsSlow(bool value)
    {
        if (value == isSlow) return;
        isSlow = value;
        playerRunaway?.Invoke(value);
    }

    public void SetIsPlayerSlow(bool value, float scale)
    {
        if (value == isPlayerSlow) return;
        isPlayerSlow = value;
        if (!value) return;
        playerRunaway?.Invoke(false);
        currTimeScale = scale;
        Time.TimeScale = currTimeScale;
    }

    /// <summary>Eases the engine's time scale toward slow motion or back (dt is the frame's scaled step).</summary>
    public void UpdateTimeScale(float dt)
    {
        if (m_host.IsNormalState)
        {
            if (isSlow)
            {
                if (currTimeScale > SlowTimeScale)
                {
                    currTimeScale -= 2f * dt;
                    if (currTimeScale < SlowTimeScale) currTimeScale = SlowTimeScale;
                }
            }
            else if (currTimeScale < 1f)
            {
                currTimeScale += 2f * dt;
                if (currTimeScale > 1f) currTimeScale = 1f;
            }
        }
        else if (isPlayerSlow)
        {
            if (currTimeScale < 1f)
            {
                currTimeScale += 1.5f * dt;
                if (currTimeScale > 1f) currTimeScale = 1f;
            }
        }
        else
        {
            currTimeScale = 1f;
        }
        if (Time.TimeScale != currTimeScale) Time.TimeScale = currTimeScale;
    }

    /// <summary>Plays the stage camera's shaker; without one the shake is skipped.</summary>
    public void CameraShake(float duration, Valkora.Core.CameraShakeLevel level) => stageCamShake?.Play(duration, level);

    public void CameraShake(float duration, float level) => stageCamShake?.Play(duration, level);

    /// <summary>Back to normal speed when the battle is cleared.</summary>
    public void Clear()
    {
        isSlow = false;
        isPlayerSlow = false;
        currTimeScale = 1f;
        Time.TimeScale = 1f;
    }
}

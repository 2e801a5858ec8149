using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.DevTools;

/// <summary>
/// Camera driver of the tile-editor preview: its object flies forward, and the camera's x leans towards the side
/// the pointer is on, by the stage camera's follow constants.
/// </summary>
public sealed class TileEditShow : Behaviour
{
    public Camera? stageCamera;
    public float curSpeed;
    public Vector3 inputScreenPos;
    public Vector3 inputTarget;
    public float cameraFollowX;

    /// <summary>The damping velocity of the camera's x.</summary>
    public float cameraFollowSpeed;

    private static readonly Plane Ground = new(Vector3.UnitY, 0f);

    protected override void Awake() => stageCamera = GetComponent<Camera>();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Transform own = Transform;
        own.Position += Vector3.Transform(Vector3.UnitZ, own.Rotation) * (curSpeed * dt);
        if (stageCamera is null) return;
        inputScreenPos = Input.MousePosition;
        Ray ray = stageCamera.ScreenPointToRay(inputScreenPos);
        inputTarget = Ground.Raycast(ray, out float enter) ? ray.GetPoint(enter) : Vector3.Zero;
        cameraFollowX = FollowOffset(inputTarget.X);

        Transform cam = stageCamera.Transform;
        Vector3 p = cam.Position;
        float maxSpeed = MathF.Abs(p.X - cameraFollowX) / GameConst.STAGE_CAMERA_FOLLOW_TIME * 1.5f;
        p.X = Motion.SmoothDamp(p.X, cameraFollowX, ref cameraFollowSpeed, GameConst.STAGE_CAMERA_FOLLOW_TIME, maxSpeed, dt);
        cam.Position = p;
        if (p.X == cameraFollowX) cameraFollowSpeed = 0f;
    }

    /// <summary>
    /// The camera's aim for a pointer at <paramref name="x"/>: nothing inside the dead zone, then growing to the
    /// full lean at the outer edge, on the pointer's side.
    /// </summary>
    public static float FollowOffset(float x)
    {
        Vector2 follow = GameConst.STAGE_CAMERA_FOLLOW;
        float distance = MathF.Abs(x);
        if (distance <= follow.X) return 0f;
        float share = MathF.Min((distance - follow.X) / (follow.Y - follow.X), 1f);
        return share * GameConst.STAGE_CAMERA_FOLLOW_RANG_X * MathF.Sign(x);
    }
}

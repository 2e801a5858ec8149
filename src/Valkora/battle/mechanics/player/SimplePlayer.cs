/*
 * Turns a held pointer into flight: Start fixes the plane, Update casts a ray through the pointer
 * onto it, and MoveTo steps the object toward the hit and banks the model. The two elapsed times
 * carry over between steps, because the speed curve is read by time spent moving.
 */
using System.Numerics;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.Mechanics;

/// <summary>A stand-alone flyer: follows the held pointer over a horizontal plane, accelerating, and banks its model.</summary>
public sealed class SimplePlayer : Behaviour
{
    [Serializable]
    public class MoveParam
    {
        public float speedBase = 0.6f;
        public float accelTime = 0.35f;
        public AnimationCurve speedCurveIn = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        public float poseRotMin = -8f;
        public float poseRotMax = 8f;
    }

    public Transform? modelRoot;
    public float flyingHeight;
    public MoveParam moveParam = new();
    public bool isMouseDown;
    public Vector3 moveOffset;
    public float moveSpeed;
    public float accelElapsedTime;
    public float elapsedTime;
    public Plane flyingPlane;

    protected override void Start() => flyingPlane = new Plane(Vector3.UnitY, flyingHeight);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) isMouseDown = true;
        bool released = Input.GetMouseButtonUp(0);
        if (released) isMouseDown = false;
        if (!isMouseDown || released || Camera.Main is not { } cam) return;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (flyingPlane.Raycast(ray, out float enter)) MoveTo(ray.GetPoint(enter), Time.DeltaTime);
    }

    /// <summary>One step toward the target; holding still on it for 0.1 s restarts the acceleration.</summary>
    public void MoveTo(Vector3 target, float dt)
    {
        var t = Transform;
        moveOffset = target - t.Position;
        // Read before dt is added, so the first step after a restart takes the curve's value at 0.
        moveSpeed = moveParam.speedCurveIn.Evaluate(accelElapsedTime / moveParam.accelTime) * moveParam.speedBase;
        accelElapsedTime += dt;
        // moveSpeed is a distance per call: at 0.6, a target 2 away takes three full steps, then
        // the last 0.2 snaps onto it.
        if (moveOffset.Length() > moveSpeed) t.Position += Vector3.Normalize(moveOffset) * moveSpeed;
        else t.Position = target;
        // Uses the offset from before the step: 0.02 in x gives -3.6 degrees, and beyond about
        // 0.044 the default limit of -8 holds.
        float bank = Math.Clamp(moveOffset.X * -180f, moveParam.poseRotMin, moveParam.poseRotMax);
        if (modelRoot is not null) modelRoot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bank * EulerMath.Deg2Rad);
        if (Vector3.Distance(t.Position, target) <= 1e-6f)
        {
            elapsedTime += dt;
            if (elapsedTime > 0.1f)
            {
                accelElapsedTime = 0f;
                elapsedTime = 0f;
            }
        }
    }
}

/*
 * Moves a unit step by step in one of several exclusive modes: a point, a point list, a sampled
 * path, a descent or a chase. A ToMove overload or ToMove_Chasing picks the mode by setting its
 * flag, clearing the others and raising isMoving. UpdateMove then runs per tick: it checks that
 * the unit may move, picks the target, lets Move take the step and decides whether a point or list
 * is finished. Path, descent and chase modes lower isMoving inside the step itself. The last
 * methods keep a projection of the unit's position in the battle plane, which has to be refreshed
 * after the unit moves.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// Movement: a point, a point list, a sampled path, a descent towards the player or a chase. Points, lists and
/// the descent work on local positions; paths, the chase, turning and the battle plane on world positions.
/// </summary>
public partial class BattleUnit
{
    public Vector3[]? path;
    public float[]? pathD;
    public float pathL;
    /// <summary>
    /// Index of the list point being approached; it equals the list length once the last point is
    /// reached.
    /// </summary>
    public int curPath;
    /// <summary>
    /// Time the current list segment takes at the speed held when it began. Move divides by it to
    /// set the turning rate, so it starts at 1 rather than 0.
    /// </summary>
    public float curPathTime = 1f;
    public Vector3 moveTargetPos;
    public Vector3 moveVector;
    public float mMoveSpeedMultiple = 1f;
    public bool isMoving;
    public float lookAtTime;
    public VertexPath? pathRes;
    public float distanceTravelled;
    public bool isUsePathRes;
    public EndOfPathInstruction pathType = EndOfPathInstruction.Stop;
    public bool isMoveToPlayer;
    public bool isChasing;
    public float moveToPlayerZPos;
    public Vector3 moveToPlayerDir;
    public bool isNear;
    public float initDistance;

    public float moveSpeedMultiple { get => mMoveSpeedMultiple; set => mMoveSpeedMultiple = value; }

    /// <summary>
    /// The attribute bonus is added before the multiplier, so it is scaled too: a base of 1, a
    /// bonus of 0.5 and a multiple of 2 give 3.
    /// </summary>
    public float MoveSpeed => (moveSpeed + attribute.speed) * mMoveSpeedMultiple;

    public bool IsMoving => isMoving;

    /// <summary>
    /// Gives null when there is no manager, no current player or a destroyed one, so callers need a
    /// single null test.
    /// </summary>
    private Transform? PlayerTransform => _objManagerProxy?.CurPlayer is { IsDestroyed: false } p ? p.Transform : null;

    public void ToMove(Vector3 aPos)
    {
        isMoveToPlayer = isUsePathRes = isChasing = false;
        path = null;
        pathRes = null;
        pathType = EndOfPathInstruction.Stop;
        // Height is dropped: (2, 5, 3) becomes the local target (2, 0, 3), so the unit also moves
        // to local height 0.
        moveTargetPos = new Vector3(aPos.X, 0f, aPos.Z);
        isMoving = true;
    }

    public void ToMove(VertexPath? pathData)
    {
        isUsePathRes = true;
        isMoveToPlayer = isChasing = false;
        pathType = EndOfPathInstruction.Stop;
        path = null;
        pathRes = pathData;
        distanceTravelled = 0f;
        isMoving = true;
    }

    /// <summary>Keeps the distance travelled unless asked to reset it or the end behaviour changes.</summary>
    public void ToMove(VertexPath? pathData, EndOfPathInstruction _pathType, bool isResetDis)
    {
        isUsePathRes = true;
        isMoveToPlayer = isChasing = false;
        path = null;
        pathRes = pathData;
        // Has to compare before pathType is overwritten on the next line, or a changed end
        // behaviour would go unnoticed. Without a reset the unit carries on from its old distance,
        // which StopMove and the point modes leave alone.
        if (isResetDis || _pathType != pathType) distanceTravelled = 0f;
        pathType = _pathType;
        isMoving = true;
    }

    public void ToMove(Vector3[]? aPath)
    {
        isMoveToPlayer = isUsePathRes = isChasing = false;
        path = aPath;
        pathType = EndOfPathInstruction.Stop;
        curPath = 0;
        isMoving = true;
        lookAtTime = 0f;
        pathRes = null;
        if (autoOrientation && aPath is not null)
        {
            // Faces the third point when there is one, otherwise the second. List points are in
            // the parent's frame while LookAt is given a world position, hence the TransformPoint
            // call.
            if (aPath.Length >= 3) Transform.LookAt(Transform.Parent is { } p1 ? p1.TransformPoint(aPath[2]) : aPath[2]);
            else if (aPath.Length == 2) Transform.LookAt(Transform.Parent is { } p2 ? p2.TransformPoint(aPath[1]) : aPath[1]);
        }
    }

    /// <summary>Straight descent towards the player until the local z comes down to endPosZ.</summary>
    public void ToMove(float endPosZ)
    {
        isMoveToPlayer = true;
        isUsePathRes = isChasing = false;
        moveToPlayerZPos = endPosZ;
        // The direction is fixed here once; later player movement does not bend the descent.
        AimAtPlayer();
    }

    public void ToMove_Chasing()
    {
        isChasing = true;
        isUsePathRes = isMoveToPlayer = false;
        AimAtPlayer();
        isNear = false;
        var player = PlayerTransform;
        // The chase lasts while the player is closer than this limit. The extra 1 leaves room at
        // the start: beginning 10 away sets 11, whereas a limit of 10 would end the chase on its
        // first step.
        initDistance = (player is not null ? Vector3.Distance(Transform.Position, player.Position) : 0f) + 1f;
    }

    /// <summary>
    /// Shared start of the descent and the chase. Without a player the target is the unit's own
    /// position and the direction is zero.
    /// </summary>
    private void AimAtPlayer()
    {
        var player = PlayerTransform;
        var local = Transform.LocalPosition;
        var target = player?.LocalPosition ?? local;
        moveTargetPos = target;
        var diff = target - local;
        // Normalising a zero vector would yield NaN and spoil the position, so equal positions
        // give a zero direction instead.
        moveToPlayerDir = diff.LengthSquared() > 0f ? Vector3.Normalize(diff) : Vector3.Zero;
        if (player is not null) Transform.LookAt(player.Position);
        path = null;
        pathRes = null;
        pathType = EndOfPathInstruction.Stop;
        moveTargetPos.Y = 0f;
        isMoving = true;
    }

    /// <summary>
    /// Lowers the flag only; mode, path and distance travelled stay as they were.
    /// </summary>
    public void StopMove() => isMoving = false;

    public virtual void UpdateMove(float aDelta)
    {
        // Firing merely pauses the move: isMoving stays set, so the unit continues from the same
        // place afterwards.
        if (curState is BattleUnitState.Destroying or BattleUnitState.Died || m_isFiring || !isMoving) return;
        if (path is { Length: > 0 } list && curPath < list.Length) moveTargetPos = list[curPath];
        Move(moveTargetPos, aDelta);
        if (isUsePathRes) return;
        if (path is not { Length: > 0 } points)
        {
            // Exact equality works because MoveTowards returns the target itself on arrival, not a
            // computed neighbour.
            if (Transform.LocalPosition == moveTargetPos) isMoving = false;
            return;
        }
        if (Transform.LocalPosition != moveTargetPos) return;
        lookAtTime = 0f;
        curPath++;
        if (curPath < points.Length)
        {
            // Length over speed: a segment of 6 at speed 3 takes 2. A step ends at the point it
            // reaches, and any unused distance is not carried into the next segment.
            curPathTime = Vector3.Distance(points[curPath - 1], points[curPath]) / MoveSpeed;
        }
        else
        {
            isMoving = false;
            curPathTime = 1f;
        }
    }

    public virtual void Move(Vector3 targetPos, float deltaTime)
    {
        var t = Transform;
        if (isUsePathRes)
        {
            distanceTravelled += MoveSpeed * deltaTime;
            if (pathRes is null) return;
            if (!IsStopMoveCurStep) t.Position = pathRes.GetPointAtDistance(distanceTravelled, pathType);
            if (isLookAt) t.Rotation = LookQuaternion(deltaTime, ai?.template?.rotationSpeed ?? 0f);
            else if (autoOrientation) t.LocalRotation = pathRes.GetRotationAtDistance(distanceTravelled, pathType);
            // Only the Stop behaviour ends by distance; with the others the unit keeps moving
            // until told otherwise.
            if (pathType == EndOfPathInstruction.Stop) isMoving = distanceTravelled < pathRes.Length;
            return;
        }
        if (isMoveToPlayer)
        {
            if (!IsStopMoveCurStep) t.LocalPosition += moveToPlayerDir * MoveSpeed * deltaTime;
            // Reaching the limit ends the descent: with a limit of -5, a local z of -4.9 continues
            // and -5 stops.
            isMoving = t.LocalPosition.Z > moveToPlayerZPos;
            return;
        }
        if (isChasing)
        {
            if (!IsStopMoveCurStep) ChasingMove(deltaTime);
            return;
        }
        if (autoOrientation)
        {
            // Builds up from 0 to 1 over a segment. The rate is clamped to 1..10, so a deltaTime
            // of 0.02 adds between 0.02 and 0.2, and short segments turn faster than long ones.
            lookAtTime = Math.Min(1f, lookAtTime + (deltaTime * Math.Clamp(GameConst.BATTLE_ROTATION_PROCESS / curPathTime, 1f, 10f)));
            moveVector = targetPos - t.Position;
            if (moveVector.Length() > 0.001f)
                t.Rotation = Quaternion.Slerp(t.Rotation, EulerMath.LookRotation(moveVector, Vector3.UnitY), lookAtTime);
        }
        t.LocalPosition = MoveTowards(t.LocalPosition, targetPos, MoveSpeed * deltaTime);
    }

    /// <summary>
    /// Never overshoots: with 0.3 left and a step of 0.5 it returns the target. The zero-length
    /// test also prevents a division by zero.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len == 0f) return target;
        return current + (d / len * maxDistance);
    }

    /// <summary>
    /// Steps along the current forward and applies the new rotation afterwards, so a turn shows in
    /// the path from the next step on. With no player the distance is float.MaxValue, which ends
    /// the chase after this step.
    /// </summary>
    public void ChasingMove(float deltaTime)
    {
        var t = Transform;
        var player = PlayerTransform;
        float d = player is not null ? Vector3.Distance(t.Position, player.Position) : float.MaxValue;
        // Stays set until the next ToMove_Chasing, so after one close approach the unit flies
        // straight on and no longer turns.
        if (d < nearDistance) isNear = true;
        var r = LookQuaternion(deltaTime, lookSpeed);
        var pos = t.Position + (t.Forward * MoveSpeed * deltaTime);
        if (isNear) r = t.Rotation;
        t.SetPositionAndRotation(pos, r);
        isMoving = d < initDistance;
    }

    /// <summary>The rotation towards the player blended from the current one by deltaTime times speed (clamped to 0..1).</summary>
    public Quaternion LookQuaternion(float deltaTime, float speed)
    {
        var t = Transform;
        var player = PlayerTransform;
        if (player is null) return t.Rotation;
        var look = EulerMath.LookRotation(player.Position - t.Position, Vector3.UnitY);
        // The share is taken of the angle still left, so turning eases out: 0.02 times a speed of
        // 5 covers a tenth of the remainder per call. A speed of 0 keeps the rotation.
        return Quaternion.Lerp(t.Rotation, look, Math.Clamp(deltaTime * speed, 0f, 1f));
    }

    // ---- battle plane ----------------------------------------------------------------------------------------

    public void SetBattlePlane(Camera? camera, Valkora.Engine.Plane? plane)
    {
        unitCamera = camera;
        battlePlane = plane;
    }

    /// <summary>The world point projected into the battle plane along the unit camera's line of sight.</summary>
    public Vector3 CalcPosInBattlePlane(Vector3 worldPos)
    {
        if (unitCamera is null || battlePlane is not { } plane) return worldPos;
        return BattleUtil.CalcPosInPlane(unitCamera, plane, worldPos);
    }

    /// <summary>
    /// Caches the projected point and its offset in the unit's own frame. Call it after moving;
    /// without a camera both keep their earlier values.
    /// </summary>
    public void UpdatePosInBattlePlane()
    {
        if (unitCamera is null) return;
        posInBattlePlane = CalcPosInBattlePlane(Transform.Position);
        localPosOffsetByBattlePlane = Transform.InverseTransformPoint(posInBattlePlane);
    }

    /// <summary>
    /// An offset shorter than about 0.00001 counts as lying in the plane and returns the live
    /// position; otherwise the result is the point cached by the last update.
    /// </summary>
    public virtual Vector3 GetPosInBattlePlane()
        => localPosOffsetByBattlePlane.LengthSquared() < 1e-10f ? Transform.Position : posInBattlePlane;
}

/*
 * Fires the bullets of one emitter entry over time. Shot arms a run by resetting the counters;
 * Update then counts m_delayTimer down and, each time it runs out, fires one bullet or one fan,
 * until numLeft reaches zero and FinishedShot is called. Both paths take a bullet from GetBullet,
 * stamp its indexes and properties, work out speed and angle, place it with SpawnPoint, choose its
 * flight with FlightMode and hand it to ShotBullet. The fan path works out what a volley has in
 * common once and holds shared state while it fires.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace BattleCore;

/// <summary>
/// Fires one queue entry: m_bulletNum bullets, one per shot (single way) or a fan per volley (multi way), spaced by
/// the buffed between delay. Fixes every bullet's spawn point, angle, speed and flight mode as it leaves.
/// </summary>
/// <remarks>Per bullet: one pool take, one registration, one stamp and one Shot; nothing is allocated here.</remarks>
public sealed class StandardEmitter : Emitter
{
    /// <summary>
    /// Starts at -1 so that the first accepted Shot makes it 0; later shots go on counting from
    /// there.
    /// </summary>
    private int m_loopIndex = -1;
    private int m_nowIndex;
    /// <summary>
    /// Time left until the next bullet or volley, which leaves when this drops below zero, not at
    /// zero.
    /// </summary>
    private float m_delayTimer;
    /// <summary>
    /// Bullets still to fire in this shot, so m_bulletNum - numLeft is the index of the next one.
    /// </summary>
    private int numLeft;

    public StandardEmitter(int id, EmitterParams.Param param, EmittingSystem system) : base(id, param, system)
    {
    }

    public int loopIndex => m_loopIndex;

    public int bulletsLeft => numLeft;

    public int nowIndex => m_nowIndex;

    public float delayTimer => m_delayTimer;

    /// <summary>
    /// A shot with no bullets or no speed is refused before m_shooting is set, so it never starts.
    /// A call during a running shot is ignored and leaves its counters alone.
    /// </summary>
    public override void Shot()
    {
        if (m_bulletNum < 1 || m_bulletSpeed <= 0f)
        {
            Valkora.Core.Debug.LogWarning("Cannot shot because BulletNum or BulletSpeed is not set.");
            return;
        }
        if (m_shooting) return;
        m_shooting = true;
        m_loopIndex++;
        m_nowIndex = 0;
        // Zero rather than a between delay, so the next Update with a positive step takes the
        // timer below zero and fires at once.
        m_delayTimer = 0f;
        numLeft = m_bulletNum;
    }

    public override void Update(float deltaTime)
    {
        if (!m_shooting) return;
        // With 0.05 on the timer, a step of 0.02 leaves 0.03 and waits, while a step of 0.06
        // leaves -0.01 and fires. However long the step, one call fires at most one bullet or
        // volley, and the overshoot is dropped because the next delay is assigned, not added.
        if (m_delayTimer >= 0f)
        {
            m_delayTimer -= deltaTime;
            if (m_delayTimer >= 0f) return;
        }
        // Random spread exists only in the single way path, so an entry with both flags set fires
        // one bullet at a time.
        if (m_emitParam.m_multiWay && !m_emitParam.m_atRandom) UpdateForMultiWay();
        else UpdateForSingleWay();
    }

    public override void Clear() => BulletUpdater.Existing?.ClearChain(m_id);

    /// <summary>The entry's angle, or the angle towards the player when an enemy entry aims at it.</summary>
    public float GetBaseAngle()
    {
        var sys = m_emittingSys;
        var stepping = sys?.stepping;
        // The player comes from the system's stepping context when there is one, otherwise from
        // the global updater; if none is found, the entry's own angle is used.
        var player = (stepping is not null ? stepping.ExistingEmitting : EmittingUpdater.Existing)?.player;
        if (m_emitParam.m_aimTarget && m_aimingParam.m_aimingPlayer && sys is { isPlayer: false } && player is not null)
        {
            var emit = emitTransform;
            float a = EmittingUtil.GetAngleFromTwoPosition(emit, player, sys.m_axisMove);
            // An inheriting emitter adds its own rotation to the aim: about y on the X-Z plane,
            // about z with the sign reversed on the X-Y plane.
            if (sys.m_inheritAngle && emit is not null)
            {
                var e = emit.EulerAngles;
                if (sys.m_axisMove == EmittingUtil.AXIS.X_AND_Z) a += e.Y;
                else if (sys.m_axisMove == EmittingUtil.AXIS.X_AND_Y) a -= e.Z;
            }
            return a;
        }
        return m_angle;
    }

    /// <summary>
    /// The linear part grows with the step: an m_angle of 10 gives 0, 10 and 20 for steps 0, 1 and
    /// 2. The sine pattern adds to it and follows the frame count, not the step; a wave range of 40
    /// swings between -20 and 20.
    /// </summary>
    private float ShiftAngle(float steps)
    {
        var s = m_shiftParam;
        float a = s.m_angle * steps;
        if (s.m_anglePattern == EmitterParams.ShiftPattern.Sin)
        {
            float wave = s.m_angleWaveRange * 0.5f * MathF.Sin(TotalFrames * s.m_angleWaveSpeed / 100f);
            a += s.m_angleSinWaveInverse ? -wave : wave;
        }
        return a;
    }

    /// <summary>
    /// Built like ShiftAngle but without an inverse switch; the result is an amount to add, not a
    /// final speed.
    /// </summary>
    private float ShiftSpeed(float steps)
    {
        var s = m_shiftParam;
        float v = s.m_speed * steps;
        if (s.m_speedPattern == EmitterParams.ShiftPattern.Sin)
            v += s.m_speedWaveRange * 0.5f * MathF.Sin(TotalFrames * s.m_speedWaveSpeed / 100f);
        return v;
    }

    /// <summary>
    /// Without a timer the count is 0, so the sine term vanishes and just the linear shift remains.
    /// </summary>
    private static float TotalFrames => GameTimer.Existing?.totalFrameCount ?? 0f;

    /// <summary>The point (pos, 0, 0) of the emit node's frame turned by -angle about its own y axis, in world space.</summary>
    private static Vector3 SpawnPoint(Transform emit, float angle, float pos) => SpawnPoint(emit, emit.Position, angle, pos);

    /// <summary><see cref="SpawnPoint(Transform, float, float)"/> given the emit node's position.</summary>
    private static Vector3 SpawnPoint(Transform emit, Vector3 origin, float angle, float pos)
    {
        if (pos == 0f) return origin;
        var turn = EulerMath.AngleAxis(-angle, Vector3.UnitY);
        // The x scale is applied before both rotations, so the length of the offset follows it
        // whatever the angle.
        var local = Vector3.Transform(new Vector3(pos * emit.LossyScale.X, 0f, 0f), turn);
        return origin + Vector3.Transform(local, emit.Rotation);
    }

    private void UpdateForSingleWay()
    {
        var sys = m_emittingSys!;
        var emit = emitTransform;
        // Without an emit node, or without a bullet just below, the rest of the shot is given up
        // rather than tried again.
        if (emit is null)
        {
            FinishedShot();
            return;
        }
        var origin = emit.Position;
        var bullet = GetBullet(origin.X, origin.Y, origin.Z, false);
        if (bullet is null)
        {
            FinishedShot();
            return;
        }
        // Bullets fired before this one: with 5 in the shot and 3 left, k is 2.
        int k = m_bulletNum - numLeft;
        float pos = m_pos;
        float speed = m_bulletSpeed;
        float angle = GetBaseAngle();
        float offset = sys.bulletFixedSpeedOffset;

        bullet.wayIndex = 0;
        bullet.loopIndex = m_loopIndex;
        bullet.shotIndex = k;
        sys.SetBulletProperties(bullet);
        // The bonus is worked out from the entry's plain speed; shift and random speed are added
        // later and do not enter into it.
        speed += sys.BufferedBulletSpeed(speed);

        if (m_emitParam.m_useShift)
        {
            angle += ShiftAngle(k);
            speed += ShiftSpeed(k);
        }
        if (m_emitParam.m_atRandom)
        {
            var r = m_randomParam;
            angle += GameRandom.Range(r.m_angleRange.min, r.m_angleRange.max);
            pos += GameRandom.Range(r.m_posRange.min, r.m_posRange.max);
            speed += GameRandom.Range(r.m_speedRange.min, r.m_speedRange.max);
        }
        // Placed once angle and pos are final, and before FlightMode passes the bullet to
        // GetHomingTarget.
        bullet.position = SpawnPoint(emit, angle, pos);

        FlightMode(bullet, sys, applyRestriction: true, multiWay: false,
            out bool homing, out Transform? homingTarget, out float homingSpeed, out bool locking, out IBattleEntity? lockTarget,
            out bool sinWave);
        var turn = m_turnParam;
        ShotBullet(bullet, speed, angle, offset, homing, homingTarget, homingSpeed, locking, lockTarget,
            sinWave, turn.m_sinWaveSpeed, turn.m_sinWaveRange, turn.m_sinWaveInverse);

        // Here restriction also puts a bullet in the chain; in a fan, linking alone does.
        if (m_emitParam.m_linkBullets || m_emitParam.m_useRestriction) BulletUpdater.instance?.AddBulletForChain(bullet);
        FiredShot();
        sys.OnFire(this);

        numLeft--;
        if (numLeft < 1)
        {
            FinishedShot();
            return;
        }
        float d = m_betweenDelay;
        // A negative random part cannot take the delay under the minimum, because NextDelay
        // applies that bound last.
        if (m_emitParam.m_atRandom) d += GameRandom.Range(m_randomParam.m_delayRange.min, m_randomParam.m_delayRange.max);
        m_delayTimer = NextDelay(sys, d);
    }

    private void UpdateForMultiWay()
    {
        var sys = m_emittingSys!;
        var emit = emitTransform;
        var dist = m_distParam;
        float ways = m_wayNum;
        // With no emit node nothing is fired and numLeft stays as it was, so the volley is tried
        // again after the delay.
        if (emit is not null)
        {
            // Each hold returns a flag that goes back to its release. The releases run in a
            // finally block, in reverse order, so an exception in the volley cannot leave the
            // owners or the projection held.
            bool held = sys.HoldOwnersForVolley();
            var bullets = sys.stepping is { } stepping ? stepping.ExistingBullets : BulletUpdater.Existing;
            bool projecting = bullets?.HoldProjection() ?? false;
            try
            {
                FireVolley(sys, emit, dist, ways);
            }
            finally
            {
                bullets?.ReleaseProjection(projecting);
                sys.ReleaseOwners(held);
            }
        }
        FiredShot();
        sys.OnFire(this);
        if (numLeft < 1)
        {
            FinishedShot();
            return;
        }
        m_delayTimer = NextDelay(sys, m_betweenDelay);
    }

    private void FireVolley(EmittingSystem sys, Transform emit, EmitterParams.DistParam dist, float ways)
    {
        var origin = emit.Position;
        // The same for every bullet of the volley (nothing in it moves the emitter, the player or the owners).
        float volleySpeed = m_bulletSpeed;
        float volleyAngle = GetBaseAngle();
        float offset = sys.bulletFixedSpeedOffset;
        // Made at the first bullet taken, where the one-by-one stamp was first made.
        EmittingSystem.VolleyStamp stamp = default;
        bool stamped = false;
        // Passed by ref to each GetBullet and ShotBullet of the volley, so what they store in it
        // lasts for this volley and no longer.
        var services = default(ShotServices);
        for (int i = 0; i < ways; i++)
        {
            var bullet = GetBullet(ref services, origin);
            // numLeft counts down only for bullets fired, so those missing from a volley cut short
            // here are left for the next ones.
            if (bullet is null) break;
            int k = m_bulletNum - numLeft;
            // The volley's index, by which a fan shifts as a whole. With 5 ways and 12 bullets, k
            // from 0 to 4 gives 0, 5 to 9 gives 1, and 10 and 11 give 2, where numLeft ends the
            // last fan early.
            int v = (int)MathF.Floor(k / ways);
            float pos = m_pos;
            float speed = volleySpeed;
            float angle = volleyAngle;

            bullet.loopIndex = m_loopIndex;
            bullet.wayIndex = i;
            bullet.shotIndex = v;
            if (!stamped)
            {
                stamp = sys.StampVolley(volleySpeed);
                stamped = true;
            }
            stamp.Apply(bullet);
            speed += stamp.speedBonus;

            if (m_emitParam.m_useShift)
            {
                angle += ShiftAngle(v);
                speed += ShiftSpeed(v);
            }
            // An even fan has no middle bullet, so its base moves by half a gap: with 10 between
            // angles, the angle moves by -5.
            if (m_emitParam.m_wayNum % 2 == 0)
            {
                angle += dist.m_betweenAngle * -0.5f;
                pos += dist.m_betweenPos * 0.5f;
            }
            float wayAngle = EmittingUtil.GetShiftedAngle(i, angle, dist.m_betweenAngle);
            float wayPos = EmittingUtil.GetShiftedPos(i, pos, dist.m_betweenPos);
            // Straight into its slot: the bullet's pose object is one more cold line per shot.
            bullet.position = SpawnPoint(emit, origin, wayAngle, wayPos);

            FlightMode(bullet, sys, applyRestriction: false, multiWay: true,
                out bool homing, out Transform? homingTarget, out float homingSpeed, out bool locking, out IBattleEntity? lockTarget,
                out bool sinWave);
            var turn = m_turnParam;
            ShotBullet(ref services, emit, bullet, speed, wayAngle, offset, homing, homingTarget, homingSpeed, locking, lockTarget,
                sinWave, turn.m_sinWaveSpeed, turn.m_sinWaveRange, turn.m_sinWaveInverse);

            if (m_emitParam.m_linkBullets) BulletUpdater.instance?.AddBulletForChain(bullet);
            numLeft--;
            if (numLeft < 1) break;
        }
    }

    /// <summary>
    /// Attack speed divides a player's delay, so 0.2 at an asPow of 2 becomes 0.1. Buffs apply
    /// after that, and the minimum comes last so that neither can push the delay below it.
    /// </summary>
    private static float NextDelay(EmittingSystem sys, float d)
    {
        if (sys.isPlayer)
        {
            float asPow = BattlePlayerInfo.FighterInfo.asPow;
            d *= 1f / asPow;
        }
        d = sys.BufferedBetweenDelay(d);
        return MathF.Max(MIN_BETWEEN_DELAY, d);
    }

    /// <summary>
    /// The out values start as plain flight and are changed only by the mode chosen. Turning takes
    /// precedence: an entry with m_useTurn never locks a target, even when its aiming settings ask
    /// for it.
    /// </summary>
    private void FlightMode(BattleBullet bullet, EmittingSystem sys, bool applyRestriction, bool multiWay,
        out bool homing, out Transform? homingTarget, out float homingSpeed, out bool locking, out IBattleEntity? lockTarget, out bool sinWave)
    {
        homing = false;
        homingTarget = null;
        homingSpeed = 0f;
        locking = false;
        lockTarget = null;
        sinWave = false;
        var turn = m_turnParam;
        if (m_emitParam.m_useTurn)
        {
            if (turn.m_speedPattern == EmitterParams.TurnSpeedPattern.Sin)
            {
                sinWave = true;
            }
            else if (turn.m_speedPattern == EmitterParams.TurnSpeedPattern.Homing)
            {
                if (applyRestriction)
                {
                    // Range and Time each write all three fields, with -1 for the limit not in
                    // use, so a reused bullet keeps no value from an earlier flight.
                    if (turn.m_homingRestrictType == EmitterParams.HomingRestrictType.Range)
                    {
                        bullet.m_homingRadius = turn.m_homingRadius;
                        bullet.m_homingEscapedRadius = turn.m_homingEscapedRadius;
                        bullet.m_homingTime = -1f;
                    }
                    else if (turn.m_homingRestrictType == EmitterParams.HomingRestrictType.Time)
                    {
                        bullet.m_homingRadius = -1f;
                        bullet.m_homingEscapedRadius = -1f;
                        bullet.m_homingTime = turn.m_homingTime;
                    }
                }
                homing = true;
                // A fan asks the updater for a homing enemy without naming the bullet; a single
                // bullet is passed to its own system for the choice.
                homingTarget = multiWay ? EmittingUpdater.Existing?.GetHomingEnemy() : sys.GetHomingTarget(bullet);
                homingSpeed = turn.m_homingAngleSpeed;
            }
        }
        else if (m_emitParam.m_aimTarget && m_aimingParam.m_lockTarget)
        {
            locking = true;
            lockTarget = sys.GetLockTarget(m_aimingParam.m_lockPattern);
        }
    }
}

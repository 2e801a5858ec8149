/*
 * Checks what a pooled bullet handle carries from one flight to the next. A flight follows the
 * same order throughout: take a handle at a fixed spot, register it with the updater, shoot it,
 * then step the updater by hand with a fixed time step. Releasing the handle and taking again must
 * yield the same object, so the second flight can be set up to differ from the first and any
 * leftover value shows in its speed, distance or fields.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>A handle given back to the pool and taken again: nothing of its last flight or hits shows through.</summary>
public sealed class BulletReuseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so pools and bullets are not
    /// shared between cases.
    /// </summary>
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const float Dt = BattleTestWorld.Step;

    private BattleBullet Take()
    {
        var b = world.Pool.Get(world.BulletTemplate, new Vector3(0f, 0f, 2f))!;
        world.Updater.AddBullet(b);
        return b;
    }

    // The next take of the template hands out the handle given back last.
    private BattleBullet GiveBackAndTakeAgain(BattleBullet b)
    {
        world.Pool.Release(b);
        var again = Take();
        // Without this check a different handle could come back, and the tests would pass without
        // having reused anything.
        Assert.Same(b, again);
        return again;
    }

    /// <summary>
    /// Flies straight with no turn and no life time, so only the speed, pause and clamp arguments
    /// shape the flight.
    /// </summary>
    private static void Shoot(BattleBullet b, float speed, bool pause = false, float pauseTime = 0f, float resumeTime = 0f,
        bool useMax = false, float max = 0f, bool useMin = false, float min = 0f, float accel = 0f)
        => b.Shot(null, speed, 0f, 0f, accel, 0f, false, null, 0f, false, 0f, 0f, false, pause, pauseTime, resumeTime, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, useMax, max, useMin, min, false, null);

    [Fact]
    public void A_handle_given_back_reads_as_parked_and_taken_again_reads_as_new()
    {
        var b = Take();
        var other = Take();
        var entity = world.Entity(new Vector3(3f, 0f, 3f), false);
        b.shotIndex = 2;
        b.wayIndex = 3;
        b.loopIndex = 4;
        b.SetHoming(1f, 2f, 3f);
        Shoot(b, 1f);
        b.atk = 5f;
        b.crit = 0.25f;
        b.critDamage = 2f;
        b.pierceCount = 3;
        b.lastCollidedEntity = entity;
        b.parenBullet = other;
        world.Updater.UpdateBullets(Dt);
        // The values must survive a step first; otherwise the defaults read further down would not
        // show that anything was reset.
        Assert.Equal((5f, 0.25f, 2f, 3, 2, 3, 4), (b.atk, b.crit, b.critDamage, b.pierceCount, b.shotIndex, b.wayIndex, b.loopIndex));
        Assert.Same(entity, b.lastCollidedEntity);
        Assert.Same(other, b.parenBullet);
        // Only the entity was assigned above; the id is expected to follow from it.
        Assert.Equal(entity.uniqueId, b.lastCollidedObjectId);

        world.Pool.Release(b);
        Assert.True(b.isReleased);
        Assert.False(b.shooting);
        Assert.Equal(BattleBulletBase.ParkedPosition, b.Transform.Position);
        Assert.Equal((-1, -1, -1, -1), (b.uniqueId, b.shotIndex, b.wayIndex, b.loopIndex));
        Assert.Equal((-1f, -1f, -1f), (b.m_homingRadius, b.m_homingEscapedRadius, b.m_homingTime));
        Assert.Null(b.parentEmitter);
        Assert.Null(b.homingTarget);
        Assert.Equal((0f, 0f, 0f), (b.speed, b.age, b.selfDistance));

        var again = Take();
        Assert.Same(b, again);
        Assert.False(again.isReleased);
        Assert.Equal((1f, 0f, 1f, 0), (again.atk, again.crit, again.critDamage, again.pierceCount));
        Assert.Null(again.lastCollidedEntity);
        Assert.Null(again.parenBullet);
        Assert.Equal(0, again.lastCollidedObjectId);
        Assert.Equal((-1, -1, -1), (again.shotIndex, again.wayIndex, again.loopIndex));
        Assert.False(again.homingFinished || again.homingEscaping || again.shooting);
        Assert.Equal(new Vector3(0f, 0f, 2f), again.Transform.Position);
    }

    [Fact]
    public void A_pause_window_of_the_last_flight_does_not_hold_the_next()
    {
        var b = Take();
        // One step leaves the age far inside the 0 to 10 s window, so no distance is covered. Were
        // that window kept, the next flight would stand still at the same age.
        Shoot(b, 1f, pause: true, pauseTime: 0f, resumeTime: 10f);
        world.Updater.UpdateBullets(Dt);
        Assert.Equal(0f, b.selfDistance);

        b = GiveBackAndTakeAgain(b);
        Shoot(b, 1f);
        world.Updater.UpdateBullets(Dt);
        Assert.True(b.selfDistance > 0f);

        // Paused again, from its new window: flies first, stands from 0.5 s to 1 s.
        b = GiveBackAndTakeAgain(b);
        Shoot(b, 1f, pause: true, pauseTime: 0.5f, resumeTime: 1f);
        // At 60 steps a second, twenty steps at speed 1 cover about 0.33, before the pause starts.
        // The next twenty end at about 0.67 s, inside the window, and the last twenty at about 1
        // s, where it closes; more steps would run past it.
        for (int i = 0; i < 20; i++) world.Updater.UpdateBullets(Dt);
        float flown = b.selfDistance;
        Assert.True(flown > 0.3f, $"flew {flown}");
        for (int i = 0; i < 20; i++) world.Updater.UpdateBullets(Dt);
        float atPause = b.selfDistance;
        for (int i = 0; i < 20; i++) world.Updater.UpdateBullets(Dt);
        Assert.Equal(atPause, b.selfDistance);
    }

    public static TheoryData<string, float> Clamps => new()
    {
        // the clamp the second flight sets, the speed it holds after a frame
        { "max", 2f },
        { "min", 1f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_speed_clamp_is_the_one_the_flight_set(string clamp, float held)
    {
        var b = Take();
        bool max = clamp == "max";
        // First flight: a clamp far from the next one.
        if (max) Shoot(b, 3f, useMax: true, max: 0.5f);
        else Shoot(b, 0.5f, useMin: true, min: 5f);
        world.Updater.UpdateBullets(Dt);

        b = GiveBackAndTakeAgain(b);
        // A stale maximum would give 0.5 instead of 2, and a stale minimum 5 instead of 1.
        if (max) Shoot(b, 3f, useMax: true, max: 2f);
        else Shoot(b, 0.5f, useMin: true, min: 1f);
        world.Updater.UpdateBullets(Dt);
        Assert.Equal(held, b.speed);

        // Without the clamp the speed runs free.
        b = GiveBackAndTakeAgain(b);
        // Both speeds lie outside the earlier clamps, so either one left on would change them.
        Shoot(b, max ? 3f : 0.5f);
        world.Updater.UpdateBullets(Dt);
        Assert.Equal(max ? 3f : 0.5f, b.speed);
    }

    // More than the parked stack's first room, given back in an order that is neither the takes' nor its reverse.
    [Fact]
    public void Parked_handles_are_taken_again_last_given_back_first_and_dropped_with_their_pool()
    {
        const int n = 1500;
        var taken = new BattleBullet[n];
        for (int i = 0; i < n; i++) taken[i] = Take();
        var givenBack = new List<BattleBullet>(n);
        // Even places go back first in rising order, then odd ones falling: 0, 2, ... 1498, 1499,
        // 1497, ... 1.
        for (int i = 0; i < n; i += 2) givenBack.Add(taken[i]);
        for (int i = n - 1; i > 0; i -= 2) givenBack.Add(taken[i]);
        foreach (var b in givenBack) world.Pool.Release(b);
        var param = world.Pool.GetPoolingParam(world.BulletTemplate)!;
        Assert.Equal(n, param.m_free.Count);

        // Takes 750 handles, from taken[1] up to taken[1499], which leaves the even half parked.
        for (int i = n - 1; i >= n / 2; i--) Assert.Same(givenBack[i], Take());
        Assert.Equal(n / 2, param.m_free.Count);
        // The list still counts parked and flying handles together, so these takes made no new
        // ones.
        Assert.Equal(n, param.m_bulletList.Count);

        world.Pool.RemovePool(world.BulletTemplate);
        Assert.Equal(0, param.m_free.Count);
        var fresh = Take();
        // The new handle must differ from the 750 still in flight as well as from the parked ones
        // that were dropped.
        Assert.DoesNotContain(fresh, taken);
    }
}

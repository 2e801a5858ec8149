using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>The bullet store under the updater: the view's edges on the battle plane, swap-remove, and turning in the arrays.</summary>
public sealed class BulletStoreTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const float Dt = BattleTestWorld.Step;

    private BattleBullet Flying(Vector3 at, float speed, float angle, float turn = 0f, EmittingUtil.AXIS axis = EmittingUtil.AXIS.X_AND_Z)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        world.Updater.AddBullet(b);
        b.Shot(null, speed, angle, 0f, 0f, turn, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            axis, false, false, 0f, false, 0f, false, null);
        return b;
    }

    private ActiveBounds Bounds => ActiveBounds.Of(world.Camera, world.Updater.m_bulletActiveRange, world.Updater.bulletPlane);

    [Fact]
    public void The_active_range_of_a_camera_looking_down_is_a_rectangle_of_the_plane()
    {
        var bounds = Bounds;
        Assert.True(bounds.isRectangle);
        var (lowX, highX, lowZ, highZ) = bounds.edges;
        // The camera sees x in +-5.625 and z in +-10; the range reaches a tenth of the view beyond each side.
        Assert.Equal(-6.75f, lowX, 4);
        Assert.Equal(6.75f, highX, 4);
        Assert.Equal(-12f, lowZ, 4);
        Assert.Equal(12f, highZ, 4);
    }

    public static TheoryData<int, float> Edges => new()
    {
        // edge (0 low x, 1 high x, 2 low z, 3 high z) and the heading that leaves through it
        { 0, 90f },
        { 1, 270f },
        { 2, 180f },
        { 3, 0f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_bullet_exactly_on_a_low_edge_is_kept_one_step_outside_removed_and_a_high_edge_is_outside(int edge, float heading)
    {
        var (lowX, highX, lowZ, highZ) = Bounds.edges;
        var at = edge switch
        {
            0 => new Vector3(lowX, 0f, 0f),
            1 => new Vector3(highX, 0f, 0f),
            2 => new Vector3(0f, 0f, lowZ),
            _ => new Vector3(0f, 0f, highZ),
        };
        // 6 units a second: a tenth of a unit a frame, outwards.
        var b = Flying(at, 6f, heading);
        // The shot projects its start into the plane through the camera (last bits move): put it on the edge itself.
        b.Transform.Position = at;
        world.Updater.UpdateBullets(Dt);
        bool low = edge is 0 or 2;
        Assert.Equal(low, !b.isReleased);
        if (!low) return;
        Assert.True(Vector3.Distance(at, b.Transform.Position) > 0.099f, $"moved to {b.Transform.Position}");
        world.Updater.UpdateBullets(Dt);
        Assert.True(b.isReleased);
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    [Fact]
    public void A_bullet_retired_mid_walk_leaves_every_other_bullet_moved_exactly_once()
    {
        var kept = new List<BattleBullet>();
        for (int i = 0; i < 6; i++) kept.Add(Flying(new Vector3(i - 3f, 0f, 0f), 6f, 0f));
        var outside = Flying(new Vector3(0f, 0f, 20f), 6f, 0f);
        for (int i = 0; i < 6; i++) kept.Add(Flying(new Vector3(i - 3f, 0f, 1f), 6f, 0f));
        var before = kept.Select(b => b.Transform.Position).ToList();

        world.Updater.UpdateBullets(Dt);

        Assert.True(outside.isReleased);
        Assert.Equal(12, world.Updater.activeBulletCount);
        for (int i = 0; i < kept.Count; i++)
            Assert.Equal(before[i].Z + 0.1f, kept[i].Transform.Position.Z, 4);
        // The freed slot was filled: the store holds exactly the live bullets.
        Assert.Equal(12, world.Pool.store.count);
    }

    /// <summary>A bullet whose own step gives other bullets back (as a hit or a blast may).</summary>
    public sealed class FreeingBullet : BattleBullet
    {
        public readonly List<BattleBullet> toFree = new();

        /// <summary>Fires this after freeing (as a burst fires from a hit): a bullet born during the walk.</summary>
        public Func<BattleBullet>? fire;

        public BattleBullet? fired;

        public override void UpdateMove(float deltaTime)
        {
            base.UpdateMove(deltaTime);
            foreach (var b in toFree) BulletManager.RemoveBulletStatic(b);
            toFree.Clear();
            fired = fire?.Invoke();
            fire = null;
        }
    }

    /// <summary>
    /// A row of bullets fired straight up the battle plane from x = slot - 3 (z and turn rate by slot); the one in
    /// the given slot is a <see cref="FreeingBullet"/>.
    /// </summary>
    private List<BattleBullet> Row(int n, int freerSlot, Func<int, float> z, Func<int, float>? turn = null, Func<int, float>? x = null)
    {
        var template = new GameObject("freeing");
        template.AddComponent<BulletTraits>().bulletType = typeof(FreeingBullet);
        template.SetActive(false);
        var bullets = new List<BattleBullet>();
        for (int i = 0; i < n; i++)
        {
            var b = i == freerSlot ? world.Pool.Get(template, Vector3.Zero)! : world.Pool.Get(world.BulletTemplate, Vector3.Zero)!;
            world.Updater.AddBullet(b);
            b.Shot(null, 6f, 0f, 0f, 0f, turn?.Invoke(i) ?? 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
            b.Transform.Position = new Vector3(x?.Invoke(i) ?? i - 3f, 0f, z(i));
            bullets.Add(b);
        }
        return bullets;
    }

    [Fact]
    public void A_bullet_born_during_the_walk_below_it_is_first_moved_by_the_next_walk()
    {
        var bullets = Row(6, 3, _ => 0f);
        var freer = (FreeingBullet)bullets[3];
        // Four of the six go: the store shrinks to two slots, below the walk (at slot 3); the new bullet takes slot 2.
        freer.toFree.AddRange([bullets[5], bullets[4], bullets[2], bullets[1]]);
        var at = new Vector3(2f, 0f, 3f);
        freer.fire = () => Flying(at, 6f, 0f);

        world.Updater.UpdateBullets(Dt);

        var born = freer.fired!;
        Assert.Equal(3, world.Pool.store.count);
        Assert.True(Vector3.Distance(at, born.Transform.Position) < 1e-4f, $"moved in the walk it was born in: {born.Transform.Position}");
        Assert.Equal(0.1f, bullets[0].Transform.Position.Z, 4);
        world.Updater.UpdateBullets(Dt);
        Assert.Equal(at.Z + 0.1f, born.Transform.Position.Z, 4);
        Assert.Equal(0.2f, bullets[0].Transform.Position.Z, 4);
    }

    public static TheoryData<int[]> Freed => new()
    {
        // slots freed by the step of the bullet in slot 3, in this order (slot 5 is the top, moved before it)
        new[] { 0 },
        new[] { 5, 0 },
        new[] { 3, 0 },
        new[] { 5, 2, 1 },
        new[] { 2, 4, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Freed))]
    public void A_bullet_whose_step_frees_lower_slots_leaves_every_other_bullet_moved_exactly_once(int[] freed)
    {
        var bullets = Row(6, 3, _ => 0f, i => i == 1 ? 30f : 0f);
        Assert.Equal(6, world.Pool.store.count);
        var freer = (FreeingBullet)bullets[3];
        foreach (int slot in freed) freer.toFree.Add(bullets[slot]);
        var before = bullets.Select(b => b.Transform.Position.Z).ToList();

        world.Updater.UpdateBullets(Dt);

        for (int i = 0; i < bullets.Count; i++)
        {
            if (freed.Contains(i))
            {
                Assert.True(bullets[i].isReleased, $"bullet {i} is still out");
                continue;
            }
            Assert.Equal(before[i] + 0.1f, bullets[i].Transform.Position.Z, 4);
        }
        Assert.Equal(6 - freed.Length, world.Pool.store.count);

        // The next walk moves every bullet left once more: nothing was left marked to be passed over.
        before = bullets.Select(b => b.Transform.Position.Z).ToList();
        world.Updater.UpdateBullets(Dt);
        for (int i = 0; i < bullets.Count; i++)
            if (!freed.Contains(i)) Assert.True(MathF.Abs(before[i] + 0.1f - bullets[i].Transform.Position.Z) < 2e-3f, $"bullet {i}: {bullets[i].Transform.Position}");
    }

    public static TheoryData<int[], int[]> LeavingAndFreed => new()
    {
        // slots found leaving (z 20, outside the range) and slots freed by the step of the bullet in slot 3
        // (the walk goes from slot 5 down; a slot freed below the walk is filled from the top)
        { new[] { 5 }, new[] { 0 } },
        { new[] { 5, 4 }, new[] { 0, 1 } },
        { new[] { 4 }, new[] { 4 } },
        { new[] { 5 }, new[] { 5, 2 } },
        { new[] { 5, 2 }, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(LeavingAndFreed))]
    public void Bullets_found_leaving_are_given_back_after_the_walk_even_when_a_step_frees_or_moves_them_first(int[] leaving, int[] freed)
    {
        var bullets = Row(6, 3, i => leaving.Contains(i) ? 20f : 0f);
        var freer = (FreeingBullet)bullets[3];
        foreach (int slot in freed) freer.toFree.Add(bullets[slot]);
        var gone = leaving.Union(freed).ToList();
        var before = bullets.Select(b => b.Transform.Position.Z).ToList();

        world.Updater.UpdateBullets(Dt);

        for (int i = 0; i < bullets.Count; i++)
        {
            if (gone.Contains(i))
            {
                Assert.True(bullets[i].isReleased, $"bullet {i} is still out");
                continue;
            }
            Assert.False(bullets[i].isReleased, $"bullet {i} was given back");
            Assert.Equal(before[i] + 0.1f, bullets[i].Transform.Position.Z, 4);
        }
        Assert.Equal(6 - gone.Count, world.Pool.store.count);
        Assert.Equal(6 - gone.Count, world.Updater.activeBulletCount);

        before = bullets.Select(b => b.Transform.Position.Z).ToList();
        world.Updater.UpdateBullets(Dt);
        for (int i = 0; i < bullets.Count; i++)
            if (!gone.Contains(i)) Assert.Equal(before[i] + 0.1f, bullets[i].Transform.Position.Z, 4);
    }

    public static TheoryData<int[], int[], bool> OrderCases => new()
    {
        // of eight bullets: slots found leaving, slots freed by the step of the bullet in slot 4, and whether that step
        // also fires a bullet (after its frees)
        { new[] { 6, 3, 1 }, Array.Empty<int>(), false },
        { new[] { 7, 6, 5 }, Array.Empty<int>(), false },
        { new[] { 5 }, new[] { 1 }, false },
        { new[] { 6, 5 }, new[] { 0, 2 }, true },
        { new[] { 5, 2 }, new[] { 6 }, true },
        { new[] { 7, 3 }, Array.Empty<int>(), true },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void After_a_walk_the_slots_hold_the_bullets_in_the_order_freeing_each_leaving_one_at_its_turn_gives(int[] leaving, int[] freed, bool fires)
    {
        const int n = 8, freerSlot = 4;
        var bullets = Row(n, freerSlot, i => leaving.Contains(i) ? 20f : 0f);
        var freer = (FreeingBullet)bullets[freerSlot];
        foreach (int slot in freed) freer.toFree.Add(bullets[slot]);
        if (fires) freer.fire = () => Flying(new Vector3(1f, 0f, 2f), 6f, 0f);

        world.Updater.UpdateBullets(Dt);

        Assert.Equal(ExpectedOrder(n, freerSlot, leaving, freed, fires), HeldOrder(bullets, freer));
    }

    [Fact]
    public void Hundreds_of_bullets_leaving_in_one_walk_are_all_given_back_and_leave_the_slots_in_the_order_of_freeing_each_at_its_turn()
    {
        // More leaving bullets than the store warms up at once, scattered over the slots, and one bullet mid-walk
        // that gives two back and fires a new one.
        const int n = 700, freerSlot = 333;
        var rng = new Random(11);
        var leaving = Enumerable.Range(0, n).Where(i => i != freerSlot && rng.Next(5) < 3).ToHashSet();
        int[] freed = [3, Enumerable.Range(0, freerSlot).First(i => !leaving.Contains(i) && i > 100)];
        var bullets = Row(n, freerSlot, i => leaving.Contains(i) ? 20f : 0f, x: i => (i % 120) * 0.1f - 6f);
        var freer = (FreeingBullet)bullets[freerSlot];
        foreach (int slot in freed) freer.toFree.Add(bullets[slot]);
        freer.fire = () => Flying(new Vector3(1f, 0f, 2f), 6f, 0f);

        world.Updater.UpdateBullets(Dt);

        Assert.True(leaving.Count > 300);
        Assert.All(leaving, i => Assert.True(bullets[i].isReleased, $"bullet {i} is still out"));
        Assert.Equal(ExpectedOrder(n, freerSlot, leaving, freed, true), HeldOrder(bullets, freer));
    }

    // The store's slots as bullet numbers (the one the freer fired is n).
    private List<int> HeldOrder(List<BattleBullet> bullets, FreeingBullet freer)
        => Enumerable.Range(0, world.Pool.store.count)
            .Select(s => world.Pool.store.HandleAt(s) is var h && ReferenceEquals(h, freer.fired) ? bullets.Count : bullets.IndexOf((BattleBullet)h))
            .ToList();

    private static List<int> ExpectedOrder(int n, int freerSlot, ICollection<int> leaving, int[] freed, bool fires)
    {
        // The same walk with each bullet freed when it is met: a freed slot takes the last one, and one moved from
        // at or above the walk to below it is passed over.
        var order = Enumerable.Range(0, n).ToList();
        var passed = new HashSet<int>();
        void Free(int at, int walk)
        {
            int last = order.Count - 1;
            if (at != last)
            {
                order[at] = order[last];
                if (at < walk && last >= walk) passed.Add(order[at]);
            }
            order.RemoveAt(last);
        }
        for (int i = n - 1; i >= 0; i = Math.Min(i, order.Count) - 1)
        {
            int b = order[i];
            if (passed.Remove(b)) continue;
            if (leaving.Contains(b))
            {
                Free(i, i);
                continue;
            }
            if (b != freerSlot) continue;
            foreach (int f in freed)
                if (order.IndexOf(f) is int at and >= 0) Free(at, i);
            // The fired bullet (named n) takes the next slot.
            if (fires) order.Add(n);
        }
        return order;
    }

    [Fact]
    public void Handles_kept_across_many_walks_of_leaving_and_new_bullets_name_their_own_bullets_or_read_as_given_back()
    {
        // Each bullet flies straight out along x from its own lane in z, so its lane tells it apart.
        var rng = new Random(7);
        var live = new Dictionary<BattleBullet, float>();
        var given = new List<BattleBullet>();
        int lane = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            for (int k = rng.Next(1, 12); k > 0; k--)
            {
                float z = -11f + (lane++ % 220) * 0.1f;
                var b = Flying(new Vector3(rng.Next(-60, 60) * 0.1f, 0f, z), 30f + rng.Next(0, 60), rng.Next(2) == 0 ? 90f : 270f);
                b.Transform.Position = new Vector3(b.Transform.Position.X, 0f, z);
                given.Remove(b);
                live[b] = z;
            }
            world.Updater.UpdateBullets(Dt);
            foreach (var (b, z) in live.ToList())
            {
                if (!b.isReleased)
                {
                    Assert.Equal(z, b.Transform.Position.Z, 4);
                    continue;
                }
                live.Remove(b);
                given.Add(b);
            }
            var store = world.Pool.store;
            Assert.Equal(live.Count, store.count);
            for (int s = 0; s < store.count; s++) Assert.True(live.ContainsKey((BattleBullet)store.HandleAt(s)), $"slot {s} holds a bullet given back");
            foreach (var b in given) Assert.Equal(BattleBulletBase.ParkedPosition, b.Transform.Position);
        }
        Assert.NotEmpty(given);
    }

    public static TheoryData<float, float, float> Flights => new()
    {
        // acceleration, turn rate, expiry age (0: none)
        { 0f, 0f, 0f },
        { 3f, 0f, 0f },
        { 0f, 0f, 0.3f },
        { 0f, 40f, 0f },
        { 2f, -40f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_bullet_moved_into_a_freed_slot_flies_on_and_expires_as_its_twin_that_kept_its_slot(float accel, float turn, float expiry)
    {
        BattleBullet Fire()
        {
            var b = world.Pool.Get(world.BulletTemplate, new Vector3(0.5f, 0f, -1f))!;
            world.Updater.AddBullet(b);
            b.Shot(null, 2f, 30f, 0f, accel, turn, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, expiry > 0f, expiry,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
            return b;
        }
        // The unit-length pass goes by slot, so it would bring the twins back on different frames.
        world.Updater.m_keepUnitLength = false;
        // The slot to be freed holds a bullet unlike them: another heading, no acceleration, no expiry.
        var gone = Flying(new Vector3(-2f, 0f, 0f), 1f, 200f);
        var twin = Fire();
        var moved = Fire();
        for (int i = 0; i < 3; i++) world.Updater.UpdateBullets(Dt);
        BulletManager.RemoveBulletStatic(gone);
        Assert.Same(moved, world.Pool.store.HandleAt(0));

        for (int frame = 0; frame < 30; frame++)
        {
            world.Updater.UpdateBullets(Dt);
            Assert.Equal(twin.isReleased, moved.isReleased);
            if (!twin.isReleased) Assert.Equal(twin.Transform.Position, moved.Transform.Position);
        }
        Assert.Equal(expiry > 0f, moved.isReleased);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scroll_offset_goes_with_its_bullet_into_a_freed_slot_and_is_not_left_to_the_next_bullet_there(bool clamped)
    {
        // Clamped bullets are moved by their handle, the others from the arrays.
        BattleBullet Fire(float offset)
        {
            var b = world.Pool.Get(world.BulletTemplate, new Vector3(0.5f, 0f, -1f))!;
            world.Updater.AddBullet(b);
            b.Shot(null, 2f, 30f, offset, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, clamped, 5f, false, 0f, false, null);
            return b;
        }
        var gone = Flying(new Vector3(-2f, 0f, 0f), 1f, 200f);
        var twin = Fire(-0.8f);
        var moved = Fire(-0.8f);
        Assert.NotEqual(0f, moved.fixedSpeedOffsetInPlane);
        for (int i = 0; i < 3; i++) world.Updater.UpdateBullets(Dt);
        BulletManager.RemoveBulletStatic(gone);
        Assert.Same(moved, world.Pool.store.HandleAt(0));
        // The slot the moved bullet left is taken at once, next to a bullet in a slot never used.
        var fresh = Fire(0f);
        var unused = Fire(0f);
        Assert.Equal(0f, fresh.fixedSpeedOffsetInPlane);

        for (int frame = 0; frame < 20; frame++)
        {
            world.Updater.UpdateBullets(Dt);
            Assert.Equal(twin.Transform.Position, moved.Transform.Position);
            Assert.Equal(unused.Transform.Position, fresh.Transform.Position);
        }
        Assert.NotEqual(unused.Transform.Position.Z, moved.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(EmittingUtil.AXIS.X_AND_Z, 30f, 25f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Z, 0f, -90f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, 30f, 25f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, 200f, -60f)]
    public void A_turning_bullet_moves_each_frame_along_its_heading_before_that_frames_turn(EmittingUtil.AXIS axis, float angle, float turn)
    {
        var b = Flying(new Vector3(0.5f, 0f, -2f), 3f, angle, turn, axis);
        bool xz = axis == EmittingUtil.AXIS.X_AND_Z;
        for (int frame = 0; frame < 40; frame++)
        {
            var p = b.Transform.Position;
            var heading = xz ? b.Transform.Forward : b.Transform.Up;
            world.Updater.UpdateBullets(Dt);
            var moved = b.Transform.Position - p;
            Assert.True(Vector3.Distance(heading * (3f * Dt), moved) < 1e-5f, $"frame {frame}: moved {moved}, heading {heading}");
        }
        float expected = xz ? EulerMath.Wrap360(-angle - turn * 40f * Dt) : EulerMath.Wrap360(angle + turn * 40f * Dt);
        var e = b.Transform.EulerAngles;
        Assert.Equal(expected, xz ? e.Y : e.Z, 1);
    }

    [Theory]
    [InlineData(true, 90f, 0f)]
    [InlineData(true, 60f, 20f)]
    [InlineData(false, 90f, 0f)]
    [InlineData(false, 55f, -15f)]
    public void The_plane_projection_from_the_cameras_pose_matches_the_viewport_ray(bool orthographic, float pitch, float yaw)
    {
        var cam = world.Camera;
        cam.Orthographic = orthographic;
        cam.Transform.SetPositionAndRotation(new Vector3(1f, 12f, -3f), EulerMath.FromEuler(pitch, yaw, 0f));
        world.Updater.SetBulletPlaneHeight(-0.5f);
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3((float)rng.NextDouble() * 10f - 5f, (float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble() * 16f - 8f);
            var expected = BattleUtil.CalcPosInPlane(cam, world.Updater.bulletPlane, p);
            var got = world.Updater.GetPosInBulletPlane(p);
            Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"{p}: {got} vs {expected}");
            Assert.Equal(0.5f, got.Y, 3);
        }
    }
}

/// <summary>The hit test's per-layer lists follow every bullet taken, fired, moved to another layer and given back.</summary>
public sealed class BulletStoreLayerListTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    // What the lists must hold: per layer, the slots that hit or ride an object, whatever order they are in.
    private void AssertListsMatchSlots()
    {
        var store = world.Pool.store;
        for (int l = 0; l < BulletStore.HitLayers; l++)
        {
            var expected = new List<int>();
            for (int s = 0; s < store.count; s++)
            {
                bool tested = (store.flags[s] & (BulletStore.SlotFlags.Hits | BulletStore.SlotFlags.Attached)) != 0;
                if (tested && store.layer[s] == l) expected.Add(s);
            }

            var listed = store.MembersOf(l).ToArray();
            Array.Sort(listed);
            Assert.Equal(expected, listed);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lists_hold_exactly_the_hit_tested_slots_of_each_layer_through_takes_shots_layer_changes_and_frees(int seed)
    {
        var rng = new Random(seed);
        int[] layers = [Valkora.Core.GameConst.STAGE_BULLET_LAYER_P, Valkora.Core.GameConst.STAGE_BULLET_LAYER_E, 0, 31];
        var live = new List<BattleBullet>();
        for (int op = 0; op < 1500; op++)
        {
            int pick = rng.Next(10);
            if (pick < 4 || live.Count == 0)
            {
                // Taken, and most of them fired (a bullet taken but not fired does not hit yet).
                var b = world.Pool.Get(world.BulletTemplate, new Vector3((float)rng.NextDouble() * 8f - 4f, 0f, 0f))!;
                if (rng.Next(4) != 0)
                {
                    world.Updater.AddBullet(b);
                    b.Shot(null, 1f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                        EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
                }

                live.Add(b);
            }
            else if (pick < 7)
            {
                live[rng.Next(live.Count)].SetLayer(layers[rng.Next(layers.Length)]);
            }
            else
            {
                // Given back from anywhere in the store, so the last slot moves into its place.
                int k = rng.Next(live.Count);
                BulletManager.RemoveBulletStatic(live[k]);
                live.RemoveAt(k);
            }

            if (op % 25 == 0) AssertListsMatchSlots();
        }

        AssertListsMatchSlots();
        // And through the frames' own retirements and hit steps.
        world.Frames(400);
        AssertListsMatchSlots();
    }
}

/*
 * Pins down how GameObjectPool hands out, parks and prunes the instances of a template, how an
 * item switches itself off after a delay, and how the plain ObjectPool reuses objects. Get
 * searches a template's list from a start index downwards, then from the end, and instantiates
 * when nothing is free; Release parks the instance for the next Get. Each test has its own
 * HeadlessHost, whose log records warnings and whose RunFrames moves time on. TestPool opens the
 * start index and the list length to the assertions.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core.Pool;

public sealed class GameObjectPoolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the holder
    /// object is made.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly GameObject holder;

    public GameObjectPoolTests()
    {
        holder = new GameObject("templates");
        holder.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    public sealed class Item : ReusableMono
    {
    }

    /// <summary>
    /// The accessors use ! without a check, so they may be called only for a template the pool
    /// already has an entry for.
    /// </summary>
    private sealed class TestPool : GameObjectPool<Item, TestPool>
    {
        public int StartOf(GameObject template) => GetPoolingParam(template)!.m_searchStartIndex;

        public int CountOf(GameObject template) => GetPoolingParam(template)!.m_bulletList.Count;
    }

    /// <summary>
    /// With colliders, a template has two of them, one on the root and one on a child, and one
    /// rigidbody. The release test counts on this to see that children are switched too.
    /// </summary>
    private GameObject Template(bool withItem = true, bool withCollider = true)
    {
        var go = new GameObject("bullet");
        go.Transform.SetParent(holder.Transform, false);
        if (withItem) go.AddComponent<Item>();
        if (withCollider)
        {
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var child = new GameObject("child");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<BoxCollider>();
        }
        return go;
    }

    /// <summary>
    /// Read anew at each use, so no test holds on to the pool of an earlier host.
    /// </summary>
    private static TestPool Pool => TestPool.instance!;

    [Fact]
    public void Released_middle_instance_is_found_first_and_the_start_index_moves_below_it()
    {
        var t = Template();
        var a = Pool.Get(t, Vector3.Zero)!;
        var b = Pool.Get(t, Vector3.Zero)!;
        var c = Pool.Get(t, Vector3.Zero)!;
        Assert.Equal(3, Pool.CountOf(t));
        // Three new instances leave the start at the last index, 2.
        Assert.Equal(2, Pool.StartOf(t));
        Assert.Distinct(new[] { a, b, c });

        Pool.Release(b);
        var again = Pool.Get(t, new Vector3(1, 2, 3))!;

        Assert.Same(b, again);
        // b sits at index 1, so after it is found the next search starts one lower, at 0.
        Assert.Equal(0, Pool.StartOf(t));
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.Position);
        Assert.False(again.isReleased);
        Assert.Equal(3, Pool.CountOf(t));
    }

    [Fact]
    public void Second_pass_wraps_to_the_end_when_nothing_below_the_start_is_free()
    {
        var t = Template();
        var items = new Item[5];
        for (int i = 0; i < 5; i++) items[i] = Pool.Get(t, Vector3.Zero)!;
        Pool.Release(items[2]);
        Assert.Same(items[2], Pool.Get(t, Vector3.Zero));
        // Five instances leave the start at 4; finding index 2 on the way down moves it to 1.
        Assert.Equal(1, Pool.StartOf(t));

        // Only instance 4 is free: the first pass sees 1 and 0, the second pass finds 4.
        Pool.Release(items[4]);
        Assert.Same(items[4], Pool.Get(t, Vector3.Zero));
        // Found at index 4, so the start becomes 3.
        Assert.Equal(3, Pool.StartOf(t));
        Assert.Equal(5, Pool.CountOf(t));
    }

    [Fact]
    public void Forced_instantiation_ignores_released_instances()
    {
        var t = Template();
        var a = Pool.Get(t, Vector3.Zero)!;
        Pool.Release(a);

        var b = Pool.Get(t, Vector3.Zero, forceInstantiate: true)!;

        Assert.NotSame(a, b);
        Assert.True(a.isReleased);
        Assert.Equal(2, Pool.CountOf(t));
    }

    [Fact]
    public void Instance_destroyed_outside_the_pool_is_pruned_and_never_returned()
    {
        var t = Template();
        var a = Pool.Get(t, Vector3.Zero)!;
        var b = Pool.Get(t, Vector3.Zero)!;
        Pool.Release(a);
        Pool.Release(b);
        // b is released and has the higher index, so the search meets it before a and has to drop
        // it: the list shrinks from 2 to 1.
        EngineObject.DestroyImmediate(b.GameObject);

        var got = Pool.Get(t, Vector3.Zero)!;

        Assert.Same(a, got);
        Assert.Equal(1, Pool.CountOf(t));
        // a is in use again, so a new instance is needed, and it must not be the destroyed b.
        var fresh = Pool.Get(t, Vector3.Zero)!;
        Assert.NotSame(b, fresh);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void Release_parks_at_999_under_the_pool_and_switches_every_part_off()
    {
        var t = Template();
        var item = Pool.Get(t, new Vector3(4, 0, 2))!;
        var elsewhere = new GameObject("elsewhere");
        // Moved to another parent on purpose, so that the parent check below proves Release brings
        // it back under the pool.
        item.Transform.SetParent(elsewhere.Transform, true);
        Assert.All(item.m_Colliders, c => Assert.True(c.Enabled));
        Assert.Equal(2, item.m_Colliders.Length);

        Pool.Release(item);

        Assert.Equal(new Vector3(999, 0, 0), item.Transform.Position);
        Assert.Same(Pool.Transform, item.Transform.Parent);
        Assert.True(item.isReleased);
        Assert.False(item.isActive);
        Assert.False(item.Enabled);
        // The object itself stays active; what Release turns off is its components.
        Assert.True(item.GameObject.ActiveSelf);
        Assert.All(item.m_Colliders, c => Assert.False(c.Enabled));
        Assert.All(item.m_Rigidbodies, r => Assert.False(r.DetectCollisions));

        // The one instance is free, so this Get returns item again and the checks on its parts
        // apply to the reused object.
        Pool.Get(t, Vector3.Zero);
        Assert.All(item.m_Colliders, c => Assert.True(c.Enabled));
        Assert.All(item.m_Rigidbodies, r => Assert.True(r.DetectCollisions));
    }

    [Fact]
    public void Active_list_of_an_all_released_template_is_none_and_lists_items_in_use_in_order()
    {
        var t = Template();
        var a = Pool.Get(t, Vector3.Zero)!;
        var b = Pool.Get(t, Vector3.Zero)!;
        var c = Pool.Get(t, Vector3.Zero)!;
        Pool.Release(b);
        Assert.Equal(new[] { a, c }, Pool.GetActiveObjectList(t));

        Pool.ReleaseAll();

        // With nothing in use the result is null, not an empty list, so callers have to check for
        // it; a template the pool has not seen gives the same.
        Assert.Null(Pool.GetActiveObjectList(t));
        Assert.Null(Pool.GetActiveObjectList(Template()));
        Assert.Null(Pool.Get(null, Vector3.Zero));
    }

    [Fact]
    public void Template_without_the_item_component_gets_one_on_instantiation()
    {
        var t = Template(withItem: false, withCollider: false);
        var item = Pool.Get(t, Vector3.Zero);
        Assert.NotNull(item);
        // The component is added to the copy, and the template stays as it was.
        Assert.Null(t.GetComponent<Item>());
    }

    [Fact]
    public void Duplicate_set_up_entry_is_refused_with_one_warning()
    {
        var t = Template();
        Pool.AddToInitializePool(t, 4);
        Pool.AddToInitializePool(t, 9);

        Assert.Single(Pool.initializeItemList!);
        // The first entry wins: the number stays 4 and the 9 is ignored.
        Assert.Equal(4, Pool.initializeItemList![0].m_initialPoolNum);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "bullet is Already exist, skip add!");
    }

    [Fact]
    public void Set_up_routine_makes_the_listed_instances_ahead_parked()
    {
        var t1 = Template();
        var t2 = Template();
        Pool.AddToInitializePool(t1, 3);
        Pool.AddToInitializePool(t2, 2);
        var routine = Pool.InitAsync(1);
        // Stepping the routine by hand shows where it pauses: the first step makes all 3 of t1,
        // the second makes the 2 of t2 and ends.
        Assert.True(routine.MoveNext());
        Assert.Equal(3, Pool.CountOf(t1));
        Assert.False(routine.MoveNext());
        Assert.Equal(2, Pool.CountOf(t2));
        // Instances made ahead count as released, so none is listed as active.
        Assert.Null(Pool.GetActiveObjectList(t1));

        Pool.RemovePool(t1);
        host.RunFrames(1);
        Assert.Equal(0, Pool.CountOf(t1));
    }

    [Fact]
    public void Delayed_self_off_counts_game_time_only_while_enabled_and_runs_once()
    {
        var t = Template();
        // Set on the template, so the copy starts with a delay of 2 seconds, which is 120 frames
        // at 60 frames a second.
        t.GetComponent<Item>()!.delayForActiveFalse = 2f;
        var item = Pool.Get(t, Vector3.Zero)!;

        host.RunFrames(60);
        Assert.True(item.isActive);
        Pool.Release(item);
        // Time spent released must not count. 60 frames ran before, and 59 more after the next Get
        // make 119, so the item is still on; 3 further frames pass 120.
        host.RunFrames(200);
        Pool.Get(t, Vector3.Zero);
        Assert.Same(item, Pool.GetActiveObjectList(t)![0]);
        host.RunFrames(59);
        Assert.True(item.isActive);
        host.RunFrames(3);

        Assert.False(item.isActive);
        // Switching itself off is not a release: the item stays in use until Release is called.
        Assert.False(item.isReleased);
        Assert.Equal(0f, item.delayForActiveFalse);
        Assert.All(item.m_Colliders, c => Assert.False(c.Enabled));
        Pool.Release(item);
        Pool.Get(t, Vector3.Zero);
        // The delay was cleared to 0 when it ran out, so the reused item stays on however long it
        // is used.
        host.RunFrames(300);
        Assert.True(item.isActive);
    }

    [Theory]
    [InlineData(0.5f, 200, 40)] // half speed: 2 s of game time take 4 s (240 frames)
    [InlineData(0f, 600, 0)]     // a stopped clock never ends the delay
    public void The_self_off_delay_counts_scaled_game_time(float timeScale, int framesKeptOn, int moreFramesToOff)
    {
        var t = Template();
        t.GetComponent<Item>()!.delayForActiveFalse = 2f;
        Time.TimeScale = timeScale;
        var item = Pool.Get(t, Vector3.Zero)!;

        // At half speed 200 frames are about 1.67 seconds of game time; the 46 that follow bring
        // it to 2.05, just past the delay of 2.
        host.RunFrames(framesKeptOn);
        Assert.True(item.isActive);
        if (timeScale == 0f) return;
        host.RunFrames(moreFramesToOff + 6);
        Assert.False(item.isActive);
    }

    [Fact]
    public void A_delay_set_on_an_object_already_in_use_counts_down()
    {
        var item = Pool.Get(Template(), Vector3.Zero)!;
        host.RunFrames(5);
        // Counting starts here and not at Get: 57 frames are 0.95 seconds, 63 are 1.05.
        item.delayForActiveFalse = 1f;

        host.RunFrames(57);
        Assert.True(item.isActive);
        host.RunFrames(6);
        Assert.False(item.isActive);
        Assert.Equal(0f, item.delayForActiveFalse);
    }

    [Fact]
    public void Plain_object_pool_reuses_released_objects_and_refuses_strangers()
    {
        int made = 0;
        var pool = new ObjectPool<object>(() => new object[] { made++ }, 2);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        Assert.Equal(3, made);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        // An object the pool did not hand out gives a warning and is not taken in, or the count of
        // unused objects below would be 3.
        pool.Release(new object());
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("这池子中不存在包含 ", StringComparison.Ordinal));
        // Unlike Release, this takes a out of the pool for good: of the three objects made, only b
        // and c are left as unused.
        pool.ReleaseToClear(a);
        pool.ReleaseAll();
        Assert.Empty(pool.UserDict);
        Assert.Equal(2, pool.UnUseList.Count);
        _ = c;
    }

    [Fact]
    public void Renderers_trails_and_particles_switch_with_the_item_and_particles_restart_from_zero()
    {
        var t = Template(withCollider: false);
        t.AddComponent<SpriteRenderer>();
        t.AddComponent<TrailRenderer>();
        var fx = new GameObject("fx");
        fx.Transform.SetParent(t.Transform, false);
        fx.AddComponent<ParticleSystem>();
        var nested = new GameObject("sparks");
        // Placed under fx, so there are two particle systems but one root.
        nested.Transform.SetParent(fx.Transform, false);
        nested.AddComponent<ParticleSystem>();

        var item = Pool.Get(t, Vector3.Zero)!;
        Assert.Single(item.m_MeshRenderers);
        Assert.Single(item.m_TrailRenderers);
        Assert.Equal(2, item.m_Particles.Length);
        Assert.Single(item.m_RootParticles);
        Assert.Same(item.m_Particles[0], item.m_RootParticle);

        item.PlayParticle(true);
        host.RunFrames(30);
        // 30 frames are about 0.5 seconds; the limit of 0.4 leaves room for a frame or two.
        Assert.True(item.m_RootParticle!.Time > 0.4f);
        Pool.Release(item);
        Assert.False(item.m_MeshRenderers[0].Enabled);
        Assert.False(item.m_TrailRenderers[0].Enabled);
        Assert.All(item.m_Particles, p => Assert.False(p.Enabled));
        Assert.False(item.m_RootParticle.Emission.enabled);
        Assert.Equal(0f, item.m_RootParticle.Time);

        Pool.Get(t, Vector3.Zero);
        item.PlayParticle(true);
        Assert.True(item.m_MeshRenderers[0].Enabled);
        Assert.True(item.m_RootParticle.Emission.enabled);
        Assert.True(item.m_RootParticle.IsPlaying);
        // The time reached before the release must not carry over, or a reused effect would start
        // halfway through.
        Assert.Equal(0f, item.m_RootParticle.Time);
    }
}

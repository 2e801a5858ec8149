/*
 * Checks the two singleton bases and one game singleton. SingletonMono finds or creates a
 * component in the running engine, so those tests use a headless host and step frames to let
 * destruction and quitting happen. Singleton makes a plain object on first access and is tested
 * without an engine, for racing threads and for a constructor that throws. The probe classes count
 * their own construction or awakening, which tells a created instance from a reused one.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public sealed class SingletonMonoTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// DoAwakeCount separates the accepted instance, where the hook runs once, from a rejected
    /// duplicate, where it does not run.
    /// </summary>
    private sealed class TestPool : SingletonMono<TestPool>
    {
        public int DoAwakeCount;
        protected override void DoAwake() => DoAwakeCount++;
    }

    /// <summary>
    /// Reads the accessor from inside the quit notification, the one moment at which it is expected
    /// to give null.
    /// </summary>
    private sealed class QuitProbe : Behaviour
    {
        public bool Asked;
        public TestPool? SeenDuringQuit;
        protected override void OnApplicationQuit()
        {
            Asked = true;
            SeenDuringQuit = TestPool.instance;
        }
    }

    /// <summary>
    /// Counts creation lines by their exact text. A lookup that finds an existing component must
    /// leave this number unchanged.
    /// </summary>
    private int CreatedLines() => host.Log.Entries.Count(e => e.Level == LogLevel.Info && e.Text == "Created TestPool");

    [Fact]
    public void First_access_in_an_empty_scene_logs_and_creates_an_object_named_after_the_class()
    {
        TestPool? pool = TestPool.instance;

        Assert.NotNull(pool);
        Assert.Equal("TestPool", pool.GameObject.Name);
        Assert.Equal(1, pool.DoAwakeCount);
        Assert.False(pool.GameObject.Scene.IsPersistent);
        Assert.Equal(1, CreatedLines());

        Assert.Same(pool, TestPool.instance);
        Assert.Equal(1, CreatedLines());
    }

    [Fact]
    public void A_component_already_in_the_scene_is_the_instance_and_a_second_one_destroys_itself()
    {
        var first = new GameObject("placed").AddComponent<TestPool>();
        var second = new GameObject("duplicate").AddComponent<TestPool>();

        Assert.Same(first, TestPool.instance);
        Assert.Equal(1, first.DoAwakeCount);
        Assert.Equal(0, second.DoAwakeCount);
        Assert.Equal(0, CreatedLines());

        // Running a frame lets the duplicate's destruction take effect before it is checked; its
        // whole object goes, not just the component.
        host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void After_the_instance_is_destroyed_the_next_access_creates_a_new_one()
    {
        TestPool first = TestPool.instance!;
        EngineObject.Destroy(first.GameObject);
        // The destroyed object has to be gone before the next access, or the accessor could still
        // find it.
        host.RunFrames(1);

        TestPool? second = TestPool.instance;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, CreatedLines());
    }

    [Fact]
    public void During_quit_the_accessor_returns_none_though_the_object_exists()
    {
        TestPool pool = TestPool.instance!;
        var probe = new GameObject("probe").AddComponent<QuitProbe>(); // notified after the pool

        // Quit only asks for the shutdown; the frame that follows delivers the notification to the
        // components.
        Application.Quit();
        host.RunFrames(1);

        // SeenDuringQuit is null from the start, so the null below means something only once Asked
        // proves that the probe ran.
        Assert.True(probe.Asked);
        Assert.Null(probe.SeenDuringQuit);
        // The pool is still alive, so the null came from the quitting state and not from a lost
        // object.
        Assert.False(pool.IsDestroyed);
    }

    [Fact]
    public void A_new_engine_starts_without_an_instance()
    {
        TestPool first = TestPool.instance!;
        host.Dispose();

        using HeadlessHost second = HeadlessHost.Create();
        TestPool? again = TestPool.instance;

        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.True(second.Log.Contains(LogLevel.Info, "Created TestPool"));
    }

    [Fact]
    public void Hit_flags_start_cleared()
    {
        DataTransferStation station = DataTransferStation.instance!;
        Assert.Equal("DataTransferStation", station.GameObject.Name);
        Assert.False(station.m_IsCriticalStrike || station.m_IsHitEnemy || station._isChinText);
    }
}

public sealed class SingletonTests
{
    /// <summary>
    /// Constructed is static and compared with an absolute count, so another test touching
    /// Registry.Inst would have to allow for the object made here.
    /// </summary>
    private sealed class Registry : Singleton<Registry>
    {
        public static int Constructed;

        public Registry()
        {
            Interlocked.Increment(ref Constructed);
            Thread.Sleep(20); // widen the window for racing first accesses
        }
    }

    private sealed class Fragile : Singleton<Fragile>
    {
        public static int Attempts;

        public Fragile()
        {
            if (++Attempts == 1) throw new InvalidOperationException("first construction fails");
        }
    }

    [Fact]
    public void Concurrent_first_accesses_make_one_object()
    {
        const int threads = 8;
        var seen = new Registry[threads];
        // The barrier holds all eight threads until the last arrives, so their first accesses fall
        // inside the constructor's 20 ms sleep.
        using var barrier = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            barrier.SignalAndWait();
            // Each thread writes its own slot, so the array needs no lock; the Join calls come
            // before it is read.
            seen[i] = Registry.Inst;
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Equal(1, Registry.Constructed);
        Assert.All(seen, r => Assert.Same(Registry.Inst, r));
    }

    [Fact]
    public void A_failing_constructor_passes_on_and_the_next_access_tries_again()
    {
        // Assert.Throws demands the exact type, so an exception wrapped by a type initializer or
        // by reflection would fail here.
        Assert.Throws<InvalidOperationException>(() => Fragile.Inst);
        Fragile made = Fragile.Inst;
        Assert.Same(made, Fragile.Inst);
        // One failed and one successful construction make two; the later access reused the object.
        Assert.Equal(2, Fragile.Attempts);
    }
}

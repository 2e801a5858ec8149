/*
 * Checks when behaviours receive their callbacks as objects are activated, disabled, destroyed or
 * shut down with the engine. Tests put a probe on an object, change the object's state between
 * frames and compare the probe's journal with the expected sequence. Destroying is covered in its
 * deferred, delayed and immediate forms, which differ in when the callbacks run and when the
 * object counts as destroyed.
 */
namespace Valkora.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it. The journal is attached after
    /// AddComponent, so on an active holder Awake and OnEnable have already run and are missing
    /// from it; with active false they are still to come and get recorded.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal, Probe Probe) Setup(bool active = true)
    {
        var host = HeadlessHost.Create();
        var journal = new List<string>();
        var holder = new GameObject("holder");
        holder.SetActive(active);
        var probe = holder.AddComponent<Probe>();
        probe.Journal = journal;
        return (host, journal, probe);
    }

    [Fact]
    public void Component_on_an_inactive_object_wakes_only_when_the_object_is_activated()
    {
        var (host, journal, probe) = Setup(active: false);
        using var _ = host;
        host.RunFrames(2);
        // Two frames pass without a single callback, Awake included.
        Assert.Empty(journal);
        probe.GameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Never_activated_component_gets_no_destroy_callback()
    {
        var (host, journal, probe) = Setup(active: false);
        using var _ = host;
        EngineObject.Destroy(probe.GameObject);
        host.RunFrames(1);
        // A component that never woke is destroyed silently: no OnDisable and no OnDestroy,
        // although it does count as destroyed.
        Assert.Empty(journal);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        host.RunFrames(1);
        // Drops the first frame's entries, Start among them, so a second Start after reactivation
        // would stand out.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the state inherited from the parent changes; the child's own flag stays set, which
        // is why reactivating the parent is enough to enable it again.
        Assert.True(child.ActiveSelf);
        host.RunFrames(1);
        parent.SetActive(true);
        host.RunFrames(1);

        Assert.Equal(["p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Disabling_the_component_stops_its_callbacks_and_routines()
    {
        var (host, journal, probe) = Setup();
        using var _ = host;
        host.RunFrames(1);
        var routine = probe.StartCoroutine(probe.EveryFrame());
        probe.Enabled = false;
        int mark = journal.Count;
        host.RunFrames(2);
        Assert.True(routine!.IsDone);
        // OnDisable is logged by the assignment itself, so it sits just before the mark, and
        // starting at mark - 1 includes it. Routine entries are filtered out because the routine's
        // end is checked through its handle.
        Assert.Equal(["p.OnDisable"], journal.Since(mark - 1).Where(e => e != "p.Routine").ToList());
    }

    [Fact]
    public void Deferred_destroy_keeps_the_object_usable_until_the_end_of_the_frame()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("x");
        var probeSeen = new List<bool>();
        var watcher = new GameObject("w").AddComponent<Watcher>();
        watcher.Target = go;
        watcher.Seen = probeSeen;
        host.RunFrames(1);
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.RunFrames(1);
        Assert.True(go.IsDestroyed);
        host.RunFrames(1);
        // The first two entries come from the frame before the Destroy call and from the frame
        // that carries it out, whose Update still finds the object alive. Only the third frame
        // sees it gone.
        Assert.Equal([true, true, false], probeSeen);
        Assert.Null(GameObject.Find("x"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_many_scaled_seconds()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        // Half a second is 30 frames at 60 a second, so the object must survive frame 29 and be
        // gone after frame 30.
        host.RunFrames(29);
        Assert.False(go.IsDestroyed);
        host.RunFrames(1);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Destroy_immediate_runs_callbacks_now_and_detaches_from_the_parent()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().Journal = journal;
        // No frame is run in this test, so the callbacks and the removal from the parent can only
        // come from this call.
        EngineObject.DestroyImmediate(child);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("x");
        var probe = go.AddComponent<Probe>();
        EngineObject.Destroy(probe);
        host.RunFrames(1);
        Assert.Null(go.GetComponent<Probe>());
        // Passing a component to Destroy removes that component alone; its object lives on.
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void Application_pause_and_quit_reach_live_behaviours_and_quit_stops_the_engine()
    {
        var (host, journal, _) = Setup();
        using var __ = host;
        host.RunFrames(1);
        host.Engine.SendApplicationPause(true);
        StoredSettings.SetInt("k", 7);
        Application.Quit();
        host.RunFrames(3);
        Assert.Contains("p.Pause(True)", journal);
        // Three frames are run after the quit request, yet the quit callback is the last entry, so
        // no update follows it.
        Assert.Equal("p.Quit", journal[^1]);
        Assert.False(host.Engine.IsRunning);
    }

    private sealed class Watcher : Behaviour
    {
        public GameObject? Target;
        public List<bool>? Seen;
        /// <summary>
        /// Takes one sample per frame during Update, before that frame's deferred destroys are
        /// carried out.
        /// </summary>
        protected override void Update() => Seen?.Add(EngineObject.IsAlive(Target));
    }
}

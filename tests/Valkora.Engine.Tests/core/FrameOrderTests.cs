/*
 * Pins down the order of work inside one engine frame and which behaviours take part in it.
 * Probes, simulation steps, audio and trigger callbacks append short labels to one shared journal,
 * and the tests compare that journal with an exact sequence. A label starts with the name of its
 * source, so the entries of two probes can be told apart. Because the lists are compared whole, an
 * extra callback fails a test just as a missing one does.
 */
namespace Valkora.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_simulation_update_routines_late_update_physics_end_of_frame_destroys_audio_then_drawing()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        // A trigger under the probe's object overlapping a body: the probe hears the contact in the physics phase.
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.AddComponent<TriggerNote>().Journal = journal;
        // Neither object is moved, so the two spheres overlap from the start.
        var body = new GameObject("body");
        body.AddComponent<SphereCollider>();
        body.AddComponent<Rigidbody>().IsKinematic = true;
        // A second probe, labelled q, shows where a destroy requested before the frame takes
        // effect within it.
        var doomed = new GameObject("b").AddComponent<Probe>();
        doomed.Journal = journal;
        doomed.Label = "q";
        host.Engine.Drawing.Add(probe);
        host.Engine.AddSimulationStep(() => journal.Add("simulation"));
        host.Backend.HeadlessAudio.Updated += () => journal.Add("audio");
        // The first frame uses up the one-time events, Start and the trigger's enter, so the
        // measured frame reports a stay.
        host.RunFrames(1);
        probe.StartCoroutine(probe.EveryFrame());
        probe.StartCoroutine(probe.AtEndOfFrame());

        // Taken after the routines have started, so whatever they log up to their first yield is
        // left out.
        int mark = journal.Count;
        // The doomed probe still gets its Update and LateUpdate in the coming frame; OnDisable and
        // OnDestroy follow only after the end-of-frame routines.
        EngineObject.Destroy(doomed.GameObject);
        host.RunFrames(1);

        Assert.Equal(
            ["simulation", "p.Update", "q.Update", "p.Routine", "p.LateUpdate", "q.LateUpdate", "p.TriggerStay", "p.EndOfFrame",
             "q.OnDisable", "q.OnDestroy", "audio", "p.Draw"],
            journal.Since(mark));
    }

    [Fact]
    public void Simulation_steps_run_in_the_order_added_once_each_and_stop_when_removed()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Action first = () => journal.Add("first");
        Action second = () => journal.Add("second");
        host.Engine.AddSimulationStep(first);
        host.Engine.AddSimulationStep(second);
        // Adding a step that is already present changes nothing: it runs once per frame and keeps
        // its place before the second. One removal is then enough, so frame 1 gives first, second
        // and frame 2 gives only second.
        host.Engine.AddSimulationStep(first);
        host.RunFrames(1);
        host.Engine.RemoveSimulationStep(first);
        host.RunFrames(1);
        Assert.Equal(["first", "second", "second"], journal);
    }

    [Fact]
    public void Activation_runs_awake_and_enable_at_once_and_start_before_the_first_update()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var go = new GameObject("a");
        // Deactivated before the probe is added, so that the journal is attached before Awake runs
        // and can record it.
        go.SetActive(false);
        go.AddComponent<Probe>().Journal = journal;
        go.SetActive(true);
        journal.Add("activated");
        host.RunFrames(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "activated", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Behaviours_that_override_nothing_are_not_in_the_per_frame_list()
    {
        using var host = HeadlessHost.Create();
        for (int i = 0; i < 100; i++) new GameObject("inert").AddComponent<Inert>();
        new GameObject("busy").AddComponent<Probe>();
        host.RunFrames(1);
        // The hundred inert behaviours are left out and only the probe counts, so idle components
        // add nothing to the per-frame list.
        Assert.Equal(1, host.Engine.PerFrameBehaviours);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        // Created before the probe and throwing in all three frames, so an exception that broke
        // off the update pass could cost the probe its updates.
        new GameObject("bad").AddComponent<Thrower>();
        var probe = new GameObject("good").AddComponent<Probe>();
        probe.Journal = journal;
        host.RunFrames(3);
        Assert.Equal(3, journal.Count(e => e == "p.Update"));
        Assert.True(host.Log.Contains(LogLevel.Error, "boom"));
    }

    /// <summary>
    /// Sits on the probe's own object and writes with the same p prefix, so contacts line up with
    /// the probe's callbacks in one journal.
    /// </summary>
    private sealed class TriggerNote : Behaviour, ITriggerReceiver
    {
        /// <summary>
        /// Assigned only after AddComponent returns; until then callbacks write nothing.
        /// </summary>
        public List<string>? Journal;
        public void OnTriggerEnter(Collider other) => Journal?.Add("p.TriggerEnter");
        public void OnTriggerStay(Collider other) => Journal?.Add("p.TriggerStay");
        public void OnTriggerExit(Collider other) => Journal?.Add("p.TriggerExit");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

/*
 * Covers the fixed-step clock and the rigidbody motion that runs on it. FixedCounter records how
 * many fixed steps a frame ran and what the clock showed inside them, and the first test class
 * compares those records with steps worked out from the frame length. The second class sets frame
 * and step both to 0.02 s, so that one frame is one physics step and velocities and positions can
 * be computed by hand. In the host options FixedStep is the length of a frame, while
 * Time.FixedDeltaTime is the length of a physics step.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

/// <summary>Counts its fixed steps per frame and notes what the clock said inside them.</summary>
public sealed class FixedCounter : Behaviour
{
    public int Steps;
    public List<string>? Journal;
    /// <summary>
    /// Holds the value from the latest step only, as each step overwrites it.
    /// </summary>
    public float SeenDelta;

    protected override void FixedUpdate()
    {
        Steps++;
        SeenDelta = Time.DeltaTime;
        Journal?.Add(Time.InFixedTimeStep ? "fixed" : "fixed outside its step");
    }

    protected override void Update() => Journal?.Add("update");
}

public sealed class FixedStepTests
{
    /// <summary>
    /// Runs one frame at a time and takes the difference in the counter, so steps from frames
    /// before the call do not count.
    /// </summary>
    private static List<int> StepsPerFrame(HeadlessHost host, FixedCounter counter, int frames)
    {
        var counts = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = counter.Steps;
            host.RunFrames(1);
            counts.Add(counter.Steps - before);
        }
        return counts;
    }

    /// <summary>
    /// In the first row 0.05 s pays for two steps and leaves 0.01; the next frame has 0.06 and pays
    /// for three. In the last row the first 1/60 s is too short for a step, and after six frames
    /// 0.1 s has paid for five.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.02f, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData(0.01f, 0.02f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.02f, 0.02f, new[] { 1, 1, 1, 1, 1, 1 })]
    [InlineData(1f / 60f, 0.02f, new[] { 0, 1, 1, 1, 1, 1 })]
    public void Each_frame_runs_the_fixed_steps_its_time_makes_due_and_carries_the_rest(float frame, float step, int[] expected)
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = frame });
        Time.FixedDeltaTime = step;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        Assert.Equal(expected, StepsPerFrame(host, counter, expected.Length));
        // Whatever the frames, the fixed steps cover their time to within one step.
        double behind = Time.ElapsedAsDouble - counter.Steps * (double)step;
        // The lower bound lies slightly below zero because rounding may let a step run a hair
        // before its time is fully reached.
        Assert.InRange(behind, -1e-6, step);
    }

    [Fact]
    public void The_remainder_of_a_frame_is_kept_for_the_next()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.05f });
        Time.FixedDeltaTime = 0.02f;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.RunFrames(1);
        Assert.Equal(2, counter.Steps);
        Assert.Equal(0.04f, Time.FixedTime, 5);
        // Two steps use 0.04 of the 0.05 s, and the 0.01 left over shows as the gap between the
        // two clocks.
        Assert.Equal(0.01f, (float)(Time.ElapsedAsDouble - Time.FixedTime), 5);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_cap_and_drops_the_rest_and_a_stopped_clock_runs_none()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.02f });
        Time.FixedDeltaTime = 0.02f;
        Time.MaximumFixedSteps = 10;
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.RunFrames(1);
        Time.TimeScale = 25f; // half a second of scaled time in one frame: 25 steps owed
        // The frame owes 0.02 * 25 / 0.02 = 25 steps and the cap lets 10 run.
        Assert.Equal([10], StepsPerFrame(host, counter, 1));
        Time.TimeScale = 1f;
        // One step per frame shows that the 15 steps over the cap were dropped; had they been
        // carried over, these frames would run more.
        Assert.Equal([1, 1], StepsPerFrame(host, counter, 2));
        Time.TimeScale = 0f;
        Assert.Equal([0, 0], StepsPerFrame(host, counter, 2));
    }

    [Fact]
    public void Fixed_steps_come_before_the_simulation_and_update_and_see_the_fixed_delta()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.05f });
        Time.FixedDeltaTime = 0.02f;
        var journal = new List<string>();
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        counter.Journal = journal;
        host.Engine.AddSimulationStep(() => journal.Add("simulation"));
        host.RunFrames(1);
        // The frame owes two steps, and both finish before the simulation step and Update, each of
        // which runs once.
        Assert.Equal(["fixed", "fixed", "simulation", "update"], journal);
        Assert.Equal(0.02f, counter.SeenDelta);
        // After the frame DeltaTime reads the frame length again, although it read 0.02 inside the
        // fixed steps.
        Assert.Equal(0.05f, Time.DeltaTime);
    }
}

/// <summary>
/// Bodies are driven through Host and Body, one fixed step per frame, so n frames always stand for
/// n * 0.02 s.
/// </summary>
public sealed class RigidbodyMotionTests
{
    /// <summary>
    /// Gravity is off unless asked for, so that only the push or velocity under test moves the
    /// body.
    /// </summary>
    private static Rigidbody Body(Vector3 position, float mass = 1f, bool gravity = false)
    {
        var go = new GameObject("body");
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    private static HeadlessHost Host()
    {
        var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.02f });
        Time.FixedDeltaTime = 0.02f;
        return host;
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)] // 4 / mass 2
    [InlineData(ForceMode.Impulse, 0.5f, 8f)]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)] // the mass does not count
    public void Instant_pushes_change_the_velocity_at_once_by_the_mass_rule_and_the_body_moves_by_it(ForceMode mode, float mass, float speed)
    {
        using var host = Host();
        var body = Body(Vector3.Zero, mass);
        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        Assert.Equal(new Vector3(speed, 0f, 0f), body.Velocity);
        host.RunFrames(1);
        // The velocity set by the push is used in the very next step: 2 units per second give 0.04
        // after one frame.
        Assert.Equal(speed * 0.02f, body.Transform.Position.X, 5);
        Assert.Equal(new Vector3(speed, 0f, 0f), body.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 2f)] // 4 N on 2 kg: 2 m/s² for one step
    [InlineData(ForceMode.Acceleration, 2f, 4f)]
    public void A_force_acts_over_the_next_fixed_step_only(ForceMode mode, float mass, float acceleration)
    {
        using var host = Host();
        var body = Body(Vector3.Zero, mass);
        body.AddForce(new Vector3(4f, 0f, 0f), mode);
        // Unlike an impulse, a force waits for the step and leaves the velocity untouched until
        // then.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.RunFrames(1);
        Assert.Equal(acceleration * 0.02f, body.Velocity.X, 5);
        host.RunFrames(3);
        // Three more frames add nothing, so the force was used up in its one step: 2 * 0.02 = 0.04
        // stays the speed.
        Assert.Equal(acceleration * 0.02f, body.Velocity.X, 5);
    }

    [Fact]
    public void Gravity_pulls_free_bodies_and_drag_slows_them()
    {
        using var host = Host();
        var falling = Body(Vector3.Zero, gravity: true);
        var dragged = Body(Vector3.Zero);
        dragged.Drag = 5f;
        dragged.Velocity = new Vector3(0f, 0f, 10f);
        host.RunFrames(50);
        // 50 steps of 0.02 s make one second, so the speed equals g.
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Semi-implicit steps: the fall after n steps is g dt² n (n + 1) / 2.
        Assert.Equal(-9.81f * 0.02f * 0.02f * 50 * 51 / 2, falling.Transform.Position.Y, 3);
        // Each step divides the speed by 1 + drag * dt = 1 + 5 * 0.02 = 1.1.
        Assert.Equal(10f / MathF.Pow(1.1f, 50), dragged.Velocity.Z, 3);
    }

    [Fact]
    public void Kinematic_and_inactive_bodies_are_not_moved()
    {
        using var host = Host();
        var kinematic = Body(new Vector3(1f, 2f, 3f), gravity: true);
        kinematic.IsKinematic = true;
        kinematic.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        kinematic.AddForce(new Vector3(100f, 0f, 0f));
        var parked = Body(Vector3.Zero, gravity: true);
        // The parked body has a speed of its own, so staying at zero is due to the inactive object
        // and not to a lack of motion.
        parked.Velocity = new Vector3(1f, 0f, 0f);
        parked.GameObject.SetActive(false);
        host.RunFrames(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), kinematic.Transform.Position);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
        Assert.Equal(Vector3.Zero, parked.Transform.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_about_its_world_axis()
    {
        using var host = Host();
        var body = Body(Vector3.Zero);
        // The roll tips the body's own up axis away from world up, so turning about the wrong axis
        // would not bring forward to +X.
        body.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        body.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f); // a quarter turn a second about world up
        host.RunFrames(50);
        var forward = body.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_motion_and_the_others_keep_moving()
    {
        using var host = Host();
        var first = Body(Vector3.Zero);
        var second = Body(Vector3.Zero);
        first.Velocity = second.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFrames(1);
        EngineObject.Destroy(first.GameObject);
        host.RunFrames(50);
        // One frame before the destroy and 50 after it make 51 * 0.02 = 1.02; a single step missed
        // during the removal would give 1.00.
        Assert.Equal(1.02f, second.Transform.Position.X, 3);
    }
}

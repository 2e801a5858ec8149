/*
 * Checks how lines, trails and particle systems behave without a window. Each test first opens a
 * headless host, then builds objects carrying the effect and reads the component's own state, the
 * draw calls it causes, or both. Time moves only through RunFrames, at 1/60 s a frame, or through
 * Simulate. TopDown and DrawThrough form the drawing path, from a fixed camera to a
 * RecordingGraphics, and Emitter builds a particle system that waits for Play.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

using Camera = Engine.Camera;

public sealed class EffectRendererTests
{
    /// <summary>
    /// The camera looks straight down, so world +x runs right and world +z runs up the screen. An
    /// orthographic size of 5 spreads 5 units over half of the recorder's 1280 pixels: 640 / 5 =
    /// 128 pixels a unit, which the expected positions rest on. Clearing is off, so the recorder
    /// holds only what the effects draw.
    /// </summary>
    private static Camera TopDown()
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.ClearFlags = CameraClearFlags.Nothing;
        return cam;
    }

    /// <summary>
    /// Calls the camera's drawable directly, without a frame step, so a change made just before
    /// shows at once. The recorder is new on each call, so counts do not add up between draws.
    /// </summary>
    private static RecordingGraphics DrawThrough(Camera cam)
    {
        var g = new RecordingGraphics();
        WorldRenderer.DrawableOf(cam)!.Draw(g);
        return g;
    }

    [Fact]
    public void Line_renderer_draws_a_segment_between_each_pair_of_projected_points()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        Assert.Empty(DrawThrough(cam).Lines);

        line.WidthMultiplier = 0.05f;
        line.StartColor = new Color(1f, 0f, 0f);
        line.EndColor = new Color(0f, 0f, 1f);
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 2) });
        Assert.Equal(3, line.PositionCount);
        var g = DrawThrough(cam);
        Assert.Equal(2, g.Lines.Count);
        // World (0, 0) lands in the middle of the 720 x 1280 surface. One unit along x gives 360 +
        // 128 = 488, and two units along z give 640 - 256 = 384, because screen y grows downwards.
        Assert.Equal(360f, g.Lines[0].From.X, 2);
        Assert.Equal(640f, g.Lines[0].From.Y, 2);
        Assert.Equal(488f, g.Lines[0].To.X, 2);
        Assert.Equal(488f, g.Lines[1].To.X, 2);
        Assert.Equal(640f - 256f, g.Lines[1].To.Y, 2);
        Assert.Equal(0.05f * 128f, g.Lines[0].Thickness, 2);
        Assert.True(g.Lines[0].Color.r > g.Lines[1].Color.r, "colour runs from the start colour to the end colour");

        // Local space follows the object; zero points draw nothing again.
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 0f, 1f);
        g = DrawThrough(cam);
        Assert.Equal(640f - 128f, g.Lines[0].From.Y, 2);
        line.PositionCount = 0;
        Assert.Empty(DrawThrough(cam).Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.Zero));
    }

    [Fact]
    public void Trail_drops_points_as_it_moves_ages_them_out_and_clears()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown();
        var go = new GameObject("ship");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            // Each 0.1 step is longer than the 0.05 minimum, so each frame drops one point: ten
            // points, the last at z 0.9, joined by nine segments.
            go.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            host.RunFrames(1);
        }
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(0.9f, trail.GetPosition(trail.PositionCount - 1).Z, 4);
        Assert.Equal(9, DrawThrough(cam).Lines.Count);

        // Standing still adds nothing; the points older than the trail time go.
        host.RunFrames(40);
        Assert.Equal(1, trail.PositionCount);

        go.Transform.Position = new Vector3(0f, 0f, 5f);
        host.RunFrames(1);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        Assert.Empty(DrawThrough(cam).Lines);

        trail.Emitting = false;
        go.Transform.Position = new Vector3(1f, 0f, 5f);
        host.RunFrames(3);
        Assert.Equal(0, trail.PositionCount);
    }

    private static ParticleSystem Emitter(float rate, float lifetime, bool loop = true, float duration = 5f)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // Turned off before a frame runs, so emission time starts at Play and frame counts
        // translate directly into particle ages.
        ps.Main.playOnAwake = false;
        ps.Main.startLifetime = lifetime;
        ps.Main.duration = duration;
        ps.Main.loop = loop;
        ps.Emission.rateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(30f, 60, 30)]   // 30/s for one second
    [InlineData(10f, 30, 5)]    // 10/s for half a second
    [InlineData(60f, 90, 90)]   // one a frame
    public void Particle_count_is_emission_rate_times_time(float rate, int frames, int expected)
    {
        using var host = HeadlessHost.Create();
        // A lifetime of 10 s outlasts the longest run, 90 frames or 1.5 s, so no particle dies and
        // the count equals the number emitted.
        var ps = Emitter(rate, 10f);
        ps.Play();
        host.RunFrames(frames);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Bursts_lifetimes_and_duration_bound_the_count_and_a_seeded_run_replays()
    {
        Vector3 firstRun;
        using (var host = HeadlessHost.Create(new HeadlessHostOptions { Seed = 9 }))
        {
            var ps = Emitter(20f, 0.5f, loop: false, duration: 1f);
            ps.Emission.bursts.Add(new ParticleBurst(0.25f, 7));
            ps.Play();
            host.RunFrames(15); // 0.25 s: 5 from the rate, 7 from the burst
            Assert.Equal(12, ps.ParticleCount);
            host.RunFrames(45); // 1 s: the first 0.5 s of particles have died, 10 from the last half second live
            Assert.Equal(10, ps.ParticleCount);
            Assert.False(ps.IsEmitting);
            Assert.True(ps.IsAlive());
            firstRun = ps.Particles[0].Position;
            // Emission ended at 1 s and a particle lives 0.5 s, or 30 frames, so 31 frames carry
            // the run past the last death.
            host.RunFrames(31);
            Assert.Equal(0, ps.ParticleCount);
            Assert.False(ps.IsAlive());
        }
        using (var host = HeadlessHost.Create(new HeadlessHostOptions { Seed = 9 }))
        {
            var ps = Emitter(20f, 0.5f, loop: false, duration: 1f);
            ps.Emission.bursts.Add(new ParticleBurst(0.25f, 7));
            ps.Play();
            // The 60 frames run in one go here, against 15 and then 45 above; the same seed must
            // still put the first particle in the same place.
            host.RunFrames(60);
            Assert.Equal(firstRun, ps.Particles[0].Position);
        }
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_is_alive_until_they_die()
    {
        using var host = HeadlessHost.Create();
        var ps = Emitter(30f, 0.5f);
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.Main.playOnAwake = false;
        child.Main.startLifetime = 2f;
        child.Emission.rateOverTime = 10f;
        child.Transform.SetParent(ps.Transform);

        ps.Play(withChildren: true);
        Assert.True(child.IsPlaying);
        host.RunFrames(30);
        // Stops the parent alone. Its youngest particle has at most 0.5 s left, so the 31 frames
        // below empty it while the child goes on.
        ps.Stop(withChildren: false);
        Assert.True(ps.IsAlive(withChildren: false));
        host.RunFrames(31);
        Assert.False(ps.IsAlive(withChildren: false));
        Assert.True(ps.IsAlive(withChildren: true)); // the child still emits

        ps.Stop(withChildren: true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsAlive(withChildren: true));
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Emission_off_simulate_and_renderer_switch()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown();
        var ps = Emitter(30f, 5f);
        ps.Play();
        ps.Emission.enabled = false;
        host.RunFrames(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        ps.Emission.enabled = true;
        // Advances the system by a whole second in one call, which emits 30 x 1 = 30 particles,
        // and leaves it paused.
        ps.Simulate(1f);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        host.RunFrames(10);
        Assert.Equal(30, ps.ParticleCount); // paused: nothing moves on

        Assert.Equal(30, DrawThrough(cam).Circles.Count);
        ps.Renderer.Enabled = false;
        Assert.Empty(DrawThrough(cam).Circles);
        ps.Renderer.Enabled = true;
        ps.Clear();
        Assert.Empty(DrawThrough(cam).Circles);

        ps.Time = 0f;
        Assert.Equal(0f, ps.Time);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_comes_on()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // playOnAwake keeps its default here. The five inactive frames emit nothing, so the final
        // count of 5 comes from the five active frames at one particle each.
        ps.Emission.rateOverTime = 60f;
        host.RunFrames(5);
        Assert.False(ps.IsPlaying);
        go.SetActive(true);
        host.RunFrames(5);
        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);
    }
}

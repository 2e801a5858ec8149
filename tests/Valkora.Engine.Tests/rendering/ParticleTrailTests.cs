using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

public sealed class ParticleTrailTests
{
    /// <summary>A system that emits nothing by itself; particles fly along +z at 60 units a second.</summary>
    private static ParticleSystem Still()
    {
        var ps = new GameObject("trails").AddComponent<ParticleSystem>();
        ps.Main.playOnAwake = false;
        ps.Emission.rateOverTime = 0f;
        ps.Shape.enabled = false;
        ps.Main.startSpeed = 60f;
        ps.Trails.enabled = true;
        ps.Trails.lifetime = 10f;
        ps.Trails.minVertexDistance = 3f;
        return ps;
    }

    [Fact]
    public void Trail_points_are_spaced_by_the_minimum_distance_and_capped()
    {
        using var host = HeadlessHost.Create();
        var ps = Still();
        ps.Main.startLifetime = 100f;
        ps.Emit(1);

        host.RunFrames(9); // 1 unit a frame: points at 1, 4 and 7
        Assert.Equal([1f, 4f, 7f], ps.TrailOf(0).ToArray().Select(p => MathF.Round(p.Z, 3)));

        host.RunFrames(100);
        var trail = ps.TrailOf(0).ToArray();
        Assert.Equal(ParticleSystem.TrailPointCapacity, trail.Length);
        Assert.Equal(ps.TrailOf(0)[^1].Z, trail.Max(p => p.Z));
        Assert.Empty(ps.TrailOf(1).ToArray()); // no live particle there
    }

    [Fact]
    public void A_particle_keeps_its_own_trail_when_another_dies_before_it()
    {
        using var host = HeadlessHost.Create();
        var ps = Still();
        ps.Main.startLifetime = 0.2f;
        ps.Emit(1);
        host.RunFrames(3);
        ps.Main.startLifetime = 5f;
        ps.Main.startSpeed = -60f;
        ps.Emit(1); // slot 1, flying along -z
        host.RunFrames(15);

        // The first died: the second now sits in slot 0 with the points it made itself.
        Assert.Equal(1, ps.ParticleCount);
        Assert.All(ps.TrailOf(0).ToArray(), p => Assert.True(p.Z < 0f, $"a point at z {p.Z} of the dead particle"));

        // After a clear, a new particle in the same slot starts with no trail.
        ps.Clear();
        ps.Emit(1);
        Assert.Empty(ps.TrailOf(0).ToArray());
    }
}

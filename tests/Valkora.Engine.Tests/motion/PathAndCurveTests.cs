/*
 * Checks curves and time-based motion numerically: paths sampled by distance, smoothing, keyed
 * curves and noise. A BezierPath holds the control points and a VertexPath built from it answers
 * queries by distance, optionally placed by a transform. Straight paths serve where the expected
 * number should be readable from the input. Only the test that needs such a transform creates a
 * host.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Motion;

public sealed class PathAndCurveTests
{
    /// <summary>
    /// Control points at the thirds make x grow evenly with the curve parameter, so distance along
    /// the path equals x.
    /// </summary>
    private static BezierPath Straight(float length) =>
        new([Vector3.Zero, new Vector3(length / 3, 0, 0), new Vector3(2 * length / 3, 0, 0), new Vector3(length, 0, 0)]);

    [Fact]
    public void Sampling_by_distance_spaces_points_evenly_along_a_curve()
    {
        var curved = new BezierPath([Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0)]);
        var path = new VertexPath(curved, spacing: 0.5f);
        // Covers the gaps up to the last but one point. The final gap is left out because it holds
        // whatever length remains and may be shorter than the spacing.
        var gaps = Enumerable.Range(1, path.NumPoints - 2).Select(i => Vector3.Distance(path.GetPoint(i - 1), path.GetPoint(i))).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 0.49f, 0.501f));
        Assert.Equal(new Vector3(10, 0, 0), path.GetPoint(path.NumPoints - 1));
    }

    /// <summary>
    /// On a path of length 10, Reverse repeats every 20: 12 comes back to 10 - 2 = 8, and 23 is 3
    /// into the next round trip. Loop wraps -1 to 9, and Stop clamps it to 0.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Stop, 12f, 10f)]
    [InlineData(EndOfPathInstruction.Loop, 12f, 2f)]
    [InlineData(EndOfPathInstruction.Reverse, 12f, 8f)]
    [InlineData(EndOfPathInstruction.Reverse, 23f, 3f)]
    [InlineData(EndOfPathInstruction.Loop, -1f, 9f)]
    [InlineData(EndOfPathInstruction.Stop, -1f, 0f)]
    public void End_of_path_modes(EndOfPathInstruction end, float distance, float expectedX)
    {
        var path = new VertexPath(Straight(10f), spacing: 0.1f);
        Assert.Equal(10f, path.Length, 3);
        Assert.Equal(expectedX, path.GetPointAtDistance(distance, end).X, 3);
    }

    [Fact]
    public void Rotation_along_the_path_faces_the_direction_of_travel_and_the_frame_moves_the_samples()
    {
        using var host = HeadlessHost.Create();
        var frame = new GameObject("root").Transform;
        frame.Position = new Vector3(0, 0, 5);
        var path = new VertexPath(Straight(10f), 0.1f, frame);
        // Turning the z axis by the rotation gives the facing direction, which must be x, the way
        // the path runs.
        var forward = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(3f, EndOfPathInstruction.Stop));
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f);
        Assert.Equal(5f, path.GetPointAtDistance(3f).Z, 4);
    }

    [Fact]
    public void A_path_through_anchors_passes_every_anchor()
    {
        var anchors = new[] { Vector3.Zero, new Vector3(3, 0, 1), new Vector3(5, 0, -2), new Vector3(8, 0, 0) };
        var bezier = BezierPath.ThroughAnchors(anchors);
        Assert.Equal(3, bezier.NumSegments);
        Assert.Equal(4, bezier.NumAnchors);
        for (int s = 0; s < bezier.NumSegments; s++)
        {
            // Segment s runs from anchor s to anchor s + 1, so four anchors give three segments.
            // The two inner control points are free and not checked.
            var (a, _, _, d) = bezier.GetSegment(s);
            Assert.Equal(anchors[s], a);
            Assert.Equal(anchors[s + 1], d);
        }
    }

    [Fact]
    public void Path_assets_read_from_json_with_vectors()
    {
        var path = Json.FromJson<BezierPath>("""{"points":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0}],"isClosed":false}""")!;
        Assert.Equal(1, path.NumSegments);
        Assert.Equal(3f, new VertexPath(path).Length, 3);
    }

    [Fact]
    public void Smooth_damp_arrives_without_overshoot_and_respects_its_speed_limit()
    {
        float v = 0f, x = 0f, maxSeen = 0f;
        for (int i = 0; i < 120; i++)
        {
            float before = x;
            // The velocity is carried from call to call through v. 120 steps of 1/60 make two
            // seconds, enough to settle at 10.
            x = Engine.Motion.SmoothDamp(x, 10f, ref v, 0.3f, 20f, 1f / 60f);
            // Distance per step times 60 is the real speed, measured from the positions rather
            // than taken from v.
            maxSeen = MathF.Max(maxSeen, (x - before) * 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(maxSeen <= 20.01f, $"speed {maxSeen}");
    }

    [Fact]
    public void Curves_interpolate_with_their_tangents_and_hold_outside_the_keys()
    {
        var linear = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, linear.Evaluate(1f), 4);
        // Times beyond the keys take the nearest key's value: 4 after the end, 0 before the start.
        Assert.Equal(4f, linear.Evaluate(5f), 4);
        Assert.Equal(0f, linear.Evaluate(-1f), 4);
        var flat = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 4);
        // At 0.25 this is 0.1875 - 0.03125 = 0.15625, where a straight line would give 0.25.
        Assert.Equal(0.15625f, flat.Evaluate(0.25f), 4); // smoothstep 3t^2 - 2t^3
    }

    [Fact]
    public void Perlin_noise_is_deterministic_in_range_and_continuous()
    {
        var samples = Enumerable.Range(0, 200).Select(i => Engine.Motion.PerlinNoise(i * 0.037f, 1.3f)).ToArray();
        Assert.All(samples, s => Assert.InRange(s, 0f, 1f));
        // Exact equality on purpose: the same inputs must give the same value on a second call.
        Assert.Equal(samples[17], Engine.Motion.PerlinNoise(17 * 0.037f, 1.3f));
        for (int i = 1; i < samples.Length; i++) Assert.True(MathF.Abs(samples[i] - samples[i - 1]) < 0.1f);
        // A constant function would pass the range and continuity checks, so a minimum spread is
        // required too.
        Assert.True(samples.Max() - samples.Min() > 0.2f);
    }
}

/*
 * Tests how CameraShake overrides a camera's view matrix while it shakes and gives the camera's
 * own view back afterwards. OwnView works out the undisturbed view from the camera's transform,
 * and Distance measures how far the actual matrix strays from it. Frames run through the rig
 * advance the shake, while frames run on rig.World alone leave its time standing, which some tests
 * use to hold it at a chosen moment.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class CameraShakeTests : IDisposable
{
    private readonly FighterTestRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds the inverse of the camera's pose for row vectors: move by minus the position, undo
    /// the rotation, then flip Z because view space looks along negative Z. A point 5 units in
    /// front of the camera ends up at Z -5.
    /// </summary>
    private Matrix4x4 OwnView()
    {
        var t = rig.StageCamera.Transform;
        return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation)) * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>
    /// Sums the absolute differences of the first three columns. The fourth is left out because it
    /// is 0, 0, 0, 1 in both affine views. A shift of 0.1 along X alone gives 0.1.
    /// </summary>
    private static float Distance(Matrix4x4 a, Matrix4x4 b)
    {
        var d = a - b;
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23)
            + MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M41) + MathF.Abs(d.M42) + MathF.Abs(d.M43);
    }

    /// <summary>
    /// The last case casts 9, a value outside the named levels tested here, and expects the same
    /// 0.25 as VeryLight.
    /// </summary>
    [Theory]
    [InlineData(CameraShakeLevel.VeryLight, 0.25f)]
    [InlineData(CameraShakeLevel.Medium, 1f)]
    [InlineData(CameraShakeLevel.VeryHeavy, 2.5f)]
    [InlineData((CameraShakeLevel)9, 0.25f)]
    public void A_level_sets_the_tilt_amplitude(CameraShakeLevel level, float tilt)
    {
        rig.Shaker.Play(0.5f, level);
        Assert.Equal(new Vector3(tilt, 0f, tilt), rig.Shaker.RotateExtents);
    }

    [Fact]
    public void A_shake_tilts_the_view_then_eases_out_and_hands_back_the_camera_s_own_view()
    {
        rig.Shaker.Speed = 20f;
        rig.Shaker.Play(0.5f, CameraShakeLevel.Heavy);
        // The tilt swings, so one frame may lie close to rest; the largest deviation over the six
        // frames is what counts.
        float early = 0f;
        for (int i = 0; i < 6; i++)
        {
            rig.Frame();
            Assert.True(rig.StageCamera.HasWorldToCameraOverride);
            early = MathF.Max(early, Distance(rig.StageCamera.WorldToCameraMatrix, OwnView()));
        }
        Assert.True(early > 1e-3f, "the view never moved");
        Assert.True(rig.Shaker.AdjustExtents(Vector3.One, CameraShake.ShakeType.EaseOut).X < 1f);

        rig.Frames(30);
        Assert.True(rig.Shaker.IsDone());
        Assert.False(rig.StageCamera.HasWorldToCameraOverride);
        Assert.True(Distance(rig.StageCamera.WorldToCameraMatrix, OwnView()) < 1e-5f);
    }

    [Fact]
    public void With_no_strength_left_the_override_is_the_camera_s_own_view()
    {
        // Setting the elapsed time to the full duration brings the ease-out strength to zero, and
        // looping keeps the shake from ending, so the override is still written but must equal the
        // plain view.
        rig.Shaker.Play(1f, CameraShakeLevel.Medium);
        rig.Shaker.m_duringTime = 1f;
        rig.Shaker.m_loop = true;
        rig.World.Frames(1);
        Assert.True(rig.StageCamera.HasWorldToCameraOverride);
        Assert.True(Distance(rig.StageCamera.WorldToCameraMatrix, OwnView()) < 1e-4f);
    }

    [Fact]
    public void A_camera_hanging_below_the_shaker_keeps_its_own_view_when_no_strength_is_left()
    {
        // The camera is a child with a pose of its own, so a view computed from the shaker's
        // transform instead of the camera's would show up as a difference.
        var shakerObject = new GameObject("rig");
        var cameraObject = new GameObject("camera");
        cameraObject.Transform.SetParent(shakerObject.Transform, false);
        // The camera looks straight down, so Z serves as the up hint; Y would be parallel to the
        // view direction.
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 17f, 5f), EulerMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
        var camera = cameraObject.AddComponent<Camera>();
        var shaker = shakerObject.AddComponent<CameraShake>();
        shaker.m_Camera = [camera];
        // Taken before the shake starts, because later reads return the override.
        Matrix4x4 own = camera.WorldToCameraMatrix;

        shaker.Play(1f, CameraShakeLevel.Medium);
        shaker.m_duringTime = 1f;
        shaker.m_loop = true;
        rig.World.Frames(1);

        Assert.True(camera.HasWorldToCameraOverride);
        Assert.True(Distance(camera.WorldToCameraMatrix, own) < 1e-4f);
    }

    [Fact]
    public void An_endless_shake_keeps_the_view_until_finished()
    {
        // A negative duration means endless: Duration becomes 1, yet 120 frames later the shake is
        // still running.
        rig.Shaker.Play(-1f, CameraShakeLevel.Light);
        Assert.Equal(1f, rig.Shaker.Duration);
        rig.Frames(120);
        Assert.False(rig.Shaker.IsDone());
        Assert.True(rig.StageCamera.HasWorldToCameraOverride);
        rig.Shaker.Finish(true);
        rig.Frames(2);
        Assert.False(rig.StageCamera.HasWorldToCameraOverride);
    }

    [Fact]
    public void Shakes_reach_the_stage_camera_through_the_effect_door_and_pause_with_the_stage()
    {
        EffectPlayer.Inst.CameraShake(0.5f, CameraShakeLevel.Medium);
        Assert.Equal(0.5f, rig.Shaker.Duration);
        // Only the world's frames run here, so the elapsed time must stay at 0 and the shake must
        // remain unfinished.
        rig.World.Frames(60);
        Assert.Equal(0f, rig.Shaker.m_duringTime);
        Assert.False(rig.Shaker.IsDone());
    }
}

/*
 * Checks the battle camera's limits, pointer steering, slow motion and sideways following against
 * hand-worked geometry. FighterTestRig supplies the camera, the fighter, a headless input and the
 * host flags that permit slow motion or following. Some tests call BattleCamera methods directly,
 * while others press or move the pointer and run rig frames, which update input, camera, time
 * scale and fighter in that order. Time.TimeScale is global, so the slow-motion tests read it as
 * well as the camera's own value.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class BattleCameraTests : IDisposable
{
    // Camera 10 above the battle plane, fov 60, aspect 9:16: half the view is 10 tan 30 deep and 0.5625 of that wide.
    private const float HalfDepth = 5.7735027f;
    private const float HalfWidth = 3.2475953f;

    private readonly FighterTestRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The plane at y = -2 is 12 below the camera, where half the view is 12 x 0.57735 x 0.5625 =
    /// 3.8971 wide. A limit of 5.5 leaves 5.5 - 3.8971 = 1.6029 of travel. A limit of 3 would leave
    /// less than nothing, and 0.97 is expected instead.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 1.6028857f)]
    [InlineData(3f, 0.97f)]
    public void Limits_come_from_the_camera_geometry(float limit, float travel)
    {
        rig.Camera.cameraParam.limit = limit;
        rig.Camera.CalcLimits(-2f);
        Assert.Equal(travel, rig.Camera.nowCameraLimit, 4);
        Assert.Equal(12f * 0.57735027f, rig.Camera.tileViewTop.Z, 3);
        Assert.Equal(-12f * 0.57735027f, rig.Camera.tileViewBtm.Z, 3);
        Assert.Equal(-2f, rig.Camera.tileViewTop.Y, 4);
        // Item limits add the half width at the battle plane to the travel: 1.6029 + 3.2476 =
        // 4.8505 in the first row.
        Assert.Equal(travel + HalfWidth, rig.Camera.itemLimitMax, 3);
        Assert.Equal(-travel - HalfWidth, rig.Camera.itemLimitMin, 3);

        var (bottom, top) = rig.Camera.CalcLimitPosAxisY(new Vector3(1f, 0f, 3f));
        Assert.Equal(-HalfDepth, bottom, 3);
        Assert.Equal(HalfDepth, top, 3);
        Assert.Equal(travel + HalfWidth, rig.Camera.CalcLimitPosAxisX(new Vector3(0f, 0f, 2f)), 3);
    }

    /// <summary>
    /// Points outside the view are pulled to its corner on each axis, and a point inside, such as
    /// (1, -2), comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(20f, 20f, HalfWidth, HalfDepth)]
    [InlineData(-20f, -20f, -HalfWidth, -HalfDepth)]
    [InlineData(1f, -2f, 1f, -2f)]
    public void The_steering_target_stays_on_the_visible_battle_plane(float x, float z, float ex, float ez)
    {
        var clamped = rig.Camera.ClampToView(new Vector3(x, 0f, z));
        Assert.Equal(ex, clamped.X, 3);
        Assert.Equal(ez, clamped.Z, 3);
    }

    [Fact]
    public void Dragging_moves_the_fighter_keeping_its_distance_to_the_finger_and_never_past_the_edge()
    {
        // A still camera keeps the mapping from screen to plane fixed, so points computed with
        // ScreenOf stay valid during the drag.
        rig.CameraFollows = false;
        rig.Player!.Transform.Position = new Vector3(0f, 0f, -3f);
        var grab = rig.ScreenOf(new Vector3(0f, 0f, -4f));
        rig.Input.Press(grab);
        rig.Frame();
        Assert.True(rig.Camera.inputDown);
        // The fighter at z = -3 is grabbed at z = -4, giving an offset of 1. With the finger at
        // (1.5, -2) it must therefore settle at (1.5, -1).
        Assert.Equal(1f, rig.Camera.playerOffset.Z, 3);

        rig.Input.MovePointer(rig.ScreenOf(new Vector3(1.5f, 0f, -2f)));
        rig.Frames(60);
        Assert.Equal(1.5f, rig.Player.Transform.Position.X, 2);
        Assert.Equal(-1f, rig.Player.Transform.Position.Z, 2);

        // Off the top right of the window: the target stops at the corner of the view.
        rig.Input.MovePointer(new Vector2(1500f, 2500f));
        rig.Frames(120);
        Assert.Equal(HalfWidth, rig.Player.Transform.Position.X, 2);
        Assert.Equal(HalfDepth, rig.Player.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_press_over_a_widget_neither_grabs_nor_ends_slow_motion()
    {
        // The stub reports a widget under every point, and slow motion is switched on first so
        // that a wrongly accepted press would show by ending it.
        rig.Camera.isPointerOverUi = _ => true;
        rig.Camera.SetIsSlow(true);
        rig.Input.Press(new Vector2(360f, 640f));
        rig.Frame();
        Assert.False(rig.Camera.inputDown);
        Assert.True(rig.Camera.isSlow);
    }

    [Fact]
    public void Lifting_the_finger_slows_the_battle_to_a_tenth_and_touching_brings_it_back()
    {
        var runaway = new List<bool>();
        rig.Camera.playerRunaway += runaway.Add;
        rig.Input.Press(new Vector2(360f, 300f));
        rig.Frame();
        rig.Input.Release();
        rig.Frame();
        Assert.True(rig.Camera.isSlow);
        Assert.Equal([true], runaway);
        // The ramp is fed scaled time, so it crawls as the scale drops and needs many frames to
        // reach 0.1.
        rig.Frames(120);
        Assert.Equal(0.1f, Time.TimeScale, 5);

        rig.Input.Press(new Vector2(360f, 300f));
        rig.Frame();
        Assert.False(rig.Camera.isSlow);
        rig.Frames(120);
        Assert.Equal(1f, Time.TimeScale, 5);
        // Each change of state raises the event once; the 120 frames in between add no further
        // entries.
        Assert.Equal([true, false], runaway);
    }

    [Fact]
    public void The_time_scale_ramps_by_twice_the_scaled_step_and_clamps()
    {
        var cam = rig.Camera;
        cam.SetIsSlow(true);
        // Each step of 0.1 takes off 0.2 until the floor: 0.2 - 0.2 would be 0, so the value stops
        // at 0.1.
        float[] down = [0.8f, 0.6f, 0.4f, 0.2f, 0.1f, 0.1f];
        foreach (float expected in down)
        {
            cam.UpdateTimeScale(0.1f);
            Assert.Equal(expected, cam.currTimeScale, 5);
        }
        Assert.Equal(0.1f, Time.TimeScale, 5);

        cam.SetIsSlow(false);
        // Upwards, 0.1 + 2 x 0.3 gives 0.7, and the next step would give 1.3 but is held at 1.
        cam.UpdateTimeScale(0.3f);
        Assert.Equal(0.7f, cam.currTimeScale, 5);
        cam.UpdateTimeScale(0.3f);
        Assert.Equal(1f, cam.currTimeScale, 5);

        rig.IsNormalState = false;
        // Player slow motion sets the global scale at once, without a ramp.
        cam.SetIsPlayerSlow(true, 0.1f);
        Assert.Equal(0.1f, Time.TimeScale, 5);
        cam.UpdateTimeScale(0.2f);
        Assert.Equal(0.4f, cam.currTimeScale, 5);
        cam.SetIsPlayerSlow(false, 0f);
        // A step of 0.01 could ramp by only 0.02, so reaching exactly 1 shows that ending player
        // slow motion restores the scale directly.
        cam.UpdateTimeScale(0.01f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void In_ready_the_fighter_steers_but_no_slow_motion_and_no_follow()
    {
        rig.SlowMotionAllowed = false;
        rig.CameraFollows = false;
        rig.Camera.CalcLimits(-2f);
        rig.Input.Press(rig.ScreenOf(Vector3.Zero));
        rig.Frame();
        // X = 3 is inside the half width of 3.2476, so the edge clamp doesn't interfere.
        rig.Input.MovePointer(rig.ScreenOf(new Vector3(3f, 0f, 0f)));
        rig.Frames(30);
        rig.Input.Release();
        rig.Frames(5);
        Assert.True(rig.Player!.Transform.Position.X > 2.5f);
        Assert.False(rig.Camera.isSlow);
        Assert.Equal(0f, rig.StageCamera.Transform.Position.X);
    }

    [Fact]
    public void The_camera_follows_to_its_limit_when_the_fighter_reaches_the_field_edge()
    {
        rig.Camera.CalcLimits(-2f);
        // Without smoothing a single call must bring the camera to its final place.
        rig.Camera.cameraParam.useSmooth = false;
        rig.Player!.Transform.Position = new Vector3(rig.Camera.CalcLimitPosAxisX(Vector3.Zero), 0f, 0f);
        rig.Camera.CameraFollowPlayer();
        Assert.Equal(rig.Camera.nowCameraLimit, rig.StageCamera.Transform.Position.X, 3);

        rig.Player.Transform.Position = Vector3.Zero;
        rig.Camera.CameraFollowPlayer();
        Assert.Equal(0f, rig.StageCamera.Transform.Position.X, 3);
    }
}

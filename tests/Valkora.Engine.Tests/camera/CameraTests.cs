/*
 * Checks camera matrices, conversions between world, viewport and screen points, picking rays,
 * plane hits and the list of active cameras against values worked out by hand. Most geometry tests
 * use the TopDown rig on a 720x1280 headless screen, where the ground plane is at depth 10 and
 * screen axes line up with world x and z. Viewport points run from 0 to 1 with the origin at the
 * bottom left, and their z is the distance in front of the camera. Cameras are created while a
 * HeadlessHost is alive.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Camera;

using Camera = Engine.Camera;
using Plane = Engine.Plane;

public sealed class CameraTests
{
    /// <summary>
    /// Tangent of half the rig's 60 degree field of view: at depth d the view reaches d * Tan30
    /// above and below the centre, and that times ScreenAspect to each side.
    /// </summary>
    private const float Tan30 = 0.57735026f;
    private const float ScreenAspect = 720f / 1280f;

    /// <summary>The battle's rig: 10 units above the plane, looking straight down, screen up = world +z.</summary>
    private static Camera TopDown(bool orthographic)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// Compares each component rounded to the given digits. Screen points use fewer digits, since
    /// multiplying by up to 1280 magnifies float error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    [Fact]
    public void Perspective_projection_matrix_matches_the_hand_computed_one()
    {
        using var host = HeadlessHost.Create();
        var cam = new GameObject("c").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Aspect = 2f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 3f;
        // With near 1, far 3 and 90 degrees, M22 is 1 / tan(45°) = 1 and M11 is that over the
        // aspect, 0.5. M33 is -(3 + 1) / (3 - 1) = -2 and M43 is -2 * 3 * 1 / (3 - 1) = -3. This
        // maps depth to -1..1, and the translation sits in the fourth row because vectors are
        // rows.
        var p = cam.ProjectionMatrix;
        Assert.Equal(0.5f, p.M11, 5);
        Assert.Equal(1f, p.M22, 5);
        Assert.Equal(-2f, p.M33, 5);
        Assert.Equal(-1f, p.M34, 5);
        Assert.Equal(-3f, p.M43, 5);
        Assert.Equal(0f, p.M44, 5);

        cam.Orthographic = true;
        cam.OrthographicSize = 4f;
        // The orthographic size is half the view height, so the view is 8 high and 16 wide: M22 =
        // 1/4 and M11 = 1/8. M33 is -2 / (3 - 1) and M43 is -(3 + 1) / (3 - 1).
        p = cam.ProjectionMatrix;
        Assert.Equal(1f / 8f, p.M11, 5);
        Assert.Equal(0.25f, p.M22, 5);
        Assert.Equal(-1f, p.M33, 5);
        Assert.Equal(-2f, p.M43, 5);
        Assert.Equal(1f, p.M44, 5);
    }

    // World points on the axis and on the frustum edges at depth 10, for the top-down rig (aspect 720/1280).
    public static TheoryData<bool, Vector3, Vector3> EdgePoints => new()
    {
        { false, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 10f) },
        { false, new Vector3(0f, 0f, 10f * Tan30), new Vector3(0.5f, 1f, 10f) },
        { false, new Vector3(0f, 0f, -10f * Tan30), new Vector3(0.5f, 0f, 10f) },
        { false, new Vector3(10f * Tan30 * ScreenAspect, 0f, 0f), new Vector3(1f, 0.5f, 10f) },
        { false, new Vector3(0f, 5f, 5f * Tan30 * 0.5f), new Vector3(0.5f, 0.75f, 5f) },
        { true, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 10f) },
        { true, new Vector3(5f * ScreenAspect, 0f, 5f), new Vector3(1f, 1f, 10f) },
        { true, new Vector3(-5f * ScreenAspect, 4f, -2.5f), new Vector3(0f, 0.25f, 6f) },
    };

    /// <summary>
    /// Each point is converted both ways. For example, the perspective point at height 5 has depth
    /// 5, so the view reaches 5 * Tan30 there; its z is half of that, giving 0.5 + 0.25 = 0.75. In
    /// the last orthographic row z = -2.5 is half of the size 5 below the centre, giving 0.25, and
    /// depth changes nothing but the z of the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgePoints))]
    public void World_points_land_on_the_hand_computed_viewport_and_screen_points(bool orthographic, Vector3 world, Vector3 viewport)
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(orthographic);
        Near(viewport, cam.WorldToViewportPoint(world));
        Near(new Vector3(viewport.X * 720f, viewport.Y * 1280f, viewport.Z), cam.WorldToScreenPoint(world), 2);
        Near(world, cam.ViewportToWorldPoint(viewport), 3);
        Near(world, cam.ScreenToWorldPoint(new Vector3(viewport.X * 720f, viewport.Y * 1280f, viewport.Z)), 3);
    }

    [Fact]
    public void Camera_looking_along_z_sees_its_forward_axis_at_the_centre()
    {
        using var host = HeadlessHost.Create();
        var go = new GameObject("c");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Aspect = 1f;
        Near(new Vector3(0.5f, 0.5f, 5f), cam.WorldToViewportPoint(new Vector3(1f, 2f, 8f)));
        // At 90 degrees and aspect 1 the view reaches as far sideways as it is deep: 5 right and 5
        // up at depth 5 is the top right corner.
        Near(new Vector3(1f, 1f, 5f), cam.WorldToViewportPoint(new Vector3(6f, 7f, 8f)));
        Near(new Vector3(0f, 0f, -1f), Vector3.Transform(new Vector3(1f, 2f, 4f), cam.WorldToCameraMatrix)); // camera space looks along -z
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_the_screen_centre_goes_straight_down_from_the_near_plane(bool orthographic)
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(orthographic);
        var ray = cam.ScreenPointToRay(new Vector3(360f, 640f, 0f));
        // Rays start on the near plane, here at the default distance of 0.3, not at the camera.
        // Distances along them are therefore 0.3 shorter than the depth: 9.7 to the ground instead
        // of 10.
        Near(new Vector3(0f, 10f - 0.3f, 0f), ray.Origin);
        Near(-Vector3.UnitY, ray.Direction);
        Assert.True(new Plane(Vector3.UnitY, 0f).Raycast(ray, out float enter));
        Assert.Equal(9.7f, enter, 4);
        Assert.True(new Plane(Vector3.UnitY, -2f).Raycast(ray, out enter)); // the plane y = 2
        Assert.Equal(7.7f, enter, 4);
    }

    [Fact]
    public void Ray_through_the_bottom_left_corner_meets_the_plane_at_the_view_corner()
    {
        using var host = HeadlessHost.Create();
        var perspective = TopDown(false);
        var ray = perspective.ScreenPointToRay(Vector2.Zero);
        var dir = Vector3.Normalize(new Vector3(-Tan30 * ScreenAspect, -1f, -Tan30));
        Near(dir, ray.Direction);
        var plane = new Plane(Vector3.UnitY, Vector3.Zero);
        Assert.True(plane.Raycast(ray, out float enter));
        // The direction has length 1, so the slanted distance is the height of 9.7 divided by the
        // downward part of the direction.
        Assert.Equal(9.7f / -dir.Y, enter, 3);
        Near(new Vector3(-10f * Tan30 * ScreenAspect, 0f, -10f * Tan30), ray.GetPoint(enter), 3);

        perspective.Orthographic = true;
        // The z of the viewport point is ignored: 123 still gives an origin on the near plane, at
        // height 9.7.
        ray = perspective.ViewportPointToRay(new Vector3(0f, 0f, 123f));
        Near(new Vector3(-5f * ScreenAspect, 9.7f, -5f), ray.Origin);
        Near(-Vector3.UnitY, ray.Direction);
    }

    /// <summary>
    /// The distance is along the normalized direction: (0, 1, 1) climbs 4 in z after 4 * √2 =
    /// 5.657. A plane behind the ray counts as a miss but still reports its negative distance, and
    /// a parallel one reports 0. A hit counts from either side of the plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 8f, 0f, 0f, 1f, false, -4f)] // plane behind the ray
    [InlineData(0f, 1f, 0f, 1f, -1f, 0f, false, 0f)] // parallel
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 4f)]
    [InlineData(0f, 0f, 8f, 0f, 0f, -1f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 1f, true, 5.656854f)]
    public void Plane_raycast_reports_distance_and_side(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float expected)
    {
        var plane = new Plane(new Vector3(0f, 0f, -2f), new Vector3(0f, 5f, 4f)); // z = 4, normal towards -z
        // The normal (0, 0, -2) is scaled to length 1, so the plane reads -z + 4 = 0. Points
        // beyond z = 4 lie on the negative side.
        Assert.Equal(4f, plane.Distance, 5);
        Assert.Equal(-1f, plane.GetDistanceToPoint(new Vector3(0f, 0f, 5f)), 5);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, plane.Raycast(ray, out float enter));
        Assert.Equal(expected, enter, 4);
    }

    [Fact]
    public void Overridden_view_is_used_until_reset()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(false);
        var own = cam.WorldToCameraMatrix;
        var shaken = own * Matrix4x4.CreateTranslation(1f, 0f, 0f); // the picture moves right by 1 unit in camera space
        cam.WorldToCameraMatrix = shaken;
        Assert.True(cam.HasWorldToCameraOverride);
        Assert.Equal(shaken, cam.WorldToCameraMatrix);
        // One unit at depth 10 is 1 / (2 * 10 * Tan30 * ScreenAspect) of the view's width, about
        // 0.154, so the centre point moves to about 0.654.
        Assert.Equal(0.5f + 0.5f / (10f * Tan30 * ScreenAspect), cam.WorldToViewportPoint(Vector3.Zero).X, 4);
        Assert.Equal(shaken * cam.ProjectionMatrix, cam.GetViewProjectionMatrix());

        cam.Transform.Position = new Vector3(3f, 10f, 0f); // moving the camera does not touch an override
        Assert.Equal(shaken, cam.WorldToCameraMatrix);

        cam.ResetWorldToCameraMatrix();
        Assert.False(cam.HasWorldToCameraOverride);
        // The move made while the override was active takes effect now: the camera stands at x = 3
        // and sees that point at its centre.
        Near(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(3f, 0f, 0f)));
    }

    [Fact]
    public void View_built_like_a_shake_rig_from_the_cameras_own_node_equals_its_own_view()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(false);
        // Shake matrix identity: V = worldToLocal x flip(z), in row-vector order.
        var rigView = cam.Transform.WorldToLocalMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        // The transform looks along +z but camera space looks along -z, which is why the rig's
        // view needs the flip. Both matrices are compared by what they do to a point, so small
        // rounding differences don't matter.
        var own = cam.WorldToCameraMatrix;
        var probe = new Vector3(1.5f, -2f, 3f);
        Near(Vector3.Transform(probe, own), Vector3.Transform(probe, rigView));
    }

    [Fact]
    public void Lens_shift_moves_the_picture_by_a_fraction_of_the_view()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(false);
        cam.LensShift = new Vector2(0.25f, 0f);
        // A shift of 0.25 moves the picture left by a quarter of the view, from 0.5 to 0.25. Rays
        // and the way back to world points have to include the same shift, or picking would no
        // longer match the picture.
        Near(new Vector3(0.25f, 0.5f, 10f), cam.WorldToViewportPoint(Vector3.Zero));
        var ray = cam.ViewportPointToRay(new Vector3(0.25f, 0.5f, 0f));
        Near(-Vector3.UnitY, ray.Direction);
        Near(Vector3.Zero, cam.ViewportToWorldPoint(new Vector3(0.25f, 0.5f, 10f)));
    }

    [Fact]
    public void Aspect_follows_the_screen_until_set()
    {
        using var host = HeadlessHost.Create();
        var cam = new GameObject("c").AddComponent<Camera>();
        Assert.Equal(ScreenAspect, cam.Aspect, 5);
        cam.Aspect = 2f;
        Assert.Equal(2f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(ScreenAspect, cam.Aspect, 5);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_and_cameras_list_in_depth_order()
    {
        using var host = HeadlessHost.Create();
        // Created out of depth order, so the list below can't pass by creation order alone.
        var ui = new GameObject("ui").AddComponent<Camera>();
        ui.Depth = 5f;
        var stage = new GameObject("stage") { Tag = "MainCamera" }.AddComponent<Camera>();
        stage.Depth = 0f;
        var sky = new GameObject("sky").AddComponent<Camera>();
        sky.Depth = -1f;
        var seen = new List<string>();
        void OnEnabled(Camera c) => seen.Add("+" + c.Name);
        void OnDisabled(Camera c) => seen.Add("-" + c.Name);
        // The events are static, so the handlers are removed in the finally block even when an
        // assertion fails. Subscribing after the cameras exist keeps their first enabling out of
        // the log.
        Camera.CameraEnabled += OnEnabled;
        Camera.CameraDisabled += OnDisabled;
        try
        {
            Assert.Same(stage, Camera.Main);
            Assert.Equal(["sky", "stage", "ui"], Camera.CamerasInDrawOrder.Select(c => c.Name));
            Assert.Equal(3, Camera.AllCameras.Length);

            // Changing the depth of a live camera must move it in the list at once.
            ui.Depth = -2f;
            Assert.Equal(["ui", "sky", "stage"], Camera.CamerasInDrawOrder.Select(c => c.Name));

            stage.Enabled = false;
            Assert.Null(Camera.Main);
            Assert.Equal(["ui", "sky"], Camera.CamerasInDrawOrder.Select(c => c.Name));
            // Deactivating the object raises no event, since its camera is already disabled, and
            // neither does enabling the camera while the object is inactive. Only when both are on
            // does the camera return, hence a single "+stage".
            stage.GameObject.SetActive(false);
            stage.Enabled = true; // still on an inactive object
            Assert.Null(Camera.Main);
            stage.GameObject.SetActive(true);
            Assert.Same(stage, Camera.Main);
            // Destroyed at once, without running a frame, so the list and the "-sky" event can be
            // checked right away.
            EngineObject.DestroyImmediate(sky.GameObject);
            Assert.Equal(["ui", "stage"], Camera.CamerasInDrawOrder.Select(c => c.Name));
            Assert.Equal(["-stage", "+stage", "-sky"], seen);
        }
        finally
        {
            Camera.CameraEnabled -= OnEnabled;
            Camera.CameraDisabled -= OnDisabled;
        }
    }

    [Fact]
    public void A_new_engine_starts_with_no_cameras()
    {
        // The first host is disposed with its camera still present; that camera must not show up
        // in the next engine.
        using (HeadlessHost.Create()) new GameObject("old").AddComponent<Camera>();
        using var host = HeadlessHost.Create();
        Assert.Equal(0, Camera.AllCamerasCount);
        Assert.Null(Camera.Main);
    }
}

/*
 * Checks what a camera's world drawable sends to the graphics backend for sprites, meshes, the sky
 * and the clear. Most tests build a small scene under a headless host, then draw one camera
 * straight into a recorder and compare positions, sizes, tints and call order with numbers worked
 * out by hand for a 720 x 1280 screen, whose middle is (360, 640). Tests about batching,
 * visibility and allocation run whole frames instead and read the counters of the headless
 * backend. The host has to be created before any scene object and stays alive until the test ends.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

using Camera = Engine.Camera;

public sealed class WorldRendererTests
{
    /// <summary>The battle's rig: 10 units above the plane looking straight down, screen up = world +z.</summary>
    private static Camera TopDown(bool orthographic)
    {
        var go = new GameObject("camera");
        // Height 10 makes the depth of a point 10 minus its y, which the perspective and sorting
        // numbers below rely on. Turning 90 degrees about x sends the forward axis +z to -y and
        // the up axis +y to +z.
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60f;
        cam.OrthographicSize = 5f;
        // Without a clear the recorder holds the calls of the scene's objects alone, so a test can
        // expect a single texture call for a single sprite. A sky box would add a texture call of
        // its own.
        cam.ClearFlags = CameraClearFlags.Nothing;
        return cam;
    }

    /// <summary>A 64 x 64 pixel sprite at 64 pixels per unit: one world unit square, pivot in the middle.</summary>
    private static Sprite UnitSprite(string name = "unit")
    {
        // The pixels keep their default value, because the assertions read the geometry, tint and
        // order of the calls and not what the texture shows.
        var px = new Color32[64 * 64];
        var texture = Texture2D.FromPixels(name, 64, 64, px);
        return new Sprite(name, texture, new RectF(0, 0, 64, 64), null, 64f);
    }

    /// <summary>
    /// Returns the renderer rather than the object, so that a test can go on to change its colour,
    /// order or flip; the object is reached through it.
    /// </summary>
    private static SpriteRenderer SpriteAt(Vector3 position, Sprite sprite, string name = "s")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    /// <summary>
    /// Draws at once, without running a frame, so the calls show the transforms and settings as
    /// they are at that moment. A fresh recorder for each call keeps the counts of two draws in one
    /// test apart.
    /// </summary>
    private static RecordingGraphics DrawThrough(Camera cam)
    {
        var g = new RecordingGraphics();
        var drawable = WorldRenderer.DrawableOf(cam);
        Assert.NotNull(drawable);
        drawable!.Draw(g);
        return g;
    }

    // Orthographic: half height 5 units over 640 px = 128 px per unit; half width 5 x 720/1280 = 2.8125 units.
    // Perspective (60 degrees, depth 10): focal 1/tan 30 = 1.7320508; 640 x 1.7320508 / 10 = 110.85125 px per unit.
    [Theory]
    [InlineData(true, 1f, 2f, 488f, 384f, 128f)]
    [InlineData(true, -2f, -1f, 104f, 768f, 128f)]
    [InlineData(false, 1f, 2f, 470.85125f, 418.29749f, 110.85125f)]
    [InlineData(false, 0f, 0f, 360f, 640f, 110.85125f)]
    public void Sprite_pivot_lands_where_its_transform_projects(bool orthographic, float x, float z, float sx, float sy, float pixels)
    {
        // Screen x is 360 + x * pixels and screen y is 640 - z * pixels, as y grows downwards. For
        // (1, 2) the orthographic camera gives 360 + 128 = 488 and 640 - 256 = 384; the
        // perspective one gives 360 + 110.85 = 470.85 and 640 - 221.70 = 418.30.
        using var host = HeadlessHost.Create();
        var cam = TopDown(orthographic);
        SpriteAt(new Vector3(x, 0f, z), UnitSprite());
        host.RunFrames(1);

        var g = DrawThrough(cam);
        var call = Assert.Single(g.Textures);
        Assert.Equal(sx, call.Pivot.X, 2);
        Assert.Equal(sy, call.Pivot.Y, 2);
        Assert.Equal(pixels, call.Dest.Width, 2);
        Assert.Equal(pixels, call.Dest.Height, 2);
        // The origin is measured inside the drawn rectangle, so half its width means that the
        // sprite is placed and turned about its middle.
        Assert.Equal(pixels / 2f, call.Origin.X, 2);
        Assert.Equal(0f, call.Rotation, 3);
    }

    [Fact]
    public void Sprite_turns_and_scales_with_its_transform()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var r = SpriteAt(Vector3.Zero, UnitSprite());
        // Heading about y on the horizontal plane: a quarter turn puts the sprite's top along world +x (screen right).
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The three scales differ so that a mix-up of axes shows: 128 * 2 = 256 wide and 128 * 0.5
        // = 64 high. Had y been used for the height, it would have come out as 128.
        r.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        var g = DrawThrough(cam);
        var call = Assert.Single(g.Textures);
        // The rotation is in degrees and grows clockwise on the screen, since the sprite's top
        // went from pointing up to pointing right.
        Assert.Equal(90f, call.Rotation, 2);
        Assert.Equal(256f, call.Dest.Width, 2);   // x scale 2
        Assert.Equal(64f, call.Dest.Height, 2);   // forward (z) scale 0.5 gives the height
        Assert.Equal(360f, call.Pivot.X, 2);
        Assert.Equal(640f, call.Pivot.Y, 2);
    }

    [Fact]
    public void Sprite_in_the_vertical_plane_uses_its_up_axis_and_flips()
    {
        using var host = HeadlessHost.Create();
        // A camera looking along +z at the x/y plane: screen up = world +y.
        var go = new GameObject("cam");
        // With no rotation set the camera looks along +z, so a distance of 10 in front of the x/y
        // plane puts the sprites there in view.
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.ClearFlags = CameraClearFlags.Nothing;
        var r = SpriteAt(new Vector3(0f, 1f, 0f), UnitSprite());
        r.FlipX = true;
        var g = DrawThrough(cam);
        var call = Assert.Single(g.Textures);
        // One unit up is 128 pixels less from the top: 640 - 128 = 512. Here height follows world
        // y, while in the tests from above it follows z.
        Assert.Equal(640f - 128f, call.Pivot.Y, 2);
        Assert.Equal(0f, call.Rotation, 2);
        // Mirroring is carried by the sign of the source width, so code that reads the source
        // rectangle has to cope with a negative one.
        Assert.True(call.Source.Width < 0, "flipX draws the source mirrored");
    }

    [Fact]
    public void Disabled_renderers_inactive_objects_and_culled_layers_draw_nothing()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var sprite = UnitSprite();
        var disabled = SpriteAt(Vector3.Zero, sprite, "disabled");
        var inactiveParent = new GameObject("parent");
        var child = SpriteAt(Vector3.Zero, sprite, "child");
        // The child is switched off through its parent alone; its own active flag is left
        // untouched, so this covers inheritance of the inactive state.
        child.Transform.SetParent(inactiveParent.Transform);
        var culled = SpriteAt(Vector3.Zero, sprite, "culled");
        culled.GameObject.Layer = 5;
        // The view reaches 2.8125 units to each side, so x = 50 is far outside it.
        var offscreen = SpriteAt(new Vector3(50f, 0f, 0f), sprite, "offscreen");
        var visible = SpriteAt(Vector3.Zero, sprite, "visible");

        disabled.Enabled = false;
        inactiveParent.SetActive(false);
        // Clears bit 5 and leaves the other bits set, so the camera skips layer 5 and still draws
        // the default layer of the other sprites.
        cam.CullingMask = ~(1 << 5);
        host.RunFrames(1);
        // Five sprites exist and four are ruled out, each for a different reason, so one quad is
        // left. This needs a real frame, because the count comes from the backend and not from a
        // recorder.
        Assert.Equal(1, host.Backend.HeadlessGraphics.BatchedQuadsLastFrame);
        Assert.True(visible.IsVisible);
        Assert.False(offscreen.IsVisible);
        Assert.False(disabled.IsVisible);

        disabled.Enabled = true;
        inactiveParent.SetActive(true);
        host.RunFrames(1);
        // The disabled sprite and the child come back beside the visible one; the culled and the
        // offscreen sprite stay out.
        Assert.Equal(3, host.Backend.HeadlessGraphics.BatchedQuadsLastFrame);

        EngineObject.Destroy(visible.GameObject);
        // Two frames are run so that the counted one lies wholly after the destruction. The
        // formerly disabled sprite and the child remain, which makes 2.
        host.RunFrames(2);
        Assert.Equal(2, host.Backend.HeadlessGraphics.BatchedQuadsLastFrame);
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_far_before_near()
    {
        using var host = HeadlessHost.Create();
        // The layer has to exist before a renderer names it below. Being added later, it ranks
        // above the default layer.
        SortingLayer.Add("Top");
        var cam = TopDown(false);
        var sprite = UnitSprite();
        var near = SpriteAt(new Vector3(0f, 3f, 0f), sprite, "near");          // depth 7
        var far = SpriteAt(new Vector3(0.5f, -3f, 0f), sprite, "far");         // depth 13
        var ordered = SpriteAt(new Vector3(0f, -3f, 0.5f), sprite, "ordered"); // far, but a higher order
        ordered.SortingOrder = 5;
        var top = SpriteAt(new Vector3(0f, -5f, 0f), sprite, "top");           // farthest, but a higher layer
        // The lowest order and the greatest depth (15) would both put this sprite first. It is
        // drawn last, which proves that the layer is compared before either of them.
        top.SortingOrder = -100;
        top.SortingLayerName = "Top";
        // Each sprite gets a tint of its own, which serves as its name in the recorded calls, as
        // they share one texture.
        near.Color = new Color(1, 0, 0);
        far.Color = new Color(0, 1, 0);
        ordered.Color = new Color(0, 0, 1);
        top.Color = new Color(1, 1, 0);

        var g = DrawThrough(cam);
        Assert.Equal(new[] { far.Color, near.Color, ordered.Color, top.Color }, g.Textures.Select(t => t.Tint).ToArray());

        // Moving the far one nearer than the near one swaps them.
        far.Transform.Position = new Vector3(0.5f, 5f, 0f);
        // Height 5 gives depth 5 against 7 for the other, so the order is worked out again from
        // the current positions. The sprites with a higher order or layer keep their places.
        g = DrawThrough(cam);
        Assert.Equal(new[] { near.Color, far.Color, ordered.Color, top.Color }, g.Textures.Select(t => t.Tint).ToArray());
    }

    [Fact]
    public void Sprites_of_one_texture_draw_consecutively_between_others()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var a = UnitSprite("a");
        var b = UnitSprite("b");
        // The x values run from -1 to 0.9, all within view, and the two textures alternate. Drawn
        // in creation order they would make 20 runs; two runs show that sprites equal in layer,
        // order and depth are grouped by texture.
        for (int i = 0; i < 20; i++) SpriteAt(new Vector3(i * 0.1f - 1f, 0f, 0f), i % 2 == 0 ? a : b);
        var g = DrawThrough(cam);
        Assert.Equal(20, g.Textures.Count);
        Assert.Equal(2, g.TextureRuns());
    }

    [Fact]
    public void A_thousand_atlas_sprites_draw_in_one_run_without_allocating()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var atlas = Resources.Current.Load<SpriteAtlas>("Atlases/bullets");
        Assert.NotNull(atlas);
        string[] names = ["round_red", "oval_blue", "needle_green", "star_yellow", "laser_cyan"];
        // A fixed seed gives the same scene on each run. The positions stay within 2.5 units
        // sideways and 4.5 up and down, inside the view's 2.8125 and 5, so none of the thousand
        // pivots is off the screen.
        var rnd = new Random(4);
        var bullets = new List<SpriteRenderer>();
        for (int i = 0; i < 1000; i++)
            bullets.Add(SpriteAt(new Vector3((float)rnd.NextDouble() * 5f - 2.5f, 0f, (float)rnd.NextDouble() * 9f - 4.5f), atlas!.GetSprite(names[i % names.Length])!));
        var drawable = WorldRenderer.DrawableOf(cam)!;
        var g = new RecordingGraphics();
        drawable.Draw(g);
        Assert.Equal(1000, g.Textures.Count);
        // Five different sprites still make one run, because they are cut from the same atlas
        // texture.
        Assert.Equal(1, g.TextureRuns());

        // Bullets move every frame (so the sort runs); drawing them allocates nothing once warm. The warm-up draws
        // the same moving frames long enough for the runtime to have compiled the path for good.
        host.RunFrames(3);
        // Shifts every seventh bullet, 143 of them, by 0.01 up on even frames and back on odd
        // ones, so the bullets stay in view however long it runs. It draws to the headless
        // backend, since a recorder that stores its calls could allocate by itself.
        void MovedFrames(int count)
        {
            for (int frame = 0; frame < count; frame++)
            {
                for (int i = 0; i < bullets.Count; i += 7) bullets[i].Transform.Position += new Vector3(0f, 0f, 0.01f * (frame % 2 == 0 ? 1 : -1));
                drawable.Draw(host.Backend.HeadlessGraphics);
            }
        }

        MovedFrames(60);
        // The counter covers the current thread alone, so both readings and the drawing between
        // them have to stay on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MovedFrames(5);
        long drawing = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, drawing);

        // Whole frames stay flat too: the same allocation in two later windows of frames.
        host.RunFrames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(5);
        long window = GC.GetAllocatedBytesForCurrentThread() - before;
        // Whole frames get a small allowance, about 200 bytes a frame, where the drawing alone
        // above must allocate nothing.
        Assert.True(window < 1024, $"5 steady frames allocated {window} bytes");
        Assert.Equal(1000, host.Backend.HeadlessGraphics.BatchedQuadsLastFrame);
        Assert.Equal(1, host.Backend.HeadlessGraphics.DrawCallsLastFrame);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_below_the_interface()
    {
        using var host = HeadlessHost.Create();
        var stage = TopDown(true);
        var sky = TopDown(true);
        sky.Depth = -1;
        stage.Depth = 0;
        var high = TopDown(true);
        high.Depth = 5000;
        Assert.True(WorldRenderer.DrawableOf(sky)!.DrawOrder < WorldRenderer.DrawableOf(stage)!.DrawOrder);
        // A depth of 5000 still has to end below 1000, so the draw order cannot be the raw depth;
        // a camera can't climb over the interface by a large depth.
        Assert.True(WorldRenderer.DrawableOf(high)!.DrawOrder < 1000);
        Assert.Equal(3, host.Engine.Drawing.Count);
        high.Enabled = false;
        // A disabled camera leaves the list at once: no frame is run between the change and the
        // count.
        Assert.Equal(2, host.Engine.Drawing.Count);
    }

    [Fact]
    public void Sky_box_and_solid_clear_take_one_call_and_fog_tints_by_distance()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(false);
        cam.ClearFlags = CameraClearFlags.Skybox;
        var sky = new Material("sky") { Color = new Color(0f, 0f, 0.5f) };
        sky.SetColor(RenderSettings.SkyBottomColorProperty, new Color(0.2f, 0.1f, 0f));
        RenderSettings.Skybox = sky;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(1f, 1f, 1f);
        RenderSettings.FogStartDistance = 5f;
        RenderSettings.FogEndDistance = 15f;
        // The fog share is (10 - 5) / (15 - 5) = 0.5, so a black sprite under white fog comes out
        // at 0.5 in each channel.
        var r = SpriteAt(Vector3.Zero, UnitSprite()); // depth 10: half way into the fog
        r.Color = new Color(0f, 0f, 0f);

        var g = DrawThrough(cam);
        // The sky comes first as one texture call over the whole screen, and the sprite follows
        // it.
        Assert.Equal(2, g.Textures.Count);
        Assert.Equal(new RectF(0, 0, 720, 1280), g.Textures[0].Dest);
        Assert.Equal(0.5f, g.Textures[1].Tint.r, 3);
        Assert.Equal(0.5f, g.Textures[1].Tint.b, 3);

        cam.ClearFlags = CameraClearFlags.SolidColor;
        g = DrawThrough(cam);
        var clear = Assert.Single(g.Rects);
        Assert.Equal(1f, clear.Color.a);
    }

    [Fact]
    public void Emission_flash_draws_the_sprite_again_while_on()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var r = SpriteAt(Vector3.Zero, UnitSprite());
        // Reading the material hands out one that belongs to this renderer, so the changes below
        // don't reach the shared default.
        var m = r.Material;
        Assert.NotSame(Renderer.DefaultMaterial, m);
        m.SetColor(Material.EmissionColorProperty, new Color(1f, 0.2f, 0.2f));
        // An emission colour without its keyword adds no call; the keyword is what switches the
        // second pass on.
        Assert.Single(DrawThrough(cam).Textures);
        m.EnableKeyword(Material.EmissionKeyword);
        var g = DrawThrough(cam);
        Assert.Equal(2, g.Textures.Count);
        Assert.Equal(1f, g.Textures[1].Tint.a, 3);
        // The keyword is still on here, but black light would add nothing, so the second call is
        // dropped.
        m.SetColor(Material.EmissionColorProperty, Color.Black);
        Assert.Single(DrawThrough(cam).Textures);
    }

    [Fact]
    public void Mesh_shapes_fill_their_projected_outline()
    {
        using var host = HeadlessHost.Create();
        var cam = TopDown(true);
        var go = new GameObject("beam");
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Beam;
        mesh.Size = new Vector3(0.5f, 0.1f, 1f);
        // The beam starts at its origin and reaches along +z, rather than being centred: 1 * 3 *
        // 128 = 384 pixels up, and 0.5 * 128 = 64 pixels wide, 32 to each side.
        go.Transform.LocalScale = new Vector3(1f, 1f, 3f); // stretched to 3 units along +z
        mesh.Material.Color = new Color(0f, 1f, 0f);
        var g = DrawThrough(cam);
        Assert.Equal(2, g.Triangles.Count);
        // Starting from the opposite extremes lets the first corner replace all four bounds.
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var (a, b, c, _) in g.Triangles)
            foreach (var p in new[] { a, b, c })
            {
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            }
        Assert.Equal(640f - 3f * 128f, minY, 2); // from the origin 3 units up the screen
        Assert.Equal(640f, maxY, 2);
        Assert.Equal(360f - 32f, minX, 2);
        Assert.Equal(360f + 32f, maxX, 2);

        mesh.Shape = MeshShape.Sphere;
        g = DrawThrough(cam);
        var circle = Assert.Single(g.Circles);
        Assert.Equal(360f, circle.Centre.X, 2);
        Assert.Equal(640f, circle.Centre.Y, 2);
        // Half of size 1, scaled by 3, is 1.5 units or 192 pixels. The x half axis would give just
        // 32.
        Assert.Equal(0.5f * 3f * 128f, circle.Radius, 2); // the largest projected half axis: z, scaled by 3
    }
}

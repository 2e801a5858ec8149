/*
 * Checks how CanvasParticle bakes a particle system into canvas geometry, links nested instances
 * into a tree and manages a companion for trails. xUnit builds a new instance of the class for
 * each test, so each gets its own host and canvas. Tests build emitters with Make, change the
 * system's modules and then run frames, because baking and trail creation happen during a frame.
 * Registration, tree links and textures are instead read straight after the change. The
 * registration flag and the particle buffer are static, so the instances share them.
 */
using System.Numerics;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class CanvasParticleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas is built. Keep
    /// it first.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Canvas canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The system is added before the CanvasParticle, which therefore finds it on its own object.
    /// With no emission, no speed and a lifetime of 100 s, only particles that a test emits exist,
    /// and they neither move nor expire by themselves.
    /// </summary>
    private CanvasParticle Make(string name, Transform parent, bool withSystem = true)
    {
        RectTransform rt = UiBuilder.Rect(name, parent, new Vector2(50, 50));
        if (withSystem)
        {
            ParticleSystem system = rt.GameObject.AddComponent<ParticleSystem>();
            system.Main.playOnAwake = false;
            system.Emission.rateOverTime = 0;
            system.Main.startSpeed = 0f;
            system.Main.startLifetime = 100f;
        }

        return rt.GameObject.AddComponent<CanvasParticle>();
    }

    [Fact]
    public void The_bake_is_registered_exactly_while_an_instance_is_enabled()
    {
        Assert.False(CanvasParticle.IsRegistered);
        CanvasParticle a = Make("A", canvas.Transform);
        CanvasParticle b = Make("B", canvas.Transform);
        Assert.True(CanvasParticle.IsRegistered);

        // Registration follows the number of enabled instances, not the latest change: with A off,
        // B still holds it, and only switching B off releases it.
        a.Enabled = false;
        Assert.True(CanvasParticle.IsRegistered);
        b.Enabled = false;
        Assert.False(CanvasParticle.IsRegistered);
        Assert.False(b.raycastTarget);
        // Setting the property has no effect: particles stay out of raycasts even when asked to
        // take part.
        b.raycastTarget = true;
        Assert.False(b.raycastTarget);
        Assert.False(b.RaycastTarget);
    }

    [Fact]
    public void No_particles_bake_an_empty_mesh_and_the_rect_is_lifted_off_z_0_unless_far_enough()
    {
        CanvasParticle flat = Make("Flat", canvas.Transform);
        CanvasParticle deep = Make("Deep", canvas.Transform);
        deep.Transform.LocalPosition = new Vector3(0, 0, -0.5f);

        host.RunFrames(1);

        Assert.Equal(0, flat.BakedVertexCount);
        // Exactly 0 is moved to 0.01, while the -0.5 of the other object is already far enough and
        // stays untouched.
        Assert.Equal(0.01f, flat.Transform.LocalPosition.Z, 5);
        Assert.Equal(-0.5f, deep.Transform.LocalPosition.Z, 5);
        // The system's own renderer is switched off, since the canvas mesh shows the particles
        // instead.
        Assert.False(flat.GetComponent<ParticleSystem>()!.Renderer.Enabled);
    }

    [Fact]
    public void Six_hundred_world_particles_grow_the_shared_buffer_to_1024_and_follow_a_moved_canvas_object()
    {
        CanvasParticle p = Make("Burst", canvas.Transform);
        ParticleSystem system = p.GetComponent<ParticleSystem>()!;
        // World-space particles do not follow their object by themselves, and Make gave them no
        // speed, so any shift measured below comes from CanvasParticle's own correction.
        system.Main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.Main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        p.scale = 2f;
        system.Emit(600);
        // This frame records the starting position and scale, so that the next one has something
        // to compare the move with.
        host.RunFrames(1);
        var before = new Particle[600];
        system.GetParticles(before);

        p.Transform.LocalPosition += new Vector3(40, 0, 0);
        host.RunFrames(1);

        // 600 particles do not fit in 512, so the length is the next power of two, 1024. The baked
        // mesh still counts only the live particles, four vertices each.
        Assert.Equal(1024, CanvasParticle.SharedBufferLength);
        Assert.Equal(600 * 4, p.BakedVertexCount);
        var after = new Particle[600];
        system.GetParticles(after);

        // A move of 40 at scale 2 shifts every particle by 40 x (1 - 1/2).
        for (int i = 0; i < 600; i++) Assert.Equal(before[i].Position.X + 20f, after[i].Position.X, 2);
    }

    [Fact]
    public void Nested_instances_form_a_tree_with_the_roots_scale_unless_told_to_ignore_the_parent()
    {
        CanvasParticle root = Make("Root", canvas.Transform);
        root.scale = 3f;
        RectTransform plain = UiBuilder.Rect("Plain", root.Transform, new Vector2(10, 10));
        CanvasParticle child = Make("Child", plain);
        CanvasParticle leaf = Make("Leaf", child.Transform);

        // Plain has no CanvasParticle, so the search for a parent node passes over it and goes on
        // to Root.
        Assert.Same(root, child.ParentNode);
        Assert.Same(child, leaf.ParentNode);
        // Only Root's scale was set; Leaf reads 3 through two levels of the tree.
        Assert.Equal(3f, leaf.scale);
        Assert.True(root.bRoot);

        // Disabling the middle node takes it out of the tree, and Leaf hangs from Root at once,
        // without a frame being run.
        child.Enabled = false;
        Assert.Same(root, leaf.ParentNode);
        Assert.Contains(leaf, root.Children);

        leaf.bIgnoreParent = true;
        Assert.True(leaf.bRoot);
        // Once it is its own root, Leaf no longer reads Root's 3 but its own scale of 1.
        Assert.Equal(1f, leaf.scale);
        Assert.DoesNotContain(leaf, root.Children);
    }

    /// <summary>
    /// Companions are recognised by their object's name, which also keeps the owner itself out of
    /// the result. The name here must match the one CanvasParticle gives them.
    /// </summary>
    private static List<CanvasParticle> TrailChildren(CanvasParticle owner) =>
        owner.GameObject.GetComponentsInChildren<CanvasParticle>(true).Where(c => c.GameObject.Name == "CanvasParticle Trail").ToList();

    [Fact]
    public void The_trail_module_makes_one_trail_companion_on_the_next_update_and_turning_it_off_disables_it()
    {
        CanvasParticle owner = Make("Comet", canvas.Transform);
        ParticleSystem system = owner.GetComponent<ParticleSystem>()!;
        host.RunFrames(1);
        Assert.Empty(TrailChildren(owner));

        system.Trails.enabled = true;
        host.RunFrames(2);
        CanvasParticle trail = Assert.Single(TrailChildren(owner));
        Assert.True(trail.bTrail && trail.IsActiveAndEnabled);
        Assert.Same(owner.Transform, trail.Transform.Parent);
        // The companion has no particle system of its own but reads its owner's, so both bake the
        // same particles.
        Assert.Same(system, trail.cachedParticleSystem);
        Assert.Same(owner, trail.ParentNode);

        system.Trails.enabled = false;
        host.RunFrames(1);
        Assert.False(trail.Enabled);
        // The companion is disabled, not destroyed, so switching trails on again brings back the
        // same object and does not pile up new ones.
        Assert.False(trail.IsDestroyed);
        system.Trails.enabled = true;
        host.RunFrames(1);
        Assert.Same(trail, Assert.Single(TrailChildren(owner)));
        Assert.True(trail.Enabled);

        // Disabling the owner disables its companion.
        owner.Enabled = false;
        Assert.False(trail.Enabled);
    }

    [Fact]
    public void The_trail_companion_bakes_ribbons_behind_moving_particles_with_the_trail_material()
    {
        CanvasParticle owner = Make("Comet", canvas.Transform);
        ParticleSystem system = owner.GetComponent<ParticleSystem>()!;
        // Make set the speed to 0, which would leave no trail. At 60 units a second and 60 frames
        // a second, each particle moves 1 unit a frame.
        system.Main.startSpeed = 60f;
        system.Main.startSize = 8f;
        system.Trails.enabled = true;
        system.Trails.lifetime = 1f;
        system.Trails.minVertexDistance = 2f;
        system.Emit(3);
        host.RunFrames(20);
        CanvasParticle trail = TrailChildren(owner)[0];

        // 20 frames at 1 px a frame, a point every 2 px: about 10 points, so about 10 quads per particle.
        Assert.Equal(3 * 4, owner.BakedVertexCount);
        // Three particles with 8 to 11 quads of four vertices give 96 to 132. The margin covers
        // where the first and last points fall.
        Assert.InRange(trail.BakedVertexCount, 3 * 4 * 8, 3 * 4 * 11);
        Assert.InRange(system.TrailOf(0).Length, 8, 11);

        var ribbon = new Material("Ribbon");
        trail.material = ribbon;
        // The trail's material is stored on the shared renderer as its trail material, so the
        // owner's own material stays as it was.
        Assert.Same(ribbon, system.Renderer.TrailMaterial);
        Assert.Same(ribbon, trail.material);
        Assert.NotSame(ribbon, owner.material);
        Assert.Same(system.Renderer.SharedMaterial, owner.material);

        // Points older than the trail's lifetime go: a trail is never longer than lifetime x speed.
        system.Trails.lifetime = 0.1f;
        host.RunFrames(30);
        // In 0.1 s a particle covers 6 units, which is three steps of 2, so at most four points
        // remain.
        Assert.InRange(system.TrailOf(0).Length, 1, 4);
    }

    [Fact]
    public void The_texture_is_the_sheets_first_sprite_then_the_materials_then_white()
    {
        CanvasParticle owner = Make("Sheet", canvas.Transform);
        ParticleSystem system = owner.GetComponent<ParticleSystem>()!;
        system.Trails.enabled = true;
        host.RunFrames(1);
        CanvasParticle trail = TrailChildren(owner)[0];
        Assert.Same(Sprite.White.Texture, owner.mainTexture);

        Sprite glow = Sprites.Load("Atlases/effects:glow_soft");
        system.TextureSheetAnimation.enabled = true;
        system.TextureSheetAnimation.mode = ParticleSystemAnimationMode.Sprites;
        system.TextureSheetAnimation.sprites.Add(glow);
        Assert.Same(glow.Texture, owner.mainTexture);
        // The glow sprite is still in the list, but the list counts only in Sprites mode, so Grid
        // falls back to white.
        system.TextureSheetAnimation.mode = ParticleSystemAnimationMode.Grid;
        Assert.Same(Sprite.White.Texture, owner.mainTexture);

        // The trail takes its trail material's texture, never the sheet's; without one it is white.
        system.TextureSheetAnimation.mode = ParticleSystemAnimationMode.Sprites;
        Assert.Same(Sprite.White.Texture, trail.mainTexture);
        var ribbon = new Material("Ribbon");
        Texture2D streak = Sprites.Load("Atlases/effects:glow_soft").Texture;
        ribbon.SetTexture(Material.MainTex, streak);
        trail.material = ribbon;
        Assert.Same(streak, trail.mainTexture);
    }
}

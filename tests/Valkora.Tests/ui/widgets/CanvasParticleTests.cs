using System.Numerics;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class CanvasParticleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly Canvas canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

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

        a.Enabled = false;
        Assert.True(CanvasParticle.IsRegistered);
        b.Enabled = false;
        Assert.False(CanvasParticle.IsRegistered);
        Assert.False(b.raycastTarget);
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
        Assert.Equal(0.01f, flat.Transform.LocalPosition.Z, 5);
        Assert.Equal(-0.5f, deep.Transform.LocalPosition.Z, 5);
        Assert.False(flat.GetComponent<ParticleSystem>()!.Renderer.Enabled);
    }

    [Fact]
    public void Six_hundred_world_particles_grow_the_shared_buffer_to_1024_and_follow_a_moved_canvas_object()
    {
        CanvasParticle p = Make("Burst", canvas.Transform);
        ParticleSystem system = p.GetComponent<ParticleSystem>()!;
        system.Main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.Main.scalingMode = ParticleSystemScalingMode.Hierarchy;
        p.scale = 2f;
        system.Emit(600);
        host.RunFrames(1);
        var before = new Particle[600];
        system.GetParticles(before);

        p.Transform.LocalPosition += new Vector3(40, 0, 0);
        host.RunFrames(1);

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

        Assert.Same(root, child.ParentNode);
        Assert.Same(child, leaf.ParentNode);
        Assert.Equal(3f, leaf.scale);
        Assert.True(root.bRoot);

        child.Enabled = false;
        Assert.Same(root, leaf.ParentNode);
        Assert.Contains(leaf, root.Children);

        leaf.bIgnoreParent = true;
        Assert.True(leaf.bRoot);
        Assert.Equal(1f, leaf.scale);
        Assert.DoesNotContain(leaf, root.Children);
    }
}

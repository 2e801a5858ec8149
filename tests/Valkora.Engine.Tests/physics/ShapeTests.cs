/*
 * Pins down the geometry of spheres, boxes and capsules: overlap, scaled bounds, closest points
 * and raycasts. Holder places an object and Make adds a default-sized trigger collider with a body
 * to it. Overlap tests run one frame and count the events in a journal, while bounds, closest
 * points and raycasts are asked for directly with no frame run. The expected numbers follow from a
 * sphere radius of 0.5, a unit box, and a capsule 2 long lying along x.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

public sealed class ShapeTests
{
    private static GameObject Holder(Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject("shape");
        go.Transform.Position = position;
        // The pattern only matches when a value was passed; otherwise the transform keeps its
        // default.
        if (euler is { } e) go.Transform.EulerAngles = e;
        if (scale is { } s) go.Transform.LocalScale = s;
        return go;
    }

    private static Collider Make(string kind, Vector3 position, Vector3? euler = null)
    {
        var go = Holder(position, euler);
        Collider c = kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(), // radius 0.5
            "box" => go.AddComponent<BoxCollider>(), // 1 x 1 x 1
            "capsuleX" => go.AddComponent<CapsuleCollider>(), // radius 0.5, 2 long along x
            _ => throw new ArgumentException(kind),
        };
        // Direction 0 lays the capsule along x. Its inner segment then runs from -0.5 to 0.5, and
        // the radius of 0.5 takes the ends to -1 and 1.
        if (c is CapsuleCollider cap) cap.Direction = 0;
        c.IsTrigger = true;
        // Two colliders without any body report no contact, so the overlap tests need this.
        go.AddComponent<Rigidbody>();
        return c;
    }

    // Each row: two shapes and the second one's placement; the gap or overlap is a hundredth of a unit.
    [Theory]
    [InlineData("sphere", "sphere", 0.99f, 0f, 0f, true)]
    [InlineData("sphere", "sphere", 1.01f, 0f, 0f, false)]
    [InlineData("sphere", "box", 0.99f, 0f, 0f, true)]
    [InlineData("sphere", "box", 1.01f, 0f, 0f, false)]
    [InlineData("sphere", "box", 0.87f, 0.87f, 0f, false)] // past the box corner: 0.37 * sqrt2 > 0.5
    [InlineData("sphere", "box", 0.84f, 0.84f, 0f, true)]
    [InlineData("box", "box", 0.99f, 0.99f, 0.99f, true)]
    [InlineData("box", "box", 1.01f, 0f, 0f, false)]
    [InlineData("capsuleX", "sphere", 1.49f, 0f, 0f, true)] // the capsule reaches x = 1
    [InlineData("capsuleX", "sphere", 1.51f, 0f, 0f, false)]
    [InlineData("capsuleX", "sphere", 0f, 0.99f, 0f, true)]
    [InlineData("capsuleX", "capsuleX", 0f, 0f, 1.01f, false)]
    [InlineData("capsuleX", "capsuleX", 0.9f, 0f, 0.99f, true)]
    [InlineData("capsuleX", "capsuleX", 1.5f, 0f, 0.99f, false)] // segment ends 0.5 apart in x
    [InlineData("capsuleX", "box", 1.49f, 0f, 0f, true)]
    [InlineData("capsuleX", "box", 1.51f, 0f, 0f, false)]
    [InlineData("capsuleX", "box", 0f, 1.01f, 0f, false)]
    public void Overlap_tests_hold_at_a_hundredth_of_a_unit(string first, string second, float x, float y, float z, bool touching)
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var a = Make(first, Vector3.Zero);
        a.GameObject.AddComponent<TriggerLog>().Journal = journal;
        Make(second, new Vector3(x, y, z));
        host.RunFrames(1);
        // Only the first shape has a log, so a touching pair leaves one entry and not two.
        Assert.Equal(touching ? 1 : 0, journal.Count);
    }

    /// <summary>
    /// With the sphere's radius of 0.6 the limit is 0.707 + 0.6 = 1.307, between the two rows. For
    /// an unturned box it would be 1.1 and both rows would miss.
    /// </summary>
    [Theory]
    [InlineData(1.25f, true)]  // a box turned 45 degrees reaches sqrt(0.5) = 0.707 along x, unturned only 0.5
    [InlineData(1.35f, false)]
    public void Turned_boxes_are_tested_on_their_own_axes(float sphereX, bool touching)
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var box = Make("box", Vector3.Zero, new Vector3(0f, 45f, 0f));
        box.GameObject.AddComponent<TriggerLog>().Journal = journal;
        var sphere = (SphereCollider)Make("sphere", new Vector3(sphereX, 0f, 0f));
        sphere.Radius = 0.6f;
        host.RunFrames(1);
        Assert.Equal(touching ? 1 : 0, journal.Count);
    }

    [Fact]
    public void Scale_grows_shapes_and_their_bounds()
    {
        using var host = HeadlessHost.Create();
        var sphere = Holder(new Vector3(1f, 2f, 3f), scale: new Vector3(1f, 3f, 2f)).AddComponent<SphereCollider>();
        // A sphere stays round and takes the largest scale: 0.5 * 3 = 1.5 in radius, so 3 across
        // on each axis.
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(3f, 3f, 3f)), sphere.Bounds);

        var box = Holder(Vector3.Zero, scale: new Vector3(2f, 1f, 1f)).AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 0f, 0f);
        box.Size = new Vector3(1f, 2f, 4f);
        // Scale applies to the centre as well as the size: x goes from 1 to 2 in both, and y and z
        // stay as they are.
        Assert.Equal(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 4f)), box.Bounds);

        var capsule = Holder(Vector3.Zero, scale: new Vector3(2f, 1f, 1f)).AddComponent<CapsuleCollider>();
        capsule.Direction = 1; // along y: radius takes the largest cross scale, 2
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
        // The radius becomes 0.5 * 2 = 1, so the shape is 2 wide, while the height of 4 follows
        // the y scale of 1.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2f, 4f, 2f)), capsule.Bounds);
    }

    /// <summary>
    /// For the capsule the point is first brought onto the inner segment and then moved out by the
    /// radius: (0.3, 4) goes to (0.3, 0) and up to (0.3, 0.5), and x = 3 stops at 0.5 + 0.5 = 1.
    /// </summary>
    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData("sphere", 0.1f, 0.2f, 0f, 0.1f, 0.2f, 0f)] // inside: the point itself
    [InlineData("box", 3f, 3f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData("box", 0f, -2f, 0.25f, 0f, -0.5f, 0.25f)]
    [InlineData("capsuleX", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("capsuleX", 0.3f, 4f, 0f, 0.3f, 0.5f, 0f)]
    public void Closest_point_lies_on_the_shape_or_is_the_point_inside(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = HeadlessHost.Create();
        var c = Make(kind, Vector3.Zero);
        var p = c.ClosestPoint(new Vector3(px, py, pz));
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(ez, p.Z, 4);
    }

    [Fact]
    public void Raycast_returns_the_nearest_collider_on_the_mask_and_skips_the_rest()
    {
        using var host = HeadlessHost.Create();
        var near = Make("box", new Vector3(0f, 0f, 5f));
        near.GameObject.Layer = 5;
        var far = Make("sphere", new Vector3(0f, 0f, 9f));
        far.GameObject.Layer = 5;
        var other = Make("sphere", new Vector3(0f, 0f, 3f)); // layer 0, outside the mask
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Raycast(ray, out var hit, 10000f, 1 << 5));
        Assert.Same(near, hit.Collider);
        // The box is centred at 5 and its front face lies half a unit nearer.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Takes effect for the next raycast at once, with no frame in between.
        near.Enabled = false;
        Assert.True(Engine.Physics.Raycast(ray, out hit, 10000f, 1 << 5));
        Assert.Same(far, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 4);
        // The far sphere begins at 8.5, beyond the allowed length of 8.
        Assert.False(Engine.Physics.Raycast(ray, out _, 8f, 1 << 5));

        // Without a mask the sphere on layer 0 takes part, and at 3 it is the nearest.
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        Assert.Same(other, hit.Collider);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0f, 0f, 9f), Vector3.UnitZ), out _, 100f, 1 << 5)); // starts inside
    }

    [Fact]
    public void Capsule_raycast_meets_the_side_and_the_cap()
    {
        using var host = HeadlessHost.Create();
        var capsule = Make("capsuleX", Vector3.Zero);
        Assert.True(capsule.Raycast(new Ray(new Vector3(0.5f, 5f, 0f), -Vector3.UnitY), out var side, 100f));
        // The ray comes down at x = 0.5, where the straight side ends and the cap begins, and
        // meets the surface at y = 0.5.
        Assert.Equal(4.5f, side.Distance, 4);
        Assert.True(capsule.Raycast(new Ray(new Vector3(-5f, 0f, 0f), Vector3.UnitX), out var cap, 100f));
        // Along the axis the cap is met at x = -1, which is 4 from the start at -5.
        Assert.Equal(4f, cap.Distance, 4);
    }
}

/*
 * Pins down the rotation convention and the parent-child arithmetic of transforms. The Euler tests
 * need no engine and call the maths directly; the others create objects inside a headless host.
 * Vector results go through Near, since rotations and scales leave small rounding errors.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so one tolerance covers the three components together. A NaN result
    /// fails too, because its comparison is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // z turns x towards y
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]  // y turns x towards -z
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]   // x turns y towards z
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]  // x first (y to z), then y (z to x)
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // z first, then y: x -> y stays y
    public void Euler_angles_apply_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        // The two combined rows depend on order. For (0, 90, 90), z first takes x to y and the y
        // turn leaves it there; y first would end at (0, 0, -1).
        var q = EulerMath.FromEuler(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 270f)]
    [InlineData(45f, 200f, 100f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        // Equivalent angle sets are allowed; compare the rotations they make.
        Assert.True(EulerMath.Angle(EulerMath.FromEuler(x, y, z), EulerMath.FromEuler(back)) < 0.01f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Within 90 to 270 the same rotation has a second angle set, for example (100, 0, 0)
        // equals (80, 180, 180), so only outside that range can the angles themselves be compared.
        if (x < 90f || x > 270f) Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void World_placement_composes_parent_scale_rotation_and_position()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = EulerMath.FromEuler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees about z to (0, 2, 0), then
        // shifted by the parent's 10.
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        // A direction takes the parent's rotation but not its scale, so its length stays 1.
        Near(new Vector3(0, 1, 0), child.Right);

        // Writing the world position must solve back for the local one; the parent's own position
        // maps to local zero.
        child.Position = new Vector3(10, 0, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values_as_asked()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 5, 0);
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 1, 0);
        var b = new GameObject("b").Transform;
        b.LocalPosition = new Vector3(1, 1, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 1, 0), a.Position);
        // Keeping the world position means the local one absorbs the parent's offset: 1 - 5 = -4.
        // The other child keeps local 1 and lands at 5 + 1 = 6.
        Near(new Vector3(-4, -4, 0), a.LocalPosition);
        Near(new Vector3(6, 6, 0), b.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        using var host = HeadlessHost.Create();
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(0, 1, 0);
        // This read matters: it lets the child's world position be cached, so the parent's move
        // below has a stale value to invalidate.
        Near(new Vector3(0, 1, 0), child.Position);
        parent.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), child.Position);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root);
        // Moving c to the front shifts the others up by one, so b goes from index 1 to 2.
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
        new GameObject("deep").Transform.SetParent(root.Find("a"));
        Assert.Equal("deep", root.Find("a/deep")!.Name);
        Assert.Null(root.Find("a/none"));
    }

    [Fact]
    public void A_parent_cannot_become_a_child_of_its_descendant()
    {
        using var host = HeadlessHost.Create();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Would close a loop, since b already hangs under a. The call is refused with a logged
        // error, without an exception, and a stays a root.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.True(host.Log.Contains(LogLevel.Error, "descendant"));
    }
}

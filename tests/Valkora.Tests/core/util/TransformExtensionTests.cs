/*
 * Checks the transform helpers of Valkora.Core and of the Quorvane.Common library on real objects
 * in a headless engine: axis setters, resets, child search, component lookup and reparenting. Most
 * tests turn on the difference between world and local values, so UnderMovedParent builds a child
 * whose two sets of values do not match. Near and AngleDelta absorb the rounding that rotations
 * and parent transforms bring in. Exact comparison is kept for values that are set directly.
 */
using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Common = Quorvane.Common;

namespace Valkora.Tests.Core;

public sealed class TransformExtensionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host,
    /// disposed after it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Shortest distance between two angles in degrees, so that equal directions compare equal: 359
    /// and 1 differ by 358, which becomes 2, and 350 and -10 differ by 0.
    /// </summary>
    private static float AngleDelta(float a, float b)
    {
        float d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    /// <summary>
    /// The parent is moved, turned by 90 degrees and scaled by 2, so a helper that mixed up world
    /// and local space would give a visibly wrong result. The world position is set last, because
    /// attaching with false keeps the local values and so moves the child in the world.
    /// </summary>
    private static Transform UnderMovedParent(Vector3 worldPosition)
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 20, 30);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.Position = worldPosition;
        return child;
    }

    /// <summary>
    /// The expected triple repeats the start position (1, 2, 3) except on the axis being set, so a
    /// change that leaks into another axis fails too.
    /// </summary>
    [Theory]
    [InlineData("y", 5f, 1f, 5f, 3f)]
    [InlineData("z", -4f, 1f, 2f, -4f)]
    public void Single_axis_position_setters_work_in_world_space(string axis, float value, float x, float y, float z)
    {
        Transform t = UnderMovedParent(new Vector3(1, 2, 3));
        if (axis == "y") t.SetPositionY(value);
        else t.SetPositionZ(value);
        Near(new Vector3(x, y, z), t.Position);
    }

    [Fact]
    public void SetPositionY_moves_a_root_object_from_1_2_3_to_1_5_3()
    {
        var t = new GameObject("o").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.SetPositionY(5);
        Assert.Equal(new Vector3(1, 5, 3), t.Position);
    }

    [Fact]
    public void SetLocalScaleZ_keeps_x_and_y()
    {
        var t = new GameObject("o").Transform;
        t.LocalScale = new Vector3(2, 3, 4);
        t.SetLocalScaleZ(7);
        Assert.Equal(new Vector3(2, 3, 7), t.LocalScale);
    }

    [Fact]
    public void Euler_setters_replace_one_angle_and_adders_add_to_it()
    {
        var t = new GameObject("o").Transform;
        t.EulerAngles = new Vector3(10, 20, 30);

        t.SetEulerAnglesZ(90);
        Vector3 e = t.EulerAngles;
        // The angles are read back from a rotation, so they may be slightly off or shifted by a
        // full turn; hence the tolerance and AngleDelta.
        Assert.True(AngleDelta(10, e.X) < 0.05f && AngleDelta(20, e.Y) < 0.05f && AngleDelta(90, e.Z) < 0.05f, e.ToString());

        t.SetEulerAnglesY(200);
        e = t.EulerAngles;
        Assert.True(AngleDelta(10, e.X) < 0.05f && AngleDelta(200, e.Y) < 0.05f && AngleDelta(90, e.Z) < 0.05f, e.ToString());

        t.AddEulerAnglesY(30);
        t.AddEulerAnglesZ(-100);
        e = t.EulerAngles;
        // The steps build on each other: Y is 200 + 30 = 230, and Z is 90 - 100 = -10, which is
        // the same angle as 350.
        Assert.True(AngleDelta(10, e.X) < 0.05f && AngleDelta(230, e.Y) < 0.05f && AngleDelta(350, e.Z) < 0.05f, e.ToString());
    }

    [Fact]
    public void Euler_setters_use_world_angles_under_a_rotated_parent()
    {
        Transform t = UnderMovedParent(Vector3.Zero);
        t.SetEulerAnglesZ(45);
        Assert.True(AngleDelta(45, t.EulerAngles.Z) < 0.05f);
        // A world angle of 45 under a parent turned by 90 needs a local angle of -45, which is
        // 315.
        Assert.True(AngleDelta(315, t.LocalEulerAngles.Z) < 0.05f); // parent turned 90
    }

    [Fact]
    public void Resets_pick_world_or_local_space()
    {
        Transform t = UnderMovedParent(new Vector3(1, 2, 3));
        t.LocalEulerAngles = new Vector3(0, 0, 10);

        t.ResetPosition(true);
        Near(Vector3.Zero, t.Position);
        t.ResetPosition(false);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // A local position of zero puts the child exactly on its parent, so the world position is
        // the parent's.
        Near(new Vector3(10, 20, 30), t.Position);

        // True clears the world rotation, which under the turned parent leaves a local rotation
        // that is not identity; false clears the local one.
        t.ResetRotation(true);
        Assert.True(EulerMath.Angle(Quaternion.Identity, t.Rotation) < 0.05f);
        t.ResetRotation(false);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void FindInChildren_searches_depth_first_in_child_order()
    {
        var root = new GameObject("Target").Transform;
        var early = new GameObject("early").Transform;
        var grandchild = new GameObject("Target").Transform;
        var later = new GameObject("Target").Transform;
        early.SetParent(root);
        grandchild.SetParent(early);
        later.SetParent(root);

        // Two descendants match. The one below "early" comes first because a child's whole subtree
        // is searched before its next sibling; a search level by level would return "later".
        Assert.Same(grandchild, root.FindInChildren("Target"));
        Assert.Same(early, root.FindInChildren("early"));
        // Names are compared with case, and no match gives null.
        Assert.Null(root.FindInChildren("target"));
        Assert.Null(grandchild.FindInChildren("Target")); // the object itself is never compared
    }

    [Fact]
    public void Library_reset_and_parent_and_reset_clear_the_local_placement()
    {
        Transform t = UnderMovedParent(new Vector3(4, 5, 6));
        t.LocalScale = new Vector3(3, 3, 3);
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-1, -1, 0);

        Common.TransformExtension.SetParentAndReset(t, other);

        Assert.Same(other, t.Parent);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        // The new parent has no parent, rotation or scaling of its own, so the child lands on its
        // position.
        Near(new Vector3(-1, -1, 0), t.Position);
    }

    [Fact]
    public void Component_lookups_return_the_existing_one_or_add_it()
    {
        var go = new GameObject("o");
        Marker added = Common.TransformExtension.GetOrAddComponent<Marker>(go.Transform);
        Assert.Same(added, Common.TransformExtension.GetOrAddComponent<Marker>(go.Transform));
        // Both libraries' helpers must find the same component; a second Marker here would mean
        // that one of them adds without looking.
        Assert.Same(added, go.AddMissingComponent<Marker>());

        var second = new GameObject("p");
        Marker fresh = second.AddMissingComponent<Marker>();
        Assert.Same(fresh, second.GetComponent<Marker>());
        // The lookup on an object without the component must add exactly one.
        Assert.Single(second.GetComponents<Marker>());
    }

    /// <summary>
    /// The four cases show that the two flags work independently. The local rotation is cleared in
    /// each of them, as no flag covers it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void SetParent_keeps_or_resets_the_old_local_position_and_scale(bool resetPosition, bool resetScale)
    {
        var oldParent = new GameObject("old").Transform;
        oldParent.Position = new Vector3(100, 0, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(oldParent, false);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalScale = new Vector3(2, 2, 2);
        child.LocalEulerAngles = new Vector3(0, 0, 45);
        var newParent = new GameObject("new").Transform;
        newParent.Position = new Vector3(-5, 7, 0);
        // The scale of 4 shows that kept values are the plain local numbers: they are not
        // converted to hold the child's place or size in the world.
        newParent.LocalScale = new Vector3(4, 4, 4);

        Util.SetParent(child, newParent, resetPosition, resetScale);

        Assert.Same(newParent, child.Parent);
        Assert.Equal(resetPosition ? Vector3.Zero : new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(resetScale ? Vector3.One : new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
    }

    [Fact]
    public void SetParent_and_AddChild_overloads_default_to_resetting_and_ignore_missing_children()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(3, 3, 3);
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(9, 9, 9);
        var b = new GameObject("b");
        b.Transform.LocalScale = new Vector3(5, 5, 5);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 1);

        Util.SetParent(a, parent);
        Util.AddChild(parent.Transform, b.Transform);
        // False keeps the local position, so c stays at (1, 1, 1) inside the parent, while a and b
        // are reset by default.
        Util.AddChild(parent.GetComponent<Transform>(), c, false);
        // The casts pick the overload, since a bare null would not say which one is meant. A null
        // child does nothing, and a null parent given to AddChild leaves a where it is.
        Util.SetParent((GameObject?)null, parent);
        Util.AddChild((Component?)null, a);

        // Children appear in the order they were added, and a is still the first, so the two null
        // calls changed nothing.
        Assert.Equal(new[] { a.Transform, b.Transform, c.Transform }, Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild));
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 1, 1), c.Transform.LocalPosition);

        // Unlike AddChild, SetParent takes a null parent as a request to detach. The position is
        // still reset, so a ends at the world origin.
        Util.SetParent(a, null);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }
}

/*
 * Runs TransformSyncApply on a real Rigidbody under a headless host and checks what its target
 * receives. Rig builds the piece, its target and the target's parent, then activates the piece so
 * that the component starts with its fields filled in. Tests set a velocity, advance whole frames
 * and compare the target with hand-computed positions, which depend on the ratio of frame length
 * to fixed step. The later tests cover the push given on enabling, which has to be observed by
 * switching the object off and on again.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World;

public sealed class TransformSyncApplyTests : IDisposable
{
    private readonly HeadlessHost host;

    public TransformSyncApplyTests()
    {
        // A frame lasts 0.05 s and a fixed step 0.02 s, so the first frame runs two steps and
        // carries 0.01 s over. The expected positions in the tests rest on these two numbers.
        host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.05f });
        Time.FixedDeltaTime = 0.02f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>A free body at the origin carrying the sync, its target under a parent placed away from the origin.</summary>
    private static (TransformSyncApply sync, Rigidbody body, Transform target) Rig(bool x, bool y, bool z,
        Vector3? enableForce = null, Transform? reference = null, Action<Transform>? placeTarget = null)
    {
        var parent = new GameObject("target parent").Transform;
        parent.Position = new Vector3(10f, 0f, 10f);
        var target = new GameObject("target").Transform;
        target.SetParent(parent, false);
        // The target is turned before the piece is activated, because the starting difference in
        // rotation is taken from it when the component is enabled.
        placeTarget?.Invoke(target);
        var go = new GameObject("piece");
        // Adding components to an active object would enable the sync before its fields are set.
        // While the object is inactive the fields can be filled first, and the activation at the
        // end enables it with the push and the reference in place.
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var sync = go.AddComponent<TransformSyncApply>();
        (sync.posX, sync.posY, sync.posZ) = (x, y, z);
        sync.enableForce = enableForce ?? Vector3.Zero;
        sync.selfRefence = reference;
        sync.target = target;
        go.SetActive(true);
        return (sync, body, target);
    }

    [Theory]
    [InlineData(true, true, true, 1f, 2f, 3f)]
    [InlineData(true, false, false, 1f, 0f, 0f)]
    [InlineData(false, true, false, 0f, 2f, 0f)]
    [InlineData(false, false, true, 0f, 0f, 3f)]
    [InlineData(false, false, false, 0f, 0f, 0f)]
    public void The_target_takes_the_flagged_axes_of_the_movement_and_always_the_rotation(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        var (sync, body, target) = Rig(x, y, z);
        sync.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        // One fixed step of 0.02 s moves the body by (1, 2, 3), which are the values expected on
        // the flagged axes.
        body.Velocity = new Vector3(50f, 100f, 150f);
        host.RunFrames(1); // 0.05 s: two fixed steps; the second copies the place the first step reached
        Assert.Equal(new Vector3(ex, ey, ez), target.LocalPosition);
        // The turn arrives even in the case where no axis is flagged.
        Assert.Equal(40f, target.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_copy_runs_in_the_fixed_steps_not_once_a_frame()
    {
        // This test needs a frame shorter than the fixed step, so it swaps the host. xUnit still
        // calls Dispose afterwards, which disposes the first host a second time.
        host.Dispose();
        using var slow = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 0.01f });
        Time.FixedDeltaTime = 0.02f;
        var (_, body, target) = Rig(true, false, false);
        body.Velocity = new Vector3(1f, 0f, 0f);
        slow.RunFrames(1); // no fixed step is due yet: nothing is copied
        Assert.Equal(Vector3.Zero, target.LocalPosition);
        slow.RunFrames(1); // one step: it copies the place before that step's motion
        Assert.Equal(0f, target.LocalPosition.X, 5);
        Assert.Equal(0.02f, body.Transform.Position.X, 5);
        // Another 0.02 s brings the second step, which copies the 0.02 reached by the first one.
        // The target stays one step behind the body.
        slow.RunFrames(2);
        Assert.Equal(0.02f, target.LocalPosition.X, 5);
    }

    [Fact]
    public void The_movement_is_turned_into_the_target_parent_frame_as_a_direction()
    {
        var (_, body, target) = Rig(true, false, true);
        // With the parent turned by 90 degrees, local and world X no longer agree, so writing the
        // world movement straight into the local position would fail the checks below.
        target.Parent!.EulerAngles = new Vector3(0f, 90f, 0f);
        body.Velocity = new Vector3(50f, 0f, 0f);
        host.RunFrames(1);
        // In the world the target sits the flagged movement away from its parent, whichever way the parent faces.
        var offset = target.Position - target.Parent.Position;
        Assert.Equal(1f, offset.X, 4);
        Assert.Equal(0f, offset.Z, 4);
        Assert.NotEqual(1f, target.LocalPosition.X, 2);
    }

    [Fact]
    public void With_a_reference_only_the_movement_relative_to_it_and_the_turn_beyond_it_pass_on()
    {
        var reference = new GameObject("reference").Transform;
        reference.Position = new Vector3(3f, 0f, 0f);
        reference.EulerAngles = new Vector3(0f, 10f, 0f);
        var (sync, body, target) = Rig(true, true, true, reference: reference,
            placeTarget: t => t.LocalEulerAngles = new Vector3(0f, 30f, 0f));
        // The target's 30 degrees minus the reference's 10 degrees, captured on enabling and added
        // to each later copy.
        Assert.Equal(20f, sync.defEuler.Y, 3);
        sync.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        body.Velocity = new Vector3(50f, 0f, 0f);
        host.RunFrames(1);
        // The piece starts at the origin, so the offset to the reference equals the reference's
        // own position.
        Assert.Equal(new Vector3(3f, 0f, 0f), sync.selfRefenceOffset);
        Assert.Equal(1f, target.LocalPosition.X, 4); // the reference stood still
        Assert.Equal(35f, target.LocalEulerAngles.Y, 2); // 25 - 10 + 20

        reference.Position += new Vector3(2f, 0f, 0f);
        host.RunFrames(1); // three more steps: the last copy sees the piece 4 along and the reference 2 along
        Assert.Equal(2f, target.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Enabling_pushes_the_body_once_sideways_within_the_force_ranges_divided_by_the_mass(float mass)
    {
        bool xNegative = false, xPositive = false, zNegative = false, zPositive = false;
        // Several seeds are tried because the direction is random. Seeding the generator each time
        // makes every run repeat the same pushes.
        for (int seed = 1; seed <= 24; seed++)
        {
            GameRandom.Generator = new RandomGenerator(seed);
            var (_, body, _) = Rig(true, true, true, enableForce: new Vector3(2f, 9f, 4f));
            var go = body.GameObject;
            // Rig has already enabled the piece once and pushed it. Switching it off, setting the
            // mass and clearing the velocity leaves just the second push to measure.
            go.SetActive(false);
            body.Mass = mass;
            body.Velocity = Vector3.Zero;
            go.SetActive(true);
            // Multiplying by the mass undoes the division, so the same ranges hold for both
            // masses: half to full of the configured 2 and 4. The configured 9 on Y has no effect.
            var v = body.Velocity * mass;
            Assert.InRange(MathF.Abs(v.X), 1f, 2f);
            Assert.Equal(0f, v.Y);
            Assert.InRange(MathF.Abs(v.Z), 2f, 4f);
            xNegative |= v.X < 0f;
            xPositive |= v.X > 0f;
            zNegative |= v.Z < 0f;
            zPositive |= v.Z > 0f;
            EngineObject.DestroyImmediate(go);
        }
        Assert.True(xNegative && xPositive && zNegative && zPositive, "both directions on both axes");
    }

    [Fact]
    public void A_kinematic_piece_is_not_pushed_and_a_piece_without_a_target_does_nothing()
    {
        var (sync, body, target) = Rig(true, true, true, enableForce: new Vector3(2f, 0f, 4f));
        sync.GameObject.SetActive(false);
        // Removes the push from the first activation, when the body was not yet kinematic.
        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
        sync.GameObject.SetActive(true);
        Assert.Equal(Vector3.Zero, body.Velocity);
        sync.target = null;
        // A moved piece with no target must neither throw nor move the transform it was bound to
        // before.
        sync.Transform.Position = new Vector3(5f, 5f, 5f);
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, target.LocalPosition);
    }
}

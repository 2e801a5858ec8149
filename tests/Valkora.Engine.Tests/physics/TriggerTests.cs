/*
 * Runs trigger contacts between sphere colliders in a headless engine and checks the exact
 * callbacks each side hears. Rig.Sphere builds an object from a collider, an optional kinematic
 * body and a TriggerLog. The objects of one test write to the same list, so the order of callbacks
 * across objects can be seen. A test creates its host before its objects, then changes a
 * transform, collider or layer between frames and compares what the next frames add. Rig.Frame
 * does the clearing, running and sorting where the order inside a frame does not matter.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

/// <summary>Writes every trigger callback it hears into a shared journal.</summary>
public sealed class TriggerLog : Behaviour, ITriggerReceiver
{
    /// <summary>
    /// Callbacks that come while this is null are dropped by the null-conditional calls below, so
    /// it has to be set before the first frame runs, as Rig.Sphere does.
    /// </summary>
    public List<string>? Journal;

    public void OnTriggerEnter(Collider other) => Journal?.Add($"{Name}.Enter({other.Name})");
    public void OnTriggerStay(Collider other) => Journal?.Add($"{Name}.Stay({other.Name})");
    public void OnTriggerExit(Collider other) => Journal?.Add($"{Name}.Exit({other.Name})");
}

/// <summary>Notes its late step in the journal, to place trigger callbacks in the frame.</summary>
public sealed class LateNote : Behaviour
{
    public List<string>? Journal;
    protected override void LateUpdate() => Journal?.Add("LateUpdate");
}

internal static class Rig
{
    /// <summary>
    /// Three different values, none of them the default layer 0 of Sphere, so ignoring one pair in
    /// the matrix test cannot touch another pair by accident.
    /// </summary>
    public const int BulletLayer = 10, PlayerLayer = 12, EnemyLayer = 13;

    /// <summary>
    /// Returns the collider, from which a test reaches the transform, the object and the body. With
    /// body set, the Rigidbody is kinematic and the tests place the object through its transform.
    /// The journal is the caller's own list and is kept, not copied.
    /// </summary>
    public static SphereCollider Sphere(List<string> journal, string name, Vector3 position, float radius,
        int layer = 0, bool trigger = true, bool body = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<TriggerLog>().Journal = journal;
        return c;
    }

    /// <summary>The journal entries of one frame, sorted: within a step the two sides of a contact may come in either order.</summary>
    public static List<string> Frame(HeadlessHost host, List<string> journal)
    {
        // Entries of earlier frames are dropped first, so the result holds one frame only. The
        // sort works on a copy and leaves the journal in arrival order. Ordinal order puts
        // "bullet." before "target.", which is how the expected lists are written.
        journal.Clear();
        host.RunFrames(1);
        var copy = new List<string>(journal);
        copy.Sort(StringComparer.Ordinal);
        return copy;
    }
}

public sealed class TriggerTests
{
    [Fact]
    public void Collider_moved_by_script_enters_stays_and_exits_in_that_order()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, body: true);
        var bullet = Rig.Sphere(journal, "bullet", new Vector3(-3f, 0f, 0f), 0.1f);

        // The radii add up to 0.5 + 0.1 = 0.6, and two spheres touch while their centres are
        // closer than that. Here the distance is 3, so nothing is heard.
        Assert.Empty(Rig.Frame(host, journal));
        // Distance 0.55 is just under 0.6: the first overlap, so each side hears one enter.
        bullet.Transform.Position = new Vector3(-0.55f, 0f, 0f);
        Assert.Equal(["bullet.Enter(target)", "target.Enter(bullet)"], Rig.Frame(host, journal));
        // The bullet has passed to the other side of the centre, but 0.3 is still under 0.6. The
        // contact goes on as a stay, and it repeats in the next frame without any movement.
        bullet.Transform.Position = new Vector3(0.3f, 0f, 0f);
        Assert.Equal(["bullet.Stay(target)", "target.Stay(bullet)"], Rig.Frame(host, journal));
        Assert.Equal(["bullet.Stay(target)", "target.Stay(bullet)"], Rig.Frame(host, journal));
        // Distance 0.65 is over 0.6, so each side hears one exit. The frame after that must be
        // silent, which shows that the ended contact is forgotten.
        bullet.Transform.Position = new Vector3(0.65f, 0f, 0f);
        Assert.Equal(["bullet.Exit(target)", "target.Exit(bullet)"], Rig.Frame(host, journal));
        Assert.Empty(Rig.Frame(host, journal));
    }

    [Fact]
    public void Triggers_arrive_after_the_late_step_of_the_frame()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var target = Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, body: true);
        target.GameObject.AddComponent<LateNote>().Journal = journal;
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f);
        journal.Clear();
        host.RunFrames(1);
        // Read unsorted, because the position in the frame is the point here. The three entries
        // are the late step and one enter for each side.
        Assert.Equal("LateUpdate", journal[0]);
        Assert.Equal(3, journal.Count);
    }

    public enum SwitchOff { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider, StopDetecting }

    /// <summary>
    /// ownSideHearsExit is false where the whole bullet object goes away, since its TriggerLog goes
    /// with it. In the other rows only the collider or the detection is switched off, the receiver
    /// stays active, and both sides must hear the exit.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.DisableCollider, true)]
    [InlineData(SwitchOff.DeactivateObject, false)]
    [InlineData(SwitchOff.DestroyObject, false)]
    [InlineData(SwitchOff.DestroyCollider, true)]
    [InlineData(SwitchOff.StopDetecting, true)]
    public void Switching_a_side_off_ends_the_contact_with_one_exit(SwitchOff how, bool ownSideHearsExit)
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Rig.Sphere(journal, "target", Vector3.Zero, 0.5f);
        // The body sits on the bullet, as StopDetecting needs a Rigidbody there to act on. It is
        // also the only body in the scene, so the contact depends on it.
        var bullet = Rig.Sphere(journal, "bullet", new Vector3(0.2f, 0f, 0f), 0.1f, body: true);
        host.RunFrames(2);

        switch (how)
        {
            case SwitchOff.DisableCollider: bullet.Enabled = false; break;
            case SwitchOff.DeactivateObject: bullet.GameObject.SetActive(false); break;
            case SwitchOff.DestroyObject: EngineObject.Destroy(bullet.GameObject); break;
            case SwitchOff.DestroyCollider: EngineObject.Destroy(bullet); break;
            case SwitchOff.StopDetecting: bullet.GetComponent<Rigidbody>()!.DetectCollisions = false; break;
        }
        // Cleared after the switch, so an exit counts only if a later frame delivers it. The three
        // frames leave room for a deferred destroy and would show a repeated exit.
        journal.Clear();
        host.RunFrames(3);

        var expected = new List<string> { "target.Exit(bullet)" };
        if (ownSideHearsExit) expected.Add("bullet.Exit(target)");
        expected.Sort(StringComparer.Ordinal);
        // A deferred destroy lands after this frame's step, so one more stay may come first; nothing comes after the exit.
        int exitAt = journal.IndexOf("target.Exit(bullet)");
        Assert.True(exitAt >= 0, string.Join(", ", journal));
        // The skipped part ends right before the target's exit, so the bullet's own exit may stand
        // on either side of it, but no stay or enter may follow.
        Assert.DoesNotContain(journal.Skip(exitAt), e => e.Contains(".Stay(", StringComparison.Ordinal) || e.Contains(".Enter(", StringComparison.Ordinal));
        // The whole list of exits is compared, so a second exit on either side fails the test as
        // surely as a missing one.
        var exits = journal.Where(e => e.Contains(".Exit(", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, exits);
    }

    [Fact]
    public void Switching_a_collider_off_and_on_in_one_frame_gives_exit_then_a_fresh_enter()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, body: true);
        var bullet = Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f);
        host.RunFrames(1);

        // No frame runs between the two assignments. The engine must still notice the gap and end
        // the old contact, although the collider is enabled again by the time it looks.
        bullet.Enabled = false;
        bullet.Enabled = true;
        journal.Clear();
        host.RunFrames(1);

        Assert.Equal(4, journal.Count);
        // The first two entries must be the exits and the last two the enters. Sorting inside each
        // pair leaves open which side hears first.
        Assert.Equal(["bullet.Exit(target)", "target.Exit(bullet)"], journal.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal(["bullet.Enter(target)", "target.Enter(bullet)"], journal.Skip(2).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The scene always holds a bullet and an enemy. The first two rows ignore that pair in either
    /// order and silence it; the last two ignore pairs the scene does not contain, so both enters
    /// still arrive.
    /// </summary>
    [Theory]
    [InlineData(Rig.BulletLayer, Rig.EnemyLayer, true)]
    [InlineData(Rig.EnemyLayer, Rig.BulletLayer, true)]
    [InlineData(Rig.BulletLayer, Rig.PlayerLayer, false)]
    [InlineData(Rig.BulletLayer, Rig.BulletLayer, false)]
    public void Layers_ignored_in_the_matrix_make_no_contact(int ignoreA, int ignoreB, bool silenced)
    {
        using var host = HeadlessHost.Create();
        Engine.Physics.IgnoreLayerCollision(ignoreA, ignoreB);
        // Asked with the layers swapped, to show that the matrix is symmetric.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(ignoreB, ignoreA));
        var journal = new List<string>();
        Rig.Sphere(journal, "enemy", Vector3.Zero, 0.5f, layer: Rig.EnemyLayer, body: true);
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f, layer: Rig.BulletLayer);

        host.RunFrames(1);
        Assert.Equal(silenced ? 0 : 2, journal.Count);

        Engine.Physics.IgnoreLayerCollision(ignoreA, ignoreB, false);
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(ignoreA, ignoreB));
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(2, journal.Count);
        // Once the pair is allowed again, a silenced contact begins now and gives enters. One that
        // was never silenced began a frame earlier and goes on with stays.
        Assert.All(journal, e => Assert.Contains(silenced ? ".Enter(" : ".Stay(", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_engine_starts_with_every_layer_meeting_every_layer()
    {
        // The first host is disposed at the end of this statement, after the matrix was changed.
        // Layer settings are reached through a static class, so they could leak into the next
        // engine if a new one did not start afresh.
        using (HeadlessHost.Create()) Engine.Physics.IgnoreLayerCollision(Rig.BulletLayer, Rig.EnemyLayer);
        using var host = HeadlessHost.Create();
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(Rig.BulletLayer, Rig.EnemyLayer));
    }

    /// <summary>
    /// Two events mean one enter on each side. The fourth row has the trigger on the bullet and the
    /// body on the target: the two conditions may be met by different sides.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, 0)] // no body anywhere
    [InlineData(true, false, true, false, 2)]
    [InlineData(true, false, false, true, 2)]
    [InlineData(false, true, true, false, 2)]
    [InlineData(false, false, true, true, 0)] // no trigger anywhere
    [InlineData(true, true, true, true, 2)]
    public void A_contact_needs_a_trigger_and_a_rigidbody(bool targetTrigger, bool bulletTrigger, bool targetBody, bool bulletBody, int events)
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, trigger: targetTrigger, body: targetBody);
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f, trigger: bulletTrigger, body: bulletBody);
        host.RunFrames(1);
        Assert.Equal(events, journal.Count);
    }

    [Fact]
    public void Colliders_on_children_of_one_body_do_not_touch_each_other_and_report_to_the_body_object()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var ship = new GameObject("ship");
        ship.AddComponent<Rigidbody>().IsKinematic = true;
        ship.AddComponent<TriggerLog>().Journal = journal;
        var hull = Rig.Sphere(journal, "hull", Vector3.Zero, 0.5f);
        var wing = Rig.Sphere(journal, "wing", new Vector3(0.5f, 0f, 0f), 0.5f);
        hull.Transform.SetParent(ship.Transform);
        wing.Transform.SetParent(ship.Transform);
        // The centres are 0.5 apart and the radii add up to 1, so hull and wing overlap. They stay
        // silent only because both belong to the ship's body.
        host.RunFrames(1);
        Assert.Empty(journal);

        Rig.Sphere(journal, "bullet", new Vector3(-0.4f, 0f, 0f), 0.1f);
        // The hull moves to x = 0.1 and the wing to 0.6. The bullet at -0.4 is then 0.5 from the
        // hull, under 0.6, and 1.0 from the wing, so only the hull is touched. The ship hears it
        // too as owner of the body, while the bullet is told of the hull.
        ship.Transform.Position = new Vector3(0.1f, 0f, 0f); // the children move with their parent
        host.RunFrames(1);
        Assert.Equal(["bullet.Enter(hull)", "hull.Enter(bullet)", "ship.Enter(bullet)"], journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Centre_edited_at_run_time_moves_the_shape()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var target = Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, body: true);
        Rig.Sphere(journal, "bullet", new Vector3(2f, 0f, 0f), 0.1f);
        host.RunFrames(1);
        Assert.Empty(journal);

        target.Center = new Vector3(1.8f, 0f, 0f);
        // The new centre counts at once, before a frame runs: 1.8 - 0.5 = 1.3 is the surface point
        // nearest the origin. The next frame finds the bullet at x = 2 only 0.2 away from that
        // centre.
        Assert.Equal(new Vector3(1.3f, 0f, 0f), target.ClosestPoint(Vector3.Zero));
        host.RunFrames(1);
        Assert.Equal(["bullet.Enter(target)", "target.Enter(bullet)"], journal.Order(StringComparer.Ordinal));

        target.Center = Vector3.Zero;
        journal.Clear();
        host.RunFrames(1);
        Assert.Equal(["bullet.Exit(target)", "target.Exit(bullet)"], journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_other_side_still_hears()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var target = Rig.Sphere(journal, "target", Vector3.Zero, 0.5f, body: true);
        // Sits on the same object as the target's TriggerLog. Its exception must stop neither that
        // log nor the bullet's, and must not leave RunFrames; it ends up in the host's log with
        // the callback and the type named.
        target.GameObject.AddComponent<Thrower>();
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f);
        host.RunFrames(1);
        Assert.Equal(["bullet.Enter(target)", "target.Enter(bullet)"], journal.Order(StringComparer.Ordinal));
        Assert.Contains(host.Log.Entries, e => e.Text.Contains("OnTriggerEnter of Thrower", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the enter throws, and the test runs a single frame, so just that callback is put to the
    /// test.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerReceiver
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }
}

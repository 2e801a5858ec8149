/*
 * Runs a headless host frame by frame and compares the trigger events each frame writes to a
 * shared journal. The colliders overlap from the start and never move apart, so a change in the
 * journal can only come from a change in body ownership.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

/// <summary>Contacts follow the bodies colliders belong to when bodies come, go or a collider changes parent.</summary>
public sealed class BodyLinkTests
{
    [Fact]
    public void A_pair_without_a_body_starts_touching_once_a_body_is_added_and_stops_when_it_is_destroyed()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var target = Rig.Sphere(journal, "target", Vector3.Zero, 0.5f);
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f);
        Assert.Empty(Rig.Frame(host, journal));

        var body = target.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Assert.Equal(["bullet.Enter(target)", "target.Enter(bullet)"], Rig.Frame(host, journal));

        EngineObject.Destroy(body);
        Rig.Frame(host, journal); // the body goes at the end of this frame
        // Destroy takes effect at the end of the previous frame, so the exits appear one frame
        // later, once for each side.
        Assert.Equal(["bullet.Exit(target)", "target.Exit(bullet)"], Rig.Frame(host, journal));
        Assert.Empty(Rig.Frame(host, journal));
    }

    [Fact]
    public void A_collider_moved_under_a_body_reports_to_the_body_object()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        var ship = new GameObject("ship");
        ship.AddComponent<Rigidbody>().IsKinematic = true;
        // Only the ship has a log and the wing has none, so "ship.Enter" proves that the event
        // went to the body's object, while the bullet is still told of the wing's own collider.
        ship.AddComponent<TriggerLog>().Journal = journal;
        var wing = new GameObject("wing");
        var wingCollider = wing.AddComponent<SphereCollider>();
        wingCollider.Radius = 0.5f;
        wingCollider.IsTrigger = true;
        Rig.Sphere(journal, "bullet", Vector3.Zero, 0.1f);
        Assert.Empty(Rig.Frame(host, journal));

        wing.Transform.SetParent(ship.Transform, false);
        Assert.Equal(["bullet.Enter(wing)", "ship.Enter(bullet)"], Rig.Frame(host, journal));
    }
}

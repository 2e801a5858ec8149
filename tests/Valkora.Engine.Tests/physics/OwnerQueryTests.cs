/*
 * Covers colliders whose owner looks for hits itself instead of leaving them to the contact
 * search. The owned collider is left out of the world, and a registered query step asks for
 * overlaps and sends the trigger event by hand. The same query outside such a step finds nothing.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

public sealed class OwnerQueryTests
{
    [Fact]
    public void Colliders_tested_by_their_owner_stay_out_of_the_world_and_queries_find_targets_only_inside_a_query_step()
    {
        using var host = HeadlessHost.Create();
        var journal = new List<string>();
        // These two spheres sit on the same spot, so without this their own contact would fill the
        // journal.
        Valkora.Engine.Physics.IgnoreLayerCollision(Rig.EnemyLayer, Rig.PlayerLayer);
        var target = Rig.Sphere(journal, "target", new Vector3(2f, 0f, 0f), 0.5f, Rig.EnemyLayer, body: true);
        Rig.Sphere(journal, "elsewhere", new Vector3(-6f, 0f, 0f), 0.5f, Rig.EnemyLayer, body: true);
        Rig.Sphere(journal, "other layer", new Vector3(2f, 0f, 0f), 0.5f, Rig.PlayerLayer, body: true);
        var owned = Rig.Sphere(journal, "owned", new Vector3(2.55f, 0f, 0f), 0.1f, Rig.BulletLayer);
        owned.TestedByOwner = true;
        host.RunFrames(1);
        // The three ordinary colliders count and the owned one does not.
        Assert.Equal(3, PhysicsWorld.Current!.ColliderCount);
        Assert.Empty(journal);

        var found = new List<string>();
        var results = new Collider[4];
        Action step = () =>
        {
            // The owned sphere reaches down to 2.45, just past the target's edge at 2.5; the mask
            // hides the one on the player layer.
            int n = PhysicsWorld.Current!.OverlapSphere(owned.Transform.Position, 0.1f, 1 << Rig.EnemyLayer, results);
            for (int i = 0; i < n; i++)
            {
                found.Add(results[i].Name);
                PhysicsWorld.Current.SendTrigger(results[i], owned, TriggerEvent.Enter);
            }
        };
        Valkora.Engine.Physics.AddQueryStep(step);
        host.RunFrames(1);
        Assert.Equal(["target"], found);
        Assert.Equal(["target.Enter(owned)"], journal);
        Assert.Equal(0, PhysicsWorld.Current!.OverlapSphere(owned.Transform.Position, 0.1f, 1 << Rig.EnemyLayer, results));

        // Just out of reach: 2.65 - 0.1 is beyond the target's edge at 2.5.
        owned.Transform.Position = new Vector3(2.65f, 0f, 0f);
        found.Clear();
        host.RunFrames(1);
        Assert.Empty(found);
        Valkora.Engine.Physics.RemoveQueryStep(step);
        // The target now lies right on the owned collider, so an empty result can only mean that
        // the step no longer runs.
        target.Transform.Position = owned.Transform.Position;
        host.RunFrames(1);
        Assert.Empty(found);
    }
}

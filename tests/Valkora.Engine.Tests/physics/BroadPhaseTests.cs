/*
 * Compares the broad phase with a brute-force check of every pair in a random field of spheres, at
 * several cell sizes. One frame produces the enter events, which an EnterCounter on each object
 * tallies by the other collider's id. The test then works out each pair itself, expects one enter
 * on both sides or none, and finally moves everything apart to count the exits.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Physics;

/// <summary>Counts enters per pair, so a pair found twice in one step shows.</summary>
public sealed class EnterCounter : Behaviour, ITriggerReceiver
{
    /// <summary>
    /// Must be assigned before the first contact, since OnTriggerEnter writes to it without a null
    /// check.
    /// </summary>
    public Dictionary<int, int>? Enters;
    public int Exits;

    public void OnTriggerEnter(Collider other)
    {
        int key = other.InstanceId;
        Enters![key] = Enters.GetValueOrDefault(key) + 1;
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) => Exits++;
}

public sealed class BroadPhaseTests
{
    /// <summary>
    /// The seed is fixed, so each cell size sees the same layout and has to give the same pairs.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(7f)]
    public void Grid_finds_exactly_the_overlapping_pairs_once(float cellSize)
    {
        using var host = HeadlessHost.Create();
        Engine.Physics.BroadPhaseCellSize = cellSize;
        try
        {
            Engine.Physics.IgnoreLayerCollision(Rig.BulletLayer, Rig.BulletLayer);
            var rng = new Random(7);
            var all = new List<(SphereCollider C, EnterCounter Counter)>();
            for (int i = 0; i < 400; i++)
            {
                // Mostly small bullets, some targets, a few huge ones that span many cells; targets also meet targets.
                bool bullet = i % 4 != 0;
                // Of 400 objects 300 are bullets, 90 are targets of radius 0.3 to 1.8, and 10 have
                // radius 12, which spans many cells at any of the sizes.
                float radius = bullet ? 0.05f + (float)rng.NextDouble() * 0.2f : (i % 40 == 0 ? 12f : 0.3f + (float)rng.NextDouble() * 1.5f);
                var go = new GameObject($"c{i}") { Layer = bullet ? Rig.BulletLayer : Rig.EnemyLayer };
                go.Transform.Position = new Vector3((float)rng.NextDouble() * 24f - 12f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 30f - 10f);
                var c = go.AddComponent<SphereCollider>();
                c.Radius = radius;
                c.IsTrigger = true;
                // Bullets have no body, so they can meet targets only through the target's body.
                if (!bullet) go.AddComponent<Rigidbody>().IsKinematic = true;
                var counter = go.AddComponent<EnterCounter>();
                counter.Enters = new Dictionary<int, int>();
                all.Add((c, counter));
            }
            host.RunFrames(1);

            int expectedPairs = 0;
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var (a, ca) = all[i];
                    var (b, cb) = all[j];
                    // A pair counts when it is not bullet against bullet, at least one side has a
                    // body, and the centres are no farther apart than the two radii together.
                    bool meets = !(a.GameObject.Layer == Rig.BulletLayer && b.GameObject.Layer == Rig.BulletLayer)
                        && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null)
                        && Vector3.Distance(a.Transform.Position, b.Transform.Position) <= a.Radius + b.Radius;
                    int seenByA = ca.Enters!.GetValueOrDefault(b.InstanceId);
                    int seenByB = cb.Enters!.GetValueOrDefault(a.InstanceId);
                    Assert.Equal(meets ? 1 : 0, seenByA);
                    Assert.Equal(meets ? 1 : 0, seenByB);
                    if (meets) expectedPairs++;
                }
            // Guards against a layout with hardly any overlaps, where the checks above would pass
            // on zeros.
            Assert.True(expectedPairs > 50, $"only {expectedPairs} pairs: the fixture does not exercise the grid");
            Assert.Equal(expectedPairs, PhysicsWorld.Current!.ContactCount);

            // Everything moves far apart: every contact ends once.
            for (int i = 0; i < all.Count; i++) all[i].C.Transform.Position = new Vector3(i * 100f, 0f, 0f);
            // Neighbours are now 100 apart and the largest two radii add up to 24, so no pair can
            // still touch.
            host.RunFrames(1);
            // Both colliders of a contact get an exit, hence twice the pair count.
            Assert.Equal(expectedPairs * 2, all.Sum(x => x.Counter.Exits));
            Assert.Equal(0, PhysicsWorld.Current!.ContactCount);
        }
        finally
        {
            // Runs even when an assertion throws, so the tested cell size does not stay set.
            Engine.Physics.BroadPhaseCellSize = 1f;
        }
    }
}

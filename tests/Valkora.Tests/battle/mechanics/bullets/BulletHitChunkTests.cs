using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>
/// The hit step cut into chunks of slots on the job pool hears exactly what the step in one piece hears, in the same
/// order: a busy field of bullets of two layers over targets of both sides (some with a stay rule, six overlapping
/// in one spot), moved, freed and taken again every frame.
/// </summary>
public sealed class BulletHitChunkTests
{
    // Writes what it hears by target name and by the bullet's place in the scenario (shot ids differ between runs).
    public class Heard : Behaviour, IBulletTarget
    {
        public List<string> Journal = null!;
        public Dictionary<int, int> Index = null!;

        public void OnBulletTriggerEnter(BattleBullet bullet) => Journal.Add($"{Name}.Enter({Index[bullet.uniqueId]})");

        public void OnBulletTriggerExit(BattleBullet bullet, int shot) => Journal.Add($"{Name}.Exit({Index[shot]})");
    }

    public sealed class HeardStay : Heard, IBulletStayTarget
    {
        public void OnBulletTriggerStay(BattleBullet bullet) => Journal.Add($"{Name}.Stay({Index[bullet.uniqueId]})");
    }

    // The scenario in a fresh battle; chunkSlots below 0 runs every step in one piece.
    private static List<string> Run(int bullets, int chunkSlots)
    {
        using var world = new BattleTestWorld();
        if (chunkSlots >= 0)
        {
            world.Updater.parallelHitSlots = 0;
            world.Updater.hitChunkSlots = chunkSlots;
        }
        var journal = new List<string>();
        var index = new Dictionary<int, int>();
        var rng = new Random(11);
        var spots = new List<Vector3>();
        void Target(string name, Vector3 at, float radius, int layer, bool stay)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = at;
            var c = go.AddComponent<SphereCollider>();
            c.Radius = radius;
            c.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            Heard log = stay ? go.AddComponent<HeardStay>() : go.AddComponent<Heard>();
            log.Journal = journal;
            log.Index = index;
            spots.Add(at);
        }
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (int t = 0; t < 14; t++)
            Target($"p{t}", new Vector3(Next(-4f, 4f), 0f, Next(-8f, 8f)), Next(0.2f, 0.8f), GameConst.STAGE_UNIT_LAYER_P, t % 3 == 0);
        for (int t = 0; t < 6; t++)
            Target($"c{t}", new Vector3(1f + 0.08f * t, 0f, 1f - 0.05f * t), 0.6f, GameConst.STAGE_UNIT_LAYER_P, t == 4);
        for (int t = 0; t < 6; t++)
            Target($"e{t}", new Vector3(Next(-4f, 4f), 0f, Next(-8f, 8f)), Next(0.3f, 0.9f), GameConst.STAGE_UNIT_LAYER_E, t % 2 == 0);

        // Near a target (often inside it) or anywhere on the field.
        Vector3 Place() => rng.Next(3) == 0
            ? new Vector3(Next(-5f, 5f), 0f, Next(-9f, 9f))
            : spots[rng.Next(spots.Count)] + new Vector3(Next(-0.9f, 0.9f), 0f, Next(-0.9f, 0.9f));
        var live = new List<BattleBullet>();
        int taken = 0;
        void Take(Vector3 at)
        {
            var b = world.Pool.Get(world.BulletTemplate, at)!;
            b.m_IsPersistent = true;
            world.Updater.AddBullet(b);
            b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
            if (taken % 4 == 3) b.SetLayer(GameConst.STAGE_BULLET_LAYER_P);
            index[b.uniqueId] = taken++;
            live.Add(b);
        }
        // The first bullet stays in the middle of the six overlapping targets.
        Take(new Vector3(1.2f, 0f, 0.88f));
        for (int i = 1; i < bullets; i++) Take(Place());

        for (int f = 0; f < 30; f++)
        {
            journal.Add($"frame {f}");
            world.Frames(1);
            journal.Add($"contacts {world.Updater.hitContactCount}");
            for (int i = 1; i < live.Count; i++)
            {
                var b = live[i];
                b.Transform.Position = rng.Next(4) == 0 ? Place() : b.Transform.Position + new Vector3(Next(-0.15f, 0.15f), 0f, Next(-0.15f, 0.15f));
            }
            for (int k = 0; k < bullets / 40 + 1; k++)
            {
                int at = 1 + rng.Next(live.Count - 1);
                BulletManager.RemoveBulletStatic(live[at]);
                live.RemoveAt(at);
                Take(Place());
            }
        }
        return journal;
    }

    [Theory]
    [InlineData(200, 64)]
    [InlineData(200, 100)]
    [InlineData(1500, 64)]
    [InlineData(1500, 448)]
    [InlineData(4000, 0)]
    [InlineData(4000, 1024)]
    public void A_step_in_chunks_hears_what_the_step_in_one_piece_hears_in_the_same_order(int bullets, int chunkSlots)
    {
        var whole = Run(bullets, -1);
        // The field reaches every kind of event, and the bullet in the middle is inside all six overlapping targets.
        Assert.Contains(whole, e => e.Contains(".Stay("));
        Assert.Contains(whole, e => e.Contains(".Exit("));
        Assert.Equal(6, whole.Count(e => e.StartsWith('c') && e.EndsWith(".Enter(0)")));

        Assert.Equal(whole, Run(bullets, chunkSlots));
    }
}

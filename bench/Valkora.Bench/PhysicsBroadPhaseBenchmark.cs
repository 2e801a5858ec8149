/*
 * Times one frame of bullet movement plus the physics simulation that follows it. Setup must run
 * first: it creates the host and the scene, and fills two parallel arrays in which index i holds
 * one bullet's transform and its velocity. Step advances those bullets from the arrays and then
 * runs the simulation, and Setup calls it too, as a warm-up. Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Valkora.Engine;

namespace Valkora.Bench;

/// <summary>
/// One physics step of a busy battle: thousands of moving bullet triggers against ~50 targets with kinematic bodies.
/// Goal: a steady step allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBroadPhaseBenchmark
{
    private const int Targets = 50;
    private const float Dt = 1f / 60f;

    private HeadlessHost? _host;
    private Transform[] _bullets = [];
    private Vector3[] _velocity = [];

    [Params(1_000, 10_000, 50_000)]
    public int Bullets;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(new HeadlessHostOptions { DrawFrames = false });
        const int playerBullet = 10, enemyBullet = 11, player = 12, enemy = 13;
        // Of the pairs among these four layers, this leaves player bullets against enemies, enemy
        // bullets against the player, and the player against enemies.
        Valkora.Engine.Physics.IgnoreLayerCollision(playerBullet, playerBullet);
        Valkora.Engine.Physics.IgnoreLayerCollision(playerBullet, enemyBullet);
        Valkora.Engine.Physics.IgnoreLayerCollision(enemyBullet, enemyBullet);
        Valkora.Engine.Physics.IgnoreLayerCollision(playerBullet, player);
        Valkora.Engine.Physics.IgnoreLayerCollision(enemyBullet, enemy);
        Valkora.Engine.Physics.IgnoreLayerCollision(enemy, enemy);

        // The fixed seed repeats the same scene in every run. Targets draw from it before bullets
        // do, so their layout is the same for each bullet count.
        var rng = new Random(42);
        for (int i = 0; i < Targets; i++)
        {
            var go = new GameObject("target") { Layer = i == 0 ? player : enemy };
            go.Transform.Position = new Vector3(Next(rng, -5f, 5f), 0f, Next(rng, 0f, 12f));
            var c = go.AddComponent<SphereCollider>();
            c.Radius = Next(rng, 0.4f, 1.2f);
            c.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<HitCounter>();
        }

        _bullets = new Transform[Bullets];
        _velocity = new Vector3[Bullets];
        var pool = new GameObject("BulletPool");
        for (int i = 0; i < Bullets; i++)
        {
            // Every third bullet is an enemy's: of 1,000, 334 are enemy bullets and 666 are the
            // player's.
            var go = new GameObject("bullet") { Layer = i % 3 == 0 ? enemyBullet : playerBullet };
            go.Transform.SetParent(pool.Transform, false);
            go.Transform.Position = new Vector3(Next(rng, -6f, 6f), 0f, Next(rng, -2f, 14f));
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.15f;
            c.IsTrigger = true;
            _bullets[i] = go.Transform;
            float angle = Next(rng, 0f, MathF.Tau);
            _velocity[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Next(rng, 2f, 8f);
        }
        // Let every buffer reach its working size before measuring.
        for (int i = 0; i < 30; i++) Step();
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    [Benchmark]
    public void Step()
    {
        var bullets = _bullets;
        var velocity = _velocity;
        for (int i = 0; i < bullets.Length; i++)
        {
            var p = bullets[i].Position + velocity[i] * Dt;
            // Wrap inside the bullet field so the density stays constant.
            if (p.X < -6f) p.X += 12f; else if (p.X > 6f) p.X -= 12f;
            // One wrap is enough, since the fastest bullet moves 8/60, about 0.13 units, a step. A
            // Z of 14.05 becomes -1.95.
            if (p.Z < -2f) p.Z += 16f; else if (p.Z > 14f) p.Z -= 16f;
            bullets[i].Position = p;
        }
        // Runs after the whole loop, so the simulation sees every bullet at its new position.
        Valkora.Engine.Physics.Simulate();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>
    /// Sits on each target, so the measured step includes delivering trigger callbacks to a
    /// receiver.
    /// </summary>
    private sealed class HitCounter : Behaviour, ITriggerReceiver
    {
        public int Hits;
        public void OnTriggerEnter(Collider other) => Hits++;
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }
}

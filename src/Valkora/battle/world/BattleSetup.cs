using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The battle machinery a stage needs before its first shot, made in one place: the collision matrix, the battle
/// clock, the bullet and emitting updaters (the bullet updater seeing through the given camera), the bullet pool with
/// the renderer of its bullets, and the unit manager.
/// </summary>
public sealed class BattleSetup
{
    private BattleSetup(GameTimer timer, BulletUpdater bullets, EmittingUpdater emitting, BulletPool pool, BattleUnitManager units)
    {
        Timer = timer;
        Bullets = bullets;
        Emitting = emitting;
        Pool = pool;
        Units = units;
    }

    public GameTimer Timer { get; }
    public BulletUpdater Bullets { get; }
    public EmittingUpdater Emitting { get; }
    public BulletPool Pool { get; }
    public BattleUnitManager Units { get; }

    /// <summary>Makes (or finds) every battle singleton; the bullet plane is seen through bulletCamera.</summary>
    public static BattleSetup Create(Camera bulletCamera)
    {
        ArgumentNullException.ThrowIfNull(bulletCamera);
        BattleLayers.Apply();
        var timer = GameTimer.instance ?? throw new InvalidOperationException("The battle clock could not be made");
        var bullets = BulletUpdater.instance ?? throw new InvalidOperationException("The bullet updater could not be made");
        bullets.m_bulletCamera = bulletCamera;
        var emitting = EmittingUpdater.instance ?? throw new InvalidOperationException("The emitting updater could not be made");
        var pool = BulletPool.instance ?? throw new InvalidOperationException("The bullet pool could not be made");
        // Made with the pool, before the unit manager, so the battle's objects keep their order of creation.
        pool.spriteField ??= NewBulletRenderer(pool);
        var units = BattleUnitManager.instance ?? throw new InvalidOperationException("The unit manager could not be made");
        return new BattleSetup(timer, bullets, emitting, pool, units);
    }

    /// <summary>The renderer that draws every bullet of the pool's store, on a child of the pool on the bullet layer.</summary>
    private static SpriteFieldRenderer NewBulletRenderer(BulletPool pool)
    {
        var go = new GameObject("BulletSprites") { Layer = GameConst.STAGE_BULLET_LAYER_E };
        go.Transform.SetParent(pool.Transform, false);
        var renderer = go.AddComponent<SpriteFieldRenderer>();
        renderer.Field = pool.store;
        return renderer;
    }
}

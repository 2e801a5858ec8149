namespace Valkora.Battle.Mechanics;

public sealed partial class BulletUpdater
{
    /// <summary>
    /// Gives back the bullets the walk found leaving, at their release time (those without an object) or whose object
    /// was lost, in the order found: each is unregistered and released to the pool, which finishes its shot and frees
    /// its slot.
    /// </summary>
    internal void RetireFound(BulletPool pool, BulletStore store)
    {
        if (store.retiringCount == 0) return;
        try
        {
            store.BeginRetiring();
            while (store.NextRetiring(out var b)) Retire(pool, b);
        }
        finally
        {
            store.EndRetiring();
        }
    }

    private void Retire(BulletPool pool, BattleBulletBase b)
    {
        RemoveBullet(b);
        if (b is BattleBullet bb) pool.Release(bb, false);
        else b.OnRelease();
    }
}

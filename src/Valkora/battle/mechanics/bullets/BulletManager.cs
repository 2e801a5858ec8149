using System.Collections;
using BattleCore;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The stage's bullet manager: pauses the bullet machinery and clears every pattern and bullet at once.</summary>
public sealed class BulletManager : Behaviour
{
    public bool isPause = true;
    public Transform? landRoot;

    /// <summary>Set-up: waits a frame, then finds its "LandRoot" child.</summary>
    public IEnumerator InitCo(int aYC)
    {
        _ = aYC;
        BattleLayers.Apply();
        yield return null;
        landRoot = Transform.Find("LandRoot");
    }

    public void SetPause(bool pause)
    {
        isPause = pause;
        EmittingUpdater.instance?.SetPause(pause);
        BulletUpdater.instance?.SetPause(pause);
    }

    public void RemoveBullet(BattleBullet bullet) => RemoveBulletStatic(bullet);

    /// <summary>Unregisters the bullet and gives it back to the pool (which finishes its shot).</summary>
    public static void RemoveBulletStatic(BattleBullet bullet)
    {
        BulletUpdater.Existing?.RemoveBullet(bullet);
        BulletPool.Existing?.Release(bullet, false);
    }

    /// <summary>Clears every registered emitting system first, then removes every registered bullet.</summary>
    public void ClearBullet()
    {
        var systems = EmittingUpdater.Existing?.emittingSysList;
        if (systems is not null)
            for (int i = systems.Count - 1; i >= 0; i--)
                if (i < systems.Count && !systems[i].IsDestroyed) systems[i].Clear();
        var updater = BulletUpdater.Existing;
        if (updater is null) return;
        var bullets = updater.activeBulletList;
        for (int i = bullets.Count - 1; i >= 0; i--)
        {
            if (i >= bullets.Count) continue;
            if (bullets[i] is BattleBullet b) RemoveBulletStatic(b);
        }
    }

    public void UpdateState(float deltaTime)
    {
    }

    public void AddBullet(BattleBullet bullet)
    {
    }

    public void Resetting()
    {
    }

    public void Clear()
    {
    }
}

using System.Collections;
using System.Numerics;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// What every pool of template instances shares, whatever its items are made of: the set-up list, making instances
/// ahead and the set-up routine. How an item is taken and given back is the concrete pool's.
/// </summary>
public abstract class TemplatePool<TItem, TPool> : SingletonMono<TPool>, IGameObjectPool
    where TItem : class, IReusable
    where TPool : TemplatePool<TItem, TPool>
{
    public PoolableList? m_initializePoolList;

    public Transform PoolTransform => Transform;

    public List<PoolableItem>? initializeItemList => m_initializePoolList?.list;

    /// <summary>An item of the template at the position, retrieved; null when the template gives none.</summary>
    public abstract TItem? Get(GameObject? template, Vector3 position, bool forceInstantiate = false);

    /// <summary>Gives the item back to its pool (or drops it when asked).</summary>
    public abstract void Release(TItem? item, bool destroy = false);

    public TItem? Get(GameObject? template, float x, float y, float z, bool forceInstantiate = false)
        => Get(template, new Vector3(x, y, z), forceInstantiate);

    /// <summary>Makes count items ahead and parks them at once.</summary>
    public void CreatePool(GameObject? template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = Get(template, Vector3.Zero, true);
            if (item is null) return;
            Release(item, false);
        }
    }

    public void AddToInitializePool(GameObject template, int count)
    {
        m_initializePoolList ??= new PoolableList();
        m_initializePoolList.list ??= new List<PoolableItem>();
        foreach (var entry in m_initializePoolList.list)
        {
            if (ReferenceEquals(entry.m_prefab, template))
            {
                Debug.LogWarning(template.Name + " is Already exist, skip add!");
                return;
            }
        }
        m_initializePoolList.list.Add(new PoolableItem { m_prefab = template, m_initialPoolNum = count });
    }

    /// <summary>
    /// Set-up routine: makes the set-up list's items ahead, batch entries per frame (at least one); with an empty
    /// list it ends on its first step, and every template's pool fills on demand.
    /// </summary>
    public IEnumerator InitAsync(int batch)
    {
        var setup = initializeItemList;
        if (setup is null || setup.Count == 0) yield break;
        int perFrame = Math.Max(1, batch);
        int done = 0;
        for (int i = 0; i < setup.Count; i++)
        {
            var entry = setup[i];
            if (entry.m_prefab is not null && entry.m_initialPoolNum > 0) CreatePool(entry.m_prefab, entry.m_initialPoolNum);
            if (++done % perFrame == 0 && i < setup.Count - 1) yield return null;
        }
    }
}

using System.Numerics;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>One entry of a pool's set-up list: a template and how many instances to make ahead.</summary>
[Serializable]
public class PoolableItem
{
    public GameObject? m_prefab;
    public int m_initialPoolNum;
    public int m_maxPoolNum;
    public bool m_destroyOnRelease;
}

/// <summary>Holder of a pool's set-up list.</summary>
[Serializable]
public class PoolableList
{
    public List<PoolableItem> list = new();
}

/// <summary>Marks pools in general, for code that parks items without knowing the pool's item type.</summary>
public interface IGameObjectPool
{
    Transform PoolTransform { get; }
}

/// <summary>
/// Pool of object-template instances, one list per template (keyed by the template object's identity). Released
/// items are parked at x = 999 under the pool's object and switched off; a search for a released item walks the
/// list downwards from where the last one ended, wrapping once, and prunes dead entries on its way.
/// </summary>
public abstract class GameObjectPool<TItem, TPool> : TemplatePool<TItem, TPool>
    where TItem : Component, IReusable
    where TPool : GameObjectPool<TItem, TPool>
{
    /// <summary>The pool of one template.</summary>
    public sealed class PoolingParam
    {
        public readonly List<TItem> m_bulletList = new(1024);
        public int m_searchStartIndex;
    }

    public static readonly Vector3 ParkedPosition = new(999f, 0f, 0f);

    protected readonly Dictionary<int, PoolingParam> m_pooledBulletDic = new(256);

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(m_instance, this)) Debug.Log("还有另一个游戏对象池.");
    }

    protected override void DoAwake()
    {
    }

    private static bool IsDead(TItem? item) => item is null || item.IsDestroyed || item.GameObject.IsDestroyed;

    /// <summary>The pool of a template, for tests and diagnostics; null when the template has none yet.</summary>
    public PoolingParam? GetPoolingParam(GameObject template)
        => m_pooledBulletDic.TryGetValue(template.InstanceId, out var p) ? p : null;

    /// <summary>An item of the template placed at the position and retrieved; null without a template.</summary>
    public override TItem? Get(GameObject? template, Vector3 position, bool forceInstantiate = false)
    {
        if (template is null) return null;
        if (!m_pooledBulletDic.TryGetValue(template.InstanceId, out var param))
        {
            param = new PoolingParam();
            m_pooledBulletDic.Add(template.InstanceId, param);
        }
        var list = param.m_bulletList;
        int start = param.m_searchStartIndex;
        TItem? taken = null;

        if (!forceInstantiate && list.Count > 0)
        {
            if (start < 0 || start >= list.Count) start = list.Count - 1;
            for (int i = start; i >= 0; i--)
            {
                var e = list[i];
                if (IsDead(e))
                {
                    list.RemoveAt(i);
                    continue;
                }
                if (e.isReleased)
                {
                    taken = e;
                    start = i - 1;
                    break;
                }
            }
            if (taken is null)
            {
                for (int i = list.Count - 1; i > start; i--)
                {
                    var e = list[i];
                    if (IsDead(e))
                    {
                        list.RemoveAt(i);
                        continue;
                    }
                    if (i < list.Count && e.isReleased)
                    {
                        taken = e;
                        start = i - 1;
                        break;
                    }
                }
            }
        }

        if (taken is null)
        {
            var go = Instantiate(template, Transform);
            taken = go.GetComponent<TItem>() ?? (TItem)go.AddComponent(typeof(TItem));
            list.Add(taken);
            start = list.Count - 1;
        }
        param.m_searchStartIndex = start;

        taken.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        taken.OnRetrieve();
        return taken;
    }

    /// <summary>Parks the item at x = 999 under the pool (or destroys it when asked).</summary>
    public override void Release(TItem? item, bool destroy = false)
    {
        if (IsDead(item)) return;
        var t = item!.Transform;
        t.Position = ParkedPosition;
        if (t.Parent != Transform) t.SetParent(Transform, true);
        if (destroy)
        {
            Destroy(item.GameObject);
            Destroy(item);
        }
        else
        {
            item.OnRelease();
        }
    }

    /// <summary>Destroys every live instance of the template; its (empty) pool stays.</summary>
    public void RemovePool(GameObject? template)
    {
        if (template is null || !m_pooledBulletDic.TryGetValue(template.InstanceId, out var param)) return;
        param.m_searchStartIndex = 0;
        var list = param.m_bulletList;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (IsDead(e)) continue;
            Destroy(e.GameObject);
            Destroy(e);
        }
        list.Clear();
    }

    public void RemoveAllPool()
    {
        foreach (var param in m_pooledBulletDic.Values)
        {
            param.m_searchStartIndex = 0;
            foreach (var e in param.m_bulletList)
            {
                if (IsDead(e)) continue;
                Destroy(e.GameObject);
                Destroy(e);
            }
            param.m_bulletList.Clear();
        }
    }

    public void ReleaseAll(bool destroy = false)
    {
        foreach (var param in m_pooledBulletDic.Values)
        {
            var list = param.m_bulletList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var e = list[i];
                if (!IsDead(e) && !e.isReleased) Release(e, destroy);
            }
        }
    }

    /// <summary>A new list of the template's items in use, in list order; null when there are none.</summary>
    public List<TItem>? GetActiveObjectList(GameObject? template)
    {
        if (template is null || !m_pooledBulletDic.TryGetValue(template.InstanceId, out var param)) return null;
        List<TItem>? result = null;
        foreach (var e in param.m_bulletList)
        {
            if (IsDead(e) || e.isReleased) continue;
            result ??= new List<TItem>(1024);
            result.Add(e);
        }
        return result;
    }

    public void PrintPoolDataCount()
    {
        var setup = initializeItemList;
        if (setup is null) return;
        foreach (var (id, param) in m_pooledBulletDic)
        {
            foreach (var entry in setup)
            {
                if (entry.m_prefab is not null && entry.m_prefab.InstanceId == id)
                    Debug.Log("Prefab name:" + entry.m_prefab.Name + ", count:" + param.m_bulletList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }
}

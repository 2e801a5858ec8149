using System.Numerics;
using System.Runtime.CompilerServices;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// The pool of bullets; also loads bullet templates by name from "Prefabs/Bullets/". A bullet taken from it is a slot
/// of the bullet store plus a reusable handle of its template; giving it back frees the slot and parks the handle.
/// Nothing is searched: each template keeps a stack of its parked handles.
/// </summary>
public sealed class BulletPool : TemplatePool<BattleBullet, BulletPool>
{
    public const string resPathRoot = "Prefabs/Bullets/";

    /// <summary>The pool of one template: every handle given out for it and the parked ones.</summary>
    public sealed class PoolingParam
    {
        public readonly List<BattleBullet> m_bulletList = new(1024);
        internal readonly Parked m_free = new(1024);

        /// <summary>Handles made ahead and not given out yet; not in m_bulletList until taken.</summary>
        internal readonly Stack<BattleBullet> m_unissued = new();
        internal BulletKind m_kind = null!;
    }

    /// <summary>
    /// Parked handles, last in first out. Kept as objects: a <see cref="Stack{T}"/> of a class with subclasses checks
    /// the type of every handle pushed, once per bullet given back; only handles of the template go in.
    /// </summary>
    internal sealed class Parked(int capacity)
    {
        private object?[] m_items = new object?[capacity];
        private int m_count;

        public int Count => m_count;

        public void Push(BattleBullet h)
        {
            if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
            m_items[m_count++] = h;
        }

        public BattleBullet Pop()
        {
            ref var item = ref m_items[--m_count];
            var h = Unsafe.As<BattleBullet>(item)!;
            item = null;
            return h;
        }

        public void Clear()
        {
            Array.Clear(m_items, 0, m_count);
            m_count = 0;
        }
    }

    // Fresh handles are made in blocks as large as the template's pool (at most this many), so a pattern that keeps
    // reaching a slightly higher count of bullets in flight does not make a handle in each frame that does.
    private const int MaxHandlesMadeAhead = 1024;

    private readonly Dictionary<string, GameObject?> resDic = new();
    private readonly Dictionary<int, PoolingParam> m_pooledBulletDic = new(64);
    private readonly BulletStore m_store = new();
    private SpriteFieldRenderer? m_renderer;

    /// <summary>The pool when one exists; never creates it.</summary>
    public static BulletPool? Existing => Alive;

    /// <summary>Every bullet taken and not given back, in slot order.</summary>
    public BulletStore store => m_store;

    /// <summary>The renderer that draws every bullet of the store; the battle's set-up gives it.</summary>
    public SpriteFieldRenderer? spriteField
    {
        get => m_renderer;
        internal set => m_renderer = value;
    }

    /// <summary>A bullet of the named template at the origin; null when the template is missing (the miss is cached).</summary>
    public BattleBullet? GetBattleBullet(string resName)
    {
        if (!resDic.TryGetValue(resName, out var template))
        {
            template = ResourceManager.LoadPrefab(resPathRoot + resName);
            resDic[resName] = template;
        }
        return Get(template, Vector3.Zero, false);
    }

    public void AddPrefabToList()
    {
    }

    /// <summary>The pool of a template, for tests and diagnostics; null when the template has none yet.</summary>
    public PoolingParam? GetPoolingParam(GameObject template)
        => m_pooledBulletDic.TryGetValue(template.InstanceId, out var p) ? p : null;

    /// <summary>The pools of every template used so far.</summary>
    public IEnumerable<PoolingParam> poolingParams => m_pooledBulletDic.Values;

    // The template asked for last and its pool: an emitter takes many bullets of one template in a row, and a
    // template's pool, once made, is never dropped from the table.
    private GameObject? m_lastTemplate;
    private int m_lastId;
    private PoolingParam? m_lastParam;

    private PoolingParam? ParamOf(GameObject template)
    {
        int id = template.InstanceId;
        if (ReferenceEquals(template, m_lastTemplate) && id == m_lastId) return m_lastParam;
        if (!m_pooledBulletDic.TryGetValue(id, out var param))
        {
            var kind = BulletKind.Of(template);
            if (kind is null) return null;
            param = new PoolingParam { m_kind = kind };
            m_pooledBulletDic.Add(id, param);
        }
        m_lastTemplate = template;
        m_lastId = id;
        m_lastParam = param;
        return param;
    }

    /// <summary>A bullet of the template at the position, unturned and retrieved; null without a bullet template.</summary>
    public override BattleBullet? Get(GameObject? template, Vector3 position, bool forceInstantiate = false)
    {
        if (template is null) return null;
        var param = ParamOf(template);
        if (param is null) return null;
        BattleBullet? taken = null;
        if (!forceInstantiate)
        {
            while (param.m_free.Count > 0)
            {
                var h = param.m_free.Pop();
                if (h.isReleased)
                {
                    taken = h;
                    break;
                }
            }
        }
        if (taken is null)
        {
            taken = Issue(param);
            taken.m_poolParam = param;
            param.m_bulletList.Add(taken);
        }
        taken.TakeSlot(m_store, position);
        taken.OnRetrieve();
        return taken;
    }

    private static BattleBullet Issue(PoolingParam param)
    {
        var ahead = param.m_unissued;
        if (ahead.Count == 0)
        {
            int n = Math.Clamp(param.m_bulletList.Count, 1, MaxHandlesMadeAhead);
            ahead.EnsureCapacity(n);
            for (int i = 0; i < n; i++) ahead.Push(param.m_kind.NewHandle());
        }
        return ahead.Pop();
    }

    /// <summary>Gives the bullet back: its shot ends, its slot is freed and its handle parked (or dropped when asked).</summary>
    public override void Release(BattleBullet? item, bool destroy = false)
    {
        if (m_store.retiringCount > 0) m_store.FreeMarkedFirst();
        if (item is null || item.isReleased) return;
        item.OnRelease();
        var param = item.m_poolParam;
        if (param is null) return;
        if (destroy)
        {
            item.DropCarrier();
            param.m_bulletList.Remove(item);
        }
        else
        {
            param.m_free.Push(item);
        }
    }

    /// <summary>Drops every handle of the template (bullets in flight are given back first); its (empty) pool stays.</summary>
    public void RemovePool(GameObject? template)
    {
        if (template is null || !m_pooledBulletDic.TryGetValue(template.InstanceId, out var param)) return;
        Drop(param);
    }

    public void RemoveAllPool()
    {
        foreach (var param in m_pooledBulletDic.Values) Drop(param);
    }

    private void Drop(PoolingParam param)
    {
        var list = param.m_bulletList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i];
            if (!b.isReleased)
            {
                BulletUpdater.Existing?.RemoveBullet(b);
                b.OnRelease();
            }
            b.DropCarrier();
        }
        list.Clear();
        param.m_free.Clear();
        param.m_unissued.Clear();
    }

    public void ReleaseAll(bool destroy = false)
    {
        for (int s = m_store.count - 1; s >= 0; s--)
            if (s < m_store.count && m_store.HandleAt(s) is BattleBullet b) Release(b, destroy);
    }

    /// <summary>A new list of the template's bullets in use; null when there are none.</summary>
    public List<BattleBullet>? GetActiveObjectList(GameObject? template)
    {
        if (template is null || !m_pooledBulletDic.TryGetValue(template.InstanceId, out var param)) return null;
        List<BattleBullet>? result = null;
        foreach (var e in param.m_bulletList)
        {
            if (e.isReleased) continue;
            result ??= new List<BattleBullet>(1024);
            result.Add(e);
        }
        return result;
    }
}

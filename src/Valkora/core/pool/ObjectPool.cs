/*
 * Hands out items made by a factory and takes them back for reuse. Each item sits in a container
 * that moves from the idle list to the in-use dictionary on Get and back on Release, found by the
 * item itself as key.
 */
namespace Valkora.Core;

/// <summary>A pool of plain objects made by a factory.</summary>
public class ObjectPool<T> where T : notnull
{
    public sealed class ObjectPoolContainer
    {
        public T _item = default!;
        public bool Used { get; private set; }

        public void Consume() => Used = true;

        public void Release() => Used = false;
    }

    public readonly List<ObjectPoolContainer> UnUseList = new();
    public readonly Dictionary<T, ObjectPoolContainer> UserDict = new();
    private readonly Func<T> _returnT;
    public int HoldObject = -1;
    public string PoolName = string.Empty;
    public int InitSize;

    public ObjectPool(Func<T> factory, int initSize)
    {
        _returnT = factory;
        InitSize = initSize;
        CreateSpecifiedContainer(initSize);
    }

    public ObjectPoolContainer CreateContainer()
    {
        var c = new ObjectPoolContainer { _item = _returnT() };
        UnUseList.Add(c);
        return c;
    }

    public void CreateSpecifiedContainer(int n)
    {
        for (int i = 0; i < n; i++) CreateContainer();
    }

    /// <summary>
    /// Counts idle containers only: with InitSize 5, 2 idle and 4 in use, it makes 3 more.
    /// </summary>
    public void CheckInitSize()
    {
        while (UnUseList.Count < InitSize) CreateContainer();
    }

    public T Get()
    {
        // CreateContainer also puts its container in UnUseList, so the Remove below serves both
        // cases.
        var c = UnUseList.Count > 0 ? UnUseList[0] : CreateContainer();
        c.Consume();
        UnUseList.Remove(c);
        UserDict[c._item] = c;
        return c._item;
    }

    public void Release(T item)
    {
        if (UserDict.TryGetValue(item, out var c))
        {
            c.Release();
            UserDict.Remove(item);
            UnUseList.Add(c);
        }
        else
        {
            Debug.LogWarning("这池子中不存在包含 " + item + "的容器！");
        }
    }

    /// <summary>
    /// Drops the container instead of returning it to UnUseList, so the pool shrinks by one.
    /// </summary>
    public void ReleaseToClear(T item)
    {
        if (UserDict.TryGetValue(item, out var c))
        {
            c.Release();
            UserDict.Remove(item);
        }
    }

    public void ReleaseAll()
    {
        // Loops over a copy because Release removes entries from UserDict.
        foreach (var c in UserDict.Values.ToArray()) Release(c._item);
        UserDict.Clear();
    }
}

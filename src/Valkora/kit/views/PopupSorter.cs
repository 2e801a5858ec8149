/*
 * Keeps a list of layers with their registered objects and turns it into sibling positions in one
 * container. RegisterChild moves the object into the container at once and remembers its former
 * parent, while the setters for order and natural index change the lists alone. Sort then orders
 * the lists, drops entries whose object is gone or has left the container, and writes the sibling
 * indices. To hand an object back, call RestoreChild before UnregisterChild, because the former
 * parent is kept in the entry.
 */
using Valkora.Engine;

namespace Valkora.Kit;

/// <summary>The sorting layers the view manager uses; any other number is a layer too.</summary>
public enum PopupSortingLayer
{
    /// <summary>
    /// The gaps leave room for numbers in between: 150 sorts above Dialog and below Widget.
    /// </summary>
    MaskLow = 0,
    Dialog = 100,
    Widget = 200,
    Mask = 300,
    Effect = 400,
    Loading = 500,
    Message = 600,
}

/// <summary>
/// Orders the children of one container by layer, then order, then natural index: registered objects take the top
/// sibling positions in that sequence, unregistered children keep the lower ones. Bookkeeping changes show only
/// after <see cref="Sort"/>.
/// </summary>
public sealed class PopupSorter
{
    private readonly RectTransform _container;
    private readonly List<PopupLayer> _layers = new();

    public sealed class PopupLayer
    {
        public int value;
        public List<PopupItem> items = new();
    }

    public sealed class PopupItem
    {
        public RectTransform transform = null!;
        public int order;
        public Transform? oldParent;
    }

    public PopupSorter(RectTransform container) => _container = container;

    public void RegisterChild(RectTransform target, PopupSortingLayer sortingLayer, int order = 0) => RegisterChild(target, (int)sortingLayer, order);

    public void RegisterChild(RectTransform target, int sortingLayer, int order = 0)
    {
        var layer = FindLayer(sortingLayer);
        if (layer is null)
        {
            layer = new PopupLayer { value = sortingLayer };
            _layers.Add(layer);
        }
        // Registering an object again does not add a second entry. In the same layer it keeps its
        // natural place and changes only its order; a different layer takes it at the end, with
        // the first oldParent kept.
        var (li, ii) = Find(target);
        if (li >= 0)
        {
            var item = _layers[li].items[ii];
            if (_layers[li] != layer)
            {
                _layers[li].items.RemoveAt(ii);
                layer.items.Add(item);
            }
            item.order = order;
        }
        else
        {
            // The parent has to be read here, before SetParent below replaces it.
            layer.items.Add(new PopupItem { transform = target, order = order, oldParent = target.Parent });
        }
        if (target.Parent != _container) target.SetParent(_container, false);
    }

    public void UnregisterChild(RectTransform target)
    {
        var (li, ii) = Find(target);
        if (li >= 0) _layers[li].items.RemoveAt(ii);
    }

    public void RestoreChild(RectTransform target)
    {
        var (li, ii) = Find(target);
        if (li < 0) return;
        var item = _layers[li].items[ii];
        // Null means there was no parent or the object was already restored, so it stays where it
        // is.
        if (item.oldParent is null) return;
        target.SetParent(item.oldParent, false);
        item.oldParent = null;
    }

    public void SetSortingOrder(RectTransform target, int order)
    {
        var (li, ii) = Find(target);
        if (li >= 0) _layers[li].items[ii].order = order;
    }

    public void SetSortingOrders(RectTransform[] targets, int[] orders)
    {
        // The arrays pair up by index, so orders must be at least as long as targets.
        for (int i = 0; i < targets.Length; i++) SetSortingOrder(targets[i], orders[i]);
    }

    public void SetLayerNaturalIndex(RectTransform target, int newIndex)
    {
        var (li, ii) = Find(target);
        if (li < 0 || ii == newIndex) return;
        var items = _layers[li].items;
        var item = items[ii];
        // The new index counts after the removal: moving A to 2 in [A, B, C] gives [B, C, A]. It
        // must lie between 0 and Count - 1, and it decides only among equal orders at the next
        // Sort.
        items.RemoveAt(ii);
        items.Insert(newIndex, item);
    }

    /// <summary>
    /// Gives -1 for an unregistered object.
    /// </summary>
    public int LayerNaturalIndexOf(RectTransform target) => Find(target).Item;

    public int GetChildCount(PopupSortingLayer sortingLayer) => GetChildCount((int)sortingLayer);

    public int GetChildCount(int sortingLayer) => FindLayer(sortingLayer)?.items.Count ?? 0;

    public void Sort()
    {
        StableSort(_layers, static (a, b) => a.value.CompareTo(b.value));
        foreach (var layer in _layers) StableSort(layer.items, static (a, b) => a.order.CompareTo(b.order));

        int kept = 0;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int l = _layers.Count - 1; l >= 0; l--)
        {
            var items = _layers[l].items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var t = items[i].transform;
                if (t is null || t.IsDestroyed || !(t == _container || t.IsChildOf(_container))) items.RemoveAt(i);
                else kept++;
            }
        }

        // With 5 children and 3 kept entries, the indices handed out are 2, 3 and 4.
        int index = _container.ChildCount - kept;
        foreach (var layer in _layers)
            foreach (var item in layer.items)
                item.transform.SetSiblingIndex(index++);
    }

    private PopupLayer? FindLayer(int value)
    {
        foreach (var layer in _layers) if (layer.value == value) return layer;
        return null;
    }

    private (int Layer, int Item) Find(RectTransform target)
    {
        for (int l = 0; l < _layers.Count; l++)
        {
            var items = _layers[l].items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].transform == target) return (l, i);
        }
        return (-1, -1);
    }

    private static void StableSort<T>(List<T> list, Comparison<T> compare)
    {
        // Insertion sort keeps equal elements in place; the lists are a handful long.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            // Only a strictly greater element moves up, so ties keep their natural order: 5a, 3,
            // 5b becomes 3, 5a, 5b.
            while (j >= 0 && compare(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}

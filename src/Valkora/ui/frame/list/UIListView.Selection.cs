/*
 * Keeps which items are selected and turns each change of selection into marks on the views and an
 * event. Calls from outside and clicks end in SelectItem or DeselectItem, which replace
 * _selectedIndices, let UpdateSelection message the views, then raise onSelectChanged. Adding and
 * removing items goes to _dataCollection, whose notifications reach OnCollectionChanged once Init
 * has subscribed it; there the stored indices are moved so that they follow their items. The
 * selection is held by index and not by item, so a change to the collection that skips that step
 * would leave the wrong items selected.
 */
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Quorvane.UI;

/// <summary>Items of the list and the selection kept as ascending item indices.</summary>
public partial class UIListView
{
    /// <summary>
    /// UpdateSelection sends this name on each pass, also to views that were already marked, so the
    /// receiving method must cope with repeated calls.
    /// </summary>
    public string itemSelectMethodName = "OnItemSelect";
    public string itemDeselectMethodName = "OnItemDeselect";
    public string itemCommitDataMethodName = "OnCommitData";

    [SerializeField]
    protected bool _allowMultipleSelection;

    public bool allowSelectOnPointerClick = true;

    /// <summary>
    /// Carries the lowest selected index or -1, not the index that changed: with 2 selected in
    /// multiple mode, adding 5 reports 2.
    /// </summary>
    public readonly ListItemEvent onSelectChanged = new();
    public readonly ListItemEventWithObject onItemPointerDown = new();
    public readonly ListItemEventWithObject onItemPointerEnter = new();
    public readonly ListItemEventWithObject onItemPointerExit = new();
    public readonly ListItemEventWithObject onItemRemoveFromView = new();
    public readonly ListItemEventWithObject onItemCommit = new();
    public readonly ListItemEventWithObject onItemPointerClick = new();
    public readonly ListItemCustomEvent onItemCustomEvent = new();

    private readonly ListCollection<ListItem> _dataCollection = new();
    /// <summary>
    /// Ascending and without duplicates, so [0] is the lowest and [^1] the highest. A change puts a
    /// new array in place instead of writing into the old one, so code that still holds the earlier
    /// array can go on reading it.
    /// </summary>
    private int[] _selectedIndices = [];

    public ListCollection<ListItem> DataCollection => _dataCollection;

    public int ItemCount => _dataCollection.Count;

    public int SelectedIndex => _selectedIndices.Length > 0 ? _selectedIndices[0] : -1;

    public int[] SelectedIndices => _selectedIndices;

    public ListItem?[] SelectedItems
    {
        get
        {
            var items = new ListItem?[_selectedIndices.Length];
            for (int i = 0; i < items.Length; i++) items[i] = GetItem(_selectedIndices[i]);
            return items;
        }
    }

    public ListItem? SelectedItem => GetItem(SelectedIndex);

    public bool AllowMultipleSelection
    {
        get => _allowMultipleSelection;
        set
        {
            // Switching to single selection keeps the lowest index. The loop runs over the old
            // array, which DeselectItem replaces but does not alter, and each call raises
            // onSelectChanged: [2, 5, 7] drops 5, then 7, reporting 2 both times.
            _allowMultipleSelection = value;
            if (value || _selectedIndices.Length == 0) return;
            int[] old = _selectedIndices;
            for (int k = 1; k < old.Length; k++) DeselectItem(old[k]);
            _selectedIndices = [old[0]];
        }
    }

    /// <summary>A new item owned by this list, not yet added.</summary>
    public ListItem GenerateListItem(string? caption, string? itemTag, bool interactable, object? customObject)
    {
        var item = new ListItem(this)
        {
            Tag = itemTag,
            Caption = caption,
            Interactable = interactable,
            CustomObject = customObject,
        };
        return item;
    }

    public ListItem AddItem(string? caption, string? tag = null, bool interactable = true, object? customObject = null)
    {
        ListItem item = GenerateListItem(caption, tag, interactable, customObject);
        _dataCollection.Add(item);
        return item;
    }

    public ListItem AddItemAt(int index, string? caption, string? tag = null, bool interactable = true, object? customObject = null)
    {
        ListItem item = GenerateListItem(caption, tag, interactable, customObject);
        _dataCollection.Insert(index, item);
        return item;
    }

    public void RemoveItem(ListItem item) => _dataCollection.Remove(item);

    public void RemoveItem(int index) => _dataCollection.RemoveAt(index);

    public void RemoveAllItems() => _dataCollection.Clear();

    /// <summary>
    /// Answers null for an index out of range, which lets SelectedItem pass on the -1 of an empty
    /// selection.
    /// </summary>
    public ListItem? GetItem(int itemIndex) =>
        itemIndex >= 0 && itemIndex < _dataCollection.Count ? _dataCollection[itemIndex] : null;

    public int ItemIndexOf(ListItem item) => _dataCollection.IndexOf(item);

    public bool ItemInSelection(ListItem item)
    {
        int index = ItemIndexOf(item);
        return index >= 0 && Array.IndexOf(_selectedIndices, index) >= 0;
    }

    public void SelectItem(ListItem item) => SelectItem(ItemIndexOf(item));

    public void SelectItem(int itemIndex)
    {
        // An unknown item arrives here as -1 and is ignored, as is an index already selected;
        // neither raises the event.
        if (itemIndex < 0 || itemIndex >= _dataCollection.Count || Array.IndexOf(_selectedIndices, itemIndex) >= 0) return;
        if (_allowMultipleSelection)
        {
            int[] next = [.. _selectedIndices, itemIndex];
            // The new index was appended last, so [2, 7] plus 5 is [2, 7, 5] until sorted.
            // OnCollectionChanged relies on the highest index being last.
            Array.Sort(next);
            _selectedIndices = next;
        }
        else
        {
            _selectedIndices = [itemIndex];
        }

        // Views are marked before listeners run, so a listener finds the new selection both in the
        // properties and on screen.
        UpdateSelection();
        onSelectChanged.Invoke(SelectedIndex);
    }

    public void DeselectItem(ListItem item) => DeselectItem(ItemIndexOf(item));

    public void DeselectItem(int itemIndex)
    {
        if (itemIndex < 0 || itemIndex >= _dataCollection.Count || Array.IndexOf(_selectedIndices, itemIndex) < 0) return;
        // FindAll keeps the order, so no sort is needed.
        _selectedIndices = Array.FindAll(_selectedIndices, i => i != itemIndex);
        UpdateSelection();
        onSelectChanged.Invoke(SelectedIndex);
    }

    /// <summary>Sends every view in view its selection message.</summary>
    public void UpdateSelection()
    {
        foreach (KeyValuePair<ListItem, UIListItemViewBase> pair in inViewItemObjectDict)
        {
            if (pair.Value.IsDestroyed) continue;
            bool selected = Array.IndexOf(_selectedIndices, pair.Key.ItemIndex) >= 0;
            MessageDelivery.Send(pair.Value.GameObject, selected ? itemSelectMethodName : itemDeselectMethodName);
        }
    }

    /// <summary>A click on an item's view: toggles it (multiple) or selects it (single), then reports the click.</summary>
    public void ItemPointerClickHandler(PointerEventData? eventData, ListItem item)
    {
        if (allowSelectOnPointerClick)
        {
            // In single mode a click on the selected item leaves it selected and raises no
            // selection event; only multiple mode can deselect by click.
            if (_allowMultipleSelection)
            {
                if (item.Selected) DeselectItem(item);
                else SelectItem(item);
            }
            else
            {
                SelectItem(item);
            }
        }

        onItemPointerClick.Invoke(item);
    }

    /// <summary>Shifts the selection and the measured sizes with the collection, and asks for a rebuild.</summary>
    protected virtual void OnCollectionChanged(ListChangedKind kind, ListChangedValue value)
    {
        int i = value.index;
        switch (kind)
        {
            case ListChangedKind.Add:
            case ListChangedKind.Insert:
                // Testing the highest index is enough to know whether anything moves. Inserting at
                // 3 turns [1, 4] into [1, 5]; the event is raised because indices changed, though
                // the same items are selected.
                if (_selectedIndices.Length > 0 && _selectedIndices[^1] >= i)
                {
                    _selectedIndices = Array.ConvertAll(_selectedIndices, s => s >= i ? s + 1 : s);
                    onSelectChanged.Invoke(SelectedIndex);
                }

                if (m_LayoutSetting.autoItemSize)
                {
                    // Without a typical view the entry is a zero size, which still keeps the
                    // list's positions equal to the item indices.
                    System.Numerics.Vector2 size = typicalItemView != null && value.data is ListItem added ? typicalItemView.MeasureSize(added) : default;
                    measuredSizeList.Insert(i, size);
                }

                break;
            case ListChangedKind.Remove:
                // Removing 3 from [1, 3, 6] gives [1, 5]: the removed item leaves the selection
                // and later ones move down by one.
                if (_selectedIndices.Length > 0 && _selectedIndices[^1] >= i)
                {
                    var next = new List<int>(_selectedIndices.Length);
                    foreach (int s in _selectedIndices)
                    {
                        if (s < i) next.Add(s);
                        else if (s > i) next.Add(s - 1);
                    }

                    _selectedIndices = next.ToArray();
                    onSelectChanged.Invoke(SelectedIndex);
                }

                if (m_LayoutSetting.autoItemSize && i < measuredSizeList.Count) measuredSizeList.RemoveAt(i);
                break;
            case ListChangedKind.Clear:
                _selectedIndices = [];
                onSelectChanged.Invoke(-1);
                measuredSizeList.Clear();
                break;
        }

        // The content size comes first, because SetScrollRectEnabled compares it with the
        // viewport.
        CalcContentSize();
        SetScrollRectEnabled();
        requestUpdateItems = true;
    }
}
